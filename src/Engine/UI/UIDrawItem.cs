namespace ClinicRounds.Engine;

/// <summary>One thing for the backend to draw this frame, in back-to-front order.</summary>
public struct UIDrawItem
{
    /// <summary>Exactly one of <see cref="Image"/> and <see cref="Label"/> is set.</summary>
    public Image? Image;
    public Label? Label;
    public SceneObject Object;
    /// <summary>Window pixels, origin top-left.</summary>
    public RectF Rect;
    /// <summary>The element's colour times the widget tint, with its alpha times <see cref="Alpha"/>: what to draw with.</summary>
    public Color Color;
    /// <summary>Product of the canvas-group alphas above the element.</summary>
    public float Alpha;
    /// <summary>When <see cref="Clipped"/>, drawing is limited to this rect (window pixels).</summary>
    public RectF Clip;
    public bool Clipped;
    /// <summary>Window pixels per reference pixel (font sizes, corner radii, outlines).</summary>
    public float Scale;
    public Canvas Canvas;
}
