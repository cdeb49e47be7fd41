/*
 * Drives a director that plays timed sequences parsed from JSON and checks what they do to a small
 * scene: signal hooks, activation, sound, movement, animator states and custom tracks. The
 * constructor builds a new world for each test, with a director, a box and a log object that
 * writes into the shared list of calls. Time moves only through World.Step, and the first step
 * after a fresh Play evaluates time 0 without advancing, so expected times add up the later steps.
 * Tracks and hooks find their targets by scene path, so names in the JSON must match the objects
 * created here.
 */
using System.Numerics;
using ClinicRounds.Engine;
using Xunit;

namespace ClinicRounds.Tests.Sequencing;

public sealed class PlayableDirectorTests : IDisposable
{
    readonly ClinicRounds.Tests.Audio.RecordingAudioDevice _audio = new();
    readonly World _world;
    readonly PlayableDirector _director;
    readonly SceneObject _box;
    readonly List<string> _calls = new();

    public PlayableDirectorTests()
    {
        // The log capture is static and outlives a test, so it is emptied before the tests that
        // search its messages can see older ones.
        Log.ClearCapture();
        _world = new World(new NullPlatform { Audio = _audio });
        // Lets the half-second and one-second steps below count in full, since the expected times
        // are sums of those steps.
        _world.Clock.MaximumDeltaTime = 1f;
        _director = new SceneObject("Director", _world).AddComponent<PlayableDirector>();
        _box = new SceneObject("Box", _world);
        // The log component writes into this test's own list, so hook calls and entries added by
        // listeners land in one order.
        new SceneObject("Log", _world).AddComponent<CallLog>().Calls = _calls;
    }

    public void Dispose() => _world.Dispose();

    /// <summary>A hook target that writes down what it was called with.</summary>
    public sealed class CallLog : GameScript
    {
        public List<string> Calls = new();
        /// <summary>
        /// Hooks name this method as "CallLog.Note" inside JSON strings, so renaming the class or
        /// the method breaks them without a compile error.
        /// </summary>
        public void Note(string what) => Calls.Add(what);
    }

    /// <summary>
    /// Signals at 0, 0.5 and 1.95 leave gaps to jump across, and the last sits just before the end
    /// at 2, so a step can cross both at once. The box is active from 0.25 to 0.75.
    /// </summary>
    const string Signals = """
        { "format": 1, "duration": 2, "tracks": [
          { "type": "Signal", "clips": [
            { "start": 0, "duration": 0.1, "hook": [{ "to": "/Log", "call": "CallLog.Note", "arg": "start" }] },
            { "start": 0.5, "duration": 0.1, "hook": [{ "to": "/Log", "call": "CallLog.Note", "arg": "middle" }] },
            { "start": 1.95, "duration": 0.05, "hook": [{ "to": "/Log", "call": "CallLog.Note", "arg": "last" }] } ] },
          { "type": "Activation", "bind": "/Box", "clips": [{ "start": 0.25, "duration": 0.5 }] }
        ] }
        """;

    [Fact]
    public void Playing_runs_in_scaled_time_and_stops_at_the_end_with_its_event_and_hook()
    {
        var asset = Sequences.Parse(Signals);
        int stopped = 0;
        _director.Stopped += _ => stopped++;
        _director.OnStopped.AddListener(() => _calls.Add("stopped"));
        _world.Clock.TimeScale = 0.5f;

        _director.Play(asset);
        _world.Step(0.4f);
        // The whole first step is spent on evaluating time 0, which runs the "start" signal and
        // switches the box off because its clip has not begun.
        Assert.Equal(0, _director.Time);
        Assert.False(_box.ActiveSelf);
        _world.Step(0.6f);
        // 0.6 seconds at half speed is 0.3, inside the box's active span; the next step at full
        // speed reaches 0.8, beyond it.
        Assert.Equal(0.3, _director.Time, 5);
        Assert.True(_box.ActiveSelf);
        _world.Clock.TimeScale = 1f;
        _world.Step(0.5f);
        Assert.False(_box.ActiveSelf);
        // From 0.8 these reach 1.3, 1.8 and then past 2, so the final step must run "last" before
        // it reports the stop.
        for (int i = 0; i < 3; i++) _world.Step(0.5f);

        Assert.Equal(new[] { "start", "middle", "last", "stopped" }, _calls);
        Assert.Equal(1, stopped);
        Assert.Equal(PlayState.Stopped, _director.State);
        Assert.Null(_director.Graph);
    }

    [Fact]
    public void A_skip_runs_the_signals_it_jumps_over_once_in_order_and_a_jump_back_runs_none()
    {
        _director.Play(Sequences.Parse(Signals));
        _world.Step(0.1f);
        _director.Time = 1.0;
        _world.Step(0.1f);
        // Going back to 0.2 crosses "middle" in reverse, which must not run it.
        _director.Time = 0.2;
        _world.Step(0.1f);
        Assert.Equal(new[] { "start", "middle" }, _calls);

        // This jump passes 0.5 going forward again, so "middle" is expected a second time; the two
        // steps after it cross 1.95 and the end.
        _director.Time = _director.Duration - 0.1;
        Assert.Equal(1.9, _director.Time, 9);
        _world.Step(0.1f);
        _world.Step(0.1f);

        Assert.Equal(new[] { "start", "middle", "middle", "last" }, _calls);
        Assert.Equal(PlayState.Stopped, _director.State);
    }

    [Fact]
    public void A_skip_before_the_first_frame_jumps_from_the_start()
    {
        _director.Play(Sequences.Parse(Signals));
        // No frame has run yet, so the jump counts from 0 and includes the signal at 0 itself. The
        // step evaluates 1.9 without advancing, which leaves "last" at 1.95 unrun.
        _director.Time = 1.9;
        _world.Step(0.1f);

        Assert.Equal(new[] { "start", "middle" }, _calls);
    }

    [Fact]
    public void A_skip_plays_no_sound_it_jumps_over()
    {
        new SceneObject("Speaker", _world).AddComponent<AudioSource>();
        _director.Play(Sequences.Parse("""
            { "format": 1, "duration": 2, "tracks": [{ "type": "Audio", "bind": "/Speaker", "clips": [{ "start": 0.5, "duration": 0.5, "clip": "click", "volume": 0.5 }] }] }
            """));
        _world.Step(0.1f);
        // The clip spans 0.5 to 1, so this lands beyond it; unlike a signal, a sound that was
        // jumped over stays silent.
        _director.Time = 1.5;
        _world.Step(0.1f);
        Assert.Empty(_audio.Calls);

        // Landing before the clip and then playing into it is ordinary playback, so the sound
        // starts, once.
        _director.Time = 0.4;
        _world.Step(0.1f);
        _world.Step(0.2f);
        Assert.Equal(new[] { "play click 0.5 -> 1" }, _audio.Calls);
    }

    [Fact]
    public void A_skip_landing_on_a_signal_runs_it_once()
    {
        // Moves the last signal to 1.9, exactly where the skip lands. The searched text must match
        // Signals character for character, spaces included, because Replace changes nothing when
        // it finds no match.
        _director.Play(Sequences.Parse(Signals.Replace("\"start\": 1.95, \"duration\": 0.05", "\"start\": 1.9, \"duration\": 0.1")));
        _world.Step(0.1f);

        _director.Time = _director.Duration - 0.1;
        for (int i = 0; i < 5; i++) _world.Step(0.03f);

        Assert.Equal(new[] { "start", "middle", "last" }, _calls);
    }

    [Fact]
    public void Hold_keeps_the_last_frame_and_never_stops_by_itself()
    {
        _director.ExtrapolationMode = DirectorWrapMode.Hold;
        _director.Play(Sequences.Parse(Signals));
        // Nine advancing steps make 4.5 seconds, well past the duration, yet the time stays at 2
        // and no signal repeats.
        for (int i = 0; i < 10; i++) _world.Step(0.5f);

        Assert.Equal(PlayState.Playing, _director.State);
        Assert.Equal(2, _director.Time);
        Assert.Equal(new[] { "start", "middle", "last" }, _calls);
        _director.Stop();
        // A second Stop on a stopped director must be harmless.
        _director.Stop();
        Assert.Equal(PlayState.Stopped, _director.State);
    }

    [Fact]
    public void Pausing_holds_the_time_and_a_paused_sequence_carries_on_when_played_again()
    {
        var asset = Sequences.Parse(Signals);
        _director.Play(asset);
        _world.Step(0.3f);
        _world.Step(0.3f);
        _director.Pause();
        _world.Step(0.3f);
        Assert.Equal(0.3, _director.Time, 5);

        // Playing the same asset while paused resumes at 0.3 instead of restarting: this step
        // advances at once to 0.6, crosses "middle" and does not repeat "start".
        _director.Play(asset);
        _world.Step(0.3f);
        Assert.Equal(0.6, _director.Time, 5);
        Assert.Equal(new[] { "start", "middle" }, _calls);
    }

    /// <summary>
    /// Each key holds a time, then a position, then angles in degrees: the box goes from the origin
    /// to (4, 0, 2) in two seconds while turning 90 degrees about the vertical axis.
    /// </summary>
    const string WalkThenWave = """
        { "format": 1, "duration": 4, "tracks": [
          { "type": "Animation", "bind": "/Box", "clips": [
            { "start": 0, "duration": 2, "keys": [[0, 0, 0, 0, 0, 0], [2, 4, 0, 2, 90, 0]] },
            { "start": 2, "duration": 1, "state": "wave" } ] }
        ] }
        """;

    Animator Moods()
    {
        var moods = new AnimatorController("Moods") { DefaultState = "idle" };
        moods.Add(new AnimationState("idle", 1f, loop: true));
        moods.Add(new AnimationState("wave", 1f));
        var animator = _box.AddComponent<Animator>();
        animator.Controller = moods;
        return animator;
    }

    [Fact]
    public void A_skip_leaves_the_figure_where_the_sequence_would_have_it()
    {
        var animator = Moods();
        _director.Play(Sequences.Parse(WalkThenWave));
        _world.Step(0.1f);

        // Both clips are over by 3.5, so the box must hold the walk's last key and the animator
        // must be in the state that began at 2.
        _director.Time = 3.5;
        _world.Step(0.1f);

        Assert.Equal(new Vector3(4, 0, 2), _box.Transform.Position);
        Assert.Equal("wave", animator.CurrentState);
    }

    // A skip plays the bars out on their animator itself; the jump must not start the bars' earlier state again.
    [Fact]
    public void A_skip_leaves_a_state_begun_before_it_alone()
    {
        var animator = Moods();
        _director.Play(Sequences.Parse(WalkThenWave));
        _world.Step(0.1f);
        _world.Step(1f);
        // Starting from 1, this reaches 2, where "wave" begins, even if the clock caps the step at
        // 1 second.
        _world.Step(1.1f);
        // Stands for a script changing the state after the sequence set it; the skip to 3.9 must
        // not bring "wave" back.
        animator.Play("idle");

        _director.Time = 3.9;
        _world.Step(0.05f);

        Assert.Equal("idle", animator.CurrentState);
    }

    [Fact]
    public void A_path_moves_the_bound_object_and_a_state_starts_on_its_animator()
    {
        var moods = new AnimatorController("Moods") { DefaultState = "idle" };
        moods.Add(new AnimationState("idle", 1f, loop: true));
        moods.Add(new AnimationState("wave", 1f));
        var animator = _box.AddComponent<Animator>();
        animator.Controller = moods;
        // Starts the box off the path, so the expected positions show that keys are absolute and
        // not added to where it stood.
        _box.Transform.Position = new Vector3(0, 0, -4);
        _director.Play(Sequences.Parse(WalkThenWave));

        _world.Step(0.1f);
        _world.Step(1f);
        Assert.Equal(new Vector3(2, 0, 1), _box.Transform.Position);
        var forward = Vector3.Transform(Vector3.UnitZ, _box.Transform.Rotation);
        // At time 1 the turn is half done, 45 degrees, so the forward vector's X is sin 45°, about
        // 0.707.
        Assert.Equal(MathF.Sin(MathF.PI / 4), forward.X, 3);
        Assert.Equal("idle", animator.CurrentState);
        _world.Step(1.1f);

        Assert.Equal(new Vector3(4, 0, 2), _box.Transform.Position);
        Assert.Equal("wave", animator.CurrentState);
    }

    [Fact]
    public void A_track_whose_object_is_missing_is_logged_and_the_rest_plays()
    {
        _director.Play(Sequences.Parse("""
            { "format": 1, "duration": 1, "tracks": [
              { "type": "Activation", "bind": "/Gone", "clips": [{ "start": 0, "duration": 1 }] },
              { "type": "Activation", "bind": "/Box", "clips": [{ "start": 0, "duration": 1 }] }
            ] }
            """, "Broken"));
        // Switched off after Play, so only the second track can make the box active again, despite
        // the first having no target.
        _box.SetActive(false);
        _world.Step(0.1f);

        Assert.True(_box.ActiveSelf);
        Assert.Contains("Broken.sequence.json: track 0 (Activation on '/Gone'): bind: no object at '/Gone': the scene has no root object 'Gone'", Log.Messages());
    }

    [Fact]
    public void Playing_nothing_is_logged_and_changes_nothing()
    {
        _director.Play();
        _world.Step(0.1f);

        Assert.Equal(PlayState.Stopped, _director.State);
        Assert.Contains(Log.Messages(), m => m.Contains("PlayableDirector.Play: no sequence to play"));
    }

    /// <summary>A game's own track: found by class name, its mixer given the weights and the bound component.</summary>
    public sealed class ProbeTrack : SequenceTrack
    {
        public override Type ClipType => typeof(ProbeClip);
        public override Type? BindingType => typeof(CallLog);
        public override PlayableNode CreateTrackMixer(PlayableGraph graph, SceneObject owner, int inputCount) => new(graph, new ProbeMixer(), inputCount);
    }

    public sealed class ProbeClip : SequenceClip
    {
        /// <summary>
        /// Filled from the clip's "word" key in the JSON, so the field's name is part of the
        /// format.
        /// </summary>
        public string word = "";
        /// <summary>
        /// The word itself serves as the node's behaviour, which lets the mixer print which input
        /// it is reading.
        /// </summary>
        public override PlayableNode CreatePlayable(PlayableGraph graph, SceneObject owner) => new(graph, word, 0);
    }

    public sealed class ProbeMixer : PlayableBehaviour
    {
        public override void ProcessFrame(PlayableNode playable, object? playerData)
        {
            var parts = new List<string>();
            // The cast relies on BindingType: the player data is the CallLog found on the bound
            // object.
            for (int i = 0; i < playable.InputCount; i++) parts.Add($"{playable.GetInput(i)!.Behaviour}={playable.GetInputWeight(i):0.##}");
            ((CallLog)playerData!).Calls.Add(string.Join(" ", parts));
        }
    }

    [Fact]
    public void A_custom_track_mixer_gets_each_input_weight_eased_every_frame()
    {
        _director.Play(Sequences.Parse("""
            { "format": 1, "duration": 3, "tracks": [
              { "type": "ProbeTrack", "bind": "/Log", "clips": [
                { "start": 0, "duration": 2, "easeIn": 1, "easeOut": 0.5, "word": "a" },
                { "start": 1, "duration": 2, "word": "b" } ] }
            ] }
            """));
        // The frames fall at 0, 0.5, 1.5, 1.75 and 2.75. Clip a runs from 0 to 2 and fades over
        // its last half second, so at 1.75 its weight is (2 - 1.75) / 0.5 = 0.5.
        foreach (var dt in new[] { 0.1f, 0.5f, 1f, 0.25f, 1f }) _world.Step(dt);

        Assert.Equal(new[] { "a=0 b=0", "a=0.5 b=0", "a=1 b=1", "a=0.5 b=1", "a=0 b=1" }, _calls);
    }

    [Theory]
    [InlineData(0.5, 0, 0, 0f)]
    [InlineData(1.0, 0, 0, 1f)]
    [InlineData(1.5, 1, 0, 0.5f)]
    [InlineData(2.5, 0, 1, 0.5f)]
    [InlineData(2.9, 1, 1, 0.1f)]
    [InlineData(3.0, 0, 0, 0f)]
    public void A_clip_weight_rises_over_its_ease_in_and_falls_over_its_ease_out(double time, double easeIn, double easeOut, float weight)
    {
        // The clip covers 1 up to but not including 3: without easing the weight is 1 at time 1
        // and 0 at time 3. At 2.9 with a one-second ease out, 0.1 remains.
        var clip = new SequenceClip { Start = 1, Duration = 2, EaseIn = easeIn, EaseOut = easeOut };
        Assert.Equal(weight, clip.WeightAt(time), 4);
    }
}
