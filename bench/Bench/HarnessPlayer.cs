using ClinicRounds.Testing;
using System.Numerics;
using ClinicRounds.Engine;

namespace ClinicRounds.Bench;

/// <summary>
/// Plays through the window's input layer only: pointer moves, the left button ("Fire1") and keys, one step of
/// a script per frame. It looks at the screen (UI rects, the camera's projection) to decide where to point.
/// </summary>
public sealed class HarnessPlayer
{
    const float MaxStep = 9f;
    readonly World _world;
    InputState? _input;
    Vector2 _pointer = new(640, 400);
    IEnumerator<int>? _script;

    public HarnessPlayer(World world) { _world = world; }

    public World World => _world;
    public string Scene => _world.ActiveScene.Name;
    public bool Finished { get; private set; }

    public void Run(IEnumerable<int> script) => _script = script.GetEnumerator();

    /// <summary>The host's input hook: one step of the script per frame.</summary>
    public void Drive(InputState input)
    {
        _input = input;
        ScriptBytes = 0;
        if (Finished || _script == null) return;
        bool more;
        long before = GC.GetAllocatedBytesForCurrentThread();
        try { more = _script.MoveNext(); }
        catch (Exception e)
        {
            Console.Error.WriteLine($"error: the harness script failed in scene '{Scene}': {e.Message}");
            Failed = true;
            more = false;
        }
        ScriptBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        if (!more)
        {
            Finished = true;
            _world.Platform.Quit();
        }
    }

    public bool Failed { get; private set; }

    /// <summary>Bytes this frame's step of the script allocated (its iterators, closures and look-ups): the harness's, not the game's.</summary>
    public long ScriptBytes { get; private set; }

    InputState Input => _input ?? throw new InvalidOperationException("no input yet");

    public SceneObject? Find(string path) => _world.ActiveScene.Find(path) ?? _world.FindByName(path);

    public void MoveTo(Vector2 p) { _pointer = p; Input.SetPointer(p.X, p.Y); }
    public void Press() => Input.SetMouseButton(0, true);
    public void Release() => Input.SetMouseButton(0, false);

    public IEnumerable<int> Frames(int n)
    {
        for (int i = 0; i < n; i++) yield return 0;
    }

    public IEnumerable<int> Until(Func<bool> condition, string what, int maxFrames = 3000)
    {
        for (int i = 0; !condition(); i++)
        {
            if (i >= maxFrames) throw new TimeoutException($"gave up waiting for {what}");
            if (!_closingAd && AdScreen.Of(_world).CoversGame)
            {
                foreach (var f in CloseHouseAd()) yield return f;
                continue;
            }
            yield return 0;
        }
    }

    static readonly string[] HouseCloseButtons = { "Big/Ad/Card/Offer/Close", "IH_Complete/Close" };
    bool _closingAd;

    /// <summary>Our own ads come up over a screen now and then (the menu's panel, the last-resort interstitial): closed with their ×.</summary>
    IEnumerable<int> CloseHouseAd()
    {
        _closingAd = true;
        try
        {
            var close = HouseCloseButtons.Select(Find).FirstOrDefault(o => o is { ActiveInHierarchy: true } && UIQuery.IsClickable(o));
            if (close == null) { yield return 0; yield break; }
            MoveTo(UIQuery.ScreenCenterOf(close));
            yield return 0;
            Press();
            yield return 0;
            yield return 0;
            Release();
            yield return 0;
            yield return 0;
        }
        finally { _closingAd = false; }
    }

    public IEnumerable<int> WaitForScene(string name) =>
        Until(() => string.Equals(Scene, name, StringComparison.OrdinalIgnoreCase) && !_world.IsLoading, $"scene '{name}'");

    public IEnumerable<int> Click(string path)
    {
        SceneObject? target = null;
        foreach (var f in Until(() => (target = Find(path)) != null && UIQuery.IsClickable(target), $"'{path}' to be clickable")) yield return f;
        MoveTo(UIQuery.ScreenCenterOf(target!));
        yield return 0;
        Press();
        yield return 0;
        yield return 0;
        Release();
        yield return 0;
    }

    /// <summary>
    /// Walks the doctor toward a point with WASD relative to the view, running (Shift) while far, until
    /// <paramref name="arrived"/> holds; reads only where the doctor and the camera are.
    /// </summary>
    public IEnumerable<int> WalkTo(Func<Vector3> target, Func<bool> arrived, string what, int maxFrames = 3000)
    {
        var doctor = Find("Doctor") ?? throw new InvalidOperationException("no doctor to walk");
        try
        {
            foreach (var f in Until(() =>
            {
                if (arrived()) return true;
                if (_world.MainCamera?.Transform is { } cam) WalkSteering.Steer(Input, cam, doctor.Transform.Position, target());
                return false;
            }, what, maxFrames)) yield return f;
        }
        finally
        {
            WalkSteering.Release(Input);
        }
    }

    /// <summary>Moves the pointer on a slow circle, as a player's idle hand does.</summary>
    public void Hover(int frame)
    {
        float a = frame * 0.05f;
        MoveTo(new Vector2(640 + 200 * MathF.Cos(a), 360 + 120 * MathF.Sin(a)));
    }

    /// <summary>
    /// One frame of a rub: drags so that the tool's tip, as the camera shows it, moves onto the target, at most a
    /// hand's step per frame, circling a little once there. Call <see cref="Press"/> first.
    /// </summary>
    public void RubStep(SceneObject? tip, SceneObject? target, int frame)
    {
        var cam = _world.MainCamera;
        if (tip == null || target == null || cam == null) return;
        var a = cam.WorldToScreenPoint(tip.Transform.Position);
        var b = cam.WorldToScreenPoint(target.Transform.Position);
        // Camera screen points are y-up; the pointer is y-down.
        var delta = new Vector2(b.X - a.X, -(b.Y - a.Y));
        float wobble = 2.5f * MathF.Sin(frame * 0.35f);
        delta += new Vector2(wobble, -wobble);
        if (delta.Length() > MaxStep) delta = Vector2.Normalize(delta) * MaxStep;
        var next = _pointer + delta;
        if (next.X < 40 || next.X > 1240 || next.Y < 120 || next.Y > 560) next = new Vector2(640, 400);
        MoveTo(next);
    }
}
