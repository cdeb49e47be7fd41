/*
 * Checks the orbit mode of VirtualCamera: where heading and height place the rig around its
 * target, how input drives the two axes, and how an obstacle pulls the camera in. The constructor
 * builds a real camera with a brain, a target away from the origin and one orbit rig that follows
 * it. The tests set axis values or input, step the World and read the rig back. XAxis is the
 * heading in degrees and wraps round, while YAxis is the height and stops at its limits.
 */
using System.Numerics;
using ClinicRounds.Engine;
using Xunit;

namespace ClinicRounds.Tests.Cameras;

public sealed class OrbitCameraTests : IDisposable
{
    const float Dt = 0.1f;
    readonly World _world = new(new NullPlatform());
    readonly VirtualCamera _rig;
    readonly SceneObject _target;

    public OrbitCameraTests()
    {
        var cam = new SceneObject("Main Camera", _world) { Tag = "MainCamera" };
        cam.AddComponent<Camera>();
        cam.AddComponent<CameraBrain>();
        _target = new SceneObject("Doctor", _world);
        _target.Transform.Position = new Vector3(5, 0, 5);
        // Heights and radii run in pairs from the top ring to the bottom: a YAxis value of 1 means
        // height 4 and radius 2, 0.5 means 2 and 4, and 0 means 0.5 and 3.
        _rig = (VirtualCamera)new SceneObject("Orbit", _world).AddComponent(new VirtualCamera
        {
            Orbit = true, Follow = _target.Transform, LookAtOffset = new Vector3(0, 1.5f, 0),
            OrbitHeights = new[] { 4f, 2f, 0.5f }, OrbitRadii = new[] { 2f, 4f, 3f },
        });
    }

    public void Dispose() => _world.Dispose();

    [Theory]
    // Heading 0 stands behind the target (toward -Z); 90 to its left side (-X); the height picks the ring.
    [InlineData(0f, 0.5f, 0f, 2f, -4f)]
    [InlineData(90f, 0.5f, -4f, 2f, 0f)]
    [InlineData(0f, 1f, 0f, 4f, -2f)]
    [InlineData(0f, 0f, 0f, 0.5f, -3f)]
    [InlineData(0f, 0.75f, 0f, 3f, -3f)]
    public void The_camera_sits_on_the_ring_at_its_heading_and_looks_at_the_target(float heading, float height, float x, float y, float z)
    {
        _rig.XAxis.Value = heading;
        // Between rings both numbers are blended: 0.75 lies half-way from the middle ring to the
        // top, so the height is (2 + 4) / 2 = 3 and the radius (4 + 2) / 2 = 3.
        _rig.YAxis.Value = height;
        _world.Step(Dt);
        var at = _rig.Transform.Position - _target.Transform.Position;
        Assert.True(Vector3.Distance(new Vector3(x, y, z), at) < 1e-3f, $"at {at}");
        var look = Vector3.Normalize(_target.Transform.Position + new Vector3(0, 1.5f, 0) - _rig.Transform.Position);
        Assert.True(Vector3.Dot(look, _rig.Transform.Forward) > 0.9999f);
    }

    [Fact]
    public void The_heading_speeds_up_with_input_wraps_round_and_slows_to_rest()
    {
        var x = _rig.XAxis;
        // Full speed of 200 takes 0.2 seconds to reach, so one step of 0.1 adds 100. The heading
        // moves by the speed just reached, 10 degrees and then 20.
        x.MaxSpeed = 200f; x.AccelTime = 0.2f; x.DecelTime = 0.2f; x.Value = 170f;
        x.InputAxisValue = 1f;
        _world.Step(Dt);
        Assert.Equal(100f, x.Speed, 2); // half-way to full speed
        _world.Step(Dt);
        Assert.Equal(200f, x.Speed, 2);
        Assert.InRange(x.Value, -180f, -149f); // 170 + 10 + 20 = 200 comes round to -160
        x.InputAxisValue = 0f;
        _world.Step(Dt);
        Assert.Equal(100f, x.Speed, 2);
        _world.Step(Dt);
        // Speed is due at zero after the second slowing step; one more shows that it rests there
        // and does not run on below zero.
        _world.Step(Dt);
        Assert.Equal(0f, x.Speed);
    }

    [Fact]
    public void The_height_stops_at_its_limits_and_a_named_input_drives_an_axis_by_itself()
    {
        var y = _rig.YAxis;
        y.AccelTime = 0f;
        y.InputAxisValue = 10f;
        for (int i = 0; i < 10; i++) _world.Step(Dt);
        Assert.Equal(1f, y.Value);
        y.InputAxisName = "Spin";
        // A named input is read during the step and replaces the 10 set by hand, so InputAxisValue
        // becomes -1 and the height leaves its upper limit.
        _world.Input.SetVirtualAxis("Spin", -1f);
        _world.Step(Dt);
        Assert.Equal(-1f, y.InputAxisValue);
        Assert.True(y.Value < 1f);
    }

    [Fact]
    public void A_copy_turns_on_axes_of_its_own()
    {
        // If the copy shared its axis objects with the rig, turning one would turn both.
        var copy = _world.Instantiate(_rig.SceneObject).GetComponent<VirtualCamera>()!;
        copy.XAxis.Value = 45f;
        Assert.Equal(0f, _rig.XAxis.Value);
    }

    [Fact]
    public void An_obstacle_between_the_target_and_the_camera_pulls_the_camera_in()
    {
        var wall = new SceneObject("Wall", _world) { Layer = 14 };
        // The wall is 0.2 thick around Z 3, so its face towards the target is at 3.1, and a camera
        // beyond that is on the target's side.
        wall.Transform.Position = new Vector3(5, 1.5f, 3);
        wall.AddComponent(new BoxCollider { Size = new Vector3(6, 6, 0.2f) });
        // The mask holds one bit per layer; bit 14 matches the wall's layer.
        _rig.ObstacleMask = 1 << 14;
        _world.Step(Dt);
        Assert.True(_rig.Transform.Position.Z > 3.1f, $"at {_rig.Transform.Position}");
    }
}
