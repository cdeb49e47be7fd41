/*
 * Checks that an enabled HandPoser copies local rotations from a pose hierarchy onto the hand's
 * own children, and that a disabled one leaves them alone.
 */
using System.Numerics;
using ClinicRounds.Engine;
using Xunit;

namespace ClinicRounds.Tests.IK;

public class HandPoserTests : IDisposable
{
    readonly World _world = new(new NullPlatform());
    public void Dispose() => _world.Dispose();

    static Transform Node(World w, string name, Transform? parent)
    {
        var t = new SceneObject(name, w).Transform;
        if (parent != null) t.SetParent(parent, false);
        return t;
    }

    [Fact]
    public void While_enabled_the_hand_takes_the_pose_roots_finger_rotations_by_order()
    {
        var hand = Node(_world, "Hand", null);
        var finger = Node(_world, "Finger", hand);
        var tip = Node(_world, "Tip", finger);
        var grip = Node(_world, "Grip", null);
        // The pose nodes share no names with the hand's, so only child order can pair them: A with
        // Finger, B with Tip.
        Node(_world, "A", grip).LocalRotation = Rotation.Euler(0, 0, 40);
        Node(_world, "B", grip.GetChild(0)).LocalRotation = Rotation.Euler(30, 0, 0);
        var poser = hand.SceneObject.AddComponent<HandPoser>();
        poser.PoseRoot = grip;
        _world.Step(0.02f);
        // For unit quaternions a dot product above 0.9999 means the rotations differ by less than
        // about 1.6 degrees.
        Assert.True(Quaternion.Dot(finger.LocalRotation, Rotation.Euler(0, 0, 40)) > 0.9999f);
        Assert.True(Quaternion.Dot(tip.LocalRotation, Rotation.Euler(30, 0, 0)) > 0.9999f);

        poser.Enabled = false;
        // Cleared so that any further write by the disabled poser would show.
        finger.LocalRotation = Quaternion.Identity;
        _world.Step(0.02f);
        Assert.Equal(Quaternion.Identity, finger.LocalRotation);
    }
}
