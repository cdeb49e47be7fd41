namespace ClinicRounds.Engine;

/// <summary>The world's clock. The caller drives it: every Step(dt) is one frame.</summary>
public sealed class GameClock
{
    public float TimeScale = 1f;
    public float FixedDeltaTime = 0.02f;
    /// <summary>Frames longer than this (a stall, a dragged window) count as this long.</summary>
    public float MaximumDeltaTime = 0.1f;
    /// <summary>At most this many physics steps catch up in one frame.</summary>
    public int MaxFixedStepsPerFrame = 8;
    public int TargetFrameRate = 60;
    /// <summary>
    /// Game time stands still whatever the time scale says (a full-screen ad is up); unscaled time runs on, and the
    /// time scale the game set is still there when the hold ends.
    /// </summary>
    public bool Held;

    public long FrameCount { get; internal set; }
    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    /// <summary>Scaled seconds since the world started.</summary>
    public double Time { get; internal set; }
    /// <summary>Unscaled seconds since the world started.</summary>
    public double RealTime { get; internal set; }
    public bool InFixedStep { get; internal set; }
    internal double FixedAccumulator;

    internal void BeginFrame(float unscaledDt)
    {
        if (unscaledDt < 0 || float.IsNaN(unscaledDt)) unscaledDt = 0;
        if (unscaledDt > MaximumDeltaTime) unscaledDt = MaximumDeltaTime;
        FrameCount++;
        UnscaledDeltaTime = unscaledDt;
        DeltaTime = Held ? 0f : unscaledDt * TimeScale;
        Time += DeltaTime;
        RealTime += unscaledDt;
    }
}

/// <summary>A world's time as the scripts read it.</summary>
public sealed class GameTime
{
    readonly GameClock? _clock;

    /// <summary>The time of a script in no world: nothing passes and settings are ignored.</summary>
    public static readonly GameTime Idle = new(null);

    internal GameTime(World? world) { _clock = world?.Clock; }

    /// <summary>Scaled seconds of this frame; inside a physics step, the step length.</summary>
    public float deltaTime => _clock is not { } c ? 0 : c.InFixedStep ? c.FixedDeltaTime : c.DeltaTime;
    public float unscaledDeltaTime => _clock?.UnscaledDeltaTime ?? 0;
    public float fixedDeltaTime { get => _clock?.FixedDeltaTime ?? 0.02f; set { if (_clock != null) _clock.FixedDeltaTime = value; } }
    public float timeScale { get => _clock?.TimeScale ?? 1f; set { if (_clock != null) _clock.TimeScale = value < 0 ? 0 : value; } }
    public float time => (float)(_clock?.Time ?? 0);
    public float realtimeSinceStartup => (float)(_clock?.RealTime ?? 0);
    public long frameCount => _clock?.FrameCount ?? 0;
    public int targetFrameRate { get => _clock?.TargetFrameRate ?? 60; set { if (_clock != null) _clock.TargetFrameRate = value; } }
}
