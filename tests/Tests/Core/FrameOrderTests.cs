using System.Numerics;
using ClinicRounds.Engine;
using ClinicRounds.Tests.Game.Hud;
using Xunit;

namespace ClinicRounds.Tests.Core;

/// <summary>
/// The order of a frame and of a scene load, recorded step by step. Each expected line is there to catch one
/// way the loop can go wrong, so read the comments before changing an expectation.
/// </summary>
[Collection(RecorderCollection.Name)]
public class FrameOrderTests : IDisposable
{
    readonly CodeScenes _scenes = new();
    readonly World _world;

    public FrameOrderTests()
    {
        Recorder.Events.Clear();
        _world = new World(new NullPlatform(), _scenes) { ParseInBackground = World.ParseInline };
    }

    public void Dispose() => _world.Dispose();

    sealed class SystemRecorder : IWorldSystem
    {
        public void PreUpdate() => Recorder.Events.Add("sys.pre");
        public void FixedStep(float dt) => Recorder.Events.Add($"sys.fixed {dt:0.###}");
        public void PostUpdate() => Recorder.Events.Add("sys.post");
        public void SceneUnloading() => Recorder.Events.Add("sys.unloading");
    }

    void Frame(int n, float dt)
    {
        Recorder.Events.Add($"-- frame {n}");
        _world.Step(dt);
    }

    [Fact]
    public void One_frame_runs_its_steps_in_the_written_order()
    {
        _world.AddSystem(new SystemRecorder());
        _world.Clock.FixedDeltaTime = 0.02f;
        _world.Clock.MaximumDeltaTime = 1f;
        _world.Clock.MaxFixedStepsPerFrame = 3;
        _scenes.Add("Next", s => Recorder.On(new SceneObject("n", s), "n"));

        var bObj = new SceneObject("b", _world);
        bObj.SetActive(false);
        Recorder.On(bObj, "b");
        var a = Recorder.On(new SceneObject("a", _world), "a");
        var c = Recorder.On(new SceneObject("c", _world), "c");
        a.OnStartAction = _ => bObj.SetActive(true);
        a.OnUpdateAction = _ =>
        {
            switch (_world.Clock.FrameCount)
            {
                case 1: a.RecordRoutine(2); c.Enabled = false; break;
                case 2: c.Enabled = true; GameScript.Destroy(bObj); break;
                case 3: _world.LoadScene("Next"); break;
            }
        };
        Recorder.Events.Clear();

        Frame(1, 0.05f);
        Frame(2, 0.01f);
        Frame(3, 1f);
        Frame(4, 0.02f);

        Assert.Equal(new[]
        {
            "-- frame 1",
            // Starts first; a script enabled by a start step waits for the next frame's starts.
            "a.start", "b.create", "b.enable", "c.start",
            // Two physics steps for 0.05 s, scripts before systems, each seeing the step's delta, not the frame's.
            "a.fixed 0.02", "c.fixed 0.02", "sys.fixed 0.02",
            "a.fixed 0.02", "c.fixed 0.02", "sys.fixed 0.02",
            "sys.pre",
            // A routine runs to its first wait at once; c, disabled by a in this pass, gets no update.
            "a.update", "a.routine 0", "c.disable",
            // The routine started in this frame does not resume in it.
            "a.late",
            "sys.post",

            "-- frame 2",
            "b.start",
            "a.fixed 0.02", "b.fixed 0.02", "sys.fixed 0.02",
            "sys.pre",
            // c joins during the pass: the pass keeps the count it began with, so c's update waits.
            "a.update", "c.enable", "b.update",
            // Routines after the updates and before the late updates.
            "a.routine 1",
            "a.late", "b.late", "c.late",
            "sys.post",
            // The destroy queue after the engine's end of frame.
            "b.disable", "b.destroy",

            "-- frame 3",
            // A whole second of delay owes 50 physics steps; catching up stops at the cap.
            "a.fixed 0.02", "c.fixed 0.02", "sys.fixed 0.02",
            "a.fixed 0.02", "c.fixed 0.02", "sys.fixed 0.02",
            "a.fixed 0.02", "c.fixed 0.02", "sys.fixed 0.02",
            "sys.pre",
            "a.update", "c.update",
            "a.routine end",
            "a.late", "c.late",
            "sys.post",
            // The scene switch ends the frame: the old scene goes, the new one is created and enabled.
            "sys.unloading",
            "a.disable", "a.destroy", "c.disable", "c.destroy",
            "n.create", "n.enable",

            "-- frame 4",
            "n.start",
            "n.fixed 0.02", "sys.fixed 0.02",
            "sys.pre",
            "n.update",
            "n.late",
            "sys.post",
        }, Recorder.Events);
    }

    static SceneObject Child(SceneObject parent, string name, bool active = true)
    {
        var o = SceneObject.CreateDetached(name);
        o.SetActive(active);
        o.Transform.SetParent(parent.Transform, keepWorld: false);
        return o;
    }

    // A budget of zero wakes one script per frame: the same walk, cut into pieces.
    [Theory]
    [InlineData(float.PositiveInfinity)]
    [InlineData(0f)]
    public void A_scene_load_creates_and_enables_depth_first_in_file_order_then_starts_in_the_same_order(float budget)
    {
        _world.SceneActivationBudget = budget;
        bool firstSawTheLast = false;
        _scenes.Add("Clinic", s =>
        {
            var r1 = new SceneObject("R1", s);
            Recorder.On(r1, "R1a").OnCreateAction = _ => firstSawTheLast = _world.FindByName("D") != null;
            Recorder.On(r1, "R1b");
            Recorder.On(Child(r1, "C1"), "C1");
            Recorder.On(Child(r1, "C2", active: false), "C2");
            var c3 = Child(r1, "C3");
            Recorder.On(c3, "C3");
            Recorder.On(Child(c3, "G"), "G");
            // Like an activity, it switches itself off when created, so it and its children are not enabled.
            var act = new SceneObject("Act", s);
            Recorder.On(act, "Act").OnCreateAction = r => r.SceneObject.SetActive(false);
            Recorder.On(Child(act, "ActChild"), "ActChild");
            var r2 = new SceneObject("R2", s);
            Recorder.On(r2, "R2");
            Recorder.On(Child(r2, "D"), "D");
        });
        _world.Clock.FixedDeltaTime = 10f; // no physics steps to read past
        Recorder.On(new SceneObject("old", _world), "old");
        _world.Step(0.01f);
        Recorder.Events.Clear();

        _world.LoadScene("Clinic");
        for (int i = 0; i < 60 && _world.IsLoading; i++) _world.Step(0.01f);
        Recorder.Events.Add("-- loaded");
        _world.Step(0.01f);

        Assert.True(firstSawTheLast, "the first script created should find every object that will be active");
        Assert.Equal(new[]
        {
            "old.update", "old.late",
            "old.disable", "old.destroy",
            // Parent before children, children in order, each root's subtree before the next root.
            "R1a.create", "R1a.enable", "R1b.create", "R1b.enable",
            "C1.create", "C1.enable",
            "C3.create", "C3.enable", "G.create", "G.enable",
            "Act.create",
            "R2.create", "R2.enable", "D.create", "D.enable",
            "-- loaded",
            // Every script is created before any of them gets its first-frame step.
            "R1a.start", "R1b.start", "C1.start", "C3.start", "G.start", "R2.start", "D.start",
            "R1a.update", "R1b.update", "C1.update", "C3.update", "G.update", "R2.update", "D.update",
            "R1a.late", "R1b.late", "C1.late", "C3.late", "G.late", "R2.late", "D.late",
        }, Recorder.Events);
    }

    /// <summary>Writes where the slide's body and the camera stand as its update and late update see them.</summary>
    sealed class Observer : GameScript
    {
        public string Id = "";
        public Transform Body = null!;
        public Transform Camera = null!;
        public Transform? MoveInLate;
        protected internal override void OnUpdate() => Recorder.Events.Add($"{Id}.update body {Body.LocalPosition.X:0.#}");
        protected internal override void OnLateUpdate()
        {
            Recorder.Events.Add($"{Id}.late body {Body.LocalPosition.X:0.#}");
            if (MoveInLate != null) MoveInLate.Position += Vector3.UnitX;
        }
    }

    // Engine components have their own place, so a script enabled before them and one enabled after see the same.
    [Fact]
    public void Scripts_see_animation_and_camera_moves_the_same_whichever_was_enabled_first()
    {
        var slide = new AnimatorController("Slide") { DefaultState = "slide" };
        slide.Add(new AnimationState("slide", 10f).With(
            new AnimationTrack("Body", AnimatedProperty.LocalPosition, new AnimationKey(0, Vector3.Zero), new AnimationKey(10, new Vector3(10, 0, 0)))));
        var root = new SceneObject("Kid", _world);
        var body = new SceneObject("Body", _world).Transform;
        body.SetParent(root.Transform, false);
        var rig = new SceneObject("Rig", _world).Transform;
        var camera = new SceneObject("Camera", _world).Transform;

        Observer Watch(string id) => (Observer)new SceneObject(id, _world).AddComponent(new Observer { Id = id, Body = body, Camera = camera });
        var before = Watch("before");
        root.AddComponent<Animator>().Controller = slide;
        rig.SceneObject.AddComponent(new VirtualCamera { Follow = rig, FollowOffset = Vector3.Zero });
        camera.SceneObject.AddComponent<CameraBrain>();
        Watch("after").MoveInLate = rig;
        _world.Clock.MaximumDeltaTime = 1f;
        _world.Step(1f);
        Recorder.Events.Clear();
        float cameraBefore = camera.Position.X;

        _world.Step(1f);

        Assert.Equal(new[] { "before.update body 1", "after.update body 1", "before.late body 2", "after.late body 2" }, Recorder.Events);
        // The brain ran after the late update that moved the rig.
        Assert.Equal(rig.Position.X, camera.Position.X, 3);
        Assert.NotEqual(cameraBefore, camera.Position.X);
    }

    /// <summary>Writes the sequence time it is evaluated at.</summary>
    public sealed class OrderTrack : SequenceTrack
    {
        public override bool NeedsBinding => false;
        public override PlayableNode CreateTrackMixer(PlayableGraph graph, SceneObject owner, int inputCount) => new(graph, new Mixer(), inputCount);
        sealed class Mixer : PlayableBehaviour
        {
            public override void ProcessFrame(PlayableNode playable, object? playerData) => Recorder.Events.Add($"sequence {playable.Graph.Time:0.##}");
        }
    }

    // Sequences have their own place: after the routines (which may start or skip them), before the animators,
    // so a state a sequence starts is posed in the same frame and late hooks see it.
    [Fact]
    public void A_sequence_is_evaluated_after_the_routines_and_before_the_animators()
    {
        var waving = new AnimatorController("Waving") { DefaultState = "idle" };
        waving.Add(new AnimationState("idle", 1f, loop: true));
        waving.Add(new AnimationState("wave", 1f));
        var figure = new SceneObject("Figure", _world);
        var animator = figure.AddComponent<Animator>();
        animator.Controller = waving;
        animator.StateEntered.AddListener(state => Recorder.Events.Add($"animator {state}"));
        var director = new SceneObject("Director", _world).AddComponent<PlayableDirector>();
        var sequence = Sequencing.Sequences.Parse("""
            { "format": 1, "duration": 2, "tracks": [
              { "type": "OrderTrack", "clips": [] },
              { "type": "Animation", "bind": "/Figure", "clips": [{ "start": 0, "duration": 1, "state": "wave" }] }
            ] }
            """);
        var a = Recorder.On(new SceneObject("a", _world), "a");
        a.OnUpdateAction = _ => { if (_world.Clock.FrameCount == 2) { a.RecordRoutine(1); director.Play(sequence); } };
        _world.Step(0.1f);
        Recorder.Events.Clear();

        _world.Step(0.1f);
        _world.Step(0.1f);

        Assert.Equal(new[]
        {
            "a.fixed 0.02", "a.fixed 0.02", "a.fixed 0.02", "a.fixed 0.02", "a.fixed 0.02",
            "a.update", "a.routine 0", "sequence 0", "animator wave", "a.late",
            "a.fixed 0.02", "a.fixed 0.02", "a.fixed 0.02", "a.fixed 0.02", "a.fixed 0.02",
            "a.update", "a.routine end", "sequence 0.1", "a.late",
        }, Recorder.Events);
    }

    sealed class LateMover : GameScript
    {
        public UIRect Rect = null!;
        protected internal override void OnLateUpdate() => Rect.AnchoredPosition += new Vector2(10, 0);
    }

    [Fact]
    public void The_UI_is_laid_out_once_a_frame_after_the_scripts_and_the_scene_switch()
    {
        var canvas = new SceneObject("Canvas", _world);
        canvas.AddComponent<Canvas>();
        var badge = new SceneObject("Badge", _world);
        badge.Transform.SetParent(canvas.Transform, false);
        var rect = badge.AddComponent<UIRect>();
        badge.AddComponent<Image>();
        new SceneObject("mover", _world).AddComponent(new LateMover { Rect = rect });
        var ui = _world.GetSystem<UISystem>()!;
        _world.Step(0.02f);

        for (int frame = 1; frame <= 3; frame++)
        {
            long before = ui.LayoutFrame;
            _world.Step(0.02f);
            Assert.Equal(before + 1, ui.LayoutFrame);
            // What is drawn after the frame already shows the late update's move.
            Assert.Equal(rect.Compute(new RectF(0, 0, _world.Platform.ScreenWidth, _world.Platform.ScreenHeight), canvas.GetComponent<Canvas>()!.ScaleFactor), ui.DrawList[0].Rect);
        }
    }

    [Fact]
    public void Engine_systems_exist_from_the_start_in_one_order_whatever_is_enabled_first()
    {
        static Type[] SystemsAfter(Action<World> firstUse)
        {
            using var w = new World(new NullPlatform());
            firstUse(w);
            return w.Systems.Select(s => s.GetType()).ToArray();
        }
        var expected = new[] { typeof(PhysicsWorld), typeof(PhysicsWorld2D), typeof(UISystem), typeof(NavigationWorld), typeof(AdServices), typeof(CameraWorld), typeof(EffectsWorld), typeof(RenderWorld) };

        Assert.Equal(expected, SystemsAfter(_ => { }));
        Assert.Equal(expected, SystemsAfter(w => { new SceneObject("ui", _world).AddComponent<Canvas>(); new SceneObject("box", _world).AddComponent<BoxCollider2D>(); }));
        Assert.Equal(expected, SystemsAfter(w => { new SceneObject("mesh", _world).AddComponent<MeshRenderer>(); new SceneObject("box", _world).AddComponent<BoxCollider>(); }));
    }

    /// <summary>Code-built scenes that, like the scene files, may be built on a worker thread.</summary>
    sealed class WorkerScenes : ISceneSource
    {
        public readonly CodeScenes Inner = new();
        public int BuiltOnThread = -1;
        public bool TryResolve(string name, out string canonicalName) => Inner.TryResolve(name, out canonicalName);
        public object Parse(string canonicalName) => Inner.Parse(canonicalName);
        public void Build(object parsed, Scene target) { BuiltOnThread = Environment.CurrentManagedThreadId; Inner.Build(parsed, target); }
        public bool BuildsOffMainThread => true;
    }

    static List<(float Progress, bool Done, int Events)> StepUntilLoaded(World world, SceneLoad load)
    {
        var seen = new List<(float, bool, int)>();
        for (int i = 0; i < 2000 && !load.IsDone && load.Error == null; i++)
        {
            world.Step(0.01f);
            seen.Add((load.Progress, load.IsDone, Recorder.Events.Count));
        }
        return seen;
    }

    /// <summary>Reads on a thread of its own and waits for it, so the load is off the main thread yet lands in a known frame.</summary>
    static Task<object> OnWorkerThread(Func<object> read)
    {
        var task = Task.Factory.StartNew(read, TaskCreationOptions.LongRunning);
        ((IAsyncResult)task).AsyncWaitHandle.WaitOne();
        return task;
    }

    [Fact]
    public void A_background_load_builds_off_the_main_thread_and_reports_progress_up_to_done_once_every_script_is_awake()
    {
        var scenes = new WorkerScenes();
        scenes.Inner.Add("Ward", s =>
        {
            for (int i = 0; i < 3; i++) Recorder.On(Child(new SceneObject("Bed" + i, s), "Lamp"), "lamp" + i);
        });
        using var world = new World(new NullPlatform(), scenes) { SceneActivationBudget = 0, ParseInBackground = OnWorkerThread };
        world.Clock.FixedDeltaTime = 10f;

        var load = world.LoadSceneAsync("Ward");
        var seen = StepUntilLoaded(world, load);
        world.Step(0.01f);

        Assert.True(load.IsDone, load.Error);
        Assert.NotEqual(Environment.CurrentManagedThreadId, scenes.BuiltOnThread);
        for (int i = 0; i < seen.Count; i++)
        {
            Assert.InRange(seen[i].Progress, 0f, 1f);
            if (i > 0) Assert.True(seen[i].Progress >= seen[i - 1].Progress, "progress never goes back");
            Assert.Equal(seen[i].Done, seen[i].Progress == 1f);
        }
        // Done in the frame the last script was woken, and not before; first-frame steps follow in the next one.
        var done = seen.FindIndex(f => f.Done);
        Assert.Equal(6, seen[done].Events);
        Assert.True(seen[done - 1].Events < 6);
        Assert.Equal(new[] { "lamp0.create", "lamp0.enable", "lamp1.create", "lamp1.enable", "lamp2.create", "lamp2.enable", "lamp0.start", "lamp1.start", "lamp2.start" },
            Recorder.Events.Where(e => !e.EndsWith("update") && !e.EndsWith("late")));
    }

    [Fact]
    public void Physics_holds_while_a_scene_wakes_over_several_frames_and_owes_nothing_after()
    {
        _world.AddSystem(new SystemRecorder());
        _world.SceneActivationBudget = 0;
        _world.Clock.FixedDeltaTime = 0.01f;
        _scenes.Add("Ward", s => { for (int i = 0; i < 3; i++) Recorder.On(new SceneObject("Bed" + i, s), "lamp" + i); });
        _world.Step(0.01f);
        Recorder.Events.Clear();

        _world.LoadScene("Ward");
        for (int i = 0; i < 10 && _world.IsLoading; i++) _world.Step(0.01f);
        _world.Step(0.01f);

        var e = Recorder.Events;
        int first = e.IndexOf("lamp0.create"), last = e.IndexOf("lamp2.enable");
        Assert.True(first >= 0 && last > first + 2, "the scene woke over several frames");
        Assert.DoesNotContain("sys.fixed 0.01", e.GetRange(first, last - first));
        // One step for the one frame after, not a burst for the frames held.
        Assert.Equal(1, e.Skip(last).Count(x => x == "sys.fixed 0.01"));
    }

    [Fact]
    public void A_background_build_that_fails_leaves_the_running_scene_as_it_was()
    {
        var scenes = new WorkerScenes();
        scenes.Inner.Add("Broken", _ => throw new SceneFileException("Broken.scene.json: Bed: no such template"));
        using var world = new World(new NullPlatform(), scenes) { ParseInBackground = OnWorkerThread };
        Log.ClearCapture();
        Recorder.On(new SceneObject("old", world), "old");

        var load = world.LoadSceneAsync("Broken");
        StepUntilLoaded(world, load);
        Recorder.Events.Clear();
        world.Step(0.01f);

        Assert.False(load.IsDone);
        Assert.Contains("no such template", load.Error);
        Assert.False(world.IsLoading);
        Assert.Contains("old.update", Recorder.Events);
    }
}
