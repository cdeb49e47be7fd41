namespace ClinicRounds.Engine;

/// <summary>
/// Where ads appear in front of the game: one full-screen ad at a time over everything, and banner strips at the
/// top or bottom edge over the game but under full-screen ads. The screen owns the look, the countdown, the close
/// control, and holding the game (time and sound) while a full-screen ad is up.
/// </summary>
public interface IAdScreen
{
    /// <summary>
    /// Puts a full-screen ad up. False, and no callback, when one is already up. <paramref name="closed"/> runs once,
    /// when the ad goes away, with how it ended.
    /// </summary>
    bool ShowFullScreen(string network, AdKind kind, Action<AdResult> closed);

    /// <summary>A full-screen ad is up.</summary>
    bool IsShowing { get; }

    /// <summary>Shows a banner of <paramref name="network"/> at an edge, replacing whatever banner was at that edge.</summary>
    void ShowBanner(string network, BannerPosition position);

    /// <summary>Takes down every banner of <paramref name="network"/>.</summary>
    void HideBanner(string network);

    /// <summary>Window pixels the HUD keeps clear at the top: the banner's height while a top banner is up, else 0.</summary>
    float TopInset { get; }

    /// <summary>True when a full-screen ad goes up, false when it goes away.</summary>
    event Action<bool>? Showing;

    /// <summary>Which way the screen is turned now; a banner is laid out again when it changes.</summary>
    ScreenOrientation Orientation { get; }
}
