using System.Diagnostics;

namespace ClinicRounds.Engine;

/// <summary>
/// Runs the world's frame loop with no window: for tests, automated play and "--headless". Frames are either a
/// fixed length (default 1/60 s, as fast as the machine goes) or, with a null <see cref="FixedDeltaTime"/>,
/// as long as they really took, paced to the target frame rate. Every run stops early once the platform asks to quit.
/// </summary>
public sealed class HeadlessHost
{
    readonly World _world;
    readonly Stopwatch _clock = new();
    long _lastTicks;

    /// <summary>Seconds per frame; null for real elapsed time.</summary>
    public float? FixedDeltaTime { get; set; }

    /// <summary>Frames this host has run.</summary>
    public long FramesRun { get; private set; }

    /// <summary>Called after every frame, for automated play (press a key, check a state).</summary>
    public Action<World>? AfterFrame { get; set; }

    public HeadlessHost(World world, float? fixedDeltaTime = 1f / 60f)
    {
        _world = world ?? throw new ArgumentNullException(nameof(world));
        if (fixedDeltaTime is { } f && !(f > 0)) throw new ArgumentOutOfRangeException(nameof(fixedDeltaTime), f, "a fixed frame must last more than 0 seconds");
        FixedDeltaTime = fixedDeltaTime;
    }

    public World World => _world;

    bool QuitRequested => _world.Platform.QuitRequested;

    /// <summary>One frame.</summary>
    public void Step()
    {
        float dt;
        if (FixedDeltaTime is { } fixedDt) dt = fixedDt;
        else
        {
            if (!_clock.IsRunning) { _clock.Start(); _lastTicks = 0; }
            Pace();
            long now = _clock.ElapsedTicks;
            dt = (float)((now - _lastTicks) / (double)Stopwatch.Frequency);
            _lastTicks = now;
        }
        _world.Step(dt);
        FramesRun++;
        AfterFrame?.Invoke(_world);
    }

    // Free-running frames wait for their turn instead of spinning a core.
    void Pace()
    {
        int fps = _world.Clock.TargetFrameRate;
        if (fps <= 0 || FramesRun == 0) return;
        double frame = 1.0 / fps;
        double elapsed = (_clock.ElapsedTicks - _lastTicks) / (double)Stopwatch.Frequency;
        if (elapsed < frame) Thread.Sleep(TimeSpan.FromSeconds(frame - elapsed));
    }

    /// <summary>Runs <paramref name="frames"/> frames, or fewer if the game quits; returns how many ran.</summary>
    public int RunFrames(int frames)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        int n = 0;
        while (n < frames && !QuitRequested) { Step(); n++; }
        return n;
    }

    /// <summary>Runs until <paramref name="condition"/> holds after a frame; false if it still does not after <paramref name="maxFrames"/> (or the game quit).</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 100_000)
    {
        ArgumentNullException.ThrowIfNull(condition);
        for (int n = 0; n < maxFrames && !QuitRequested; n++)
        {
            Step();
            if (condition()) return true;
        }
        return false;
    }

    /// <summary>Runs for <paramref name="seconds"/> of unscaled game time, or until the game quits.</summary>
    public void RunSeconds(double seconds)
    {
        double end = _world.Clock.RealTime + seconds;
        while (_world.Clock.RealTime < end && !QuitRequested) Step();
    }

    /// <summary>Runs until the game quits.</summary>
    public void Run()
    {
        while (!QuitRequested) Step();
    }

    /// <summary>The end of the run: scripts hear the quit and the store is written.</summary>
    public void Shutdown() => _world.ApplicationQuit();
}
