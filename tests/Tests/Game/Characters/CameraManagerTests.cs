/*
 * Tests how the camera manager sets up its orbit camera and turns mouse or finger drags into that
 * camera's axis values. The constructor wires a real camera, a brain and an orbit camera into a
 * GameRig world; a first step lets the manager initialise before any input is given. Input is then
 * set by hand and each step makes one frame of it, so a drag needs a frame for the press and
 * another for the move. Axis values hold for a single frame and must be read before the next step.
 */
using System.Numerics;
using ClinicRounds.Engine;
using ClinicRounds.Game;
using ClinicRounds.Tests.Game.Core;
using Xunit;

namespace ClinicRounds.Tests.Game.Characters;

public sealed class CameraManagerTests : IDisposable
{
    const float Dt = 1 / 60f;
    readonly GameRig _rig = new();
    readonly CameraManager _manager;
    readonly VirtualCamera _orbit;
    readonly Animator _rigAnimator;
    readonly Camera _camera;

    public CameraManagerTests()
    {
        var real = new SceneObject("Main Camera", _rig.World) { Tag = "MainCamera" };
        _camera = real.AddComponent<Camera>();
        var brain = real.AddComponent<CameraBrain>();
        var orbitObject = new SceneObject("Orbit", _rig.World);
        _orbit = (VirtualCamera)orbitObject.AddComponent(new VirtualCamera { Orbit = true });
        // Named here so that the test of Init can see the names being cleared; the manager feeds
        // the axis values itself.
        _orbit.XAxis.InputAxisName = "Mouse X";
        _orbit.YAxis.InputAxisName = "Mouse Y";
        _rigAnimator = orbitObject.AddComponent<Animator>();
        // The brain and orbit camera are assigned before the component joins the world, so they
        // are in place whenever it initialises.
        _manager = (CameraManager)new SceneObject("Cameras", _rig.World).AddComponent(new CameraManager { CameraBrain = brain, MainCamera = _orbit });
    }

    public void Dispose() => _rig.Dispose();

    InputState Keys => _rig.World.Input;

    [Fact]
    public void Init_takes_the_rig_animator_clears_the_axis_names_and_hides_small_props_far_away()
    {
        _rig.World.Step(Dt);
        Assert.Equal(new[] { _rigAnimator }, _manager.CameraAnimators);
        Assert.Same(_camera, _manager.camera);
        Assert.Same(_rig.Manager, _manager.gameManager);
        Assert.Equal(("", ""), (_orbit.XAxis.InputAxisName, _orbit.YAxis.InputAxisName));
        // One distance for each of 32 layers: layer 11 is cut off at 35, while layer 10 falls back
        // to the camera's far clip.
        Assert.Equal(32, _camera.LayerCullDistances.Length);
        Assert.Equal(35f, _camera.CullDistanceOf(11));
        Assert.Equal(_camera.FarClip, _camera.CullDistanceOf(10));
        Assert.Same(_manager, CameraManager.Instance);
    }

    [Fact]
    public void Camera_animators_are_listed_once_and_shake_together()
    {
        _rig.World.Step(Dt);
        var focus = new SceneObject("Focus", _rig.World).AddComponent<Animator>();
        _manager.AddCameraAnimator(focus);
        _manager.AddCameraAnimator(focus);
        _manager.AddCameraAnimator(_rigAnimator);
        // Adding skips an animator already in the list, whether it was added by hand or by Init.
        Assert.Equal(new[] { _rigAnimator, focus }, _manager.CameraAnimators);
        _manager.Init(); // Init appends the rig's animator even when it is listed
        Assert.Equal(3, _manager.CameraAnimators.Count);
        var hit = new AnimatorController("Hit") { DefaultState = "Idle" };
        hit.Add(new AnimationState("Idle", 1, loop: true)).Add(new AnimationState("HitCamera", 0.5f, next: "Idle"));
        focus.Controller = hit;
        _rigAnimator.Controller = hit;
        _manager.Shake();
        // Read without a step in between, so Shake has to change the state of both animators at
        // once.
        Assert.True(focus.IsInState("HitCamera") && _rigAnimator.IsInState("HitCamera"));
        _manager.CameraAnimators.Clear();
        _manager.Shake(); // nothing to shake, nothing fails
    }

    [Fact]
    public void On_the_desktop_a_mouse_drag_feeds_both_axes_for_that_frame_only()
    {
        _rig.World.Step(Dt);
        // The pointer is placed, and a frame run, before the press; otherwise the jump to this
        // spot could count as part of the drag.
        Keys.SetPointer(1000, 300);
        _rig.World.Step(Dt);
        Keys.SetMouseButton(MouseButton.Left, true);
        _rig.World.Step(Dt);
        Keys.SetPointer(1020, 290);
        _rig.World.Step(Dt);
        // 20 pixels times 0.1 twice gives 0.2. Vertically the pointer goes from 300 to 290, and
        // upward movement counts as positive, giving 0.1.
        Assert.Equal(20 * 0.1f * 0.1f, _orbit.XAxis.InputAxisValue, 4);
        Assert.Equal(10 * 0.1f * 0.1f, _orbit.YAxis.InputAxisValue, 4); // the mouse went up
        // The button is still down but the pointer rests, so both values must fall back to zero
        // and not keep turning the camera.
        _rig.World.Step(Dt);
        Assert.Equal((0f, 0f), (_orbit.XAxis.InputAxisValue, _orbit.YAxis.InputAxisValue));
        _manager.CameraRotateTo(135f);
        Assert.Equal(135f, _orbit.XAxis.Value);
    }

    [Fact]
    public void A_left_drag_on_the_stick_side_of_the_window_does_not_look_round()
    {
        _rig.World.Step(Dt);
        Keys.SetPointer(500, 300); // 39 % of 1280
        _rig.World.Step(Dt);
        Keys.SetMouseButton(MouseButton.Left, true);
        _rig.World.Step(Dt);
        // The pointer ends well inside the look area, so it is the place of the press that rules
        // the drag out.
        Keys.SetPointer(900, 300);
        _rig.World.Step(Dt);
        Assert.Equal(0f, _orbit.XAxis.InputAxisValue);
    }

    /// <summary>An on-screen button 120 px square, centred at <paramref name="x"/> of the width and half the height.</summary>
    void RunButtonAt(float x)
    {
        var canvas = new SceneObject("HUD", _rig.World).AddComponent<Canvas>();
        var button = new SceneObject("Run", _rig.World);
        button.Transform.SetParent(canvas.Transform);
        var r = button.AddComponent<UIRect>();
        r.AnchorMin = r.AnchorMax = new Vector2(x, 0.5f);
        r.SizeDelta = new Vector2(120, 120);
        button.AddComponent<Image>();
        button.AddComponent<OnScreenButton>();
    }

    [Theory]
    // The window is 1280 wide; the look area starts at 40 %. A press on a button there never looks round, even
    // once the pointer has left the button.
    [InlineData(0.41f, false, true)]
    [InlineData(0.39f, false, false)]
    [InlineData(0.75f, true, false)]
    public void On_the_desktop_a_left_drag_looks_round_from_the_right_sixty_percent_and_not_from_a_button(float start, bool onButton, bool turns)
    {
        if (onButton) RunButtonAt(start);
        _rig.World.Step(Dt);
        Keys.SetPointer(1280 * start, 360);
        _rig.World.Step(Dt);
        Keys.SetMouseButton(MouseButton.Left, true);
        _rig.World.Step(Dt);
        float moved = 0;
        // The values last one frame, so they are summed: four moves of 80 pixels give 3.2. The
        // button reaches 60 pixels from its centre, so the first move already leaves it.
        for (int i = 1; i <= 4; i++)
        {
            Keys.SetPointer(1280 * start + 80 * i, 360); // well off the button by the end
            _rig.World.Step(Dt);
            moved += _orbit.XAxis.InputAxisValue;
        }
        Assert.Equal(turns ? 4 * 80 * 0.1f * 0.1f : 0f, moved, 4);
    }

    (float x, float y) Drag(float startX, int finger = 1)
    {
        // A touch is moved by clearing the list and adding the same finger id at a new place; a
        // different id would read as a new touch. The first step registers the press, the second
        // the move.
        Keys.AddTouch(finger, startX, 400);
        _rig.World.Step(Dt);
        Keys.ClearTouches();
        Keys.AddTouch(finger, startX + 30, 380);
        _rig.World.Step(Dt);
        var moved = (_orbit.XAxis.InputAxisValue, _orbit.YAxis.InputAxisValue);
        // The lift is seen only on the next step, which is left to the caller; the values were
        // copied out before it.
        Keys.ClearTouches();
        return moved;
    }

    /// <summary>
    /// Here 30 and 20 pixels give 3 and 2, a single factor of 0.1 where the mouse has two. At 0.41
    /// the finger lands at about 495, left of the 512 edge, and ends at about 525; that end point
    /// is what lets it turn the camera.
    /// </summary>
    [Theory]
    // The screen is 1280 wide: the look area starts at 1280 / 2.5 = 512 px, 40 %.
    [InlineData(0.39f, 0f, 0f)]
    [InlineData(0.41f, 3f, 2f)]
    public void On_a_phone_only_a_finger_on_the_right_sixty_percent_turns_the_camera(float start, float x, float y)
    {
        // Set before the first step, so the manager never runs a frame as a desktop.
        _rig.Platform.IsMobile = true;
        _rig.World.Step(Dt);
        // The finger is moved 30 px right and 20 px up; the drag is judged where it is now.
        var moved = Drag(1280 * start - 30);
        Assert.Equal(x, moved.x, 4);
        Assert.Equal(y, moved.y, 4);
        _rig.World.Step(Dt); // the finger lifts: an ended touch zeroes both values
        Assert.Equal((0f, 0f), (_orbit.XAxis.InputAxisValue, _orbit.YAxis.InputAxisValue));
    }

    [Fact]
    public void On_a_phone_a_drag_that_began_on_a_button_never_turns_the_camera()
    {
        _rig.Platform.IsMobile = true;
        // The button's centre is at 0.75 of 1280, or 960, exactly where the finger lands.
        RunButtonAt(0.75f);
        _rig.World.Step(Dt);
        Keys.AddTouch(3, 960, 360);
        _rig.World.Step(Dt);
        // The finger travels from 1020 to 1260, inside the look area throughout, so only its start
        // on the button can hold the camera still. Checking each frame catches a turn that begins
        // once the finger has left the button.
        for (int i = 1; i <= 5; i++)
        {
            Keys.ClearTouches();
            Keys.AddTouch(3, 960 + 60 * i, 360); // well off the button by the end
            _rig.World.Step(Dt);
            Assert.Equal(0f, _orbit.XAxis.InputAxisValue);
        }
    }
}
