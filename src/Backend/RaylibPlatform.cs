using ClinicRounds.Engine;

namespace ClinicRounds.Backend;

/// <summary>The desktop as the game sees it: the window's drawing size, the machine's services, the sound device.</summary>
public sealed class RaylibPlatform : IPlatform
{
    /// <summary>How long a vibration shakes the view, seconds.</summary>
    public const float VibrationSeconds = 0.15f;

    readonly DesktopServices _desktop;
    readonly WindowSettings? _window;
    readonly Action? _saveWindow;
    GraphicsQuality _quality = GraphicsQuality.Full;

    public RaylibPlatform(IAudioDevice audio, DesktopServices desktop, string packageId = "com.clinicrounds.game")
    {
        Audio = audio;
        _desktop = desktop ?? throw new ArgumentNullException(nameof(desktop));
        PackageId = packageId;
    }

    internal RaylibPlatform(IAudioDevice audio, DesktopServices desktop, WindowSettings window, GraphicsQuality quality, GraphicsQuality windowOpenedWith, Action? saveWindow)
        : this(audio, desktop)
    {
        _window = window;
        _saveWindow = saveWindow;
        _quality = quality;
        WindowQuality = windowOpenedWith;
    }

    /// <summary>
    /// The look drawn now. Setting it keeps the player's choice in window.json at once; the lighting follows at
    /// once, edge smoothing at the next start (<see cref="WindowQuality"/>).
    /// </summary>
    public GraphicsQuality GraphicsQuality
    {
        get => _quality;
        set
        {
            if (!Enum.IsDefined(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "not a graphics quality");
            _quality = value;
            if (_window == null || _window.Quality == value) return;
            _window.Quality = value;
            _saveWindow?.Invoke();
        }
    }

    /// <summary>The player's "Ads" choice; setting it keeps it in window.json at once.</summary>
    public bool AdsOn
    {
        get => _window?.Ads ?? _adsOn;
        set
        {
            _adsOn = value;
            if (_window == null || _window.Ads == value) return;
            _window.Ads = value;
            _saveWindow?.Invoke();
        }
    }
    bool _adsOn = true;

    /// <summary>The quality the window was opened with (edge smoothing cannot change until the next start).</summary>
    public GraphicsQuality WindowQuality { get; } = GraphicsQuality.Full;

    /// <summary>Set by the host once per frame from the render size (the size the game draws at).</summary>
    public int ScreenWidth { get; internal set; } = 1280;
    public int ScreenHeight { get; internal set; } = 720;
    public bool IsMobile => false;
    public string DeviceId => _desktop.DeviceId();
    public string PackageId { get; }
    public bool NetworkReachable => _desktop.NetworkReachable();
    /// <summary>Kept for the scripts that set it; a desktop window does not blank the screen by itself.</summary>
    public bool KeepScreenOn { get; set; }
    public IAudioDevice Audio { get; }
    public bool OpenUrl(string url) => _desktop.OpenUrl(url);
    public bool QuitRequested { get; private set; }
    public void Quit() => QuitRequested = true;
    public void Vibrate() => VibrationLeft = VibrationSeconds;
    public float VibrationLeft { get; private set; }
    /// <summary>What the player chose; the host switches the window to match between frames.</summary>
    public bool Fullscreen { get; set; }

    /// <summary>Set by the host: writes window.json with the choices as they are now.</summary>
    internal Action? KeepChoices;

    public void SaveChoices() => KeepChoices?.Invoke();

    /// <summary>Counts the shake down by real time (the host calls it every frame).</summary>
    internal void Tick(float realDt)
    {
        if (VibrationLeft > 0) VibrationLeft = MathF.Max(0, VibrationLeft - realDt);
    }
}
