/*
 * Tests the animator on a small figure whose controller is built in code, so the expected poses
 * can be worked out by hand. Figure makes the states and parameters, Rig builds the objects that
 * the track paths name, and Run moves the world on in steps of 0.1 s. The tests then compare
 * state, time and pose. Keys are blended linearly, so a pose is the fraction of the clip played
 * times the change between its keys.
 */
using System.Numerics;
using ClinicRounds.Engine;
using Xunit;

namespace ClinicRounds.Tests.Animation;

public class AnimatorTests : IDisposable
{
    const float Dt = 0.1f;
    readonly World _world = new(new NullPlatform());
    public void Dispose() => _world.Dispose();

    /// <summary>A figure with a lid that blinks down then up, and a body that slumps when sad.</summary>
    static AnimatorController Figure(string name = "Kid")
    {
        // Idle holds Body at zero instead of leaving it alone, so a figure in idle can be told
        // from one that something else has moved.
        var c = new AnimatorController(name) { DefaultState = "idle" };
        c.Add(new AnimationState("idle", 1f, loop: true).With(
            new AnimationTrack("Body", AnimatedProperty.LocalPosition, new AnimationKey(0, Vector3.Zero), new AnimationKey(1, Vector3.Zero))));
        // Blink down names a next state and blink up does not, so the pair shows both a hand-over
        // and a clip that stops on its last pose.
        c.Add(new AnimationState("blink down", 0.2f, next: "blink up").With(
            new AnimationTrack("Head/Lid", AnimatedProperty.LocalScale, new AnimationKey(0, Vector3.One), new AnimationKey(0.2f, new Vector3(1, 0.1f, 1)))));
        c.Add(new AnimationState("blink up", 0.2f).With(
            new AnimationTrack("Head/Lid", AnimatedProperty.LocalScale, new AnimationKey(0, new Vector3(1, 0.1f, 1)), new AnimationKey(0.2f, Vector3.One))));
        // Halfway through its 1 s this gives y -0.5, a tilt of 10 degrees and a grey of 0.5. The
        // tear is a flag and does not blend: it switches on at 0.5 s.
        c.Add(new AnimationState("kidsad", 1f).With(
            new AnimationTrack("Body", AnimatedProperty.LocalPosition, new AnimationKey(0, Vector3.Zero), new AnimationKey(1, new Vector3(0, -1, 0))),
            new AnimationTrack("Body", AnimatedProperty.LocalRotation, new AnimationKey(0, Vector3.Zero), new AnimationKey(1, new Vector3(20, 0, 0))),
            new AnimationTrack("Tear", AnimatedProperty.Active, AnimationKey.Flag(0, false), AnimationKey.Flag(0.5f, true)),
            new AnimationTrack("Body", AnimatedProperty.Color, AnimationKey.Of(0, Color.White), AnimationKey.Of(1, Color.Black))));
        // Both defaults differ from zero and false, so a parameter that missed its default would
        // show.
        c.Parameters.Add(new AnimatorParameter("Mood", AnimatorParameterType.Int) { DefaultInt = 3 });
        c.Parameters.Add(new AnimatorParameter("Happy", AnimatorParameterType.Bool) { DefaultBool = true });
        return c;
    }

    /// <summary>
    /// Object names and nesting must match the track paths in Figure, such as Head/Lid, or the
    /// tracks have nothing to drive. The controller is assigned last, when the children are in
    /// place.
    /// </summary>
    sealed class Rig
    {
        public readonly SceneObject Root;
        public readonly Transform Body, Lid, Tear;
        public readonly MeshRenderer BodyRenderer;
        public readonly Animator Animator;

        public Rig(World world, AnimatorController controller)
        {
            Root = new SceneObject("Kid", world);
            Body = new SceneObject("Body", world).Transform;
            Body.SetParent(Root.Transform, false);
            BodyRenderer = Body.SceneObject.AddComponent<MeshRenderer>();
            var head = new SceneObject("Head", world).Transform;
            head.SetParent(Root.Transform, false);
            Lid = new SceneObject("Lid", world).Transform;
            Lid.SetParent(head, false);
            Tear = new SceneObject("Tear", world).Transform;
            Tear.SetParent(Root.Transform, false);
            Animator = Root.AddComponent<Animator>();
            Animator.Controller = controller;
        }
    }

    /// <summary>
    /// The small margin absorbs rounding: a sum of 0.1 steps that lands a hair under the target
    /// would otherwise cost one step too many.
    /// </summary>
    void Run(float seconds) { for (float t = 0; t < seconds - 1e-4f; t += Dt) _world.Step(Dt); }

    [Fact]
    public void Starts_at_the_default_state_and_drives_every_kind_of_track()
    {
        var rig = new Rig(_world, Figure());
        Assert.Equal("idle", rig.Animator.CurrentState);

        rig.Animator.Play("kidsad");
        // Checked before a step is run: Play applies the first pose of the state at once.
        Assert.False(rig.Tear.SceneObject.ActiveSelf);
        Run(0.5f);
        Assert.Equal(-0.5f, rig.Body.LocalPosition.Y, 3);
        Assert.Equal(10f, rig.Body.LocalEulerAngles.X, 1);
        Assert.True(rig.Tear.SceneObject.ActiveSelf);
        Assert.Equal(0.5f, rig.BodyRenderer.DrawColor.r, 3);

        // That makes 1.5 s in a 1 s clip without a next state: the last pose is held and the state
        // stays current, though it no longer plays.
        Run(1f);
        Assert.Equal(-1f, rig.Body.LocalPosition.Y, 3);
        Assert.False(rig.Animator.IsPlaying);
        Assert.Equal("kidsad", rig.Animator.CurrentState);
    }

    [Fact]
    public void Playing_the_state_already_playing_does_not_restart_it()
    {
        var rig = new Rig(_world, Figure());
        rig.Animator.Play("kidsad");
        Run(0.3f);
        rig.Animator.Play("kidsad");
        Assert.Equal(0.3f, rig.Animator.StateTime, 3);
        // Naming a start time is what makes Play rewind a state that is already running.
        rig.Animator.Play("kidsad", 0f);
        Assert.Equal(0f, rig.Animator.StateTime, 3);
    }

    [Fact]
    public void A_one_shot_hands_over_to_its_next_state_and_a_loop_wraps()
    {
        var rig = new Rig(_world, Figure());
        // 1.3 s in a looping clip of 1 s wraps round to 0.3 s.
        Run(1.3f);
        Assert.Equal("idle", rig.Animator.CurrentState);
        Assert.Equal(0.3f, rig.Animator.StateTime, 3);
        Assert.True(rig.Animator.IsPlaying);

        var entered = new List<string>();
        // Added after the figure has entered idle, so the list starts with the blink.
        rig.Animator.StateEntered.AddListener(entered.Add);
        rig.Animator.Play("blink down");
        // Blink down lasts 0.2 s, and the 0.1 s left over is carried into blink up instead of
        // being lost. That is half of its clip, so the lid is midway between 0.1 and 1, at 0.55.
        Run(0.3f);
        Assert.Equal("blink up", rig.Animator.CurrentState);
        Assert.Equal(0.1f, rig.Animator.StateTime, 3);
        Assert.Equal(0.55f, rig.Lid.LocalScale.Y, 3);
        Run(0.2f);
        Assert.Equal(1f, rig.Lid.LocalScale.Y, 3);
        Assert.Equal(new[] { "blink down", "blink up" }, entered);
    }

    [Fact]
    public void Parameters_start_at_the_controller_defaults_and_drive_transitions()
    {
        var c = Figure();
        // The first leaves idle when Happy is false; the second, from whatever state, goes to idle
        // when Mood is above 5. At the defaults of true and 3 neither applies.
        c.Transitions.Add(new AnimatorTransition("idle", "kidsad", "Happy", TransitionTest.IfNot));
        c.Transitions.Add(new AnimatorTransition("*", "idle", "Mood", TransitionTest.Greater, 5));
        var rig = new Rig(_world, c);
        var a = rig.Animator;
        Assert.Equal(3, a.GetInteger("Mood"));
        Assert.True(a.GetBool("Happy"));
        Assert.Equal(0f, a.GetFloat("never set"));

        // Blend is not declared by the controller, yet it can be set and read back.
        a.SetFloat("Blend", 0.25f);
        Assert.Equal(0.25f, a.GetFloat("Blend"));

        Run(0.2f);
        Assert.Equal("idle", a.CurrentState);
        a.SetBool("Happy", false);
        Run(0.1f);
        Assert.Equal("kidsad", a.CurrentState);
        a.SetInteger("Mood", 6);
        // A single step on purpose: Happy is still false, so once in idle the condition for
        // leaving it holds as well.
        Run(0.1f);
        Assert.Equal("idle", a.CurrentState);
    }

    [Fact]
    public void Swapping_the_controller_restarts_at_its_default_state_with_its_defaults()
    {
        var rig = new Rig(_world, Figure());
        var a = rig.Animator;
        a.Play("kidsad");
        a.SetInteger("Mood", 9);

        var other = Figure("Other");
        other.DefaultState = "blink up";
        // Parameter 0 is Mood. A default of 1 differs from the old default 3 and from the 9 just
        // set, so the check tells where the value came from.
        other.Parameters[0].DefaultInt = 1;
        a.Controller = other;
        Assert.Equal("blink up", a.CurrentState);
        Assert.Equal(1, a.GetInteger("Mood"));

        a.Controller = other;
        Run(0.1f);
        Assert.Equal(0.1f, a.StateTime, 3);
    }

    [Fact]
    public void A_controller_set_before_the_object_is_alive_starts_once_it_is()
    {
        var root = SceneObject.CreateDetached("Kid");
        var a = root.AddComponent<Animator>();
        // The object belongs to no world yet and its Body child does not exist, so the tracks can
        // find their targets only once the root has been added.
        a.Controller = Figure();
        var body = SceneObject.CreateDetached("Body");
        body.Transform.SetParent(root.Transform, false);
        _world.AddRoot(root);
        a.Play("kidsad");
        Run(1f);
        Assert.Equal(-1f, body.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void A_state_played_while_the_object_is_inactive_survives_its_activation()
    {
        var rig = new Rig(_world, Figure());
        rig.Root.SetActive(false);
        // All three changes are made while inactive. Activation must not start the controller
        // over, which would bring back idle and Happy as true.
        rig.Animator.Controller = Figure("Other");
        rig.Animator.Play("kidsad");
        rig.Animator.SetBool("Happy", false);
        rig.Root.SetActive(true);
        Assert.Equal("kidsad", rig.Animator.CurrentState);
        Assert.False(rig.Animator.GetBool("Happy"));
    }

    [Fact]
    public void Cross_fade_blends_from_the_pose_it_found()
    {
        var rig = new Rig(_world, Figure());
        // Moved by hand so that the fade has a start that no clip contains; it must blend from the
        // pose it finds, not from idle's.
        rig.Body.LocalPosition = new Vector3(0, 2, 0);
        rig.Animator.CrossFade("kidsad", 0.4f);
        Assert.True(rig.Animator.IsInTransition);
        Run(0.2f);
        // Half way: between the start pose (y 2) and the clip at 0.2 s (y -0.2).
        Assert.Equal(0.9f, rig.Body.LocalPosition.Y, 3);
        Run(0.2f);
        Assert.False(rig.Animator.IsInTransition);
        // The fade is over after 0.4 s and the clip alone counts: at 0.4 s it is at y -0.4.
        Assert.Equal(-0.4f, rig.Body.LocalPosition.Y, 3);
    }

    [Fact]
    public void Speed_scales_playback_and_unknown_states_are_reported_once()
    {
        var rig = new Rig(_world, Figure());
        rig.Animator.Speed = 2f;
        rig.Animator.Play("kidsad");
        Run(0.2f);
        // 0.2 s at double speed is 0.4 s of the clip.
        Assert.Equal(0.4f, rig.Animator.StateTime, 3);

        // The captured log is shared between tests, so it is emptied before messages are counted.
        // The second request for the same unknown state must add no line, and the current state
        // plays on.
        Log.ClearCapture();
        rig.Animator.Play("nope");
        rig.Animator.Play("nope");
        Assert.Equal("kidsad", rig.Animator.CurrentState);
        Assert.Single(Log.Messages(), l => l.Contains("no state 'nope'"));
    }

    [Fact]
    public void Bones_are_found_anywhere_below_and_a_missing_controller_is_harmless()
    {
        var rig = new Rig(_world, Figure());
        // The bone is asked for by its bare name although it sits two levels down, under Head.
        Assert.Same(rig.Lid, rig.Animator.GetBoneTransform("Lid"));
        Assert.Null(rig.Animator.GetBoneTransform("Tail"));

        // With no controller there is no state to play, but parameters are still stored.
        var bare = new SceneObject("Bare", _world).AddComponent<Animator>();
        bare.Play("kidsad");
        bare.SetBool("x", true);
        _world.Step(Dt);
        Assert.Null(bare.CurrentState);
        Assert.True(bare.GetBool("x"));
    }

    [Fact]
    public void A_copy_has_its_own_parameters_and_drives_its_own_children()
    {
        var rig = new Rig(_world, Figure());
        rig.Animator.SetInteger("Mood", 7);
        rig.Animator.Play("kidsad");
        var copy = _world.Instantiate(rig.Root);
        var a = copy.GetComponent<Animator>()!;
        // The source is in kidsad, but the copy starts at the controller's default state.
        Assert.Equal("idle", a.CurrentState);
        a.SetInteger("Mood", 1);
        Assert.Equal(7, rig.Animator.GetInteger("Mood"));

        // The two figures now play different states. If the copy still drove the source's Body,
        // that one would sink to -1 and the copy's would stay at 0.
        rig.Animator.Play("idle");
        a.Play("kidsad");
        Run(1f);
        Assert.Equal(-1f, copy.Transform.Find("Body")!.LocalPosition.Y, 3);
        Assert.Equal(0f, rig.Body.LocalPosition.Y, 3);
    }
}
