/*
 * Tests how ToolMovement turns finger drags into tool positions, sways the tools, zooms the
 * close-up camera and finds its touch field. Most tests set the movement fields on the rig, widen
 * the limits, and call Drag, which moves the mouse and steps the world frame by frame. At the
 * speed of 10 used here a reference pixel is worth 10 / 1000 = 0.01 units, and the expected
 * distances follow from that. Smoothing delays the motion, so tests of total distance add resting
 * frames before they measure.
 */
using System.Numerics;
using ClinicRounds.Engine;
using ClinicRounds.Game;
using Xunit;

namespace ClinicRounds.Tests.Game.Tools;

public class ToolMovementTests : IDisposable
{
    readonly ToolRig _rig = new();
    public void Dispose() => _rig.Dispose();

    ToolMovement Move => _rig.Movement;

    /// <summary>
    /// The longest drag here covers about 400 units, so these limits never cut in and the motion
    /// can be judged on its own.
    /// </summary>
    void Wide()
    {
        Move.xLimit = new Vector2(-1000, 1000);
        Move.yLimit = new Vector2(-1000, 1000);
    }

    /// <summary>Presses the field and drags by <paramref name="perFrame"/> every frame; returns the tool's position after each frame.</summary>
    List<Vector3> Drag(Vector2 perFrame, int frames, float dt = ToolRig.Dt)
    {
        var at = new Vector2(900, 300);
        _rig.MouseDown(at);
        // One frame with the finger still, so the press is registered before the first movement.
        // Its position is not in the returned list.
        _rig.World.Step(dt);
        var positions = new List<Vector3>();
        for (int i = 0; i < frames; i++)
        {
            at += perFrame;
            _rig.MouseTo(at);
            _rig.World.Step(dt);
            positions.Add(Move.Transform.Position);
        }
        // The button is left down. A second call puts the pointer back at (900, 300) within the
        // same press, so call MouseUp in between if a fresh press is needed.
        return positions;
    }

    [Theory]
    [InlineData(0.005f, 0.1f)]
    [InlineData(0.02f, 0.1f)]
    [InlineData(0.05f, 0.1f)]
    [InlineData(0.1f, 0.1f)]
    [InlineData(0.02f, 0.5f)]
    [InlineData(0.02f, 0f)]
    public void A_steady_drag_approaches_its_step_offset_from_below_without_overshoot(float dt, float smoothing)
    {
        // One physics step per frame at each step length.
        _rig.World.Clock.FixedDeltaTime = dt;
        Move.forward = true;
        Move.movementSpeed = 10;
        Move.movementSmoothness = smoothing;
        Wide();
        // Four seconds at any step length: 200 frames at 0.02 and about 800 at 0.005.
        var xs = Drag(new Vector2(50, 0), (int)(4f / dt), dt);

        // Positions reach a few hundred units, where a float step is about 3e-5.
        float lastStep = 0;
        for (int i = 1; i < xs.Count; i++)
        {
            var step = xs[i] - xs[i - 1];
            // 50 pixels at 0.01 units make 0.5 a frame, the offset the smoothing may approach but
            // not pass.
            Assert.True(step.X <= 0.5f + 1e-4f, $"step {i}: offset {step.X} passed 0.5");
            // The offset must also never shrink from one frame to the next, which rules out a
            // spring that oscillates below the target.
            Assert.True(step.X >= lastStep - 1e-4f, $"step {i}: offset fell from {lastStep} to {step.X}");
            Assert.Equal(0f, step.Y);
            Assert.Equal(0f, step.Z);
            lastStep = step.X;
        }
        Assert.Equal(0.5f, lastStep, 3);
    }

    [Fact]
    public void The_drag_stops_at_the_limit_and_the_offset_decays_when_the_finger_rests()
    {
        Move.forward = true;
        Move.movementSpeed = 10;
        Move.movementSmoothness = 0.05f;
        Move.xLimit = new Vector2(-2, 3);
        Move.yLimit = new Vector2(-1, 1);
        var start = Move.Transform.Position;
        var xs = Drag(new Vector2(50, 0), 60);
        // Limits are measured from the starting position. Sixty frames of 0.5 would carry the tool
        // about 30 units, but it stops 3 to the right.
        Assert.Equal(start.X + 3, xs[^1].X, 4);

        // Back the other way, then rest: the tool slows to a stop inside the limits.
        var rest = Drag(new Vector2(-20, 0), 10);
        rest.AddRange(Drag(Vector2.Zero, 100));
        Assert.True(rest[^1].X < start.X + 3);
        // The last two frames agree to five places, so the tool has come to rest and is not merely
        // slowing down.
        Assert.Equal(rest[^2].X, rest[^1].X, 5);
    }

    [Theory]
    [InlineData("forward", 30, 20, 0.3f, 0.2f, 0f)]
    [InlineData("Down", 30, 20, -0.3f, 0f, -0.2f)]
    [InlineData("Right", 30, 20, 0f, 0.2f, 0.3f)]
    [InlineData("none", 30, 20, 0f, 0f, 0f)]
    public void The_orientation_flag_maps_the_drag_onto_the_axes(string flag, float dx, float dy, float ex, float ey, float ez)
    {
        // "none" matches no name, so all three flags stay false and the drag must move nothing.
        Move.forward = flag == "forward";
        Move.Down = flag == "Down";
        Move.Right = flag == "Right";
        Move.movementSpeed = 10;
        // Without smoothing the offset is not delayed, so the step between the last two frames is
        // the full drag: 30 pixels give 0.3 and 20 give 0.2.
        Move.movementSmoothness = 0;
        Wide();
        var ps = Drag(new Vector2(dx, dy), 3);
        var step = ps[^1] - ps[^2];
        Assert.Equal(ex, step.X, 4);
        Assert.Equal(ey, step.Y, 4);
        Assert.Equal(ez, step.Z, 4);
    }

    [Theory]
    [InlineData(720)]
    [InlineData(1080)]
    [InlineData(600)]
    public void A_drag_across_the_same_share_of_a_taller_or_shorter_window_moves_the_tool_as_far(int height)
    {
        ((NullPlatform)_rig.World.Platform).ScreenHeight = height;
        Move.forward = true;
        Move.movementSpeed = 10;
        Move.movementSmoothness = 0.03f;
        Wide();
        var start = Move.Transform.Position;
        // Scales the pixels with the window: (18, -9) a frame at height 1080 and (10, -5) at 600
        // are the same share as (12, -6) at 720.
        Drag(new Vector2(12, -6) * (height / 720f), 20);
        // Held still until the spring has settled.
        _rig.Step(30);
        var moved = Move.Transform.Position - start;
        // 20 frames of (12, -6) reference pixels, one physics step each, at 10 / 1000 units a pixel.
        Assert.Equal(2.4f, moved.X, 3);
        // The same sum for Y: 20 * -6 * 0.01 = -1.2.
        Assert.Equal(-1.2f, moved.Y, 3);
    }

    [Theory]
    [InlineData(new[] { 1 / 60f })]
    [InlineData(new[] { 1 / 30f })]
    [InlineData(new[] { 0.02f })]
    [InlineData(new[] { 1 / 25f, 1 / 70f, 1 / 40f, 1 / 90f, 0.05f })]
    [InlineData(new[] { 0.031f, 0.047f, 0.012f, 0.052f, 0.021f, 0.038f, 0.017f, 0.044f, 0.029f })]
    public void The_tools_end_up_as_far_as_the_finger_went_whatever_the_frame_rate(float[] frames)
    {
        Move.forward = true;
        Move.movementSpeed = 10;
        Move.movementSmoothness = 0.03f;
        Wide();
        var start = Move.Transform.Position;
        var centre = new Vector2(900, 300);
        _rig.MouseDown(centre);
        _rig.World.Step(frames[0]);
        // Forty circles of 30 px and a stop on the right: only the last 30 px should show in the tools' place.
        int f = 0;
        for (int loop = 0; loop < 40; loop++)
            for (int a = 45; a <= 360; a += 45)
            {
                _rig.MouseTo(centre + 30 * new Vector2(MathF.Cos(a * MathF.PI / 180), MathF.Sin(a * MathF.PI / 180)));
                // Cycles through the given lengths, so frames and physics steps fall against each
                // other in changing ways. Any movement lost or counted twice would build up over
                // 320 frames.
                _rig.World.Step(frames[f++ % frames.Length]);
            }
        _rig.Step(40);
        var moved = Move.Transform.Position - start;
        // The last angle is 360 degrees, 30 pixels right of the centre, so 30 * 0.01 = 0.3 remains
        // after the circles cancel out.
        Assert.Equal(0.3f, moved.X, 3);
        Assert.Equal(0f, moved.Y, 3);
    }

    [Fact]
    public void Returning_to_start_puts_the_tools_back_at_rest()
    {
        Move.forward = true;
        Move.movementSpeed = 10;
        Move.movementSmoothness = 0.1f;
        Wide();
        var start = Move.Transform.Position;
        Drag(new Vector2(30, 10), 10);
        _rig.MouseUp();
        _rig.Step(2);
        // Makes sure the tools really left the start, or the checks after the return would pass on
        // a tool that never moved.
        Assert.NotEqual(start, Move.Transform.Position);

        // Still gliding, so the spring carries speed that must not move the tools on afterwards.
        Move.ReturnToStart();
        Assert.Equal(start, Move.Transform.Position);
        _rig.Step(20);
        Assert.Equal(start, Move.Transform.Position);
    }

    [Fact]
    public void The_designer_limits_replace_written_ones_unless_overridden()
    {
        Move.xLimit = new Vector2(-1, 2);
        Move.limitX = new Vector2(-9, 9);
        // One frame is enough for xLimit to overwrite limitX, so a value written to limitX lasts
        // only while overrideLimits is set.
        _rig.Step();
        Assert.Equal(new Vector2(-1, 2), Move.limitX);

        Move.overrideLimits = true;
        Move.limitX = new Vector2(-9, 9);
        _rig.Step();
        Assert.Equal(new Vector2(-9, 9), Move.limitX);
    }

    /// <summary>
    /// A bearing of 4 degrees just reaches the cap. 30 would give 300 and is held at 40, and -75 is
    /// held at -40.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(2f, 20f)]
    [InlineData(4f, 40f)]
    [InlineData(-4f, -40f)]
    [InlineData(30f, 40f)]
    [InlineData(-75f, -40f)]
    public void Sway_is_ten_times_the_bearing_held_within_40_degrees(float bearing, float expected)
    {
        float r = bearing * MathF.PI / 180f;
        // Places the tool three units out at the given bearing around the camera, and raised by
        // 1.5 so that height is shown not to affect the angle.
        var tool = new Vector3(MathF.Sin(r), 0.5f, MathF.Cos(r)) * 3f;
        Assert.Equal(expected, ToolMovement.SwayAngle(Vector3.Zero, tool), 2);
    }

    [Fact]
    public void Sway_turns_the_tool_by_its_forward_direction_times_the_angle()
    {
        var cam = new SceneObject("MakeupCam", _rig.World).AddComponent<VirtualCamera>();
        cam.Transform.Position = new Vector3(-1, 0, -5);
        Move.makeupCam = cam;
        // Matching the normal view to the camera's own leaves no zoom to run during the sway
        // check.
        Move.normalFOV = cam.FieldOfView;
        // Direction and angle are read before the step, because the sway turns the tool and with
        // it the forward direction.
        var forward = Move.Transform.Forward;
        float angle = ToolMovement.SwayAngle(cam.Transform.Position, Move.Transform.Position);
        _rig.Step();
        var expected = Rotation.Euler(forward * angle);
        // A quaternion and its negative are the same rotation, so the absolute dot product is
        // compared: near 1 means equal.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, Move.Transform.LocalRotation)) > 0.9999f);
    }

    [Fact]
    public void The_close_up_zooms_in_while_pressing_and_back_out_after()
    {
        var cam = new SceneObject("MakeupCam", _rig.World).AddComponent<VirtualCamera>();
        cam.FieldOfView = 60;
        Move.makeupCam = cam;
        Move.normalFOV = 60;
        Move.focusedFOV = 40;
        _rig.MouseDown(ToolRig.OnField);
        _rig.Step();
        _rig.Step();
        Assert.Equal(40, Move.camFOV);
        // Two frames in, the view has covered a tenth of the way to its target: 60 - 20 * 0.1 =
        // 58.
        Assert.Equal(60 - 20 * 0.1f, cam.FieldOfView, 3);
        _rig.Step(80);
        // Closing a tenth of the gap each frame leaves about 0.005 of the 20 after 80 frames, well
        // inside one decimal place.
        Assert.Equal(40, cam.FieldOfView, 1);

        // Holding "Fire1" off the field is not pressing the field.
        _rig.MouseUp();
        _rig.Step();
        _rig.MouseDown(ToolRig.OffField);
        _rig.Step(80);
        Assert.Equal(60, Move.camFOV);
        Assert.Equal(60, cam.FieldOfView, 1);
    }

    [Fact]
    public void Disabling_it_stops_drag_and_zoom_together()
    {
        var cam = new SceneObject("MakeupCam", _rig.World).AddComponent<VirtualCamera>();
        Move.makeupCam = cam;
        Move.forward = true;
        Move.movementSpeed = 10;
        Wide();
        // Switched off before the first frame, so neither the drag nor the press may leave a
        // trace.
        Move.Enabled = false;
        var before = Move.Transform.Position;
        Drag(new Vector2(50, 0), 10);
        Assert.Equal(before, Move.Transform.Position);
        Assert.Equal(60, cam.FieldOfView);
    }

    [Fact]
    public void A_touch_field_made_after_the_movement_is_still_found_for_the_tools()
    {
        var tools = new SceneObject("LaterTools", _rig.World);
        // The movement is created before any field on the later HUD exists, so it cannot have
        // picked that field up when it was added.
        var move = tools.AddComponent<ToolMovement>();
        var hud = new SceneObject("LaterHud", _rig.World);
        hud.AddComponent<Canvas>();
        var later = hud.AddComponent<FixedTouchField>();
        // The rig's field is hidden, so the later one is the only active field.
        _rig.Field.SceneObject.SetActive(false);
        move.touchField = null;
        var cotton = new SceneObject("Cotton", _rig.World);
        // Parented under the movement's object before the Cotton script is added, so the tool
        // already sits among that movement's tools when it starts.
        cotton.Transform.SetParent(tools.Transform);
        var tool = cotton.AddComponent(new Cotton { isUsable = true, Slider = _rig.MakeSlider("Bar") }) as Cotton;
        _rig.Step();
        Assert.Same(later, move.touchField);
        // The tool was given no field of its own, so it must end up sharing the one that the
        // movement found.
        Assert.Same(later, tool!.touchField);
    }
}
