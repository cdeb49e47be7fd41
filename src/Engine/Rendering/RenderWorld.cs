namespace ClinicRounds.Engine;

/// <summary>
/// What the renderer draws in one world: the enabled mesh and sprite renderers, contact shadows, lights and render settings.
/// Renderers join when enabled and leave when disabled, so the draw loop never searches the scene.
/// </summary>
public sealed class RenderWorld : IWorldSystem
{
    public readonly RenderList<MeshRenderer> Meshes = new();
    public readonly RenderList<SpriteRenderer> Sprites = new();
    public readonly RenderList<Light> Lights = new();
    public readonly RenderList<BlobShadow> Blobs = new();
    public readonly RenderList<Interior> Interiors = new();
    public readonly RenderList<InteriorOpening> Openings = new();
    /// <summary>The static meshes among <see cref="Meshes"/>, merged into batches.</summary>
    public readonly StaticBatches Statics;

    public RenderWorld() { Statics = new StaticBatches(Interiors); }

    /// <summary>The world whose frames these are, when it told; while its new scene wakes, scenery joins its batches a share a frame.</summary>
    internal World? Owner;

    /// <summary>Main-thread milliseconds a waking frame spends placing scenery in batches (a whole town's takes several).</summary>
    const double WakingPlacementMs = 1.5;
    readonly List<RenderSettings> _settings = new();

    /// <summary>The world's render lists (made with the world).</summary>
    public static RenderWorld Of(World world) => world.GetSystem<RenderWorld>()!;

    /// <summary>The most recently enabled render settings, or null for the defaults.</summary>
    public RenderSettings? Settings => _settings.Count == 0 ? null : _settings[^1];

    internal void AddSettings(RenderSettings s) { if (!_settings.Contains(s)) _settings.Add(s); }
    internal void RemoveSettings(RenderSettings s) => _settings.Remove(s);

    // Batches are settled and shadows laid in the world's frame, once everything has moved, so drawing only reads them.
    void IWorldSystem.FrameEnd()
    {
        // Nothing is drawn while a scene wakes, so its scenery may join its batches over those frames.
        Statics.Update(Owner is { IsActivatingScene: true }
            ? System.Diagnostics.Stopwatch.GetTimestamp() + (long)(WakingPlacementMs * System.Diagnostics.Stopwatch.Frequency / 1000)
            : long.MaxValue);
        var blobs = Blobs.AsSpan();
        for (int i = 0; i < blobs.Length; i++)
            if (blobs[i].World is { } w) blobs[i].Place(PhysicsWorld.Of(w));
    }
}
