using System.Collections;

namespace ClinicRounds.Engine;

/// <summary>A resumable routine owned by a script. It ends when its body ends, when stopped, or when its owner is deactivated.</summary>
public sealed class Routine
{
    internal readonly GameScript Owner;
    internal readonly Stack<IEnumerator> Frames = new(2);
    internal object? Wait;
    internal double ResumeAt;
    internal long YieldFrame;

    internal Routine(GameScript owner, IEnumerator body) { Owner = owner; Frames.Push(body); }

    public bool IsDone { get; internal set; }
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
        var r = new Routine(owner, body);
        if (!owner.IsAlive) { r.IsDone = true; return r; }
        _routines.Add(r);
        // The body runs at once up to its first wait, as a call would.
        Advance(r);
        return r;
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
        _routines.RemoveAll(static r => r.IsDone);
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
        try
        {
            while (true)
            {
                if (r.Frames.Count == 0) { r.IsDone = true; return; }
                var top = r.Frames.Peek();
                if (!top.MoveNext()) { r.Frames.Pop(); continue; }
                var y = top.Current;
                if (y is IEnumerator nested) { r.Frames.Push(nested); continue; }
                r.Wait = y;
                r.YieldFrame = clock.FrameCount;
                if (y is WaitSeconds ws) r.ResumeAt = clock.Time + ws.Seconds;
                else if (y is WaitRealSeconds wr) r.ResumeAt = clock.RealTime + wr.Seconds;
                return;
            }
        }
        catch (Exception e)
        {
            r.IsDone = true;
            Log.Exception(e, $"{r.Owner} routine");
        }
    }

    public void Clear() => _routines.Clear();
}
