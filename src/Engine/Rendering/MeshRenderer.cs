namespace ClinicRounds.Engine;

/// <summary>
/// Draws one of the built-in shapes at its object's transform. <see cref="SharedMaterial"/> is the material
/// as assigned and may be shared with other renderers; reading <see cref="Material"/> gives this renderer its own
/// copy first, so changing it touches no other renderer. Without a material the shape is drawn lit in <see cref="Color"/>.
/// </summary>
public class MeshRenderer : Drawable<MeshRenderer>
{
    public PrimitiveMesh Mesh = PrimitiveMesh.Cube;
    /// <summary>Colour used while no material is set.</summary>
    public Color Color = Color.White;
    /// <summary>Kept for scene data; the renderer draws no shadows.</summary>
    public bool CastShadows = true;

    Material? _shared;
    bool _ownsMaterial;
    public Material? SharedMaterial
    {
        get => _shared;
        set { _shared = value; _ownsMaterial = false; }
    }

    /// <summary>This renderer's own material, copied from the shared one on first access (or made from <see cref="Color"/>).</summary>
    public Material Material
    {
        get
        {
            if (!_ownsMaterial || _shared == null)
            {
                _shared = _shared != null ? new Material(_shared) { Name = _shared.Name + " (Instance)" } : new Material(Name) { Color = Color };
                _ownsMaterial = true;
            }
            return _shared;
        }
        set { _shared = value; _ownsMaterial = value != null; }
    }

    /// <summary>The colour it is drawn in, before lighting.</summary>
    public Color DrawColor => _shared?.Color ?? Color;

    internal override void ResetForClone()
    {
        base.ResetForClone();
        Batch = null;
        LeftBatch = false;
        PendingStatic = false;
        // A copy of an object with its own material gets its own material too.
        if (_ownsMaterial && _shared != null) _shared = new Material(_shared);
    }

    private protected override RenderList<MeshRenderer> ListIn(RenderWorld world) => world.Meshes;

    private protected override void Listed(RenderWorld world) => world.Statics.Add(this);
    private protected override void Unlisted(RenderWorld world) => world.Statics.Remove(this);

    // The static batch this renderer is drawn in, and what it looked like when it joined.
    internal StaticBatch? Batch;
    internal Bounds BatchBounds;
    internal int BatchTransformVersion;
    internal Color BatchColor;
    internal PrimitiveMesh BatchMesh;
    /// <summary>Moved or changed after joining a batch: drawn alone from then on.</summary>
    internal bool LeftBatch;
    internal bool PendingStatic;
    /// <summary>The world matrix the frame's plan culled with, so the drawing reads it once.</summary>
    internal System.Numerics.Matrix4x4 PlannedWorld;
    /// <summary>The level of detail the frame's plan chose: 0 the full mesh, 1 the middle one, 2 the coarse one, 3 the coarsest.</summary>
    internal int PlannedDetail;
}
