/*
 * Tests the Animator on a small figure built in code, with clips whose motion can be worked out by
 * hand. Figure supplies the bones, while Walk, Still and WalkOnly supply clips and a controller; a
 * test attaches an Animator, steps the world and compares positions, angles or logged calls. Root
 * motion, damped parameters, blend weights, state behaviours and bone lookup are covered. Expected
 * numbers follow from the walk clip's 1.4 m a second and the step length, so changing either
 * changes them.
 */
using System.Numerics;
using ClinicRounds.Engine;
using Xunit;

namespace ClinicRounds.Tests.Animation;

public class HumanoidAnimatorTests : IDisposable
{
    readonly World _world = new(new NullPlatform());
    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Steps 0.05 s at a time, with a margin against rounding in the summed time: Run(0.25f) takes
    /// five steps.
    /// </summary>
    void Run(float seconds) { for (float t = 0; t < seconds - 1e-4f; t += 0.05f) _world.Step(0.05f); }

    /// <summary>Hips, a spine and one arm named as the game's figures name them.</summary>
    internal static SceneObject Figure(World world)
    {
        // The arm bones are named LeftArm and LeftForeArm, unlike the HumanBone members
        // LeftUpperArm and LeftLowerArm. There are no legs and no right arm, which the test for a
        // missing bone relies on.
        var root = new SceneObject("Figure", world);
        var hips = Child(root.Transform, "Hips", new Vector3(0, 1, 0));
        var spine = Child(hips, "Spine", new Vector3(0, 0.1f, 0));
        var chest = Child(spine, "Chest", new Vector3(0, 0.3f, 0));
        var head = Child(Child(chest, "Neck", new Vector3(0, 0.2f, 0)), "Head", new Vector3(0, 0.1f, 0));
        _ = head;
        var arm = Child(Child(chest, "LeftShoulder", new Vector3(-0.2f, 0.1f, 0)), "LeftArm", Vector3.Zero);
        Child(Child(arm, "LeftForeArm", new Vector3(0, -0.3f, 0)), "LeftHand", new Vector3(0, -0.3f, 0));
        return root;
    }

    static Transform Child(Transform parent, string name, Vector3 at)
    {
        var t = new SceneObject(name, parent.SceneObject.World!).Transform;
        // Parented first, so that the offset set next is measured from the parent. The head ends
        // up at 1 + 0.1 + 0.3 + 0.2 + 0.1 = 1.7 m.
        t.SetParent(parent, false);
        t.LocalPosition = at;
        return t;
    }

    /// <summary>Walks 1.4 m forward a second, swinging the left arm 40° forward and back.</summary>
    static AnimationClip Walk() => new AnimationClip("walk")
    {
        Loop = true, Length = 1,
        Bones = { new BoneCurve { Bone = HumanBone.LeftUpperArm, Rotation = new[] { new float[] { 0, -40, 0, 0 }, new float[] { 0.5f, 40, 0, 0 }, new float[] { 1, -40, 0, 0 } } } },
        Root = new[] { new float[] { 0, 0, 0, 0, 0 }, new float[] { 1, 0, 0, 1.4f, 0 } },
    }.Prepare();

    /// <summary>
    /// One key holds the arm at zero rotation and there is no root curve, for tests that care only
    /// about which state runs.
    /// </summary>
    static AnimationClip Still(string name) => new AnimationClip(name)
    {
        Loop = true, Length = 2,
        Bones = { new BoneCurve { Bone = HumanBone.LeftUpperArm, Rotation = new[] { new float[] { 0, 0, 0, 0 } } } },
    }.Prepare();

    static AnimatorController WalkOnly()
    {
        var c = new AnimatorController("Walker") { DefaultState = "walk" };
        c.Add(new AnimationState { Name = "walk", Clip = Walk() });
        return c;
    }

    [Fact]
    public void Bones_are_found_by_rig_role_and_by_either_name()
    {
        var fig = Figure(_world);
        var a = fig.AddComponent<Animator>();
        var fore = fig.Transform.FindDeep("LeftForeArm");
        // The lookup goes by role, so LeftLowerArm leads to the object named LeftForeArm. FindBone
        // takes either name, and a role the figure has no bone for gives null.
        Assert.Same(fore, a.GetBoneTransform(HumanBone.LeftLowerArm));
        Assert.Same(fore, a.FindBone("LeftLowerArm"));
        Assert.Same(fore, a.FindBone("LeftForeArm"));
        Assert.Same(fig.Transform.FindDeep("LeftShoulder"), a.FindBone("LeftShoulder"));
        Assert.Null(a.GetBoneTransform(HumanBone.RightFoot));
    }

    [Fact]
    public void A_damped_float_eases_toward_its_target_and_a_zero_step_changes_nothing()
    {
        var a = Figure(_world).AddComponent<Animator>();
        a.SetFloat("Forward", 1f);
        var values = new List<float>();
        // Thirty calls of 0.02 s cover 0.6 s, six times the 0.1 s damping, which is enough to come
        // within 0.02 of the target.
        for (int i = 0; i < 30; i++) { a.SetFloat("Forward", 0f, 0.1f, 0.02f); values.Add(a.GetFloat("Forward")); }
        Assert.InRange(values[0], 0.5f, 0.999f);
        // Values may repeat but must not rise or drop below 0, so the easing cannot overshoot.
        for (int i = 1; i < values.Count; i++) Assert.True(values[i] <= values[i - 1] && values[i] >= 0f);
        Assert.InRange(values[^1], 0f, 0.02f);

        a.SetFloat("Turn", 0.4f);
        // With no time passed the value stays at 0.4, although the target is 3. With no damping,
        // as in the next call, it jumps to the target at once.
        a.SetFloat("Turn", 3f, 0.1f, 0f);
        Assert.Equal(0.4f, a.GetFloat("Turn"));
        a.SetFloat("Turn", 3f, 0f, 0.02f);
        Assert.Equal(3f, a.GetFloat("Turn"));
    }

    /// <summary>
    /// Forward 0.25 lies halfway between idle at 0 and walk at 0.5, so each weighs 0.5. Turn -0.8
    /// is halfway to turn left at -1.6. Forward 3 lies beyond run at 1 and still gives run the full
    /// weight.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, "idle", 1f)]
    [InlineData(0f, 0.25f, "idle", 0.5f)]
    [InlineData(0f, 0.25f, "walk", 0.5f)]
    [InlineData(0f, 0.75f, "run", 0.5f)]
    [InlineData(0f, 1f, "run", 1f)]
    [InlineData(0f, 3f, "run", 1f)]
    [InlineData(1.6f, 0f, "turn right", 1f)]
    [InlineData(-0.8f, 0f, "turn left", 0.5f)]
    public void A_locomotion_tree_weighs_its_clips_by_turn_and_forward(float turn, float forward, string clip, float weight)
    {
        var tree = new BlendTree { ParameterX = "Turn", ParameterY = "Forward" };
        foreach (var (name, x, y) in new[] { ("idle", 0f, 0f), ("walk", 0f, 0.5f), ("run", 0f, 1f), ("turn left", -1.6f, 0f), ("turn right", 1.6f, 0f) })
            tree.Motions.Add(new BlendMotion { Clip = new AnimationClip(name), Position = new Vector2(x, y) });
        // The caller provides the array, one slot per motion in the order of Motions, which is why
        // a clip's index there also finds its weight.
        var w = new float[tree.Motions.Count];
        tree.Weights(turn, forward, w);
        Assert.Equal(1f, w.Sum(), 4);
        Assert.All(w, v => Assert.InRange(v, 0f, 1f));
        Assert.Equal(weight, w[tree.Motions.FindIndex(m => m.Clip!.Name == clip)], 3);
    }

    [Fact]
    public void Root_motion_moves_the_figure_along_its_own_front_and_counts_a_lap()
    {
        var fig = Figure(_world);
        // A quarter turn about Y points the figure's front along world X, so motion the clip
        // stores along Z must appear on X.
        fig.Transform.Rotation = Rotation.Euler(0, 90, 0);
        var a = fig.AddComponent<Animator>();
        a.ApplyRootMotion = true;
        a.Controller = WalkOnly();
        Run(0.25f);
        // DeltaPosition covers the last step only: 1.4 m/s × 0.05 s = 0.07 m. The five steps
        // together move the object 0.35 m.
        AssertNear(new Vector3(0.07f, 0, 0), a.DeltaPosition);
        AssertNear(new Vector3(0.35f, 0, 0), fig.Transform.Position);
        Run(1f); // across the end of the loop
        // 1.25 s in all at 1.4 m/s makes 1.75 m. The clip's root position falls from 1.4 back to 0
        // at the loop, and without counting the lap the figure would be thrown back.
        AssertNear(new Vector3(1.75f, 0, 0), fig.Transform.Position);

        // Switched off, the motion is still reported in DeltaPosition but no longer moves the
        // object.
        a.ApplyRootMotion = false;
        Run(0.25f);
        AssertNear(new Vector3(0.07f, 0, 0), a.DeltaPosition);
        AssertNear(new Vector3(1.75f, 0, 0), fig.Transform.Position);
    }

    /// <summary>
    /// Overriding OnAnimatorMove hands the root motion to the script. It only records the delta, so
    /// any movement of the object would have to come from the animator.
    /// </summary>
    sealed class TakesRootMotion : GameScript
    {
        public readonly List<Vector3> Deltas = new();
        protected internal override void OnAnimatorMove() => Deltas.Add(GetComponent<Animator>()!.DeltaPosition);
    }

    [Fact]
    public void A_script_with_the_root_motion_hook_takes_the_motion_and_the_animator_leaves_the_object()
    {
        var fig = Figure(_world);
        var hook = fig.AddComponent<TakesRootMotion>();
        var a = fig.AddComponent<Animator>();
        a.Controller = WalkOnly();
        Run(0.5f);
        // ApplyRootMotion has not been set yet, and until it is the hook is not called.
        Assert.Empty(hook.Deltas);
        a.ApplyRootMotion = true;
        _world.Step(0.05f);
        // One step brings exactly one call. The figure is not turned here, so the 0.07 m lie along
        // Z.
        AssertNear(new Vector3(0, 0, 0.07f), Assert.Single(hook.Deltas));
        Assert.Equal(Vector3.Zero, fig.Transform.Position);
    }

    [Fact]
    public void A_clip_poses_its_bones_and_a_null_controller_leaves_them_to_others()
    {
        var fig = Figure(_world);
        var a = fig.AddComponent<Animator>();
        a.Controller = WalkOnly();
        var arm = a.GetBoneTransform(HumanBone.LeftUpperArm)!;
        Run(0.5f);
        // Half a second lands on the clip's middle key, where the arm is swung to 40°.
        AssertNear(new Vector3(40, 0, 0), arm.LocalEulerAngles);
        a.Controller = null;
        // Set by hand after the controller is gone. If the animator still wrote its bones, the
        // next step would overwrite the 30°.
        arm.LocalRotation = Rotation.Euler(0, 0, 30);
        _world.Step(0.25f);
        AssertNear(new Vector3(0, 0, 30), arm.LocalEulerAngles);
        Assert.Equal(Vector3.Zero, a.DeltaPosition);
    }

    sealed class Recorder : StateMachineBehaviour
    {
        /// <summary>
        /// Must be set before the animator steps, since the callbacks append to it without a null
        /// check. Tag tells apart the recorders that share one list.
        /// </summary>
        public List<string>? Log;
        public string Tag = "";
        public override void OnStateEnter(Animator animator, string state, int layer) => Log!.Add($"{Tag} enter {state}");
        public override void OnStateUpdate(Animator animator, string state, int layer) => Log!.Add($"{Tag} update {state}");
        public override void OnStateExit(Animator animator, string state, int layer) => Log!.Add($"{Tag} exit {state}");
    }

    [Fact]
    public void State_behaviours_hear_enter_then_updates_then_exit_before_the_next_state_enters()
    {
        var log = new List<string>();
        var c = new AnimatorController("Sitter") { DefaultState = "stand" };
        var stand = new AnimationState { Name = "stand", Clip = Still("stand") };
        stand.Behaviours.Add(new Recorder { Log = log, Tag = "a" });
        var sit = new AnimationState { Name = "sit", Clip = Still("sit") };
        sit.Behaviours.Add(new Recorder { Log = log, Tag = "b" });
        c.Add(stand).Add(sit);
        // Both conditions have to hold: Action alone leaves the figure standing, and ActionID 7
        // completes the pair.
        c.Transitions.Add(new AnimatorTransition { From = "stand", To = "sit", Conditions = { new("Action", TransitionTest.If), new("ActionID", TransitionTest.Equals, 7) } });
        var a = Figure(_world).AddComponent<Animator>();
        a.Controller = c;
        _world.Step(0.1f);
        a.SetBool("Action", true);
        _world.Step(0.1f);
        a.SetInteger("ActionID", 7);
        _world.Step(0.1f);
        // Step one enters and updates stand, and step two, with Action alone, only updates it.
        // Step three exits stand, enters sit and updates sit within the same step.
        Assert.Equal(new[] { "a enter stand", "a update stand", "a update stand", "a exit stand", "b enter sit", "b update sit" }, log);
    }

    [Fact]
    public void Each_animator_runs_its_own_copy_of_a_state_behaviour()
    {
        var c = new AnimatorController("Shared") { DefaultState = "s" };
        var s = new AnimationState { Name = "s", Clip = Still("s") };
        var shared = new Recorder { Log = new List<string>() };
        s.Behaviours.Add(shared);
        c.Add(s);
        var one = Figure(_world).AddComponent<Animator>();
        var two = Figure(_world).AddComponent<Animator>();
        one.Controller = c;
        two.Controller = c;
        _world.Step(0.1f);
        // The copies share the list they were given, but the asset's own instance is never called.
        Assert.Equal(4, shared.Log!.Count);
        // Each of the two animators logs one enter and one update in the single step, which makes
        // four entries, two of them enters.
        Assert.Equal(2, shared.Log.Count(l => l.Contains("enter")));
    }

    [Fact]
    public void Disabling_a_camera_brain_leaves_the_animators_running()
    {
        var a = Figure(_world).AddComponent<Animator>();
        a.ApplyRootMotion = true;
        a.Controller = WalkOnly();
        var cam = new SceneObject("Camera", _world);
        cam.AddComponent<Camera>();
        var brain = cam.AddComponent<CameraBrain>();
        _world.Step(0.1f);
        brain.Enabled = false;
        _world.Step(0.05f);
        // The last step is half as long as the first, so a delta left over from before the brain
        // was disabled would read 0.14 instead of 0.07.
        AssertNear(new Vector3(0, 0, 0.07f), a.DeltaPosition);
    }

    /// <summary>
    /// Compares by distance, so the tolerance is in metres for positions and in degrees for Euler
    /// angles.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
