/*
 * Checks cutscene playback by building a small scene and reading back what the director, labels,
 * bars and log show. xUnit makes a new instance of the class for each test, so the constructor
 * rebuilds the doctor, HUD, bars, director and manager every time, and Dispose tears the rig down.
 * Tests start a sequence through the director, the manager or a controller, then advance frames or
 * click skip, and compare times, states and messages. A second, smaller class covers a scene
 * object in a world that has no timeline manager.
 */
using ClinicRounds.Engine;
using ClinicRounds.Game;
using ClinicRounds.Tests.Game.Core;
using ClinicRounds.Tests.Sequencing;
using Xunit;

namespace ClinicRounds.Tests.Game.Story;

/// <summary>The scripted-scene scripts in a small gameplay scene: a doctor, the HUD, the manager and its UI.</summary>
public sealed class TimelineTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the world already exists when the
    /// constructor starts adding objects to it.
    /// </summary>
    readonly GameRig _rig = new();
    readonly Animator _doctor;
    readonly AnimatorController _walking = new("Walking") { DefaultState = "idle" };
    readonly UIManager _ui;
    readonly TimelineManager _manager;
    readonly PlayableDirector _director;
    readonly Button _skip;
    readonly Animator _bars;
    readonly Label _subtitles;

    /// <summary>
    /// Builds a one-track sequence whose single clip spans the whole duration. In this raw string
    /// only doubled braces are substituted; single ones are literal JSON. The text goes in
    /// unescaped, so it must not contain quotes or backslashes. The bind path has to match the
    /// object names the constructor creates, HUD and its child Subtitles.
    /// </summary>
    static string Line(string text, double duration = 2) => $$"""
        { "format": 1, "duration": {{duration}}, "tracks": [
          { "type": "SubtitleTrack", "bind": "/HUD/Subtitles", "clips": [{ "start": 0, "duration": {{duration}}, "subtitleText": "{{text}}" }] }
        ] }
        """;

    public TimelineTests()
    {
        // Order matters here: the animator has its controller and the rig's manager knows the
        // player before the timeline manager is added at the end and the first frame runs.
        var w = _rig.World;
        _walking.Add(new AnimationState("idle", 1f, loop: true));
        var doctor = new SceneObject("Doctor", w);
        _doctor = doctor.AddComponent<Animator>();
        _doctor.Controller = _walking;
        doctor.AddComponent<TimelineHandler>();
        _rig.Manager.Player = _doctor;

        var hud = new SceneObject("HUD", w);
        _ui = hud.AddComponent<UIManager>();
        // Subtitles and Skip start hidden, so a test that later sees them active knows that
        // playback code, or the test itself, turned them on.
        _subtitles = Child(hud, "Subtitles", active: false).AddComponent<Label>();
        _skip = Child(hud, "Skip", active: false).AddComponent<Button>();
        // The bars rest in CinematicBarsIn by default. A test can therefore tell whether a skip
        // played them out just by reading the current state.
        var bars = new AnimatorController("Bars") { DefaultState = "CinematicBarsIn" };
        bars.Add(new AnimationState("CinematicBarsIn", 0.5f));
        bars.Add(new AnimationState("CinematicBarsOut", 0.5f));
        _bars = Child(hud, "Bars").AddComponent<Animator>();
        _bars.Controller = bars;

        var timelines = new SceneObject("Timelines", w);
        _director = timelines.AddComponent<PlayableDirector>();
        // The fields are filled in the initializer so they are in place before the component joins
        // the scene. The three sequences last 2, 3 and 5 seconds; the different lengths let a test
        // tell from the director's time which one was skipped.
        _manager = timelines.AddComponent(new TimelineManager
        {
            playableDirector = _director, SkipButton = _skip, CinematicBars = _bars, Subtitles = _subtitles.SceneObject,
            Custscens = { Sequences.Parse(Line("Intro"), "Intro"), Sequences.Parse(Line("Level2", 3), "Level2"), Sequences.Parse(Line("Level3", 5), "Level3") },
        }) as TimelineManager ?? throw new InvalidOperationException();
        // One frame lets the components start up, so each test begins from a settled scene.
        _rig.Frames(1);
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Parents the new object without keeping its world position, and gives it a path below the
    /// parent such as /HUD/Skip, which sequence bindings rely on.
    /// </summary>
    static SceneObject Child(SceneObject parent, string name, bool active = true)
    {
        var o = new SceneObject(name, parent.World!);
        o.Transform.SetParent(parent.Transform, keepWorld: false);
        o.SetActive(active);
        return o;
    }

    /// <summary>
    /// The first step shows time 0, so the four samples fall at 0, 0.5, 2.0 and 3.7 seconds. At 2.0
    /// both clips are live, and World, the later one, wins with weight (2.0 - 1.5) / 2 = 0.25. At
    /// 3.7 World has ended at 3.5 and Again waits until 4, so the text is empty and alpha is 0.
    /// </summary>
    [Fact]
    public void Overlapping_subtitles_show_the_later_alone_at_its_weight_and_a_gap_shows_nothing()
    {
        _subtitles.SceneObject.SetActive(true);
        // Red on purpose: the final colour is white with zero alpha, which shows that the track
        // replaces the whole colour and not only its alpha.
        _subtitles.Color = new Color(1, 0, 0, 1);
        _director.Play(Sequences.Parse("""
            { "format": 1, "duration": 5, "tracks": [
              { "type": "SubtitleTrack", "bind": "/HUD/Subtitles", "clips": [
                { "start": 0, "duration": 2.5, "easeOut": 1, "subtitleText": "Hello" },
                { "start": 1.5, "duration": 2, "easeIn": 2, "subtitleText": "World" },
                { "start": 4, "duration": 1, "subtitleText": "Again" } ] }
            ] }
            """));
        var seen = new List<string>();
        // Raises the clock's cap above the largest step used, 1.7, so that the long steps are not
        // cut short and the sample times stay exact.
        _rig.World.Clock.MaximumDeltaTime = 2f;
        foreach (var dt in new[] { 0.02f, 0.5f, 1.5f, 1.7f })
        {
            _rig.World.Step(dt);
            seen.Add($"{_subtitles.Text}@{_subtitles.Color.a:0.##}");
        }

        Assert.Equal(new[] { "Hello@1", "Hello@1", "World@0.25", "@0" }, seen);
        Assert.Equal(new Color(1, 1, 1, 0), _subtitles.Color);
    }

    /// <summary>
    /// The path is redirected to the Skip object, which exists but carries a Button and no Label.
    /// The track must then stay silent: the real label keeps its text, the director keeps playing
    /// and no error is logged.
    /// </summary>
    [Fact]
    public void A_subtitle_track_bound_to_something_else_shows_nothing_and_raises_nothing()
    {
        _subtitles.Text = "kept";
        _director.Play(Sequences.Parse(Line("Lost").Replace("/HUD/Subtitles", "/HUD/Skip")));
        _rig.Frames(3);

        Assert.Equal("kept", _subtitles.Text);
        Assert.Equal(PlayState.Playing, _director.State);
        Assert.DoesNotContain(Log.Snapshot(), e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// Level2 lasts 3 seconds, so the click moves the director to 2.9 instead of stopping it. The
    /// remaining tenth lets the sequence reach its end in the normal way.
    /// </summary>
    [Fact]
    public void The_manager_skip_leaves_a_tenth_of_a_second_and_plays_the_bars_out()
    {
        _skip.SceneObject.SetActive(true);
        _manager.PlayFromTimelines(Cutscene.Level2);
        _rig.Frames(2);
        _skip.Click();

        Assert.Equal("Level2", _director.Asset!.Name);
        Assert.Equal(3 - 0.1, _director.Time, 9);
        Assert.Equal("CinematicBarsOut", _bars.CurrentState);
        // The last tenth plays out: a few frames more, and the scene ends by itself.
        _rig.Frames(8);
        Assert.Equal(PlayState.Stopped, _director.State);
    }

    /// <summary>
    /// The controller's own 4 second sequence jumps to 3.8. The bars must still be in their default
    /// CinematicBarsIn state, because only the manager's skip plays them out.
    /// </summary>
    [Fact]
    public void A_controller_skip_leaves_two_tenths_and_plays_no_bars()
    {
        var controller = new SceneObject("Scene", _rig.World).AddComponent(new TimelineController
        {
            OverideThisTimeline = Sequences.Parse(Line("Own", 4), "Own"), SkipButton = _skip,
        }) as TimelineController;
        _skip.SceneObject.SetActive(true);
        controller!.PlayThisTimeline(_director);
        _rig.Frames(2);
        _skip.Click();

        Assert.Equal("Own", _director.Asset!.Name);
        Assert.Equal(4 - 0.2, _director.Time, 9);
        Assert.Equal("CinematicBarsIn", _bars.CurrentState);
    }

    [Fact]
    public void A_controller_without_a_skip_button_says_so_and_plays_anyway()
    {
        var controller = (TimelineController)new SceneObject("Scene", _rig.World).AddComponent(new TimelineController { OverideThisTimeline = Sequences.Parse(Line("Own"), "Own") });
        controller.PlayThisTimeline(_director);

        Assert.Contains("NoSkipButtton", Log.Messages());
        Assert.Equal(PlayState.Playing, _director.State);
    }

    /// <summary>
    /// Each play drops the code listeners and adds one of its own, while hooks wired as data
    /// survive. The stray listener added beforehand must therefore be gone, and after three plays
    /// the listener count is 1, not 3 or 4. The count leaves out the wired hook, which still
    /// records its click.
    /// </summary>
    [Fact]
    public void Repeated_plays_leave_one_code_listener_on_the_skip_button_beside_the_designers()
    {
        var clicks = new SceneObject("Clicks", _rig.World).AddComponent<PlayableDirectorTests.CallLog>();
        _skip.OnClick.AddWired(HookBinder.Bind(clicks, "Note", "click", dynamic: false));
        _skip.OnClick.AddListener(() => clicks.Note("stray"));

        _skip.SceneObject.SetActive(true);
        // Indices 0, 1 and 2 play in turn, so the click acts on the 5 second Level3 and lands on
        // 4.9. A listener left from an earlier play would also have fired here.
        for (int i = 0; i < 3; i++) _manager.PlayFromTimelines(i);
        _skip.Click();

        Assert.Equal(1, _skip.OnClick.ListenerCount);
        Assert.Equal(new[] { "click" }, clicks.Calls);
        Assert.Equal(5 - 0.1, _director.Time, 9);
    }

    /// <summary>
    /// The list holds three scenes, so 3 is the first index past its end and is clamped to the last
    /// one, index 2. Index 0 is the ordinary case beside it.
    /// </summary>
    [Theory]
    [InlineData((int)Cutscene.TheEnd, "Level3")]
    [InlineData(3, "Level3")]
    [InlineData(0, "Intro")]
    public void A_number_past_the_list_plays_the_last_scene(int index, string played)
    {
        _manager.PlayFromTimelines(index);
        Assert.Equal(played, _director.Asset!.Name);
    }

    /// <summary>
    /// Clamping to the last scene cannot help a negative number or an empty list, so both are
    /// refused with a message and the director stays stopped. The negative call comes first, while
    /// the list is still filled, to keep the two causes apart.
    /// </summary>
    [Fact]
    public void An_empty_list_or_a_negative_number_is_logged_and_plays_nothing()
    {
        _manager.PlayFromTimelines(-1);
        _manager.Custscens.Clear();
        _manager.PlayFromTimelines(Cutscene.Intro);

        Assert.Equal(PlayState.Stopped, _director.State);
        Assert.Contains(Log.Messages(), m => m.EndsWith("TimelineManager.PlayFromTimelines(-1): no scripted scene has a negative number"));
        Assert.Contains(Log.Messages(), m => m.EndsWith("TimelineManager.PlayFromTimelines(0): Custscens is empty"));
    }

    [Fact]
    public void A_scene_object_hands_the_player_to_the_sequence_while_it_is_enabled()
    {
        var seen = new List<string>();
        // Records the scene at the moment the hook fires, not afterwards. This pins the order: the
        // handover is finished before the start hook runs, and everything is given back before the
        // end hook runs.
        EventHook Note(string what) { var h = new EventHook(); h.AddListener(() => seen.Add($"{what} skip={_skip.SceneObject.ActiveSelf} subtitles={_subtitles.SceneObject.ActiveSelf} focus={_ui.isFocus} controller={_doctor.Controller?.Name ?? "none"}")); return h; }
        var scene = new SceneObject("Scene", _rig.World);
        // The object is inactive while the component is added, so that the start hook fires from
        // the SetActive(true) below and not during setup.
        scene.SetActive(false);
        scene.AddComponent(new TimelineEvents { SkipAble = true, OnTimelineStart = Note("start"), OnTimelineEnd = Note("end") });

        scene.SetActive(true);
        scene.SetActive(false);

        Assert.Equal(new[]
        {
            "start skip=True subtitles=True focus=True controller=none",
            "end skip=False subtitles=False focus=False controller=Walking",
        }, seen);
        Assert.Contains("Null Animator", Log.Messages());
    }

    /// <summary>
    /// The animator's controller and the grounder switch together: both off for a timeline, both
    /// back after it. The same release call is made twice, first on an inactive object, where it
    /// must do nothing, and then on an active one, where it must restore the very controller that
    /// was taken away.
    /// </summary>
    [Fact]
    public void The_handler_switches_the_grounder_with_the_controller_and_an_inactive_player_changes_nothing()
    {
        var grounded = new SceneObject("Grounded", _rig.World);
        var animator = grounded.AddComponent<Animator>();
        animator.Controller = _walking;
        var grounder = grounded.AddComponent<Grounder>();
        var handler = grounded.AddComponent<TimelineHandler>();

        handler.IsTimeLine(true);
        Assert.Null(animator.Controller);
        Assert.False(grounder.Enabled);

        grounded.SetActive(false);
        handler.IsTimeLine(false);
        Assert.Null(animator.Controller);
        Assert.False(grounder.Enabled);

        grounded.SetActive(true);
        handler.IsTimeLine(false);
        Assert.Same(_walking, animator.Controller);
        Assert.True(grounder.Enabled);
    }

    /// <summary>
    /// Uses a rig of its own, because the shared one has already run its startup frame with another
    /// doctor. After startup the animator holds its walking controller, but CanControl was false
    /// beforehand and must stay false: releasing the body does not grant input.
    /// </summary>
    [Fact]
    public void Starting_the_scene_gives_the_body_back_but_not_the_controls()
    {
        using var rig = new GameRig();
        var body = new SceneObject("Doctor", rig.World);
        body.AddComponent<Animator>().Controller = _walking;
        body.AddComponent<GroundMechanics>();
        var controls = body.AddComponent(new ControllerInputManager { CanControl = false }) as ControllerInputManager;
        body.AddComponent<TimelineHandler>();
        rig.Manager.Player = body.GetComponent<Animator>();
        new SceneObject("HUD", rig.World).AddComponent<UIManager>();
        new SceneObject("Timelines", rig.World).AddComponent<TimelineManager>();
        rig.Frames(2);

        Assert.False(controls!.CanControl);
        Assert.Same(_walking, body.GetComponent<Animator>()!.Controller);
    }

    /// <summary>
    /// Calls the manager instead of the handler, so the result depends on the manager reaching the
    /// handler through the rig's player. UI focus follows the same flag.
    /// </summary>
    [Fact]
    public void The_manager_finds_the_handler_on_the_player_and_hands_control_back()
    {
        // No grounder on this doctor: only the controller goes and comes back.
        _manager.isTimeLine(true);
        Assert.Null(_doctor.Controller);
        Assert.True(_ui.isFocus);
        _manager.isTimeLine(false);
        Assert.Same(_walking, _doctor.Controller);
        Assert.False(_ui.isFocus);
    }

    /// <summary>
    /// Only the children are switched off; the parent must stay active, or a child enabled later
    /// would remain hidden beneath it.
    /// </summary>
    [Fact]
    public void Setting_all_scene_objects_off_deactivates_every_child()
    {
        var all = new SceneObject("Story", _rig.World);
        var a = Child(all, "A");
        var b = Child(all, "B");
        _manager.AllCutscenesAssets = all;

        _manager.SetAllTimeLineAssets();

        Assert.False(a.ActiveSelf);
        Assert.False(b.ActiveSelf);
        Assert.True(all.ActiveSelf);
    }
}

/// <summary>
/// Runs a scene object with no timeline manager in the world, which needs its own class because the
/// other fixture's constructor always adds one. Enabling and disabling must log the missing manager
/// and still run the start and end hooks, in that order.
/// </summary>
public sealed class TimelineEventsAloneTests : IDisposable
{
    readonly GameRig _rig = new();
    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Without_a_manager_a_scene_object_says_so_and_its_hooks_still_run()
    {
        var seen = new List<string>();
        var start = new EventHook();
        start.AddListener(() => seen.Add("start"));
        var end = new EventHook();
        end.AddListener(() => seen.Add("end"));
        var scene = new SceneObject("Scene", _rig.World);
        scene.SetActive(false);
        scene.AddComponent(new TimelineEvents { OnTimelineStart = start, OnTimelineEnd = end });

        scene.SetActive(true);
        scene.SetActive(false);

        Assert.Equal(new[] { "start", "end" }, seen);
        Assert.Contains("Scene: TimelineEvents: there is no TimelineManager in the scene", Log.Messages());
    }
}
