/*
 * Drives a doctor through the whole walking chain. Keys or virtual axes set the input,
 * ControllerInputManager turns them into a move vector, GroundMechanics turns that into forward
 * and turn amounts and checks for ground and walls, and the animator's root motion then carries
 * the body. The constructor builds the doctor without a floor, so a movement test adds Floor or
 * its own boxes before it steps the world. The last tests cover the game manager, which finds the
 * controller through its Player and switches control and bodies.
 */
using System.Numerics;
using ClinicRounds.Engine;
using ClinicRounds.Game;
using ClinicRounds.Tests.Game.Core;
using Xunit;

namespace ClinicRounds.Tests.Game.Characters;

/// <summary>A walker on a floor: root motion from a Forward blend tree, the two locomotion scripts, driven through the input layer.</summary>
public sealed class LocomotionTests : IDisposable
{
    const int Ground = 10;
    const float Dt = 0.02f;
    readonly GameRig _rig = new();
    readonly SceneObject _doctor;
    readonly GroundMechanics _ground;
    readonly ControllerInputManager _input;
    readonly Animator _animator;
    readonly Rigidbody _body;

    public LocomotionTests()
    {
        _doctor = new SceneObject("Doctor", _rig.World);
        _animator = (Animator)_doctor.AddComponent(new Animator { Controller = Walker() });
        _body = (Rigidbody)_doctor.AddComponent(new Rigidbody());
        _doctor.AddComponent(new CapsuleCollider { Center = new Vector3(0, 1.0f, 0), Radius = 0.25f, Height = 1.6f });
        // GroundMask is a bit set, so layer 10 becomes 1 << 10; a box on another layer is not
        // ground. The forward ray starts 0.5 m up and reaches 0.6 m.
        _ground = (GroundMechanics)_doctor.AddComponent(new GroundMechanics { GroundMask = 1 << Ground, ForwarCastHeight = 0.5f, ForwarCastDistance = 0.6f });
        _input = _doctor.AddComponent<ControllerInputManager>();
        _rig.Manager.Player = _animator;
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>Idle, a walk of 1.4 m/s at Forward 0.5 and a run of 4 m/s at 1.</summary>
    static AnimatorController Walker()
    {
        // Two root keys: the start, and after one second a shift of speed along Z. With a length
        // of 1 s, that distance equals the speed in m/s.
        static AnimationClip Clip(string name, float speed) => new AnimationClip(name)
        {
            Loop = true, Length = 1,
            Root = new[] { new float[] { 0, 0, 0, 0, 0 }, new float[] { 1, 0, 0, speed, 0 } },
        }.Prepare();
        var tree = new BlendTree { ParameterX = "Forward" };
        tree.Motions.Add(new BlendMotion { Clip = Clip("idle", 0), Position = new Vector2(0, 0) });
        tree.Motions.Add(new BlendMotion { Clip = Clip("walk", 1.4f), Position = new Vector2(0.5f, 0) });
        tree.Motions.Add(new BlendMotion { Clip = Clip("run", 4f), Position = new Vector2(1f, 0) });
        var c = new AnimatorController("Walker") { DefaultState = "move" };
        c.Add(new AnimationState { Name = "move", Blend = tree });
        return c;
    }

    SceneObject Box(string name, Vector3 center, Vector3 size, int layer)
    {
        var o = new SceneObject(name, _rig.World) { Layer = layer };
        o.Transform.Position = center;
        o.AddComponent(new BoxCollider { Size = size });
        return o;
    }

    /// <summary>
    /// Centre at -0.5 with a height of 1 puts the top at Y = 0, where the doctor's feet start.
    /// </summary>
    SceneObject Floor() => Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), Ground);

    /// <summary>
    /// The small slack absorbs rounding in the summed time, so Run(1f) makes 50 steps and not 51.
    /// </summary>
    void Run(float seconds) { for (float t = 0; t < seconds - 1e-4f; t += Dt) _rig.World.Step(Dt); }

    InputState Keys => _rig.World.Input;

    [Theory]
    // Walking asks for half a stride; only "Run" asks for all of it; a diagonal run is shortened to 1.
    [InlineData(0f, 1f, false, 0.5f, 0f)]
    [InlineData(0f, 1f, true, 1f, 0f)]
    [InlineData(1f, 1f, true, 0.7071f, 0.7854f)]
    [InlineData(1f, 0f, false, 0f, 1.5708f)]
    public void The_stick_and_run_become_a_forward_amount_and_a_turn(float h, float v, bool run, float forward, float turn)
    {
        Floor();
        Keys.SetVirtualAxis("Horizontal", h);
        Keys.SetVirtualAxis("Vertical", v);
        if (run) Keys.PressVirtualButton("Run");
        _rig.World.Step(Dt); // one step: the turn it makes would change the next step's local frame
        // m_Move still holds the unshortened length: 1.414 for the diagonal run, while a straight
        // walk is halved to 0.5.
        Assert.Equal(run ? new Vector2(h, v).Length() : new Vector2(h, v).Length() * 0.5f, _input.m_Move.Length(), 3);
        Assert.Equal(forward, _ground.m_ForwardAmount, 2);
        // The turn is the angle to the stick, in radians: atan2(1, 1) = 0.7854 for the diagonal,
        // and 1.5708 for straight to the side, where no forward part is left.
        Assert.Equal(turn, _ground.m_TurnAmount, 2);
    }

    [Fact]
    public void Holding_w_walks_the_doctor_away_from_the_camera_on_root_motion_and_shift_runs()
    {
        Floor();
        var cam = new SceneObject("Cam", _rig.World);
        cam.Transform.SetPositionAndRotation(new Vector3(0, 3, -5), Rotation.Euler(20, 90, 0));
        _input.m_Cam = cam.Transform;
        Keys.SetKey(Key.W, true);
        Run(1f);
        var walked = _doctor.Transform.Position;
        // The camera looks along +X, so "forward" is +X: the doctor turned that way and walked on.
        Assert.True(walked.X > 0.4f, $"walked to {walked}");
        // Some sideways drift is allowed, because the doctor starts out facing +Z and is already
        // walking while it turns.
        Assert.InRange(MathF.Abs(walked.Z), 0f, 0.3f);
        Assert.InRange(walked.Y, -0.01f, 0.01f);
        Assert.True(_animator.GetBool("OnGround"));
        Keys.SetKey(Key.LeftShift, true);
        Run(1f);
        Assert.True(_doctor.Transform.Position.X - walked.X > 2f, "running covers more ground than walking");
    }

    [Fact]
    public void A_wall_ahead_stops_the_stride_but_not_the_turn()
    {
        Floor();
        // The near face is at Z = 0.5, within the 0.6 m forward ray. Layer 14 is outside the
        // ground mask, so a wall need not count as ground to stop the doctor.
        Box("Wall", new Vector3(0, 1, 0.6f), new Vector3(4, 2, 0.2f), 14);
        Keys.SetVirtualAxis("Vertical", 1f);
        Keys.SetVirtualAxis("Horizontal", 0.3f);
        Run(0.2f);
        Assert.False(_ground.CanMoveForward);
        Assert.False(_animator.GetBool("CanMove"));
        Assert.Equal(0f, _ground.m_ForwardAmount);
        Assert.NotEqual(0f, Rotation.ToEuler(_doctor.Transform.Rotation).Y);
    }

    [Fact]
    public void Ground_under_the_rear_ray_alone_still_holds_the_doctor_and_mixes_in_the_last_front_point()
    {
        // The floor ends 0.1 m ahead of the feet: the front ray (0.2 m ahead when standing) misses it.
        var floor = Box("Floor", new Vector3(0, -0.5f, -9.9f), new Vector3(20, 1, 20), Ground);
        // Set by hand to stand for a front hit from an earlier step; 0.4 m differs from the
        // floor's 0, so its part in the average can be seen.
        _ground.ForwardPosition = new Vector3(0, 0.4f, 0.2f);
        _rig.World.Step(Dt);
        Assert.True(_ground.m_IsGrounded);
        Assert.True(_animator.ApplyRootMotion);
        Assert.True(_body.Constraints.HasFlag(RigidbodyConstraints.FreezePositionY));
        Assert.Equal(new Vector3(0, 0.4f, 0.2f), _ground.ForwardPosition);
        Assert.Equal(0f, _ground.BackwardPositon.Y, 3);
        // Eased toward the mean of the new rear point (0) and the old front point (0.4).
        Assert.InRange(_doctor.Transform.Position.Y, 0.01f, 0.2f);
        _ = floor;
    }

    [Fact]
    public void With_an_empty_ground_mask_the_doctor_falls_without_root_motion()
    {
        Floor();
        // A mask of 0 matches no layer, so the rays find nothing although the floor is there.
        _ground.GroundMask = 0;
        _doctor.Transform.Position = new Vector3(0, 3, 0);
        Keys.SetVirtualAxis("Vertical", 1f);
        Run(0.5f);
        Assert.False(_ground.m_IsGrounded);
        Assert.False(_animator.GetBool("OnGround"));
        Assert.False(_animator.ApplyRootMotion);
        Assert.False(_body.Constraints.HasFlag(RigidbodyConstraints.FreezePositionY));
        Assert.True(_body.Constraints.HasFlag(RigidbodyConstraints.FreezeRotation));
        // Twice world gravity: about 2.4 m in half a second.
        Assert.InRange(_doctor.Transform.Position.Y, 0.3f, 1.1f);
    }

    [Fact]
    public void Controls_off_let_the_stride_die_away_and_the_doctor_stop()
    {
        Floor();
        _rig.World.Step(Dt); // the game manager takes its controller before the first frame
        Assert.Same(_input, _rig.Manager.Controller);
        Keys.SetVirtualAxis("Vertical", 1f);
        Run(1f);
        float walking = _animator.GetFloat("Forward");
        // The value is damped toward 0.5, so the range stops there and allows for a little less.
        Assert.InRange(walking, 0.45f, 0.5f);
        // The axis stays at 1, so the stride dies away because control is off and not because the
        // stick was let go.
        _rig.Manager.SetControlls(false);
        Assert.False(_input.CanControl);
        _rig.World.Step(Dt);
        float next = _animator.GetFloat("Forward");
        Assert.InRange(next, 0.05f, walking - 0.01f); // damped, not dropped
        Run(1f);
        Assert.InRange(_animator.GetFloat("Forward"), 0f, 0.01f);
        var at = _doctor.Transform.Position;
        Run(0.5f);
        Assert.InRange(Vector3.Distance(at, _doctor.Transform.Position), 0f, 0.01f);
        _rig.Manager.SetControlls(true);
        Assert.True(_input.CanControl);
    }

    [Fact]
    public void A_step_of_no_time_leaves_the_velocity_alone()
    {
        Floor();
        Keys.SetVirtualAxis("Vertical", 1f);
        Run(0.5f);
        _body.Velocity = new Vector3(0.3f, 0, 0.7f);
        // A velocity made from distance over frame time would divide by zero here, so the value
        // set above has to survive.
        _rig.World.Step(0f);
        Assert.Equal(new Vector3(0.3f, 0, 0.7f), _body.Velocity);
    }

    [Fact]
    public void Change_player_shows_one_body_and_sets_its_rig()
    {
        var looks = new[] { new SceneObject("A", _rig.World), new SceneObject("B", _rig.World), new SceneObject("C", _rig.World) };
        var rigs = new[] { new HumanoidRig { Name = "a" }, new HumanoidRig { Name = "b" }, new HumanoidRig { Name = "c" } };
        _rig.Manager.PlayerMeshes = looks;
        _rig.Manager.PlayerAvatars = rigs;
        _rig.Manager.ChangePlayer(1);
        Assert.Equal(new[] { false, true, false }, looks.Select(l => l.ActiveSelf));
        Assert.Same(rigs[1], _animator.Rig);
        // Passing a rig swaps just the animator's rig; the visible body stays as the index call
        // left it.
        _rig.Manager.ChangePlayer(rigs[2]);
        Assert.Same(rigs[2], _animator.Rig);
        Assert.True(looks[1].ActiveSelf);
    }

    [Fact]
    public void Set_controlls_without_a_controller_changes_nothing()
    {
        // Cleared before the first step, since the constructor has set Player and the manager
        // would find the controller through it.
        _rig.Manager.Player = null;
        _rig.World.Step(Dt);
        Assert.Null(_rig.Manager.Controller);
        _rig.Manager.SetControlls(false);
        Assert.True(_input.CanControl);
    }
}
