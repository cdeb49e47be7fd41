using ClinicRounds.Engine;

namespace ClinicRounds.Backend;

/// <summary>How the window host starts and when it stops.</summary>
public sealed class HostOptions
{
    public string Title = "Clinic Rounds";
    /// <summary>A PNG shown as the window's icon (title bar, task bar); null keeps the default.</summary>
    public string? IconPath;
    /// <summary>Size, display mode and volume to start with; the host updates it as the player changes them.</summary>
    public WindowSettings Window = new();
    /// <summary>Where <see cref="Window"/> is saved at the end of the run; null keeps it unsaved.</summary>
    public string? WindowSettingsPath;
    /// <summary>Save frame <see cref="ScreenshotFrame"/> to this PNG and stop after it.</summary>
    public string? ScreenshotPath;
    public int ScreenshotFrame = 1;
    /// <summary>Stop after this many frames; 0 runs until the game quits or the window closes.</summary>
    public int MaxFrames;
    /// <summary>Feeds the world's input each frame in place of the mouse and keyboard (frame-time harnesses, scripted play).</summary>
    public Action<InputState>? InputDriver;
    /// <summary>Frames as fast as they go, whatever frame rate the game asks for, so a harness sees their true cost.</summary>
    public bool Uncapped;
    /// <summary>Told about every frame once it is presented.</summary>
    public Action<FrameSample>? FrameDone;
    /// <summary>Starts with the F3 statistics overlay shown.</summary>
    public bool ShowOverlay;
    /// <summary>The machine's services (network, links, device id); null makes ones from no settings file.</summary>
    public Engine.DesktopServices? Desktop;
}
