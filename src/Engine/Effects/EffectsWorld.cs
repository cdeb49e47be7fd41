namespace ClinicRounds.Engine;

/// <summary>
/// The enabled particle effects of one world. They join when enabled and leave when disabled; every frame,
/// after the scripts and routines, each one moves its particles on.
/// </summary>
public sealed class EffectsWorld : IWorldSystem
{
    public readonly RenderList<ParticleEffect> Particles = new();

    /// <summary>The world's effects (made with the world).</summary>
    public static EffectsWorld Of(World world) => world.GetSystem<EffectsWorld>()!;

    readonly GameClock _clock;

    internal EffectsWorld(GameClock clock) { _clock = clock; }

    void IWorldSystem.PostUpdate() => Simulate(_clock.DeltaTime);

    /// <summary>Moves every effect on by <paramref name="dt"/> seconds.</summary>
    internal void Simulate(float dt)
    {
        var list = Particles.AsSpan();
        for (int i = 0; i < list.Length; i++) list[i].Simulate(dt);
    }
}
