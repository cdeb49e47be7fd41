using System.Collections;

namespace ClinicRounds.Game;

/// <summary>
/// A moment where the game may show an interstitial, wired from a button: <see cref="Request"/> asks for the ad,
/// and <see cref="Then"/> (going on: the next level, the level list) runs once nothing covers the game any more, so
/// an ad is seen before the scene under it changes. Never while a conversation is open or a tool is being dragged:
/// then the game goes straight on.
/// </summary>
public class AdMoment : GameScript
{
    public EventHook Request = new();
    public EventHook Then = new();

    bool _waiting;

    public void Interstitial()
    {
        if (_waiting) return;
        if (!CanInterrupt())
        {
            Log.Info("ad moment passed: the player is busy");
            Then.Invoke();
            return;
        }
        Request.Invoke();
        StartRoutine(AfterAd());
    }

    /// <summary>Nothing the player is in the middle of: no conversation, no drag.</summary>
    public bool CanInterrupt()
    {
        if (FindFirst<DialogueManager>() is { IsOpen: true }) return false;
        if (Input.GetButton("Fire1")) return false;
        foreach (var field in World!.FindAll<FixedTouchField>())
            if (field.Pressed) return false;
        return true;
    }

    IEnumerator AfterAd()
    {
        _waiting = true;
        // An ad that comes up does so in the frame of the request; a house ad holds the game from that frame's end.
        yield return null;
        while (World is { } w && AdScreen.Of(w).CoversGame) yield return null;
        _waiting = false;
        Then.Invoke();
    }

    protected override void OnDisable() => _waiting = false;
}
