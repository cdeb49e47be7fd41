/*
 * Checks two scripts that steer inverse kinematics: StateIK, which ties a hand to a target and a
 * grip pose, and LookAtIKHandler, which fades a look in and out by camera angle. Character and
 * Looker build one subject apiece with the solver component beside the script. The hand tests read
 * effector weights right after a call, while the look tests need frames, since the weight moves
 * with time.
 */
using System.Numerics;
using ClinicRounds.Engine;
using ClinicRounds.Game;
using ClinicRounds.Tests.Game.Core;
using Xunit;

namespace ClinicRounds.Tests.Game.Characters;

public class HandAndLookIKTests : IDisposable
{
    readonly GameRig _rig = new();
    public void Dispose() => _rig.Dispose();

    SceneObject Make(string name) => new(name, _rig.World);

    (StateIK Ik, FullBodyBipedIK Body, HandPoser Poser) Character(bool position = true, bool rotation = false, bool fromTrigger = true)
    {
        var character = Make("Patient");
        var body = character.AddComponent<FullBodyBipedIK>();
        var hand = Make("RightHand");
        hand.Transform.SetParent(character.Transform, false);
        var poser = hand.AddComponent<HandPoser>();
        // Starts off, so an enabled poser later on proves that StateIK switched it.
        poser.Enabled = false;
        var ik = character.AddComponent<StateIK>();
        ik.Body = body;
        ik.EffectPostion = position;
        ik.EffectRotation = rotation;
        ik.HandleFromActionTrigger = fromTrigger;
        // The right hand gets a target and the left none, which lets a test see that the left is
        // skipped.
        ik.RightHand = Make("Rail").Transform;
        ik.RightHandPoser = poser;
        ik.RightHandPoseTransfrom = Make("Grip").Transform;
        return (ik, body, poser);
    }

    [Theory]
    [InlineData(true, false, 1f, 0f)]
    [InlineData(false, true, 0f, 1f)]
    [InlineData(true, true, 1f, 1f)]
    public void Switching_on_drives_the_chosen_weights_and_the_grip_and_off_lets_go(bool position, bool rotation, float positionWeight, float rotationWeight)
    {
        var (ik, body, poser) = Character(position, rotation);
        ik.SetIk(true);
        Assert.Same(ik.RightHand, body.RightHandEffector.Target);
        Assert.Equal(positionWeight, body.RightHandEffector.PositionWeight);
        Assert.Equal(rotationWeight, body.RightHandEffector.RotationWeight);
        Assert.True(poser.Enabled);
        Assert.Same(ik.RightHandPoseTransfrom, poser.PoseRoot);
        // The hand without a target is left alone.
        Assert.Null(body.LeftHandEffector.Target);
        Assert.Equal(0f, body.LeftHandEffector.PositionWeight);

        ik.SetIk(false);
        Assert.Equal(0f, body.RightHandEffector.PositionWeight);
        Assert.Equal(0f, body.RightHandEffector.RotationWeight);
        // Letting go takes the weights to 0 but keeps the target assigned.
        Assert.Same(ik.RightHand, body.RightHandEffector.Target);
        Assert.False(poser.Enabled);
        Assert.Null(poser.PoseRoot);
    }

    [Fact]
    public void Enabling_switches_the_hands_only_when_no_trigger_handles_them()
    {
        var (byTrigger, body1, _) = Character();
        // StateIK was added before its fields were set, so Enabled is toggled to run the enabling
        // step with them in place.
        byTrigger.Enabled = false;
        byTrigger.Enabled = true;
        Assert.Equal(0f, body1.RightHandEffector.PositionWeight);

        var (bySelf, body2, poser) = Character(fromTrigger: false);
        bySelf.Enabled = false;
        bySelf.Enabled = true;
        Assert.Equal(1f, body2.RightHandEffector.PositionWeight);
        Assert.True(poser.Enabled);
        bySelf.Enabled = false;
        Assert.Equal(0f, body2.RightHandEffector.PositionWeight);
        Assert.False(poser.Enabled);
    }

    (LookAtIKHandler Handler, LookAtIK Look, Transform Camera) Looker(float cameraDegreesOff)
    {
        var character = Make("Passerby");
        var look = character.AddComponent<LookAtIK>();
        var handler = character.AddComponent<LookAtIKHandler>();
        var cam = Make("Camera");
        handler.camera = cam.AddComponent<Camera>();
        Place(cam.Transform, cameraDegreesOff);
        return (handler, look, cam.Transform);
    }

    /// <summary>
    /// Puts the camera on a circle of radius 4 around the origin, where the character stands; 0
    /// degrees is +Z, and 90 would be (4, 0, 0).
    /// </summary>
    static void Place(Transform camera, float degreesOff)
    {
        float r = degreesOff * MathF.PI / 180f;
        camera.Position = new Vector3(MathF.Sin(r), 0, MathF.Cos(r)) * 4f;
    }

    /// <summary>
    /// The limit is inclusive: 75 degrees off already looks, 74.5 does not.
    /// </summary>
    [Theory]
    [InlineData(75f, true)]
    [InlineData(74.5f, false)]
    [InlineData(120f, true)]
    [InlineData(0f, false)]
    public void The_look_fades_in_when_the_camera_is_half_the_view_angle_off_or_more(float degreesOff, bool looks)
    {
        var (handler, look, _) = Looker(degreesOff);
        _rig.Frames(2);
        // The first two frames may already have added some weight, so the gain is measured from
        // here: 5 × 0.05 s is half of the 0.5 s fade, hence + 0.5.
        float before = look.Weight;
        _rig.Frames(5, 0.05f);
        Assert.Equal(looks, handler.look);
        Assert.Equal(looks ? before + 0.5f : 0f, look.Weight, 3);
        Assert.Equal(handler.w, look.Weight);
    }

    [Fact]
    public void The_weight_fades_over_half_a_second_each_way_and_stops_while_disabled()
    {
        var (handler, look, camera) = Looker(170f);
        _rig.Frames(2);
        _rig.Frames(20, 0.05f);
        Assert.Equal(1f, look.Weight);
        Place(camera, 10f);
        // 0.2 s of a 0.5 s fade takes off 0.4, leaving 0.6.
        _rig.Frames(4, 0.05f);
        Assert.Equal(0.6f, look.Weight, 2);
        // Disabling freezes the weight where it is; it neither falls to 0 nor fades on.
        handler.Enabled = false;
        _rig.Frames(4, 0.05f);
        Assert.Equal(0.6f, look.Weight, 2);
        Assert.Equal(1f, handler.BoolToFloat(true, 1f, 0f));
    }
}
