namespace ClinicRounds.Engine;

/// <summary>The headless platform of tests and automated play: a fixed screen, no window, silent audio.</summary>
public sealed class NullPlatform : IPlatform
{
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;
    public bool IsMobile { get; set; }
    public string DeviceId { get; set; } = "test-device";
    public string PackageId { get; set; } = "com.clinicrounds.game";
    public bool NetworkReachable { get; set; } = true;
    public bool KeepScreenOn { get; set; }
    public IAudioDevice Audio { get; set; } = new NullAudioDevice();
    public List<string> OpenedUrls { get; } = new();
    public bool QuitRequested { get; private set; }
    public int Vibrations { get; private set; }
    public float VibrationLeft => 0;
    public bool Fullscreen { get; set; }
    /// <summary>How often the settings were asked to be written.</summary>
    public int ChoicesSaved { get; private set; }
    public void SaveChoices() => ChoicesSaved++;
    public GraphicsQuality GraphicsQuality { get; set; } = GraphicsQuality.Full;
    public bool AdsOn { get; set; } = true;

    public bool OpenUrl(string url) { OpenedUrls.Add(url); return true; }
    public void Quit() => QuitRequested = true;
    public void Vibrate() => Vibrations++;
}
