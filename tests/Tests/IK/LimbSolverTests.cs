/*
 * Checks the arm solve of FullBodyBipedIK and the head turn of LookAtIK on a test figure. A goal
 * object is placed in world space, the world is stepped once, and the resulting hand position or
 * head direction is measured. Weights from 0 to 1 scale how far the limb or head goes from its
 * current pose toward the goal, so the starting pose matters whenever a test steps more than once.
 */
using System.Numerics;
using ClinicRounds.Engine;
using ClinicRounds.Tests.Animation;
using Xunit;

namespace ClinicRounds.Tests.IK;

public class LimbSolverTests : IDisposable
{
    readonly World _world = new(new NullPlatform());
    public void Dispose() => _world.Dispose();

    // The figure's left arm: shoulder at (-0.2, 1.5, 0), 0.3 m upper arm, 0.3 m forearm, hanging down.
    (SceneObject Figure, FullBodyBipedIK Ik, Transform Shoulder, Transform Hand, Transform Target) Arm(Vector3 target)
    {
        var fig = HumanoidAnimatorTests.Figure(_world);
        fig.AddComponent<Animator>();
        var ik = fig.AddComponent<FullBodyBipedIK>();
        var goal = new SceneObject("Goal", _world).Transform;
        goal.Position = target;
        ik.LeftHandEffector.Target = goal;
        ik.LeftHandEffector.PositionWeight = 1f;
        return (fig, ik, fig.Transform.FindDeep("LeftArm")!, fig.Transform.FindDeep("LeftHand")!, goal);
    }

    /// <summary>
    /// The targets lie about 0.36, 0.36 and 0.52 m from the shoulder, all inside the arm's full
    /// length of 0.6 m.
    /// </summary>
    [Theory]
    [InlineData(-0.2f, 1.4f, 0.35f)]
    [InlineData(-0.5f, 1.5f, 0.2f)]
    [InlineData(0.1f, 1.2f, 0.3f)]
    public void A_hand_reaches_a_target_within_the_arm(float x, float y, float z)
    {
        var (_, _, _, hand, _) = Arm(new Vector3(x, y, z));
        _world.Step(0.02f);
        AssertNear(new Vector3(x, y, z), hand.Position);
    }

    [Fact]
    public void A_target_out_of_reach_straightens_the_arm_toward_it()
    {
        // The target is 3 m straight ahead of the shoulder, so the hand should stop at 0.3 + 0.3 =
        // 0.6 m along +Z.
        var (_, _, shoulder, hand, _) = Arm(new Vector3(-0.2f, 1.5f, 3f));
        _world.Step(0.02f);
        var reach = hand.Position - shoulder.Position;
        Assert.Equal(0.6f, reach.Length(), 3);
        AssertNear(Vector3.UnitZ, Vector3.Normalize(reach), 1e-2f);
    }

    [Fact]
    public void Weights_blend_the_reach_and_the_turn_of_the_hand()
    {
        var (_, ik, _, hand, target) = Arm(new Vector3(-0.2f, 1.2f, 0.3f));
        target.Rotation = Rotation.Euler(0, 90, 0);
        ik.LeftHandEffector.PositionWeight = 0.5f;
        ik.LeftHandEffector.RotationWeight = 1f;
        _world.Step(0.02f);
        // Halfway from the hanging hand (-0.2, 0.9, 0) to the target.
        AssertNear(new Vector3(-0.2f, 1.05f, 0.15f), hand.Position);
        // A quaternion and its negation are the same rotation, so a dot product near -1 counts as
        // a match too.
        Assert.True(Quaternion.Dot(hand.Rotation, target.Rotation) > 0.9999f || Quaternion.Dot(hand.Rotation, target.Rotation) < -0.9999f);
        // Zero weights must leave the arm in the blended pose it already has; the hand does not
        // drop back to hanging.
        ik.LeftHandEffector.PositionWeight = 0f;
        ik.LeftHandEffector.RotationWeight = 0f;
        var before = hand.Position;
        _world.Step(0.02f);
        AssertNear(before, hand.Position);
    }

    [Fact]
    public void The_look_turns_the_head_toward_its_target_by_its_weight_and_no_further_than_its_limit()
    {
        var fig = HumanoidAnimatorTests.Figure(_world);
        fig.AddComponent<Animator>();
        var look = fig.AddComponent<LookAtIK>();
        // With no share for the body, the whole turn is expected from the head.
        look.BodyWeight = 0f;
        var head = fig.Transform.FindDeep("Head")!;
        var goal = new SceneObject("Goal", _world).Transform;
        // Equal X and Z offsets at head height give a heading of 45 degrees.
        goal.Position = head.Position + new Vector3(5, 0, 5);
        look.Target = goal;
        look.Weight = 1f;
        _world.Step(0.02f);
        Assert.Equal(45f, Heading(head.Forward), 1);

        // The head is straightened first so that the half weight is measured from facing forward:
        // 45 * 0.5 = 22.5 degrees.
        head.LocalRotation = Quaternion.Identity;
        look.Weight = 0.5f;
        _world.Step(0.02f);
        Assert.Equal(22.5f, Heading(head.Forward), 1);

        head.LocalRotation = Quaternion.Identity;
        look.Weight = 1f;
        // Straight behind would need 180 degrees, but the turn must stop at 80. Cosine falls as
        // the angle grows, so 80.5 gives the lower bound, and a turn to either side passes.
        goal.Position = head.Position + new Vector3(0, 0, -5);
        _world.Step(0.02f);
        Assert.InRange(Vector3.Dot(head.Forward, Vector3.UnitZ), MathF.Cos(80.5f * Mathf.Deg2Rad), MathF.Cos(79.5f * Mathf.Deg2Rad));
    }

    /// <summary>
    /// Degrees from +Z toward +X, ignoring height: (1, 0, 1) gives 45.
    /// </summary>
    static float Heading(Vector3 f) => MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg;

    static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 2e-3f)
        => Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
