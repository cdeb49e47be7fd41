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
        DeltaTime = unscaledDt * TimeScale;
        Time += DeltaTime;
        RealTime += unscaledDt;
    }
}

/// <summary>Time as the scripts read it.</summary>
public static class GameTime
{
    static GameClock Clock => World.Current?.Clock ?? Fallback;
    static readonly GameClock Fallback = new();

    /// <summary>Scaled seconds of this frame; inside a physics step, the step length.</summary>
    public static float deltaTime => Clock.InFixedStep ? Clock.FixedDeltaTime : Clock.DeltaTime;
    public static float unscaledDeltaTime => Clock.UnscaledDeltaTime;
    public static float fixedDeltaTime { get => Clock.FixedDeltaTime; set => Clock.FixedDeltaTime = value; }
    public static float timeScale { get => Clock.TimeScale; set => Clock.TimeScale = value < 0 ? 0 : value; }
    public static float time => (float)Clock.Time;
    public static float realtimeSinceStartup => (float)Clock.RealTime;
    public static long frameCount => Clock.FrameCount;
    public static int targetFrameRate { get => Clock.TargetFrameRate; set => Clock.TargetFrameRate = value; }
}
