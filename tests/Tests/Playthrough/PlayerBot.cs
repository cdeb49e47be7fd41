using System.Numerics;
using ClinicRounds.Engine;

namespace ClinicRounds.Tests.Playthrough;

/// <summary>
/// Plays the game the way a person does: it only moves the pointer, presses and releases the left button and
/// types keys through the world's input state, then lets frames run. It reads the screen (UI rects, the
/// camera's projection of scene objects) to decide where to point, never the scripts' state.
/// </summary>
public sealed class PlayerBot
{
    const float MaxStepPixels = 9f;

    readonly HeadlessHost _host;
    Vector2 _pointer = new(640, 360);

    public PlayerBot(HeadlessHost host) { _host = host; }

    World World => _host.World;
    InputState Input => World.Input;

    public string Scene => World.ActiveScene.Name;

    public void Frames(int n) => _host.RunFrames(n);

    public void Seconds(double s) => _host.RunFrames((int)Math.Ceiling(s * 60));

    /// <summary>
    /// Runs frames until the condition holds; fails the test with <paramref name="what"/> otherwise, after
    /// <paramref name="maxSeconds"/> of game time.
    /// </summary>
    public void Until(Func<bool> condition, string what, double maxSeconds = 20)
    {
        int budget = (int)(maxSeconds * 60);
        while (!condition())
        {
            if (budget-- <= 0 || World.Platform.QuitRequested)
            {
                var recent = Log.Snapshot().TakeLast(12).Select(m => m.ToString());
                throw new Xunit.Sdk.XunitException($"gave up waiting for {what} after {maxSeconds} s (scene '{Scene}'); last log lines:\n{string.Join("\n", recent)}");
            }
            _host.Step();
        }
    }

    /// <summary>Waits for the scene to be loaded and to have run its first frames.</summary>
    public void WaitForScene(string name, double maxSeconds = 20)
    {
        Until(() => string.Equals(Scene, name, StringComparison.OrdinalIgnoreCase) && !World.IsLoading, $"scene '{name}'", maxSeconds);
        Frames(3);
    }

    public SceneObject? Find(string path) => World.ActiveScene.Find(path) ?? World.FindByName(path);

    public bool IsShown(string path) => Find(path) is { ActiveInHierarchy: true };

    /// <summary>Waits until the named UI element can be pressed, then clicks its centre.</summary>
    public void Click(string path, double maxSeconds = 10)
    {
        SceneObject? target = null;
        Until(() => (target = Find(path)) != null && UIQuery.IsClickable(target), $"'{path}' to be clickable", maxSeconds);
        MoveTo(UIQuery.ScreenCenterOf(target!));
        Press();
        Frames(2);
        Release();
        Frames(2);
    }

    public void MoveTo(Vector2 topLeft)
    {
        _pointer = topLeft;
        Input.SetPointer(topLeft.X, topLeft.Y);
    }

    public void Press() => Input.SetMouseButton(0, true);

    public void Release() => Input.SetMouseButton(0, false);

    public void Tap(Key key)
    {
        Input.SetKey(key, true);
        Frames(1);
        Input.SetKey(key, false);
        Frames(1);
    }

    /// <summary>Types text into whatever field has the focus, a character per frame, then presses Enter.</summary>
    public void TypeAndSubmit(string text)
    {
        foreach (var c in text)
        {
            Input.TypeChar(c);
            Frames(1);
        }
        Tap(Key.Enter);
        Frames(2);
    }

    /// <summary>Clicks a text field, clears what it holds with Backspace, and types the answer.</summary>
    public void Answer(string fieldPath, string text)
    {
        Click(fieldPath);
        var field = Find(fieldPath)?.GetComponent<InputField>();
        for (int i = field?.Text.Length ?? 0; i > 0; i--) Tap(Key.Backspace);
        TypeAndSubmit(text);
    }

    /// <summary>The text a label shows, as the player reads it.</summary>
    public string Read(string labelPath) => Find(labelPath)?.GetComponent<Label>()?.Text ?? "";

    /// <summary>
    /// Presses on the empty screen (the touch field) and drags so that <paramref name="tip"/>, as the camera
    /// shows it, moves onto <paramref name="target"/>; keeps holding until <paramref name="done"/> holds.
    /// The drag is limited per frame, like a hand, and circles a little once on target so the stroke keeps moving.
    /// </summary>
    public void Rub(Func<SceneObject?> tip, Func<SceneObject?> target, Func<bool> done, string what, double maxSeconds = 30)
    {
        MoveTo(new Vector2(640, 400));
        Press();
        Frames(1);
        int frame = 0;
        Until(() =>
        {
            var t = tip();
            var g = target();
            var cam = World.MainCamera;
            if (t != null && g != null && cam != null)
            {
                var a = cam.WorldToScreenPoint(t.Transform.Position);
                var b = cam.WorldToScreenPoint(g.Transform.Position);
                // Screen points from the camera are y-up; the pointer is fed y-down.
                var delta = new Vector2(b.X - a.X, -(b.Y - a.Y));
                float wobble = 2.5f * MathF.Sin(frame++ * 0.35f);
                delta += new Vector2(wobble, -wobble);
                if (delta.Length() > MaxStepPixels) delta = Vector2.Normalize(delta) * MaxStepPixels;
                var next = _pointer + delta;
                // Stay on the screen: a drag off the window would end the touch.
                if (next.X < 40 || next.X > 1240 || next.Y < 120 || next.Y > 560)
                {
                    Release(); Frames(1);
                    MoveTo(new Vector2(640, 400)); Press();
                }
                else MoveTo(next);
            }
            return done();
        }, what, maxSeconds);
        Release();
        Frames(2);
    }

    // ---- Finger-following tools on a flat play field (the toothache level) ----------------------------------

    /// <summary>Where the main camera draws a point of the world, in pointer pixels (y down).</summary>
    public Vector2? ScreenPointOf(Vector3 world)
    {
        var cam = World.MainCamera;
        if (cam == null) return null;
        var s = cam.WorldToScreenPoint(world);
        return new Vector2(s.X, World.Platform.ScreenHeight - s.Y);
    }

    /// <summary>
    /// Puts the finger down on the first point <paramref name="next"/> hands out (pointer pixels) and drags it
    /// there and onwards, at most <paramref name="stepPixels"/> a frame, asking for a point again every frame,
    /// until <paramref name="done"/> holds. For tools that sit under the finger rather than being steered.
    /// </summary>
    public void Drag(Func<Vector2?> next, Func<bool> done, string what, double maxSeconds = 30, float stepPixels = MaxStepPixels)
    {
        if (next() is { } start) MoveTo(start);
        Press();
        Frames(1);
        Until(() =>
        {
            if (next() is { } target)
            {
                var delta = target - _pointer;
                if (delta.Length() > stepPixels) delta = Vector2.Normalize(delta) * stepPixels;
                MoveTo(_pointer + delta);
            }
            return done();
        }, what, maxSeconds);
        Release();
        Frames(2);
    }

    public Vector2 Pointer => _pointer;

    // ---- used by the hair and face levels (HairLevelsPlaythroughTests) ----------------------------------

    /// <summary>
    /// Presses and releases on the centre of a shown UI element, whatever takes the press there (a palette swatch
    /// is only a colour: the palette under it takes the press).
    /// </summary>
    public void PressOn(string path, double maxSeconds = 10)
    {
        SceneObject? target = null;
        Until(() => (target = Find(path)) is { ActiveInHierarchy: true }, $"'{path}' to be shown", maxSeconds);
        MoveTo(UIQuery.ScreenCenterOf(target!));
        Press();
        Frames(2);
        Release();
        Frames(2);
    }
}
