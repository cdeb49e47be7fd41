using System.Diagnostics;
using System.Numerics;
using ClinicRounds.Engine;
using Raylib_cs;
using EColor = ClinicRounds.Engine.Color;

namespace ClinicRounds.Backend;

/// <summary>
/// The desktop window: opens it, feeds the devices into the world's input between frames, steps the world at
/// its target frame rate and draws the 3D view, the UI and the "Paused" overlay. Alt+Enter and F11 toggle
/// borderless fullscreen. Losing focus pauses, mutes and shows "Paused" (see <see cref="WindowPause"/>). Esc is passed to the game as its back key and never closes the window.
/// </summary>
public sealed class RaylibHost : IDisposable
{
    public const string PausedText = "Paused";
    /// <summary>Start of the log line written once the first frame is on screen (the start-up benchmark waits for it).</summary>
    public const string FirstFrameLine = "first frame presented";
    const long SteadyFrom = 120;
    long _steadyBytes;

    readonly HostOptions _options;
    readonly RaylibAudioDevice _audio;
    readonly TextureCache _textures;
    readonly FontSet _fonts;
    readonly SceneRenderer _scene;
    readonly UIRenderer _ui;
    bool _disposed;
    readonly List<System.Runtime.InteropServices.PosixSignalRegistration> _signals = new();

    readonly WindowPause _pause = new();
    readonly DebugOverlay _overlay = new();
    readonly bool[] _pressedNow = new bool[512];
    // Keys held when focus left: their release may go to another window, so they count as up until seen again.
    readonly bool[] _stale = new bool[KeyMap.Pairs.Length];
    readonly bool[] _staleMouse = new bool[3];
    readonly WindowEvents? _events;
    readonly int[] _pressCount = new int[512];
    float _appliedVolume = -1f;
    bool _appliedMute;
    Scene? _labelsBakedFor;
    bool _labelsAwaitWake;

    /// <summary>Time from process start to the end of the first presented frame, once there was one.</summary>
    public TimeSpan? FirstFrameAt { get; private set; }

    public RaylibPlatform Platform { get; }

    /// <summary>What the GL driver calls itself (GL_RENDERER), if it could be asked.</summary>
    public string? GlRenderer { get; private set; }
    readonly float _startVolume;

    /// <summary>Frames drawn so far.</summary>
    public long Frames { get; private set; }

    const string NoDisplay = "the window could not be opened: is a display available (DISPLAY set, or run under xvfb-run)? --headless runs without one";

    public RaylibHost(HostOptions options)
    {
        _options = options ?? throw new ArgumentNullException(nameof(options));
        var w = options.Window.Sanitised();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // raylib carries on after the windowing layer fails to start and then crashes the process; say why first.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new InvalidOperationException(NoDisplay);
        NativeHeap.KeepFreedMemory();
        // Glyphs are rasterised on worker threads while the window opens, so the first frame finds its faces ready.
        _fonts = new FontSet();
        var (regular, bold) = w.FontSizes.Length + w.BoldFontSizes.Length > 0 ? (w.FontSizes, w.BoldFontSizes) : FontSet.FirstStartSizes();
        _fonts.Prebake(regular, bold);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
        var opened = w.StartQuality;
        if (opened == GraphicsQuality.Full) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(w.Width, w.Height, options.Title);
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException(NoDisplay);
        Raylib.SetWindowMinSize(WindowSettings.MinWidth, WindowSettings.MinHeight);
        _events = WindowEvents.Attach();
        SetIcon(options.IconPath);
        // Esc is the game's back key.
        Raylib.SetExitKey(KeyboardKey.Null);
        if (w.Fullscreen) Raylib.ToggleBorderlessWindowed();

        var quality = DetectQuality(w, opened);
        _audio = new RaylibAudioDevice(inBackground: true);
        Platform = new RaylibPlatform(_audio, options.Desktop ?? new DesktopServices(new Settings(), DataDirectory.Resolve()), w, quality, opened, SaveWindow) { Fullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) };
        _textures = new TextureCache();
        _scene = new SceneRenderer(_textures);
        _ui = new UIRenderer(_textures, new TextDrawer(_fonts));
        _startVolume = w.Volume;
        _audio.MasterVolume = w.Volume;
        UpdateScreenSize();
        // A terminal's Ctrl+C or the session ending closes the game as the window's close button does: hooks run, files are written.
        foreach (var sig in new[] { System.Runtime.InteropServices.PosixSignal.SIGINT, System.Runtime.InteropServices.PosixSignal.SIGTERM })
        {
            try { _signals.Add(System.Runtime.InteropServices.PosixSignalRegistration.Create(sig, ctx => { ctx.Cancel = true; Platform.Quit(); })); }
            catch (PlatformNotSupportedException) { }
        }
    }

    /// <summary>Runs the world until the game quits, the window closes or the frame limit is reached; returns the frames run.</summary>
    public long Run(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var mix = AudioMix.Of(world);
        mix.MusicVolume = _options.Window.MusicVolume;
        mix.EffectsVolume = _options.Window.EffectsVolume;
        world.AudioListener.Volume = _startVolume;
        Platform.KeepChoices = () => { KeepChoices(world); SaveWindow(); };
        int fps = int.MinValue;
        _overlay.Visible |= _options.ShowOverlay;
        long lastEnd = Stopwatch.GetTimestamp();
        bool stepped = false;
        double stepMs = 0;
        while (true)
        {
            long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            if (!stepped && !Advance(world, ref fps, out stepMs)) break;

            long sceneStart = Stopwatch.GetTimestamp();
            // A new scene behind its cover: its text sizes are rasterised and uploaded before it is shown, looked
            // for when it replaces the old one and again once its scripts are awake (they show what the scene starts with).
            bool newScene = !ReferenceEquals(world.ActiveScene, _labelsBakedFor);
            if (newScene || (_labelsAwaitWake && !world.IsActivatingScene))
            {
                _labelsBakedFor = world.ActiveScene;
                _labelsAwaitWake = newScene;
                _fonts.PrebakeLabels(world.FindAll<Label>(includeInactive: true), world.Platform.ScreenWidth, world.Platform.ScreenHeight);
            }
            _fonts.Update();
            Raylib.BeginDrawing();
            _scene.Quality = Platform.GraphicsQuality;
            _scene.Draw(world, Platform.VibrationLeft);
            long uiStart = Stopwatch.GetTimestamp();
            _ui.Draw(world.GetSystem<UISystem>());
            _ui.DrawGui(world.GetSystem<ImmediateGui>());
            if (_pause.Paused) DrawPaused();
            _overlay.Draw(_ui.Text, _scene, Platform.GraphicsQuality, Platform.WindowQuality == GraphicsQuality.Full);
            Frames++;
            bool shot = _options.ScreenshotPath != null && Frames == _options.ScreenshotFrame;
            if (shot) SaveScreenshot(_options.ScreenshotPath!);
            long uiEnd = Stopwatch.GetTimestamp();
            double thisStepMs = stepMs;
            // The next frame's input and world step run while the rasteriser is still filling this frame's 3D view
            // (handed over when its target closed); only presenting waits for it. The first frame is presented first.
            bool last = shot || (_options.MaxFrames > 0 && Frames >= _options.MaxFrames);
            stepped = !last && FirstFrameAt != null && Advance(world, ref fps, out stepMs);
            long presentStart = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            if (_options.FrameDone != null)
            {
                long end = Stopwatch.GetTimestamp();
                _options.FrameDone(new FrameSample(Frames, Stopwatch.GetElapsedTime(lastEnd, end).TotalMilliseconds, _scene.DrawCalls, _scene.DrawnMeshes, _scene.MeshesInScene,
                    GC.GetAllocatedBytesForCurrentThread() - allocatedBefore,
                    stepped ? stepMs : thisStepMs, Stopwatch.GetElapsedTime(sceneStart, uiStart).TotalMilliseconds,
                    Stopwatch.GetElapsedTime(uiStart, uiEnd).TotalMilliseconds, Stopwatch.GetElapsedTime(presentStart, end).TotalMilliseconds, _scene.Triangles));
                lastEnd = end;
            }
            if (FirstFrameAt == null)
            {
                FirstFrameAt = DateTime.Now - Process.GetCurrentProcess().StartTime;
                Log.Info($"{FirstFrameLine} {FirstFrameAt.Value.TotalMilliseconds:0} ms after the process started");
                CodeWarmer.Start();
            }
            // Past start-up and the first scene's warm-up, the loop should allocate nothing.
            if (Frames == SteadyFrom) _steadyBytes = GC.GetAllocatedBytesForCurrentThread();

            if (last) break;
        }
        if (Frames > SteadyFrom * 2)
        {
            long bytes = GC.GetAllocatedBytesForCurrentThread() - _steadyBytes;
            Log.Info($"frame loop: {bytes / (double)(Frames - SteadyFrom):0.#} bytes allocated per frame over the last {Frames - SteadyFrom} frames");
        }
        world.ApplicationQuit();
        KeepChoices(world);
        (_options.Window.FontSizes, _options.Window.BoldFontSizes) = _fonts.LoadedSizes();
        SaveWindow();
        return Frames;
    }

    /// <summary>
    /// One frame's input and world step; false, with nothing stepped, once the game quits or the window closes.
    /// </summary>
    bool Advance(World world, ref int fps, out double stepMs)
    {
        stepMs = 0;
        if (Raylib.WindowShouldClose()) Platform.Quit();
        if (Platform.QuitRequested) return false;
        var clock = world.Clock;
        if ((_options.Uncapped ? 0 : clock.TargetFrameRate) != fps)
        {
            fps = _options.Uncapped ? 0 : clock.TargetFrameRate;
            Raylib.SetTargetFPS(Math.Max(0, fps));
        }

        DrainPresses();
        WindowKeys();
        FocusAndMinimise(world);
        UpdateScreenSize();
        if (_options.InputDriver != null) _options.InputDriver(world.Input);
        else FeedInput(world.Input);
        SyncVolume(world);

        float dt = Raylib.GetFrameTime();
        _overlay.Record(dt);
        long stepStart = Stopwatch.GetTimestamp();
        world.Step(dt);
        _audio.Update();
        Platform.Tick(dt);
        stepMs = Stopwatch.GetElapsedTime(stepStart).TotalMilliseconds;
        return true;
    }

    /// <summary>
    /// Reads which GL renderer the window got and remembers whether it is a software one, so the next window opens
    /// at the quality the machine holds. Returns the quality to draw with now.
    /// </summary>
    GraphicsQuality DetectQuality(WindowSettings w, GraphicsQuality opened)
    {
        var renderer = GraphicsProbe.Renderer();
        GlRenderer = renderer;
        bool software = renderer == null ? w.SoftwareRenderer ?? true : GraphicsProbe.IsSoftware(renderer);
        var quality = w.QualityFor(software);
        Log.Info($"graphics: {renderer ?? "an unknown GL renderer"}{(software ? " (software)" : "")}; quality {quality}, edge smoothing {(opened == GraphicsQuality.Full ? "on" : "off")}"
            + (quality == GraphicsQuality.Full && opened != GraphicsQuality.Full ? " until the next start" : ""));
        if (renderer != null && w.SoftwareRenderer != software)
        {
            w.SoftwareRenderer = software;
            SaveWindow();
        }
        return quality;
    }

    static void SetIcon(string? path)
    {
        if (path == null) return;
        if (!File.Exists(path)) { Log.Warning($"window icon {path} is missing; the default icon stays"); return; }
        var image = Raylib.LoadImage(path);
        if (image.Width <= 0) { Log.Warning($"window icon {path} could not be read; the default icon stays"); return; }
        // The windowing layer takes icons as 8-bit RGBA only.
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    /// <summary>The player's choices as they are now: window, volumes.</summary>
    void KeepChoices(World world)
    {
        RememberWindow();
        _options.Window.Volume = world.AudioListener.Volume;
        _options.Window.MusicVolume = AudioMix.Of(world).MusicVolume;
        _options.Window.EffectsVolume = AudioMix.Of(world).EffectsVolume;
    }

    void SaveWindow()
    {
        if (_options.WindowSettingsPath != null) _options.Window.Save(_options.WindowSettingsPath);
    }

    void UpdateScreenSize()
    {
        Platform.ScreenWidth = Math.Max(1, Raylib.GetScreenWidth());
        Platform.ScreenHeight = Math.Max(1, Raylib.GetScreenHeight());
    }

    void WindowKeys()
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (_pressedNow[(int)DebugOverlay.ToggleKey]) _overlay.Visible = !_overlay.Visible;
        bool full = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (_pressedNow[(int)KeyboardKey.F11] || (alt && _pressedNow[(int)KeyboardKey.Enter])) Platform.Fullscreen = !full;
        if (Platform.Fullscreen != full)
        {
            RememberWindow();
            Raylib.ToggleBorderlessWindowed();
            _options.Window.Fullscreen = Platform.Fullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        }
    }

    /// <summary>
    /// Every key press since the last frame, from the library's press queue: unlike the held flags it sees a
    /// press whose release went to another window (a fullscreen switch, a focus change).
    /// </summary>
    void DrainPresses()
    {
        Array.Clear(_pressedNow);
        Array.Clear(_pressCount);
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if ((uint)k < (uint)_pressedNow.Length) { _pressedNow[k] = true; _pressCount[k]++; }
    }

    /// <summary>The windowed size is what is kept; in fullscreen the window covers the monitor.</summary>
    void RememberWindow()
    {
        var s = _options.Window;
        bool full = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        s.Fullscreen = full;
        if (!full && !Raylib.IsWindowMinimized())
        {
            s.Width = Raylib.GetScreenWidth();
            s.Height = Raylib.GetScreenHeight();
        }
        s.Sanitised();
    }

    void FocusAndMinimise(World world)
    {
        if (_pause.Update(world, Raylib.IsWindowFocused(), Raylib.IsWindowMinimized()))
        {
            Array.Fill(_stale, true);
            Array.Fill(_staleMouse, true);
        }
    }

    void SyncVolume(World world)
    {
        float listener = world.AudioListener.Volume;
        float v = Math.Clamp(float.IsFinite(listener) ? listener : 1f, 0f, 1f);
        if (v != _appliedVolume) { _audio.MasterVolume = v; _appliedVolume = v; }
        bool mute = _pause.Paused || world.AudioListener.Silenced;
        if (mute != _appliedMute) { _audio.Muted = mute; _appliedMute = mute; }
    }

    void FeedInput(InputState input)
    {
        var events = _events != null ? _events.Drain() : default;
        if (_pause.Paused)
        {
            while (Raylib.GetCharPressed() != 0) { }
            return;
        }
        if (Raylib.IsWindowFocused() || Raylib.IsCursorOnScreen())
        {
            var m = Raylib.GetMousePosition();
            input.SetPointer(m.X, m.Y);
        }
        if (_events != null)
        {
            FeedEvents(input, events);
            // The library's own character queue is filled too; it is read here only to keep it from overflowing.
            while (Raylib.GetCharPressed() != 0) { }
        }
        else PollDevices(input);
        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) input.AddScroll(wheel.X, wheel.Y);
    }

    /// <summary>The transitions since the last frame, in the order they happened.</summary>
    internal static void FeedEvents(InputState input, ReadOnlySpan<WindowEvents.Raw> events)
    {
        foreach (var e in events)
        {
            switch (e.Kind)
            {
                case WindowEvents.Kind.Mouse:
                    if ((uint)e.Code < 3) input.SetMouseButton(e.Code, e.Action != WindowEvents.Release);
                    break;
                case WindowEvents.Kind.Char:
                    TypeCodepoint(input, e.Code);
                    break;
                case WindowEvents.Kind.Key:
                    var key = KeyMap.ToKey(e.Code);
                    if (key == Key.None) break;
                    // Alt+Enter belongs to the window (fullscreen), not to the game's submit key.
                    if (key == Key.Enter && (input.KeyHeld(Key.LeftAlt) || input.KeyHeld(Key.RightAlt))) break;
                    if (e.Action == WindowEvents.Press) input.PressKey(key);
                    else if (e.Action == WindowEvents.Release) input.SetKey(key, false);
                    else input.SetKeyRepeat(key);
                    break;
            }
        }
    }

    /// <summary>Without the window callbacks: the held flags, plus every press waiting in the library's queues.</summary>
    void PollDevices(InputState input)
    {
        for (int b = 0; b < 3; b++)
        {
            var mb = (Raylib_cs.MouseButton)b;
            bool pressed = Raylib.IsMouseButtonPressed(mb);
            bool down = Raylib.IsMouseButtonDown(mb);
            if (pressed || !down) _staleMouse[b] = false;
            if (_staleMouse[b]) continue;
            // A click that began and ended between two frames still counts as a press and a release.
            if (pressed) input.SetMouseButton(b, true);
            input.SetMouseButton(b, down);
        }
        var pairs = KeyMap.Pairs;
        bool altEnter = (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt)) && _pressedNow[(int)KeyboardKey.Enter];
        for (int i = 0; i < pairs.Length; i++)
        {
            var (key, code) = pairs[i];
            if (altEnter && code == KeyboardKey.Enter) continue;
            int presses = Math.Max(_pressCount[(int)code], Raylib.IsKeyPressed(code) ? 1 : 0);
            bool down = Raylib.IsKeyDown(code);
            if (presses > 0 || !down) _stale[i] = false;
            if (_stale[i]) continue;
            for (int p = 0; p < presses; p++) input.PressKey(key);
            input.SetKey(key, down);
            if (down && Raylib.IsKeyPressedRepeat(code)) input.SetKeyRepeat(key);
        }
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) TypeCodepoint(input, c);
    }

    static void TypeCodepoint(InputState input, int c)
    {
        if (c <= 0 || c > 0x10FFFF) return;
        if (c <= 0xFFFF) { input.TypeChar((char)c); return; }
        int v = c - 0x10000;
        input.TypeChar((char)(0xD800 + (v >> 10)));
        input.TypeChar((char)(0xDC00 + (v & 0x3FF)));
    }

    void DrawPaused()
    {
        int w = Platform.ScreenWidth, h = Platform.ScreenHeight;
        Raylib.DrawRectangle(0, 0, w, h, new Raylib_cs.Color(10, 12, 18, 150));
        float size = MathF.Max(28f, h / 12f);
        var text = _ui.Text;
        var dim = text.Measure(PausedText, size, bold: true);
        text.DrawPlain(PausedText, new Vector2((w - dim.X) * 0.5f, (h - dim.Y) * 0.5f), size, bold: true, EColor.White);
    }

    static void SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // Read the back buffer before it is presented; everything batched so far must reach it first.
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(img, full);
        Raylib.UnloadImage(img);
        if (ok) Log.Info($"screenshot saved to {full}");
        else Log.Error($"screenshot could not be written to {full}");
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var r in _signals) r.Dispose();
        _events?.Dispose();
        _scene.Dispose();
        _fonts.Dispose();
        _textures.Dispose();
        _audio.Dispose();
        Raylib.CloseWindow();
    }
}
