namespace ClinicRounds.Game;

/// <summary>The menu's rating prompt, and the tidy-up of its ad panels when it goes away.</summary>
public class MainMenuIH : GameScript
{
    public void ShowRNow()
    {
        if (Prefs.GetInt(SaveKeys.POP) != 1) return;
        AddsCalling.Show_Rating();
        // A scene started without the analytics object loses only the hit.
        GoogleAnalytics.instance?.LogScreen("RUR");
    }

    protected override void OnDisable()
    {
        // The panels are gone already when the whole menu is being unloaded, so a missing one is skipped.
        var two = FindByName("2");
        if (two != null)
        {
            SetChild(two.Transform, 1, false);
            SetChild(two.Transform, 2, false);
        }
        if (Prefs.GetInt(SaveKeys.AmazonAds) == 1 && FindByName("Ban") is { } ban) SetChild(ban.Transform, 1, true);
        if (FindByName("Big") is { } big && big.Transform.ChildCount > 1)
        {
            var panel = big.Transform.GetChild(1);
            panel.SceneObject.SetActive(false);
            if (panel.ChildCount > 0) SetChild(panel.GetChild(0), 0, false);
        }
    }

    static void SetChild(Transform parent, int index, bool active)
    {
        if (index < parent.ChildCount) parent.GetChild(index).SceneObject.SetActive(active);
    }
}
