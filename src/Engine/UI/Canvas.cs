namespace ClinicRounds.Engine;

/// <summary>
/// Root of a UI tree, covering the window. Sizes are authored in reference pixels (1280×720) and scaled to the
/// window by matching its width, its height, or a mix (0 = width, 1 = height, 0.5 = geometric blend), and never
/// by more than lets the whole reference area fit inside the window, so near-square and portrait windows cut
/// nothing off.
/// Canvases draw in <see cref="SortOrder"/> order, higher on top. A canvas under another canvas is laid out
/// as an ordinary element of its parent's tree, unless it has <see cref="OverrideSorting"/>: then it is a root of
/// its own, over the whole window, drawn in its own sort order.
/// </summary>
public sealed class Canvas : GameScript
{
    public float ReferenceWidth = 1280f;
    public float ReferenceHeight = 720f;
    public float MatchWidthOrHeight = 0.5f;
    public int SortOrder;
    /// <summary>Under another canvas: draw in this canvas's own <see cref="SortOrder"/> instead of in the parent's tree
    /// (so a part of the HUD can sit above the levels' own canvases). Lays out over the window, as a root.</summary>
    public bool OverrideSorting;
    /// <summary>Arrow keys and Tab move a visible focus between this canvas's controls; Enter and Space press it.
    /// For menus: in play the arrows walk and Space jumps.</summary>
    public bool KeyboardNavigation;
    /// <summary>In a window taller than wide, the reference size turns on its side (720×1280) and elements take the
    /// places their <see cref="PortraitRect"/> gives.</summary>
    public bool PortraitLayout;
    /// <summary>In a window taller than wide, everything on the canvas is this many times bigger: for pictures lying
    /// over an orthographic close-up that comes as much closer (<see cref="Camera.PortraitZoom"/>).</summary>
    public float PortraitZoom = 1f;
    /// <summary>Lays out between the banners while any are up (below a top one, above a bottom one), so a banner never covers a control; ads themselves turn it off.</summary>
    public bool KeepClearOfBanner = true;

    /// <summary>The latest layout used the portrait places.</summary>
    public bool IsPortrait { get; internal set; }

    /// <summary>Window pixels per reference pixel, refreshed by the layout pass.</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    /// <summary>True when this canvas starts its own tree (no canvas above it).</summary>
    public bool IsRoot => OverrideSorting || Transform.Parent?.SceneObject.GetComponentInParent<Canvas>() == null;

    internal int RegistrationOrder;

    protected internal override void OnCreate()
    {
        if (GetComponent<UIRect>() == null) SceneObject.AddComponent<UIRect>();
    }

    protected internal override void OnEnable()
    {
        var w = World;
        if (w != null) UISystem.Of(w).Register(this);
    }

    protected internal override void OnDisable() => World?.GetSystem<UISystem>()?.Unregister(this);

    /// <summary>The scale for a window size.</summary>
    public float ComputeScale(float screenWidth, float screenHeight)
    {
        if (ReferenceWidth <= 0 || ReferenceHeight <= 0 || screenWidth <= 0 || screenHeight <= 0) return 1f;
        bool turn = PortraitLayout && screenHeight > screenWidth;
        float rw = turn ? ReferenceHeight : ReferenceWidth, rh = turn ? ReferenceWidth : ReferenceHeight;
        float lw = MathF.Log2(screenWidth / rw), lh = MathF.Log2(screenHeight / rh);
        float blend = MathF.Pow(2f, lw + (lh - lw) * Mathf.Clamp01(MatchWidthOrHeight));
        float fit = MathF.Min(blend, MathF.Min(screenWidth / rw, screenHeight / rh));
        return screenHeight > screenWidth && PortraitZoom > 0f ? fit * PortraitZoom : fit;
    }
}
