namespace ClinicRounds.Engine;

public enum DrawKind : byte
{
    /// <summary>One merged static batch: <see cref="DrawCommand.Start"/> is its index in <see cref="DrawPlan.BatchAt"/>.</summary>
    Batch,
    /// <summary><see cref="DrawCommand.Count"/> renderers of one shape and look, each in its own colour, in one instanced call.</summary>
    Instanced,
    /// <summary>One renderer on its own.</summary>
    Single,
    /// <summary><see cref="DrawCommand.Count"/> contact shadows of one darkness, <see cref="DrawPlan.ShadowAt"/> Start onwards, in one instanced call.</summary>
    Shadows,
}

/// <summary>One draw call of a frame; renderers are <see cref="DrawPlan.ItemAt"/> Start .. Start + Count − 1.</summary>
public struct DrawCommand
{
    public DrawKind Kind;
    /// <summary>Blended after the opaque pass, farthest first, without writing depth.</summary>
    public bool Transparent;
    /// <summary>A mirrored transform: its triangles wind the other way round.</summary>
    public bool Mirrored;
    public int Start;
    public int Count;
}
