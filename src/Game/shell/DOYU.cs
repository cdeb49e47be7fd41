using System.Collections;

namespace ClinicRounds.Game;

/// <summary>Refreshes the more-apps page's list every 31 seconds for as long as it lives.</summary>
public class DOYU : GameScript
{
    static readonly WaitSeconds OneSecond = new(1f);

    protected override void OnStart() => StartRoutine(Refresh());

    IEnumerator Refresh()
    {
        while (true)
        {
            for (int count = 30; count >= 0; count--) yield return OneSecond;
            World?.Ads.MoreApps.RefreshList(forceReplace: false);
        }
    }
}
