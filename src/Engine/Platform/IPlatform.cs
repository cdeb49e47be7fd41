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
}
