using System.Collections;

namespace ClinicRounds.Engine;

/// <summary>A resumable routine owned by a script. It ends when its body ends, when stopped, or when its owner is deactivated.</summary>
public sealed class Routine
{
    internal readonly GameScript Owner;
    // The body running now and, only while it runs nested ones, those it waits in: most routines never nest, so
    // most never make the stack.
    internal IEnumerator? Top;
    Stack<IEnumerator>? _outer;
    internal object? Wait;
    internal double ResumeAt;
    internal long YieldFrame;
    /// <summary>In the runner's list (a stopped routine stays there until the end of the pass).</summary>
    internal bool Listed;
    /// <summary>Counts the starts, so a step of a body that was replaced mid-step (by its own hook) leaves the new one alone.</summary>
    internal int Run;

    internal Routine(GameScript owner) { Owner = owner; }

    public bool IsDone { get; internal set; }

    internal void Begin(IEnumerator body)
    {
        _outer?.Clear();
        Top = body;
        Wait = null;
        IsDone = false;
        Run++;
    }

    internal void Push(IEnumerator nested)
    {
        (_outer ??= new Stack<IEnumerator>(2)).Push(Top!);
        Top = nested;
    }

    /// <summary>Back to the body that waited for the one that ended; false when none did.</summary>
    internal bool Pop()
    {
        Top = _outer is { Count: > 0 } outer ? outer.Pop() : null;
        return Top != null;
    }
}

/// <summary>Runs every live routine once per frame, after the per-frame hooks.</summary>
internal sealed class RoutineRunner
{
    readonly World _world;
    readonly List<Routine> _routines = new();

    public RoutineRunner(World world) { _world = world; }

    public int Count => _routines.Count;

    public Routine Start(GameScript owner, IEnumerator body)
    {
        var r = new Routine(owner);
        Start(r, body);
        return r;
    }

    /// <summary>Starts <paramref name="body"/> on <paramref name="r"/>, ending what ran on it; the routine object is reused.</summary>
    public void Start(Routine r, IEnumerator body)
    {
        r.Begin(body);
        if (!r.Owner.IsAlive) { r.IsDone = true; return; }
        if (!r.Listed) { _routines.Add(r); r.Listed = true; }
        // The body runs at once up to its first wait, as a call would.
        Advance(r);
    }

    public void Stop(Routine r) => r.IsDone = true;

    public void StopAll(GameScript owner)
    {
        foreach (var r in _routines) if (r.Owner == owner) r.IsDone = true;
    }

    public void Tick()
    {
        var clock = _world.Clock;
        var waking = _world.ActivatingScene;
        // Routines started during this pass are not ready until the next frame.
        int n = _routines.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _routines[i];
            if (r.IsDone || r.YieldFrame >= clock.FrameCount) continue;
            if (!r.Owner.IsAlive) { r.IsDone = true; continue; }
            // A scene still creating its scripts holds its routines, so none runs ahead of a creation step.
            if (waking != null && r.Owner.SceneObject.OwnerScene == waking) continue;
            if (Ready(r, clock)) Advance(r);
        }
        _routines.RemoveAll(static r =>
        {
            if (!r.IsDone) return false;
            r.Listed = false;
            return true;
        });
    }

    static bool Ready(Routine r, GameClock clock) => r.Wait switch
    {
        null or WaitFrame => true,
        WaitSeconds or WaitRealSeconds => (r.Wait is WaitSeconds ? clock.Time : clock.RealTime) >= r.ResumeAt,
        WaitUntil u => u.Condition(),
        Routine other => other.IsDone,
        _ => true,
    };

    void Advance(Routine r)
    {
        var clock = _world.Clock;
        int run = r.Run;
        try
        {
            while (true)
            {
                var top = r.Top;
                if (top == null) { r.IsDone = true; return; }
                bool more = top.MoveNext();
                // Started again from inside that step: the new start has run its own first step.
                if (r.Run != run) return;
                if (!more) { r.Pop(); continue; }
                var y = top.Current;
                if (y is IEnumerator nested) { r.Push(nested); continue; }
                r.Wait = y;
                r.YieldFrame = clock.FrameCount;
                if (y is WaitSeconds ws) r.ResumeAt = clock.Time + ws.Seconds;
                else if (y is WaitRealSeconds wr) r.ResumeAt = clock.RealTime + wr.Seconds;
                return;
            }
        }
        catch (Exception e)
        {
            if (r.Run == run) r.IsDone = true;
            Log.Exception(e, $"{r.Owner} routine");
        }
    }

    public void Clear()
    {
        foreach (var r in _routines) r.Listed = false;
        _routines.Clear();
    }
}
