namespace ClinicRounds.Game;

/// <summary>
/// One of the game's own ads, placed in a scene and switched on by the ad routing. While its panel is up it
/// holds the game as a network's ad does (time, sound, keys; Esc closes it); a banner only keeps the HUD clear
/// below it.
/// </summary>
public abstract class HouseAd : GameScript
{
    bool _holding;

    /// <summary>The piece whose being shown means the ad is up.</summary>
    protected abstract SceneObject? Panel { get; }

    /// <summary>A strip along the top instead of a cover over the game.</summary>
    protected virtual bool IsTopBanner => false;

    /// <summary>Takes the ad down (its close button and Esc).</summary>
    public abstract void Close();

    /// <summary>After the frame's hooks, so an ad switched on this frame holds the game from the next.</summary>
    protected override void OnLateUpdate() => Sync(Panel is { ActiveInHierarchy: true });

    protected override void OnDisable() => Sync(false);

    void Sync(bool up)
    {
        if (up == _holding || World is not { } world) return;
        _holding = up;
        var screen = AdScreen.Of(world);
        if (up) screen.Hold(this, IsTopBanner ? null : Close, IsTopBanner);
        else screen.Release(this, IsTopBanner);
        Shown(up);
    }

    /// <summary>The ad went up or down.</summary>
    protected virtual void Shown(bool up) { }

    protected SceneObject? Child(int index) => index < Transform.ChildCount ? Transform.GetChild(index).SceneObject : null;

    protected SceneObject? Child(int index, int inner, int innermost)
    {
        var t = Child(index)?.Transform;
        t = t != null && inner < t.ChildCount ? t.GetChild(inner) : null;
        return t != null && innermost < t.ChildCount ? t.GetChild(innermost).SceneObject : null;
    }
}
