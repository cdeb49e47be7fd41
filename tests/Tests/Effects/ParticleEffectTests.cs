/*
 * Checks particle effects by stepping a world in fixed 0.05 s frames and reading particle counts,
 * positions and colours. Effects are configured while detached and then added to the world, where
 * a shared effects world simulates them. The fixed seed and frame length make the expected counts
 * exact. Emission and playing are separate states: an effect that has stopped emitting may still
 * have live particles.
 */
using System.Numerics;
using ClinicRounds.Engine;
using Xunit;

namespace ClinicRounds.Tests.Effects;

[Collection(AllocationCollection.Name)]
public class ParticleEffectTests : IDisposable
{
    const float Dt = 0.05f;
    readonly World _world = new(new NullPlatform());
    public void Dispose() => _world.Dispose();

    ParticleEffect Make(Action<ParticleEffect> setup)
    {
        var o = SceneObject.CreateDetached("Spray");
        var fx = o.AddComponent<ParticleEffect>();
        fx.Seed = 42;
        fx.PlayOnAwake = false;
        // The caller's setup runs after the defaults, so it can override them, and before the
        // object joins the world, so play-on-awake sees the final values.
        setup(fx);
        _world.AddRoot(o);
        return fx;
    }

    void Run(int frames) { for (int i = 0; i < frames; i++) _world.Step(Dt); }

    [Fact]
    public void A_stream_emits_at_its_rate_and_particles_expire_after_their_lifetime()
    {
        var fx = Make(f => { f.Rate = 20; f.Lifetime = 0.5f; });
        Assert.False(fx.IsPlaying);
        fx.Play();
        Run(4);
        Assert.Equal(4, fx.ParticleCount);   // 20/s over 0.2 s
        Run(16);
        Assert.Equal(10, fx.ParticleCount);  // steady state: rate × lifetime

        fx.Stop();
        Assert.False(fx.IsPlaying);
        // Nine frames are 0.45 s, less than the 0.5 s lifetime, so the youngest particles remain
        // while older ones expire. Two more make 0.55 s and empty the effect.
        Run(9);
        Assert.InRange(fx.ParticleCount, 1, 9);
        Run(2);
        Assert.Equal(0, fx.ParticleCount);
    }

    [Fact]
    public void Playing_while_playing_keeps_the_stream_going()
    {
        // Tools call Play every frame while held.
        var fx = Make(f => { f.Rate = 10; f.Lifetime = 5f; });
        // Each frame is worth half a particle at this rate. Twenty frames give 10 only if the
        // repeated calls leave the accumulated fraction alone.
        for (int i = 0; i < 20; i++) { fx.Play(); _world.Step(Dt); }
        Assert.Equal(10, fx.ParticleCount);
    }

    [Fact]
    public void A_one_shot_burst_stops_playing_once_its_last_particle_dies()
    {
        var fx = Make(f => { f.Rate = 0; f.Burst = 12; f.Looping = false; f.Duration = 0.1f; f.Lifetime = 0.3f; f.MaxParticles = 8; });
        fx.Play();
        Assert.Equal(8, fx.ParticleCount);   // the pool caps the burst
        // Two frames reach the 0.1 s duration, ending emission while the 0.3 s particles live on.
        // Five more bring the total to 0.35 s, past their lifetime.
        Run(2);
        Assert.False(fx.IsEmitting);
        Assert.True(fx.IsPlaying);
        Run(5);
        Assert.Equal(0, fx.ParticleCount);
        Assert.False(fx.IsPlaying);
    }

    [Fact]
    public void Particles_fly_in_world_space_inside_the_cone_under_gravity_and_fade()
    {
        var fx = Make(f =>
        {
            f.Rate = 0; f.Burst = 50; f.Lifetime = 1f; f.Speed = 4f; f.SpeedVariation = 0; f.SpreadAngle = 10f;
            f.Gravity = 1f; f.StartColor = new Color(0.2f, 0.6f, 1f, 1f);
        });
        fx.Transform.Position = new Vector3(1, 1, 0);
        fx.Play();
        foreach (var p in fx.Particles)
            Assert.InRange(Vector3.Dot(Vector3.Normalize(p.Velocity), Vector3.UnitZ), MathF.Cos(10f * Mathf.Deg2Rad) - 1e-4f, 1f);

        // Moving the emitter leaves the particles in flight where they are.
        fx.Transform.Position = new Vector3(50, 0, 0);
        // Half a second is half the lifetime, so alpha falls to 0.5 while green stays put.
        // Sideways travel is at most about 4 × sin 10° × 0.5 = 0.35, which keeps X near 1 and far
        // from the moved emitter.
        Run(10);
        foreach (var p in fx.Particles)
        {
            Assert.InRange(p.Position.X, -1f, 3f);
            Assert.True(p.Velocity.Y < -4f);
            Assert.Equal(0.5f, p.Color.a, 3);
            Assert.Equal(0.6f, p.Color.g, 3);
        }
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles_and_frames_allocate_nothing()
    {
        Vector3[] Shot()
        {
            var fx = Make(f => { f.Rate = 100; f.SpreadAngle = 60; f.EmitRadius = 0.2f; f.MaxParticles = 64; });
            fx.Play();
            Run(10);
            return fx.Particles.ToArray().Select(p => p.Position).ToArray();
        }
        Assert.Equal(Shot(), Shot());

        var fx = Make(f => { f.Rate = 200; f.Lifetime = 0.2f; f.MaxParticles = 64; });
        fx.Play();
        // One second passes the 0.2 s lifetime, so the count has settled at about 200 × 0.2 = 40,
        // below the cap of 64, before allocation is measured.
        Run(20);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Calling the simulation directly leaves the rest of a world step out of the measurement.
        EffectsWorld.Of(_world).Simulate(Dt);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());

        // A tool's effect waits stopped until the first spray; that first play must not make the pool.
        var idle = Make(f => { f.PlayOnAwake = false; f.MaxParticles = 500; });
        before = GC.GetAllocatedBytesForCurrentThread();
        idle.Play();
        EffectsWorld.Of(_world).Simulate(Dt);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    [Fact]
    public void Disabling_clears_the_effect_and_leaves_the_world_list()
    {
        var fx = Make(f => { f.Rate = 50; f.PlayOnAwake = true; });
        // No explicit play call was made; joining the world started the effect.
        Assert.True(fx.IsPlaying);
        Run(4);
        Assert.Equal(1, EffectsWorld.Of(_world).Particles.Count);
        fx.SceneObject.SetActive(false);
        Assert.Equal(0, fx.ParticleCount);
        Assert.False(fx.IsPlaying);
        Assert.Equal(0, EffectsWorld.Of(_world).Particles.Count);
    }
}
