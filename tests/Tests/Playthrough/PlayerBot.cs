using ClinicRounds.Testing;
using System.Numerics;
using ClinicRounds.Engine;

namespace ClinicRounds.Tests.Playthrough;

/// <summary>
/// Plays the game the way a person does: it only moves the pointer, presses and releases the left button and
/// types keys through the world's input state, then lets frames run. It reads the screen (UI rects, the
/// camera's projection of scene objects) to decide where to point, never the scripts' state.
/// Ads show on the game's own ad screen; whenever one covers the game the bot closes it as a player does: a test
/// interstitial with its close button (every other one with Esc) once the countdown is over, a rewarded video by
/// watching it to the end, a house ad with its close button.
/// </summary>
public sealed class PlayerBot
{
    const float MaxStepPixels = 9f;

    readonly HeadlessHost _host;
    Vector2 _pointer = new(640, 360);

    public PlayerBot(HeadlessHost host)
    {
        _host = host;
        if (World.Ads.Screen is HeadlessAdScreen) World.Ads.Screen = AdScreen.Of(World);
    }

    /// <summary>The full-screen ads closed so far, network ads as (network, kind), house ads as ("House", the ad's object).</summary>
    public List<(string Network, string What)> AdsSeen { get; } = new();

    AdScreen Ads => AdScreen.Of(World);
    bool _closingAd, _pressed;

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
            if (!_closingAd && Ads.CoversGame) CloseAds();
            else _host.Step();
        }
    }

    static readonly string[] HouseCloseButtons = { "Big/Ad/Card/Offer/Close", "IH_Complete/Close" };

    /// <summary>Closes whatever ad covers the game, one after another, through the pointer and Esc.</summary>
    public void CloseAds()
    {
        _closingAd = true;
        bool wasPressed = _pressed;
        var at = _pointer;
        try
        {
            if (wasPressed) { Release(); _host.Step(); }
            for (int guard = 0; guard < 20 && Ads.CoversGame; guard++)
            {
                if (Ads.IsShowing)
                {
                    var seen = (Ads.ShowingNetwork, Ads.ShowingKind.ToString());
                    if (Ads.ShowingKind == AdKind.RewardedVideo)
                        Until(() => !Ads.IsShowing, $"the {seen.Item1} rewarded video to play to its end", Ads.VideoLength + 5);
                    else
                    {
                        Until(() => Ads.CanClose, $"the close button of the {seen.Item1} ad", Ads.CloseDelay + 5);
                        if (AdsSeen.Count % 2 == 1) Tap(Key.Escape);
                        else PressAt(UIQuery.ScreenCenterOf(World.PersistentScene.Find("TestAd/Bar/Close")!));
                    }
                    if (Ads.IsShowing) throw new Xunit.Sdk.XunitException($"the {seen.Item1} ad did not close");
                    AdsSeen.Add(seen);
                    continue;
                }
                var close = HouseCloseButtons.Select(Find).FirstOrDefault(o => o is { ActiveInHierarchy: true } && UIQuery.IsClickable(o));
                if (close == null) { _host.Step(); continue; }
                AdsSeen.Add(("House", close.Transform.Root.SceneObject.Name));
                PressAt(UIQuery.ScreenCenterOf(close));
            }
        }
        finally
        {
            _closingAd = false;
        }
        if (Ads.CoversGame) throw new Xunit.Sdk.XunitException("an ad stays over the game");
        MoveTo(at);
        if (wasPressed) { Press(); _host.Step(); }
    }

    /// <summary>Clicks the immediate-mode button with that label, where it is drawn this frame.</summary>
    public void ClickGui(string label)
    {
        RectF? at = null;
        Until(() =>
        {
            foreach (var item in ImmediateGui.Of(World).DrawList)
                if (item.Text == label && item.State != GuiState.Label) { at = item.Rect; return true; }
            return false;
        }, $"the button '{label}' to be drawn", 5);
        PressAt(at!.Value.Center);
    }

    /// <summary>The labels of the immediate-mode buttons drawn this frame, in order.</summary>
    public string[] GuiButtons()
    {
        var names = new List<string>();
        foreach (var item in ImmediateGui.Of(World).DrawList) if (item.State != GuiState.Label) names.Add(item.Text);
        return names.ToArray();
    }

    void PressAt(Vector2 p)
    {
        MoveTo(p);
        Press();
        Frames(2);
        Release();
        Frames(2);
    }

    /// <summary>Waits for the scene to be loaded and to have run its first frames.</summary>
    public void WaitForScene(string name, double maxSeconds = 20)
    {
        Until(() => string.Equals(Scene, name, StringComparison.OrdinalIgnoreCase) && !World.IsLoading, $"scene '{name}'", maxSeconds);
        Frames(3);
        // A house panel that came up with the screen goes first, as a player closes it before anything else.
        if (Ads.CoversGame) CloseAds();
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

    public void Press() { _pressed = true; Input.SetMouseButton(0, true); }

    public void Release() { _pressed = false; Input.SetMouseButton(0, false); }

    public void Tap(Key key)
    {
        Input.SetKey(key, true);
        Frames(1);
        Input.SetKey(key, false);
        Frames(1);
    }

    readonly HashSet<string> _reached = new();

    /// <summary>
    /// From a level's start to its treatment, as a player goes: the scripted scene is skipped with the skip button
    /// (or watched, see <see cref="WatchScenes"/>), the walk in (or the house call's walk, drive and walk) is walked
    /// with the keys, every conversation is read and continued, and close-ups and fades are waited out, until the
    /// level's tools are up with nothing covering them. Once per level.
    /// </summary>
    public void ReachTreatment(string level)
    {
        if (!_reached.Add(level)) return;
        // Until the level has begun its tools show from the start.
        bool walked = Find($"{level}/WalkIn") == null && Find($"{level}/HouseCall") == null;
        Until(() =>
        {
            if (walked && IsShown($"{level}/UI") && !TalkShown && !Covered && !ViewMoving) return true;
            if (StoryStep()) return false;
            // A walk begins once the fade has cleared: the controls come back with the view.
            if (walked || Covered) return false;
            if (IsShown($"{level}/HouseCall")) { HouseCall(level); walked = true; }
            else if (IsShown($"{level}/WalkIn"))
            {
                var arrive = $"{level}/WalkIn";
                LookRound();
                WalkTo(() => Find(arrive)!.Transform.Position, () => !IsShown(arrive), $"the doctor to reach the treatment spot of {level}");
                walked = true;
            }
            return false;
        }, $"the treatment of {level} to begin", 120);
    }

    /// <summary>
    /// After a treatment: reads the patient's thanks and whatever scene follows, as in <see cref="ReachTreatment"/>,
    /// until <paramref name="panel"/> (a result panel) is up.
    /// </summary>
    public void SeeResult(string panel, double maxSeconds = 60) =>
        Until(() =>
        {
            if (IsShown(panel)) return true;
            StoryStep();
            return false;
        }, $"'{panel}'", maxSeconds);

    /// <summary>
    /// The house call: walks the doctor to the car's door, drives across town along the streets to the patient's
    /// driveway, and walks in through the garden gate at the front door.
    /// </summary>
    void HouseCall(string level)
    {
        string door = $"{level}/HouseCall/CarDoor", driveway = $"{level}/HouseCall/Driveway", front = $"{level}/HouseCall/FrontDoor";
        Until(() => IsShown(door), $"the house call of {level} to begin");
        LookRound();
        WalkTo(() => Find(door)!.Transform.Position, () => !IsShown(door), "the doctor to reach the car");
        // Away from the kerb, west along Main Street, north up West Street, east along North Street's near lane and
        // up the patient's driveway.
        var route = new[] { new Vector3(10, 0, -20), new Vector3(-52, 0, -20), new Vector3(-52, 0, 38), new Vector3(-21.5f, 0, 38),
            new Vector3(-21.5f, 0, 51) };
        DriveTo("Car", route, () => !IsShown(driveway), "the car to reach the patient's driveway");
        // Along the pavement to the garden gate, then up the path to the door.
        var doctor = Find("Doctor")!.Transform;
        var gate = new Vector3(-29f, 0, 46.4f);
        WalkTo(() => gate, () => Vector3.Distance(doctor.Position with { Y = 0 }, gate) < 0.7f || !IsShown(front), "the doctor to reach the garden gate");
        WalkTo(() => Find(front)!.Transform.Position, () => !IsShown(front), "the doctor to walk in at the front door");
    }

    // ---- The story round a treatment: scripted scenes, conversations, close-ups, fades -----------------------

    const string SkipButton = "HUD/Story/Skip", DialogueBox = "HUD/Story/DialogueBox", SentenceLabel = DialogueBox + "/Sentence",
        NameLabel = DialogueBox + "/Name", ContinueBox = DialogueBox + "/Continue", Fader = "HUD/Story/Fader", SubtitleLabel = "HUD/Story/Subtitles";

    /// <summary>Watch scripted scenes to their end instead of pressing Skip.</summary>
    public bool WatchScenes;

    /// <summary>What the player went through so far: scenes skipped, and each sentence read with its speaker's name.</summary>
    public int ScenesSkipped;
    public readonly List<(string Name, string Sentence)> Sentences = new();
    /// <summary>Every subtitle the player saw, in order, each once.</summary>
    public readonly List<string> Subtitles = new();

    /// <summary>The dialogue box is up on the screen with a sentence in it.</summary>
    public bool TalkShown => Find(ContinueBox) is { ActiveInHierarchy: true } box && OnScreen(box) && Read(SentenceLabel).Length > 0;

    /// <summary>The view is still flying from one camera to the next.</summary>
    public bool ViewMoving => World.MainCamera?.SceneObject.GetComponent<CameraBrain>() is { IsBlending: true };

    /// <summary>The fade overlay covers some of the view.</summary>
    public bool Covered => Find(Fader) is { ActiveInHierarchy: true } f && (f.GetComponent<CanvasGroup>()?.Alpha ?? 1f) > 0.01f;

    bool OnScreen(SceneObject element)
    {
        if (element.GetComponent<UIRect>() is not { } rect) return false;
        var r = rect.ScreenRect;
        float alpha = 1f;
        for (var t = element.Transform; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<CanvasGroup>() is { } g) alpha *= g.Alpha;
        return alpha > 0.5f && r.X < World.Platform.ScreenWidth && r.Y < World.Platform.ScreenHeight && r.X + r.Width > 0 && r.Y + r.Height > 0;
    }

    
    int _presses;

    /// <summary>
    /// One thing a player does while the story has the screen: skips a skippable scene, or reads the sentence in the
    /// dialogue box to its end and goes on (a click on the box, Space or Enter, in turn). Notes each new subtitle.
    /// Returns whether it did anything.
    /// </summary>
    bool StoryStep()
    {
        var sub = Read(SubtitleLabel);
        if (sub.Length > 0 && IsShown(SubtitleLabel) && (Subtitles.Count == 0 || Subtitles[^1] != sub)) Subtitles.Add(sub);
        if (!WatchScenes && Find(SkipButton) is { } skip && UIQuery.IsClickable(skip))
        {
            Click(SkipButton);
            ScenesSkipped++;
            // The scene plays out its last tenth of a second; the button goes with it.
            Until(() => !IsShown(SkipButton), "the scene to end after Skip", 2);
            return true;
        }
        // Under a fade the box cannot be seen, and the overlay takes the clicks.
        if (!TalkShown || Covered) return false;
        // Read to the end of the sentence: it is typed out a character a frame.
        string typed = "";
        Until(() => { var now = Read(SentenceLabel); bool still = now == typed; typed = now; return still; }, "the sentence to be typed out", 10);
        Sentences.Add((Read(NameLabel), typed));
        Continue();
        Until(() => !TalkShown || Read(SentenceLabel) != typed, "the next sentence or the box to close", 5);
        return true;
    }

    /// <summary>Goes on in the conversation: a click on the box, Space or Enter, in turn.</summary>
    public void Continue()
    {
        switch (_presses++ % 3)
        {
            case 0:
                MoveTo(UIQuery.ScreenCenterOf(Find(ContinueBox)!));
                Press(); Frames(2); Release(); Frames(1);
                break;
            case 1: Tap(Key.Space); break;
            default: Tap(Key.Enter); break;
        }
    }

    /// <summary>Frames in which the bot was dragging on the right of the window to turn the camera while walking.</summary>
    public int LookFrames { get; private set; }

    /// <summary>
    /// Walks the doctor toward a point with WASD relative to the view, as a player does, running (Shift) while far,
    /// and turns the camera toward it with a mouse drag on the right of the window when it is off to one side,
    /// until <paramref name="arrived"/> holds. Reads only where the doctor and the camera are on screen.
    /// </summary>
    public void WalkTo(Func<Vector3> target, Func<bool> arrived, string what, double maxSeconds = 40)
    {
        var doctor = Find("Doctor") ?? throw new Xunit.Sdk.XunitException("no doctor to walk");
        bool looking = false;
        try
        {
            Until(() =>
            {
                if (arrived()) return true;
                var cam = (Find("Main Camera") ?? World.MainCamera!.SceneObject).Transform;
                var goal = target();
                WalkSteering.Steer(Input, cam, doctor.Transform.Position, goal);
                looking = Look(cam, goal - doctor.Transform.Position, looking);
                return false;
            }, what, maxSeconds);
        }
        finally
        {
            WalkSteering.Release(Input);
            if (looking) Release();
        }
        Frames(2);
    }

    /// <summary>
    /// Looks round as a player getting their bearings does: drags the view to the right with the mouse on the right of
    /// the window and lets go (the walk then turns it back to the way to go). Fails if the view did not turn.
    /// </summary>
    public void LookRound()
    {
        var cam = (Find("Main Camera") ?? World.MainCamera!.SceneObject).Transform;
        // First the view settles where the walk put it (a blend starts slowly: it must keep still a while).
        var last = cam.Position;
        int still = 0;
        Until(() => { var p = cam.Position; still = Vector3.Distance(p, last) < 1e-4f ? still + 1 : 0; last = p; return still >= 10; }, "the view to settle", 5);
        var before = cam.Forward; before.Y = 0;
        Drag(new Vector2(LookFrom - 40, 360), new Vector2(LookFrom + 40, 360), frames: 10);
        Frames(10);
        var after = cam.Forward; after.Y = 0;
        float turned = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(before), Vector3.Normalize(after)), -1f, 1f)) * 180f / MathF.PI;
        LookFrames += 10;
        if (turned < 10f) throw new Xunit.Sdk.XunitException($"a drag on the right of the window turned the view by {turned:0.0}° only");
    }

    const float LookFrom = 900, LookSpan = 260, LookPixelsPerDegree = 0.5f, MaxLookStep = 12;

    /// <summary>
    /// One frame of looking round as a player does while walking: a left drag on the empty right part of the window,
    /// sideways toward the way to go once it is more than 15° off the view, until it is within 4°; the finger lifts
    /// and starts again from the middle of that side when it nears the window's edge. Returns whether it is dragging.
    /// </summary>
    bool Look(Transform camera, Vector3 way, bool dragging)
    {
        var f = camera.Forward;
        var r = camera.Right;
        f.Y = 0; r.Y = 0; way.Y = 0;
        if (f.LengthSquared() < 1e-6f || way.LengthSquared() < 0.25f) return Lift(dragging);
        float angle = MathF.Atan2(Vector3.Dot(way, Vector3.Normalize(r)), Vector3.Dot(way, Vector3.Normalize(f))) * 180f / MathF.PI; // + = to the right
        float off = MathF.Abs(angle);
        if (off < (dragging ? 4f : 15f)) return Lift(dragging);
        // Dragging right turns the view right.
        float step = MathF.Min(MaxLookStep, off * LookPixelsPerDegree) * MathF.Sign(angle);
        if (!dragging || MathF.Abs(_pointer.X + step - LookFrom) > LookSpan)
        {
            Lift(dragging);
            MoveTo(new Vector2(LookFrom - MathF.Sign(step) * LookSpan * 0.5f, 360));
            Press();
            return true;
        }
        MoveTo(_pointer + new Vector2(step, 0));
        LookFrames++;
        return true;
    }

    bool Lift(bool dragging)
    {
        if (dragging) Release();
        return false;
    }

    /// <summary>
    /// Drives the car along <paramref name="route"/> with W/S and A/D, as a player does: keeps to the lines between
    /// the points by steering at a spot a few metres further along them, slows for turns and for the last stretch,
    /// backs off when it has run into something, until <paramref name="arrived"/> holds. Reads only where the car is.
    /// </summary>
    public void DriveTo(string carPath, Vector3[] route, Func<bool> arrived, string what, double maxSeconds = 90)
    {
        var car = Find(carPath) ?? throw new Xunit.Sdk.XunitException("no car to drive");
        Key[] keys = { Key.W, Key.A, Key.S, Key.D };
        var path = new Vector3[route.Length + 1];
        path[0] = car.Transform.Position;
        route.CopyTo(path, 1);
        for (int i = 0; i < path.Length; i++) path[i].Y = 0;
        int seg = 0, stuck = 0, backing = 0;
        var last = car.Transform.Position;
        try
        {
            Until(() =>
            {
                if (arrived()) return true;
                var p = car.Transform.Position;
                float speed = Vector3.Distance(p, last) * 60f;
                last = p;
                p.Y = 0;
                // Along the current stretch; move on once past its end.
                float t;
                while (true)
                {
                    var ab = path[seg + 1] - path[seg];
                    t = Math.Clamp(Vector3.Dot(p - path[seg], ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
                    if (t < 1f || seg + 2 >= path.Length) break;
                    seg++;
                }
                bool final = seg + 2 >= path.Length;
                var spot = Along(path, seg, t, final ? 3f : 4.5f);
                var d = spot - p;
                float dist = d.Length();
                if (dist < 1e-3f) return false;
                var dir = d / dist;
                var f = car.Transform.Forward; f.Y = 0;
                float side = f.Z * dir.X - f.X * dir.Z, ahead = Vector3.Dot(Vector3.Normalize(f), dir);
                if (backing > 0)
                {
                    backing--;
                    Input.SetKey(Key.W, false); Input.SetKey(Key.S, true);
                    Input.SetKey(Key.D, side < 0); Input.SetKey(Key.A, side > 0);
                    return false;
                }
                // Slow near a corner (the stretch's end is close) and on the last stretch.
                float left = Vector3.Distance(p, path[seg + 1]);
                float wanted = final ? 3f : ahead < 0.8f || left < 9f ? 4f : 9f;
                Input.SetKey(Key.W, speed < wanted);
                Input.SetKey(Key.S, speed > wanted + 2f);
                Input.SetKey(Key.D, side > 0.04f || ahead < 0 && side >= 0);
                Input.SetKey(Key.A, side < -0.04f || ahead < 0 && side < 0);
                stuck = speed < 0.2f ? stuck + 1 : 0;
                if (stuck > 40) { stuck = 0; backing = 50; }
                return false;
            }, what, maxSeconds);
        }
        finally
        {
            foreach (var k in keys) Input.SetKey(k, false);
        }
        Frames(2);
    }

    /// <summary>The point <paramref name="metres"/> further along the path from stretch <paramref name="seg"/> at <paramref name="t"/>, at most its end.</summary>
    static Vector3 Along(Vector3[] path, int seg, float t, float metres)
    {
        var at = Vector3.Lerp(path[seg], path[seg + 1], t);
        for (int i = seg; i + 1 < path.Length; i++)
        {
            float rest = Vector3.Distance(at, path[i + 1]);
            if (rest >= metres) return at + (path[i + 1] - at) / rest * metres;
            metres -= rest;
            at = path[i + 1];
        }
        return at;
    }

    /// <summary>Holds a key down for a while, as a player walking with WASD does.</summary>
    public void Hold(Key key, double seconds)
    {
        Input.SetKey(key, true);
        Seconds(seconds);
        Input.SetKey(key, false);
        Frames(1);
    }

    /// <summary>Presses at one screen point (pixels, top-left origin), drags to another in small steps and lets go.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 20)
    {
        MoveTo(from);
        Press();
        Frames(1);
        for (int i = 1; i <= frames; i++)
        {
            Input.SetPointer(from.X + (to.X - from.X) * i / frames, from.Y + (to.Y - from.Y) * i / frames);
            Frames(1);
        }
        Release();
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
    /// Reaches for <paramref name="target"/> with one straight stroke that must carry <paramref name="tip"/> as far
    /// as the finger goes; then presses on the empty screen (the touch field) and drags so that the tip, as the
    /// camera shows it, moves onto the target; keeps holding until <paramref name="done"/> holds.
    /// The drag is limited per frame, like a hand, and circles a little once on target so the stroke keeps moving.
    /// </summary>
    public void Rub(Func<SceneObject?> tip, Func<SceneObject?> target, Func<bool> done, string what, double maxSeconds = 30)
    {
        // A player first reaches for the target in one stroke; the tool has to keep pace with the finger.
        if (tip() is { } t0 && target() is { } g0 && ScreenPointOf(t0.Transform.Position) is { } a0 && ScreenPointOf(g0.Transform.Position) is { } b0
            && Vector2.Distance(a0, b0) > 80)
        {
            var reach = (b0 - a0) - Vector2.Normalize(b0 - a0) * 25;
            Stroke(tip, reach).AssertFollows($"the tool for {what}");
        }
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

    /// <summary>
    /// As a player follows "hold it over the wound": presses on the empty screen (the touch field), drags the tip,
    /// as the camera shows it, onto the target, then keeps the finger down without moving it until
    /// <paramref name="done"/> holds.
    /// </summary>
    public void PlaceAndHold(Func<SceneObject?> tip, Func<SceneObject?> target, Func<bool> done, string what, double maxSeconds = 30)
    {
        MoveTo(new Vector2(640, 400));
        Press();
        Frames(1);
        Until(() =>
        {
            var a = ScreenPointOf(tip()!.Transform.Position)!.Value;
            var b = ScreenPointOf(target()!.Transform.Position)!.Value;
            var delta = b - a;
            if (delta.Length() < 3) return true;
            if (delta.Length() > MaxStepPixels) delta = Vector2.Normalize(delta) * MaxStepPixels;
            MoveTo(_pointer + delta);
            return false;
        }, $"the tool to be over the target for {what}", 10);
        // Still means still: no frame of this wait moves the pointer.
        Until(done, $"{what} while held still", maxSeconds);
        Release();
        Frames(2);
    }

    /// <summary>
    /// One straight drag as a hand makes it: the finger goes down where <paramref name="tip"/> shows, moves by
    /// <paramref name="delta"/> (pointer pixels, y down) at most <paramref name="stepPixels"/> a frame, holds still
    /// while the tool settles, and lets go. Reports how the tip moved on screen meanwhile.
    /// </summary>
    public Stroke Stroke(Func<SceneObject?> tip, Vector2 delta, float stepPixels = 6f, int settleFrames = 30)
    {
        var width = World.Platform.ScreenWidth;
        var height = World.Platform.ScreenHeight;
        bool offScreen = false;
        Vector2 TipNow()
        {
            var p = tip() is { } t ? ScreenPointOf(t.Transform.Position) : null;
            if (p is not { } q) throw new Xunit.Sdk.XunitException("the tool's tip is not in the scene");
            if (q.X < 0 || q.Y < 0 || q.X > width || q.Y > height) offScreen = true;
            return q;
        }
        var dir = delta.Length() > 0 ? Vector2.Normalize(delta) : Vector2.Zero;
        var start = TipNow();
        MoveTo(start);
        Press();
        Frames(1);
        float furthest = 0;
        // Full steps then the rest, counted up front: adding up float steps until they hit the delta exactly need
        // never end.
        float length = delta.Length();
        int steps = (int)MathF.Ceiling(length / stepPixels);
        if (steps > 2000) throw new Xunit.Sdk.XunitException($"a stroke of {length:0} px is no hand's stroke (is the view still flying in?)");
        for (int i = 1; i <= steps; i++)
        {
            MoveTo(i < steps ? start + dir * (stepPixels * i) : start + delta);
            Frames(1);
            furthest = MathF.Max(furthest, Vector2.Dot(TipNow() - start, dir));
        }
        var stopped = TipNow();
        for (int i = 0; i < settleFrames; i++)
        {
            Frames(1);
            furthest = MathF.Max(furthest, Vector2.Dot(TipNow() - start, dir));
        }
        var held = TipNow();
        Release();
        for (int i = 0; i < settleFrames; i++) { Frames(1); TipNow(); }
        return new Stroke(delta, held - start, Vector2.Dot(held - stopped, dir), furthest - Vector2.Dot(held - start, dir), TipNow() - held, offScreen);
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

/// <summary>
/// How a tool's tip moved on screen during one drag: its travel while the finger still held it, how far it ran
/// on after the finger stopped, how far past its resting place it went on the way, how far it drifted after the
/// finger let go, and whether it ever left the screen.
/// </summary>
public readonly record struct Stroke(Vector2 Pointer, Vector2 Tip, float RunOn, float Overshoot, Vector2 AfterRelease, bool LeftScreen)
{
    /// <summary>Tip travel along the drag over the pointer's travel: 1 is exactly under the finger.</summary>
    public float Ratio => Vector2.Dot(Tip, Vector2.Normalize(Pointer)) / Pointer.Length();

    /// <summary>Tip travel across the drag, as a share of the pointer's travel.</summary>
    public float Sideways
    {
        get
        {
            var d = Vector2.Normalize(Pointer);
            return MathF.Abs(Tip.X * d.Y - Tip.Y * d.X) / Pointer.Length();
        }
    }

    /// <summary>How far a tip may move once the pointer has let go, or go past where it comes to rest.</summary>
    public const float SettlePixels = 8f;

    /// <summary>
    /// How far a tip may run on once the pointer stops: three frames of the bot's 6 px a frame. A frame's drag
    /// moves the tools in the next frame's physics steps, and at 60 frames a second one frame in six has no
    /// physics step at all, so where the stroke ends in that beat (which a load's length decides) adds a frame.
    /// </summary>
    public const float MaxRunOn = 18f;

    /// <summary>Fails the test unless the tip stayed under the pointer, within a fifth of its travel.</summary>
    public void AssertFollows(string what)
    {
        bool ok = Ratio is >= 0.8f and <= 1.2f && Sideways <= 0.2f && MathF.Abs(RunOn) <= MaxRunOn && Overshoot <= SettlePixels
                  && AfterRelease.Length() <= SettlePixels && !LeftScreen;
        if (!ok) throw new Xunit.Sdk.XunitException($"{what} does not follow the pointer: {this}");
    }

    public override string ToString() =>
        $"pointer ({Pointer.X:0}, {Pointer.Y:0}) px, tip ({Tip.X:0}, {Tip.Y:0}) px: ratio {Ratio:0.00}, sideways {Sideways:0.00}, " +
        $"ran on {RunOn:0.0} px, overshoot {Overshoot:0.0} px, after release {AfterRelease.Length():0.0} px{(LeftScreen ? ", left the screen" : "")}";
}

