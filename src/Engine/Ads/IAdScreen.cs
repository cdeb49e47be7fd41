namespace ClinicRounds.Engine;

/// <summary>
/// Where ads appear: one full-screen ad at a time over the game, and banner strips at an edge. The screen owns
/// the look (the "Test Ad" label, the countdown, the close control), stopping game time and muting while a
/// full-screen ad is up. The ad networks call it; the game never does.
/// </summary>
public interface IAdScreen
{
    /// <summary>
    /// Puts up a full-screen ad of <paramref name="network"/> (its display name); <paramref name="closed"/> is
    /// told how it ended. False, and no callback, when a full-screen ad is already up.
    /// </summary>
    bool ShowFullScreen(string network, AdKind kind, Action<AdResult> closed);

    /// <summary>A full-screen ad is up.</summary>
    bool IsShowing { get; }

    /// <summary>Shows (or moves) the banner of <paramref name="network"/>.</summary>
    void ShowBanner(string network, BannerPosition position);

    /// <summary>Takes the banner of <paramref name="network"/> away; nothing when it has none up.</summary>
    void HideBanner(string network);

    /// <summary>Pixels the HUD keeps clear at the top: the banner's height while a top banner is up, else 0.</summary>
    float TopInset { get; }

    /// <summary>True when a full-screen ad goes up, false when it closes.</summary>
    event Action<bool>? Showing;
}
