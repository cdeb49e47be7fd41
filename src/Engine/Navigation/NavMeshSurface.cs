using System.Numerics;

namespace ClinicRounds.Engine;

/// <summary>
/// Marks which layers agents walk on and which block them. While enabled, the world's
/// <see cref="NavigationWorld"/> builds its grid from the colliders of the loaded scene once the scene has woken
/// (see <see cref="NavGrid"/>): the top faces of the solid colliders on <see cref="WalkableLayers"/>, minus what the
/// solid colliders on <see cref="ObstacleLayers"/> cover, grown by <see cref="AgentRadius"/>. Moving bodies and
/// agents never count as obstacles.
/// </summary>
public sealed class NavMeshSurface : GameScript
{
    public int WalkableLayers = 1 << 10;
    public int ObstacleLayers = (1 << 11) | (1 << 14) | (1 << 16);
    /// <summary>Side of a grid cell in world units: smaller follows narrow gaps better and costs more memory and search.</summary>
    public float CellSize = 0.25f;
    public float AgentRadius = 0.3f;
    /// <summary>Obstacles starting higher than this over the ground (a roof, an awning) are walked under.</summary>
    public float AgentHeight = 1.8f;
    /// <summary>Steps up to this height are walked over; obstacles no taller than this are too.</summary>
    public float MaxStep = NavGrid.DefaultMaxStep;
    /// <summary>Half-size on X and Z of the area around the object that is built; zero builds over all the walkable ground.</summary>
    public Vector2 Extent;
    /// <summary>The grid gets coarser rather than exceed this many cells.</summary>
    public int MaxCells = 4_000_000;

    protected internal override void OnEnable()
    {
        if (World is { } w) NavigationWorld.Of(w).Invalidate();
    }

    protected internal override void OnDisable()
    {
        if (World is { } w) NavigationWorld.Of(w).Invalidate();
    }
}
