/*
 * Checks how CameraBrain picks one of the world's virtual cameras, moves the real camera to it by
 * a cut or a blend, and reports the change. The constructor puts Camera and CameraBrain on one
 * object, so the brain's transform is also the real camera's. The brain acts when the World steps:
 * a test adds, enables or disables a virtual camera, steps once to let the brain notice, and then
 * runs on for a measured time. Cameras made by Cam differ in X, so the blend weight can be read
 * straight from the position.
 */
using System.Numerics;
using ClinicRounds.Engine;
using Xunit;

namespace ClinicRounds.Tests.Cameras;

public class CameraBrainTests : IDisposable
{
    const float Dt = 0.1f;
    readonly World _world = new(new NullPlatform());
    readonly CameraBrain _brain;
    readonly Camera _camera;

    public CameraBrainTests()
    {
        var o = new SceneObject("Main Camera", _world) { Tag = "MainCamera" };
        _camera = o.AddComponent<Camera>();
        _brain = o.AddComponent<CameraBrain>();
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Advances in whole steps of Dt. Adding 0.1 repeatedly in float is not exact, and the
    /// tolerance keeps a sum just short of the target from causing one step too many: Run(0.5f)
    /// makes five steps.
    /// </summary>
    void Run(float seconds) { for (float t = 0; t < seconds - 1e-4f; t += Dt) _world.Step(Dt); }

    VirtualCamera Cam(string name, float x, int priority, float fov = 60f)
    {
        var v = new SceneObject(name, _world).AddComponent<VirtualCamera>();
        v.Transform.Position = new Vector3(x, 0, 0);
        v.Priority = priority;
        v.FieldOfView = fov;
        return v;
    }

    /// <summary>
    /// A row holds the style, the weight in the step that starts the blend, and the weight half-way
    /// through. EaseIn and EaseOut mirror each other around 0.5, as do HardIn, at 0.5 cubed, and
    /// HardOut. Custom is given no curve here and still has to yield 0.5.
    /// </summary>
    public static TheoryData<CameraBlendStyle, float, float> Weights => new()
    {
        { CameraBlendStyle.Cut, 1f, 1f },
        { CameraBlendStyle.Linear, 0f, 0.5f },
        { CameraBlendStyle.EaseInOut, 0f, 0.5f },
        { CameraBlendStyle.EaseIn, 0f, 0.375f },
        { CameraBlendStyle.EaseOut, 0f, 0.625f },
        { CameraBlendStyle.HardIn, 0f, 0.125f },
        { CameraBlendStyle.HardOut, 0f, 0.875f },
        { CameraBlendStyle.Custom, 0f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Weights))]
    public void Each_style_blends_position_and_lens_from_start_through_half_to_end(CameraBlendStyle style, float atStart, float atHalf)
    {
        var a = Cam("A", 0, 10, fov: 40);
        // A must be live before B appears, or the blend would have no view to start from.
        _world.Step(Dt);
        Assert.Same(a, _brain.ActiveVirtualCamera);
        _brain.DefaultBlend = new CameraBlend(style, 1f);

        Cam("B", 10, 20, fov: 80);
        // The step that switches to B still shows the start weight, so the blend's time counts
        // from the following step and five more steps reach the half.
        _world.Step(Dt);
        Assert.Equal(10 * atStart, _brain.Transform.Position.X, 3);
        Assert.Equal(style != CameraBlendStyle.Cut, _brain.IsBlending);
        Run(0.5f);
        Assert.Equal(10 * atHalf, _brain.Transform.Position.X, 3);
        // The lens uses the same weight as the position: for EaseIn, 40 + 40 * 0.375 gives 55.
        Assert.Equal(40 + 40 * atHalf, _camera.FieldOfView, 3);
        Run(0.5f);
        Assert.False(_brain.IsBlending);
        Assert.Equal(10f, _brain.Transform.Position.X, 3);
        Assert.Equal(80f, _camera.FieldOfView, 3);
    }

    [Fact]
    public void Cut_next_cuts_the_next_change_only()
    {
        _brain.DefaultBlend = new CameraBlend(CameraBlendStyle.Linear, 1f);
        var a = Cam("A", 0, 10);
        _world.Step(Dt);
        _brain.CutNext();
        _world.Step(Dt); // no change yet: the cut waits for one
        var b = Cam("B", 10, 20);
        _world.Step(Dt);
        Assert.Equal((10f, false), (_brain.Transform.Position.X, _brain.IsBlending));
        // Switching B off makes A live again. The cut was used up by the move to B, so this change
        // blends over the default second.
        b.SceneObject.SetActive(false);
        _world.Step(Dt);
        Assert.True(_brain.IsBlending);
        Assert.Same(a, _brain.ActiveVirtualCamera);
    }

    [Fact]
    public void A_custom_curve_shapes_the_blend_and_a_zero_duration_cuts()
    {
        var curve = new AnimationCurve(new CurveKey(0, 0), new CurveKey(0.5f, 0.9f), new CurveKey(1, 1));
        var custom = new CameraBlend(CameraBlendStyle.Custom, 2f, curve);
        Assert.Equal(0f, custom.Evaluate(0f), 4);
        // Evaluate takes progress from 0 to 1, not seconds: with a duration of 2, an input of 0.5
        // still reads the key at 0.5.
        Assert.Equal(0.9f, custom.Evaluate(0.5f), 4);
        Assert.Equal(1f, custom.Evaluate(1f), 4);
        // A zero duration leaves no progress to measure, so even an input of 0 gives the full
        // weight.
        Assert.Equal(1f, new CameraBlend(CameraBlendStyle.Linear, 0f).Evaluate(0f));
    }

    [Fact]
    public void The_live_camera_of_highest_priority_wins_and_the_latest_enabled_breaks_a_tie()
    {
        // With cuts, one step is enough to see the final result of each choice.
        _brain.DefaultBlend = new CameraBlend(CameraBlendStyle.Cut, 0f);
        var shown = new List<string>();
        _brain.CameraActivated.AddListener(v => shown.Add(v.Name));

        var a = Cam("A", 0, 10);
        var b = Cam("B", 5, 30);
        Cam("C", 9, 20);
        _world.Step(Dt);
        Assert.Same(b, _brain.ActiveVirtualCamera);
        Assert.Equal(5f, _brain.Transform.Position.X, 3);

        b.SceneObject.SetActive(false);
        _world.Step(Dt);
        Assert.Equal("C", _brain.ActiveVirtualCamera!.Name);

        a.Priority = 20;
        // Priority 20 ties A with C. A was created first, so only enabling it again makes it the
        // latest and lets it win.
        a.Enabled = false;
        a.Enabled = true;
        _world.Step(Dt);
        Assert.Same(a, _brain.ActiveVirtualCamera);
        // The event fires for the first camera too, and once per change.
        Assert.Equal(new[] { "B", "C", "A" }, shown);
    }

    [Fact]
    public void An_interrupted_blend_starts_the_next_from_the_view_it_reached()
    {
        Cam("A", 0, 10);
        _world.Step(Dt);
        _brain.DefaultBlend = new CameraBlend(CameraBlendStyle.Linear, 1f);
        var b = Cam("B", 10, 20);
        _world.Step(Dt);
        Run(0.5f);
        Assert.Equal(5f, _brain.Transform.Position.X, 3);

        b.Enabled = false;
        // The new blend starts from 5, where the broken-off one had got to, and not from B's own
        // 10. Half-way from there to A at 0 is 2.5.
        _world.Step(Dt);
        Assert.Equal(5f, _brain.Transform.Position.X, 3);
        Run(0.5f);
        Assert.Equal(2.5f, _brain.Transform.Position.X, 3);
    }

    [Fact]
    public void Follow_and_look_at_place_and_aim_the_shot()
    {
        var patient = new SceneObject("Patient", _world).Transform;
        patient.Position = new Vector3(2, 0, 5);
        var v = Cam("Close", 0, 10);
        v.Follow = patient;
        v.FollowOffset = new Vector3(0, 0, -3);
        v.LookAt = patient;
        v.LookAtOffset = new Vector3(0, 1, 0);
        _world.Step(Dt);
        Assert.Equal(new Vector3(2, 0, 2), _brain.Transform.Position);
        // The camera lands at (2, 0, 5) + (0, 0, -3) = (2, 0, 2) and aims at (2, 1, 5), which
        // leaves (0, 1, 3) as the direction.
        var toHead = Vector3.Normalize(new Vector3(0, 1, 3));
        Assert.True(Vector3.Dot(_brain.Transform.Forward, toHead) > 0.9999f);

        patient.Position += new Vector3(1, 0, 0);
        _world.Step(Dt);
        // One step is enough to catch up with the patient, so the follow has no lag here.
        Assert.Equal(3f, _brain.Transform.Position.X, 3);
    }

    [Fact]
    public void Without_virtual_cameras_the_real_camera_stays_where_it_is()
    {
        _brain.Transform.Position = new Vector3(1, 2, 3);
        _world.Step(Dt);
        Assert.Null(_brain.ActiveVirtualCamera);
        Assert.Equal(new Vector3(1, 2, 3), _brain.Transform.Position);
    }
}
