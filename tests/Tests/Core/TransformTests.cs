/*
 * Pins down the transform maths and the scene searches that depend on the object tree. Rotations
 * are compared through the forward vector or a round trip, and reparenting through the resulting
 * world position, with a small tolerance for rounding. The search test builds a parent and child,
 * then switches off the parent alone.
 */
using System.Numerics;
using ClinicRounds.Engine;
using Xunit;

namespace ClinicRounds.Tests.Core;

public class TransformTests : IDisposable
{
    readonly World _world = new(new NullPlatform());
    public void Dispose() => _world.Dispose();

    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]    // yaw right: forward turns to +X
    [InlineData(90, 0, 0, 0, -1, 0)]   // pitch down
    [InlineData(0, 180, 0, 0, 0, -1)]
    public void Euler_angles_turn_forward_as_a_left_handed_y_up_world_expects(float x, float y, float z, float fx, float fy, float fz)
    {
        var o = new SceneObject("o", _world);
        o.Transform.LocalEulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), o.Transform.Forward);
    }

    [Fact]
    public void Euler_round_trip_keeps_the_angles()
    {
        // The pitch stays well inside 90 degrees, where a rotation maps back to one set of angles.
        var e = new Vector3(30, 45, 10);
        Near(e, Rotation.ToEuler(Rotation.Euler(e)));
    }

    [Fact]
    public void Reparenting_keeps_world_placement_when_asked_and_local_otherwise()
    {
        var parent = new SceneObject("p", _world);
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        var child = new SceneObject("c", _world);
        child.Transform.Position = new Vector3(1, 2, 3);

        child.Transform.SetParent(parent.Transform, keepWorld: true);
        Near(new Vector3(1, 2, 3), child.Transform.Position);

        child.Transform.SetParent(null, keepWorld: true);
        Near(new Vector3(1, 2, 3), child.Transform.Position);

        // Without a parent, local and world position are the same. Attaching without keepWorld
        // retains (0, 0, 1) as the local value; the parent's 90 degree yaw turns it to (1, 0, 0),
        // and its position adds 10 on X, giving (11, 0, 0).
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        child.Transform.SetParent(parent.Transform, keepWorld: false);
        Near(new Vector3(11, 0, 0), child.Transform.Position);
    }

    [Fact]
    public void Searches_see_only_active_objects_and_components_up_and_down_the_tree()
    {
        var a = new SceneObject("a", _world) { Tag = "Player" };
        var b = new SceneObject("b", _world);
        b.Transform.SetParent(a.Transform);
        var cam = b.AddComponent<Camera>();
        Assert.Same(cam, a.GetComponentInChildren<Camera>());
        Assert.Same(a, _world.FindWithTag("Player"));
        Assert.Same(cam, _world.FindFirst<Camera>());
        // The child is never switched off itself, so losing its camera in the world search shows
        // that an inactive parent hides its descendants.
        a.SetActive(false);
        Assert.Null(_world.FindWithTag("Player"));
        Assert.Null(_world.FindFirst<Camera>());
        Assert.Same(cam, a.GetComponentInChildren<Camera>(includeInactive: true));
    }
}
