namespace ClinicRounds.Game;

/// <summary>
/// The on-screen colour palette: a grid of swatches, hues across and shades from light to dark downward, with
/// a last column of greys. Pressing or dragging over it picks the swatch under the finger and paints it into the
/// receiver's material, which is where the dye tool reads the chosen colour. There is one per scene.
/// </summary>
public class ColorPicker : GameScript, IPointerDragHandler
{
    static ColorPicker? s_instance;

    /// <summary>The scene's picker: the first one created, else the first active one found.</summary>
    public static ColorPicker? Instance => SceneSingleton.Resolve(ref s_instance);

    /// <summary>Carries the chosen colour in its material (a mesh) or its colour (an image).</summary>
    public SceneObject? receiver;
    /// <summary>Hue columns; one more column of greys follows them.</summary>
    public int Columns = 10;
    /// <summary>Shade rows, light at the top to dark at the bottom.</summary>
    public int Rows = 4;
    /// <summary>Fired with the colour each time a swatch is picked.</summary>
    public EventHook<Color> OnColorChanged = new();

    bool _pressed;
    UIRect? _marker;

    /// <summary>Name of the frame that marks the swatch picked last.</summary>
    public const string MarkerName = "Picked";

    protected override void OnCreate()
    {
        SceneSingleton.Claim(ref s_instance, this);
        // The picker takes the presses itself; its swatches only show colours.
        if (GetComponent<Image>() == null) SceneObject.AddComponent(new Image { Color = new Color(0.12f, 0.12f, 0.14f, 0.9f) });
        BuildSwatches();
    }

    int Cols => Math.Max(1, Columns) + 1;
    int RowCount => Math.Max(1, Rows);

    void BuildSwatches()
    {
        if (Transform.Find("Swatches") != null) return;
        var grid = SceneObject.CreateDetached("Swatches");
        grid.Transform.SetParent(Transform, keepWorld: false);
        var gridRect = grid.AddComponent<UIRect>();
        gridRect.Stretch();
        // A white frame behind the picked swatch, showing through the gaps around it; hidden until a pick.
        var marker = SceneObject.CreateDetached(MarkerName);
        marker.Transform.SetParent(grid.Transform, keepWorld: false);
        _marker = marker.AddComponent<UIRect>();
        marker.AddComponent(new Image { Color = Color.White, RaycastTarget = false });
        marker.SetActive(false);
        for (int row = 0; row < RowCount; row++)
            for (int col = 0; col < Cols; col++)
            {
                var cell = SceneObject.CreateDetached($"Swatch {row} {col}");
                cell.Transform.SetParent(grid.Transform, keepWorld: false);
                var r = cell.AddComponent<UIRect>();
                r.AnchorMin = new Vector2(col / (float)Cols, row / (float)RowCount);
                r.AnchorMax = new Vector2((col + 1) / (float)Cols, (row + 1) / (float)RowCount);
                r.AnchoredPosition = Vector2.Zero;
                // A thin gap between swatches, in reference pixels.
                r.SizeDelta = new Vector2(-3f, -3f);
                cell.AddComponent(new Image { Color = ColorAt(col, row), RaycastTarget = false });
            }
    }

    /// <summary>The swatch colour at a grid cell, column and row counted from the top-left.</summary>
    public Color ColorAt(int col, int row)
    {
        int cols = Cols, rows = RowCount;
        col = Math.Clamp(col, 0, cols - 1);
        row = Math.Clamp(row, 0, rows - 1);
        if (col == cols - 1) return Gray(rows == 1 ? 0.5f : 1f - 0.9f * row / (rows - 1));
        float hue = col / (float)(cols - 1);
        // The pure hue sits on the row just above the middle; tints above it, shades below, down to near black.
        int pure = (rows - 1) / 2;
        if (row < pure) return FromHsv(hue, 0.35f + 0.65f * row / pure, 1f);
        int below = rows - 1 - pure;
        return FromHsv(hue, 1f, below == 0 ? 1f : 1f - 0.75f * (row - pure) / below);
    }

    static Color Gray(float v) => new(v, v, v, 1f);

    /// <summary>Hue, saturation and value in 0..1 to an opaque colour.</summary>
    public static Color FromHsv(float h, float s, float v)
    {
        h = (h - MathF.Floor(h)) * 6f;
        int sector = (int)h % 6;
        float f = h - MathF.Floor(h);
        float p = v * (1 - s), q = v * (1 - s * f), u = v * (1 - s * (1 - f));
        return sector switch
        {
            0 => new Color(v, u, p),
            1 => new Color(q, v, p),
            2 => new Color(p, v, u),
            3 => new Color(p, q, v),
            4 => new Color(u, p, v),
            _ => new Color(v, p, q),
        };
    }

    /// <summary>The colour the receiver carries now; white when there is no receiver.</summary>
    public Color Current
    {
        get
        {
            if (!receiver.IsLive()) return Color.White;
            if (receiver!.GetComponent<MeshRenderer>() is { } mesh) return mesh.DrawColor;
            if (receiver.GetComponent<Image>() is { } image) return image.Color;
            return Color.White;
        }
    }

    /// <summary>Paints the receiver with a colour, as if it had been picked.</summary>
    public void SetColor(Color color)
    {
        if (!receiver.IsLive())
        {
            Log.Warning($"{SceneObject.Path}: the colour picker has no receiver, so the colour goes nowhere");
            return;
        }
        if (receiver!.GetComponent<MeshRenderer>() is { } mesh)
        {
            if (mesh.SharedMaterial != null) mesh.SharedMaterial.Color = color;
            else mesh.Color = color;
        }
        else if (receiver.GetComponent<Image>() is { } image) image.Color = color;
        OnColorChanged.Invoke(color);
    }

    protected override void OnPointerDown(PointerEvent e)
    {
        _pressed = true;
        Pick(e.Position);
    }

    protected override void OnPointerUp(PointerEvent e) => _pressed = false;

    public void OnPointerDrag(PointerEvent e)
    {
        if (_pressed) Pick(e.Position);
    }

    void MarkPicked(int col, int row)
    {
        if (_marker == null) return;
        _marker.AnchorMin = new Vector2(col / (float)Cols, row / (float)RowCount);
        _marker.AnchorMax = new Vector2((col + 1) / (float)Cols, (row + 1) / (float)RowCount);
        _marker.AnchoredPosition = Vector2.Zero;
        _marker.SizeDelta = new Vector2(5f, 5f);
        _marker.SceneObject.SetActive(true);
    }

    void Pick(Vector2 screenYUp)
    {
        var rect = GetComponent<UIRect>()?.ScreenRect ?? default;
        if (rect.Width <= 0 || rect.Height <= 0) return;
        var p = Input.ToTopLeft(screenYUp);
        int col = (int)MathF.Floor((p.X - rect.X) / rect.Width * Cols);
        int row = (int)MathF.Floor((p.Y - rect.Y) / rect.Height * RowCount);
        var color = ColorAt(col, row);
        MarkPicked(Math.Clamp(col, 0, Cols - 1), Math.Clamp(row, 0, RowCount - 1));
        if (color != Current) SetColor(color);
    }
}
