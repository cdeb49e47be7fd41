namespace ClinicRounds.Engine;

/// <summary>Device facts and services the game asks of the machine it runs on.</summary>
public interface IPlatform
{
    int ScreenWidth { get; }
    int ScreenHeight { get; }
    bool IsMobile { get; }
    string DeviceId { get; }
    string PackageId { get; }
    bool NetworkReachable { get; }
    bool KeepScreenOn { get; set; }
    IAudioDevice Audio { get; }
    bool OpenUrl(string url);
    void Quit();
    bool QuitRequested { get; }
    /// <summary>A short buzz; on the desktop a brief shake of the view.</summary>
    void Vibrate();
    /// <summary>Seconds left of the current vibration shake, for the renderer.</summary>
    float VibrationLeft { get; }
    /// <summary>The window covers the screen; a platform without windows keeps the choice and does nothing with it.</summary>
    bool Fullscreen { get => false; set { } }
    /// <summary>Writes the player's settings (window, volumes) now rather than at quit, so a crash cannot lose them.</summary>
    void SaveChoices() { }
    /// <summary>
    /// The look the renderer draws with. Setting it is the player's choice and is kept between runs; a part of it
    /// may only take effect at the next start (edge smoothing is chosen when the window opens).
    /// </summary>
    GraphicsQuality GraphicsQuality { get => GraphicsQuality.Full; set { } }
    /// <summary>The player's "Ads" choice, kept between runs: off, no ad network fills and only the game's own ads appear.</summary>
    bool AdsOn { get => true; set { } }
    /// <summary>The screen's orientation: a window turns portrait when it becomes taller than wide.</summary>
    DeviceOrientation Orientation => ScreenHeight > ScreenWidth ? DeviceOrientation.Portrait : DeviceOrientation.Landscape;
}
