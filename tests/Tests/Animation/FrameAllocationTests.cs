/*
 * Builds a scene with a looping animator, a particle effect and a camera brain in the middle of a
 * blend, then measures that stepping it allocates nothing. The order matters: the first camera
 * goes live, the second outranks it to start the blend, and sixty frames of warm-up pass before
 * measuring.
 */
using System.Numerics;
using ClinicRounds.Engine;
using Xunit;

namespace ClinicRounds.Tests.Animation;

/// <summary>Steady-state frames of the presentation components must not feed the collector.</summary>
[Collection(AllocationCollection.Name)]
public class FrameAllocationTests : IDisposable
{
    readonly World _world = new(new NullPlatform());
    public void Dispose() => _world.Dispose();

    [Fact]
    public void Animating_emitting_and_blending_frames_allocate_nothing()
    {
        var c = new AnimatorController("Loop") { DefaultState = "bob" };
        c.Add(new AnimationState("bob", 0.5f, loop: true).With(
            new AnimationTrack("", AnimatedProperty.LocalPosition, new AnimationKey(0, Vector3.Zero), new AnimationKey(0.5f, Vector3.UnitY)),
            new AnimationTrack("", AnimatedProperty.LocalRotation, new AnimationKey(0, Vector3.Zero), new AnimationKey(0.5f, new Vector3(0, 90, 0))),
            new AnimationTrack("", AnimatedProperty.Color, AnimationKey.Of(0, Color.White), AnimationKey.Of(0.5f, Color.Red))));
        c.Add(new AnimationState("other", 0.3f, loop: true));
        // Nothing sets "Go", so the condition is tested each frame while "bob" keeps looping.
        c.Transitions.Add(new AnimatorTransition("bob", "other", "Go", TransitionTest.If));
        var figure = new SceneObject("Figure", _world);
        figure.AddComponent<MeshRenderer>();
        figure.AddComponent<Animator>().Controller = c;

        var fx = new SceneObject("Spray", _world).AddComponent<ParticleEffect>();
        fx.Seed = 3;
        fx.Rate = 120;

        var cam = new SceneObject("Camera", _world);
        cam.AddComponent<Camera>();
        var brain = cam.AddComponent<CameraBrain>();
        // Sixty frames of 0.016 s last 0.96 s, so a 100 s blend is still running after the warm-up
        // and while frames are measured.
        brain.DefaultBlend = new CameraBlend(CameraBlendStyle.EaseInOut, 100f);
        var a = new SceneObject("A", _world).AddComponent<VirtualCamera>();
        a.LookAt = figure.Transform;
        // This step lets camera A take over alone. Without it B would be there from the first
        // frame, with nothing to blend from.
        _world.Step(0.016f);
        new SceneObject("B", _world).AddComponent<VirtualCamera>().Priority = 20;

        for (int i = 0; i < 60; i++) _world.Step(0.016f);
        Assert.True(brain.IsBlending);
        Assert.Equal(0, Allocations.Least(() => { for (int i = 0; i < 60; i++) _world.Step(0.016f); }));
    }
}
