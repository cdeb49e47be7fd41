/*
 * Paints the UI in draw-list order, so later items cover earlier ones. For each item Draw sets the
 * clip, then hands an image to DrawImage or a label to the text drawer, and it ends with the
 * keyboard focus ring, unclipped. DrawImage picks one route: texture, radial fill, cut or clipped
 * bar, or whole shape. DrawGui is a separate pass for immediate-mode controls. The routes share
 * scratch point arrays, and the scissor state is mirrored in fields, so clipping has to go through
 * SetClip to stay in step with raylib.
 */
using System.Numerics;
using ClinicRounds.Engine;
using Raylib_cs;
using EColor = ClinicRounds.Engine.Color;
using EImage = ClinicRounds.Engine.Image;

namespace ClinicRounds.Backend;

/// <summary>
/// Draws the UI system's draw list over the 3D view: images as their sprite's shape or texture (with fill
/// amounts and clipping) and labels in the TrueType font. Shapes are drawn as triangles, so the window's
/// multisampling smooths their edges.
/// </summary>
internal sealed unsafe class UIRenderer
{
    /// <summary>
    /// The most rim segments a fan may have. The array adds two places: the centre, and a last rim
    /// point that repeats the first to close a full turn.
    /// </summary>
    const int FanPoints = 64;
    readonly TextureCache _textures;
    readonly TextDrawer _text;
    readonly Vector2[] _fan = new Vector2[FanPoints + 2];
    /// <summary>
    /// What raylib's scissor is set to now, as last written by SetClip.
    /// </summary>
    bool _scissor;
    RectF _scissorRect;

    public UIRenderer(TextureCache textures, TextDrawer text)
    {
        _textures = textures;
        _text = text;
    }

    public TextDrawer Text => _text;

    public void Draw(UISystem? ui)
    {
        if (ui == null) return;
        var list = ui.DrawList;
        // Null unless a field has focus and its caret is in the visible part of its blink, so one
        // test in the loop covers both.
        var caretIn = ui.FocusedField is { CaretVisible: true } f ? f : null;
        for (int i = 0; i < list.Length; i++)
        {
            ref readonly var item = ref list[i];
            // Invisible images are dropped before they can cause a clip change. Labels go on, as
            // the text drawer has its own alpha test.
            if (item.Color.a <= 0.002f && item.Label == null) continue;
            SetClip(item.Clipped, item.Clip);
            if (item.Image != null) DrawImage(item.Image, item.Rect, item.Color, item.Scale);
            else if (item.Label != null)
            {
                _text.Draw(item.Label, item.Rect, item.Scale, item.Color, item.Alpha);
                // Drawn straight after its own label, so the caret shares the label's clip and
                // lies over the text.
                if (caretIn != null && item.Label == caretIn.TextLabel) DrawCaret(item);
            }
        }
        // Ends any clip left by the last item; otherwise the ring, and whatever is drawn after
        // this method, would be cut by it.
        SetClip(false, default);
        // The ring needs a UIRect for its place. Without a parent canvas the scale is 1, and
        // without a tint target's sprite the ring takes its plain corner.
        if (ui.KeyboardSelection is { } sel && sel.GetComponent<UIRect>() is { } r)
            DrawFocusRing(r.ScreenRect, sel.GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f, sel.TintTarget?.Sprite);
    }

    /// <summary>The immediate-mode controls of this frame, over the UI: rounded buttons with their label fitted inside.</summary>
    public void DrawGui(ImmediateGui? gui)
    {
        if (gui == null) return;
        var items = gui.DrawList;
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            var r = item.Rect;
            if (r.Width <= 0 || r.Height <= 0) continue;
            bool label = item.State == GuiState.Label;
            if (!label)
            {
                var fill = item.State switch
                {
                    GuiState.Pressed => new Raylib_cs.Color(24, 108, 98, 255),
                    GuiState.Hovered => new Raylib_cs.Color(52, 160, 146, 255),
                    _ => new Raylib_cs.Color(34, 132, 120, 255),
                };
                var rect = new Rectangle(r.X, r.Y, r.Width, r.Height);
                Raylib.DrawRectangleRounded(rect, 0.35f, 8, fill);
                // The border is 4% of the height, so 2 pixels on a button 50 high, and never
                // thinner than one.
                Raylib.DrawRectangleRoundedLinesEx(rect, 0.35f, 8, MathF.Max(1f, r.Height * 0.04f), new Raylib_cs.Color(255, 255, 255, 90));
            }
            // Whole pixel sizes only, so the font cache meets few sizes; shrunk until the text fits the control.
            float size = MathF.Round(MathF.Max(8f, r.Height * (label ? 0.7f : 0.46f)));
            // A control 50 high starts at 35 pixels as a label and at 23 as a button.
            var dim = _text.Measure(item.Text, size, bold: !label);
            // Measured again after each pixel taken off, because dim is used below to place the
            // text. It stops at 8 pixels even if the text is still too wide.
            while (dim.X > r.Width * 0.92f && size > 8f)
            {
                size -= 1f;
                dim = _text.Measure(item.Text, size, bold: !label);
            }
            // Labels start at the left edge and buttons centre their text; both are centred in
            // height.
            float x = label ? r.X : r.X + (r.Width - dim.X) * 0.5f;
            _text.DrawPlain(item.Text, new Vector2(x, r.Y + (r.Height - dim.Y) * 0.5f), size, bold: !label, EColor.White);
        }
    }

    /// <summary>Where the keyboard is in a menu: a bright outline just outside the control.</summary>
    static void DrawFocusRing(RectF r, float scale, Sprite? sprite)
    {
        // Pad and thickness follow the canvas scale but have floors, so the ring stays visible on
        // small windows.
        float pad = MathF.Max(3f, 7f * scale), thick = MathF.Max(2f, 4f * scale);
        var rect = new Rectangle(r.X - pad, r.Y - pad, r.Width + pad * 2, r.Height + pad * 2);
        // Half the shorter side is the largest corner radius that fits. The floor of 1 keeps the
        // division below from meeting zero.
        float half = MathF.Max(1f, MathF.Min(rect.Width, rect.Height) * 0.5f);
        // Adding the pad to the sprite's corner radius keeps the ring parallel to the control's
        // own corner.
        float radius = sprite?.Shape switch
        {
            SpriteShape.Circle or SpriteShape.Ring => half,
            SpriteShape.RoundedRect => sprite.CornerRadius * scale + pad,
            _ => pad,
        };
        // Raylib takes roundness as a share of half the shorter side. A 200 by 40 control at scale
        // 1 gives a 214 by 54 ring; a corner of 12 becomes 19, and 19 / 27 is about 0.70.
        float roundness = Math.Clamp(radius / half, 0f, 1f);
        Raylib.DrawRectangleRoundedLinesEx(rect, roundness, 16, thick, new Raylib_cs.Color(255, 209, 102, 255));
    }

    void DrawCaret(in UIDrawItem item)
    {
        // Lays the label out again with the same rect and scale it was drawn with, so the caret
        // meets the drawn text. The result is in whole pixels already, so the casts lose nothing.
        var r = _text.CaretRect(item.Label!, item.Rect, item.Scale);
        Raylib.DrawRectangle((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height, SceneRenderer.ToRaylib(item.Color));
    }

    void SetClip(bool clipped, RectF clip)
    {
        // Changing the scissor makes raylib flush its batch, so neighbours with the same clip
        // share one. While clipping is off and stays off, the rect does not matter.
        if (clipped == _scissor && (!clipped || clip == _scissorRect)) return;
        if (_scissor) Raylib.EndScissorMode();
        _scissor = clipped;
        _scissorRect = clip;
        // Scissors work in whole pixels: x 10.6 with width 20.2 becomes 10 and 21.
        if (clipped) Raylib.BeginScissorMode((int)MathF.Floor(clip.X), (int)MathF.Floor(clip.Y), (int)MathF.Ceiling(clip.Width), (int)MathF.Ceiling(clip.Height));
    }

    void DrawImage(EImage img, RectF rect, EColor color, float scale)
    {
        if (rect.Width <= 0 || rect.Height <= 0 || color.a <= 0.002f) return;
        var c = SceneRenderer.ToRaylib(color);
        var sprite = img.Sprite;
        // Without a fill method the stored amount is ignored and the image counts as full.
        float fill = img.FillMethod == ImageFillMethod.None ? 1f : img.FillAmount;
        if (fill <= 0) return;

        // A texture name wins over the sprite's shape; with an empty one the shape is drawn.
        if (sprite?.Texture is { Length: > 0 } texName)
        {
            var tex = _textures.Get(TextureName(texName));
            DrawTexture(tex, rect, img, fill, c);
            return;
        }

        var shape = sprite?.Shape ?? SpriteShape.Rect;
        // A full turn falls through to the plain shape at the end, which draws the true outline.
        if (img.FillMethod == ImageFillMethod.Radial360 && fill < 1f)
        {
            // The sprite cannot be null here: a missing one gives the Rect shape, which takes the
            // other branch.
            if (shape is SpriteShape.Circle or SpriteShape.Ring) DrawRadialRound(rect, img, fill, sprite!, c);
            else DrawRadialRect(rect, img, fill, c);
            return;
        }
        if (img.FillMethod is ImageFillMethod.Horizontal or ImageFillMethod.Vertical && fill < 1f)
        {
            // Bars cut their shape rather than squash it, so a rounded bar keeps its ends.
            var part = FillRect(rect, img, fill);
            // Convex shapes are cut as geometry, which keeps the cut edge smooth and needs no clip
            // change. Rings, circles, triangles and icons are drawn whole behind a temporary clip.
            if (DrawCut(shape, sprite, rect, part, scale, c)) return;
            SetClipNested(part);
            DrawShape(shape, sprite, rect, scale, c);
            RestoreClip();
            return;
        }
        DrawShape(shape, sprite, rect, scale, c);
    }

    /// <summary>
    /// Sized for 48 segments, the upper limit of Segments; raising one means raising the other.
    /// </summary>
    readonly Vector2[] _outline = new Vector2[ShapeOutline.Capacity(48)];
    readonly Vector2[] _cutRoom = new Vector2[ShapeOutline.Capacity(48)];

    /// <summary>The part of a convex shape inside <paramref name="part"/>, drawn as its cut outline; false for shapes drawn otherwise.</summary>
    bool DrawCut(SpriteShape shape, Sprite? sprite, RectF r, RectF part, float scale, Raylib_cs.Color c)
    {
        float min = MathF.Min(r.Width, r.Height);
        float radius;
        switch (shape)
        {
            // Cutting a plain rectangle leaves just the part itself, so no outline is needed.
            case SpriteShape.Rect:
                Raylib.DrawRectangleRec(new Rectangle(part.X, part.Y, part.Width, part.Height), c);
                return true;
            case SpriteShape.RoundedRect:
                radius = (sprite?.CornerRadius ?? 0) * scale;
                // A radius of half a pixel or less would not show, so the cheaper rectangle is
                // used.
                if (radius <= 0.5f) goto case SpriteShape.Rect;
                break;
            case SpriteShape.Blob:
                radius = min * 0.5f;
                break;
            default:
                return false;
        }
        // The radius is limited to half the shorter side before counting segments, so an oversized
        // corner setting does not ask for more points than the shape can show.
        int n = ShapeOutline.RoundedRect(r, radius, Segments(MathF.Min(radius, min * 0.5f)), _outline);
        // The clipped outline ends up back in _outline, with its new point count in n.
        n = ShapeOutline.Clip(_outline, n, part, _cutRoom);
        // Fewer than three points enclose no area. The method still answers true, since the shape
        // was handled and the caller must not draw it again.
        if (n >= 3) fixed (Vector2* p = _outline) Raylib.DrawTriangleFan(p, n, c);
        return true;
    }

    /// <summary>
    /// One level of saved clip: each SetClipNested needs its RestoreClip before the next, or the
    /// first saved state is lost.
    /// </summary>
    bool _nested;
    RectF _nestedSaved;
    bool _nestedSavedOn;

    void SetClipNested(RectF r)
    {
        // Saved first, because SetClip overwrites both fields.
        _nestedSaved = _scissorRect; _nestedSavedOn = _scissor;
        // Intersecting keeps a partly filled bar inside the clip its item already had, such as a
        // scrolled list's.
        var clip = _scissor ? _scissorRect.Intersect(r) : r;
        SetClip(true, clip);
        _nested = true;
    }

    void RestoreClip()
    {
        if (!_nested) return;
        _nested = false;
        SetClip(_nestedSavedOn, _nestedSaved);
    }

    static RectF FillRect(RectF r, EImage img, float fill)
    {
        if (img.FillMethod == ImageFillMethod.Horizontal)
        {
            float w = r.Width * fill;
            // Origin 1 fills from the right and other values from the left. A bar 200 wide at 0.25
            // with origin 1 covers its last 50 pixels.
            return img.FillOrigin == 1 ? new RectF(r.Right - w, r.Y, w, r.Height) : new RectF(r.X, r.Y, w, r.Height);
        }
        float h = r.Height * fill;
        // Vertical origin 0 is the bottom.
        return img.FillOrigin == 1 ? new RectF(r.X, r.Y, r.Width, h) : new RectF(r.X, r.Bottom - h, r.Width, h);
    }

    /// <summary>
    /// Keyed by the path as the sprite gives it, so a hit needs no string work.
    /// </summary>
    readonly Dictionary<string, string> _textureNames = new(StringComparer.Ordinal);

    /// <summary>The texture cache's name for a sprite's path, worked out once per path so drawing allocates nothing.</summary>
    string TextureName(string path)
    {
        if (_textureNames.TryGetValue(path, out var name)) return name;
        var p = path.Replace('\\', '/');
        name = p.StartsWith("textures/", StringComparison.OrdinalIgnoreCase) ? p[9..] : p;
        _textureNames[path] = name;
        return name;
    }

    void DrawTexture(Texture2D tex, RectF rect, EImage img, float fill, Raylib_cs.Color c)
    {
        float tw = tex.Width, th = tex.Height;
        var dst = rect;
        // The smaller of the two ratios fits the whole picture. A 200 by 100 texture in a 100 by
        // 100 rect is drawn 100 by 50, 25 down from the top. The size test avoids dividing by
        // zero.
        if (img.PreserveAspect && tw > 0 && th > 0)
        {
            float k = MathF.Min(rect.Width / tw, rect.Height / th);
            float w = tw * k, h = th * k;
            dst = new RectF(rect.X + (rect.Width - w) * 0.5f, rect.Y + (rect.Height - h) * 0.5f, w, h);
        }
        var src = new Rectangle(0, 0, tw, th);
        if (img.FillMethod is ImageFillMethod.Horizontal or ImageFillMethod.Vertical && fill < 1f)
        {
            // Taken from dst after the aspect step, so the fill runs along the visible picture and
            // not along the empty margin around it.
            var part = FillRect(dst, img, fill);
            // The source takes the same share as the target, so the picture is cut and not
            // squeezed: a 256 wide texture at 0.25 from the right reads from 192 for 64.
            src = new Rectangle((part.X - dst.X) / dst.Width * tw, (part.Y - dst.Y) / dst.Height * th, part.Width / dst.Width * tw, part.Height / dst.Height * th);
            dst = part;
        }
        Raylib.DrawTexturePro(tex, src, new Rectangle(dst.X, dst.Y, dst.Width, dst.Height), Vector2.Zero, 0, c);
    }

    void DrawShape(SpriteShape shape, Sprite? sprite, RectF r, float scale, Raylib_cs.Color c)
    {
        var rec = new Rectangle(r.X, r.Y, r.Width, r.Height);
        var center = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        float min = MathF.Min(r.Width, r.Height);
        switch (shape)
        {
            case SpriteShape.RoundedRect:
            {
                float radius = (sprite?.CornerRadius ?? 0) * scale;
                if (radius <= 0.5f) { Raylib.DrawRectangleRec(rec, c); break; }
                // Raylib's roundness is a share of half the shorter side: a radius of 12 on a bar
                // 40 high gives 0.6.
                float roundness = Math.Clamp(radius * 2f / min, 0f, 1f);
                Raylib.DrawRectangleRounded(rec, roundness, Segments(radius), c);
                break;
            }
            case SpriteShape.Blob:
                // Full roundness makes the corner radius half the shorter side, so a wide blob is
                // a capsule.
                Raylib.DrawRectangleRounded(rec, 1f, Segments(min * 0.5f), c);
                break;
            case SpriteShape.Circle:
                Ellipse(center, r.Width * 0.5f, r.Height * 0.5f, c);
                break;
            case SpriteShape.Ring:
            {
                // Built on the shorter side, so a ring stays round in a wide rect, whereas a
                // circle stretches to an ellipse. Thickness is a share of the outer radius: 0.2 of
                // 50 leaves an inner radius of 40.
                float outer = min * 0.5f;
                float inner = outer * (1f - Math.Clamp(sprite?.Thickness ?? 0.2f, 0.01f, 1f));
                // Segments counts for a quarter turn, as for a rounded corner, hence four times
                // that for the whole ring.
                Raylib.DrawRing(center, inner, outer, 0, 360, Segments(outer) * 4, c);
                break;
            }
            case SpriteShape.Triangle:
                // Top, bottom left, bottom right is counter-clockwise on screen, the winding
                // raylib draws.
                Raylib.DrawTriangle(new Vector2(center.X, r.Y), new Vector2(r.X, r.Bottom), new Vector2(r.Right, r.Bottom), c);
                break;
            case SpriteShape.Icon:
                DrawIcon(sprite?.Icon ?? "", r, c);
                break;
            default:
                Raylib.DrawRectangleRec(rec, c);
                break;
        }
    }

    /// <summary>
    /// Arc steps for one corner: radius 20 gives 12. The lower limit keeps small corners round and
    /// the upper one bounds the point arrays.
    /// </summary>
    static int Segments(float radius) => Math.Clamp((int)(radius * 0.6f), 6, 48);

    /// <summary>
    /// Overwrites _fan, so a caller must have drawn its own fan before calling this.
    /// </summary>
    void Ellipse(Vector2 center, float rx, float ry, Raylib_cs.Color c)
    {
        int n = Math.Clamp((int)(MathF.Max(rx, ry) * 0.8f), 16, FanPoints);
        _fan[0] = center;
        // Counter-clockwise on screen, as the fan wants.
        for (int i = 0; i <= n; i++)
        {
            // With y pointing down, falling angles run counter-clockwise. The step at i = n lands
            // on the first point again and closes the rim.
            float a = -i / (float)n * MathF.PI * 2;
            _fan[i + 1] = new Vector2(center.X + MathF.Cos(a) * rx, center.Y + MathF.Sin(a) * ry);
        }
        fixed (Vector2* p = _fan) Raylib.DrawTriangleFan(p, n + 2, c);
    }

    // Radial origin 0 bottom, 1 right, 2 top, 3 left, in screen degrees (y down, so angles turn clockwise).
    static float OriginAngle(int origin) => origin switch { 1 => 0f, 2 => 270f, 3 => 180f, _ => 90f };

    void DrawRadialRound(RectF r, EImage img, float fill, Sprite sprite, Raylib_cs.Color c)
    {
        var center = r.Center;
        float outer = MathF.Min(r.Width, r.Height) * 0.5f;
        float start = OriginAngle(img.FillOrigin), sweep = 360f * fill;
        // Raylib gets the angles in rising order either way. A quarter from the top (270) runs 270
        // to 360 clockwise and 180 to 270 the other way.
        float a0 = img.FillClockwise ? start : start - sweep, a1 = img.FillClockwise ? start + sweep : start;
        // A circle is a ring with no hole, so one call serves both.
        float inner = sprite.Shape == SpriteShape.Ring ? outer * (1f - Math.Clamp(sprite.Thickness, 0.01f, 1f)) : 0f;
        // One segment for each six degrees, so 15 for a quarter, with at least 8 for thin slices.
        Raylib.DrawRing(center, inner, outer, a0, a1, Math.Max(8, (int)(sweep / 6)), c);
    }

    void DrawRadialRect(RectF r, EImage img, float fill, Raylib_cs.Color c)
    {
        var center = r.Center;
        float start = OriginAngle(img.FillOrigin) * Mathf.Deg2Rad, sweep = MathF.PI * 2 * fill;
        // Segments in step with the fill: a quarter uses 16. The caller sends fills below 1 here,
        // so the count stays within _fan.
        int n = Math.Max(2, (int)(FanPoints * fill));
        _fan[0] = center;
        // The fan runs counter-clockwise on screen: from the end of the sweep back to its start for a clockwise fill.
        for (int i = 0; i <= n; i++)
        {
            float t = i / (float)n;
            // Both directions yield falling angles. A clockwise quarter from the top goes from 360
            // back to 270, the other from 270 down to 180.
            float a = img.FillClockwise ? start + sweep * (1 - t) : start - sweep * t;
            _fan[i + 1] = EdgePoint(r, center, a);
        }
        fixed (Vector2* p = _fan) Raylib.DrawTriangleFan(p, n + 2, c);
    }

    /// <summary>
    /// The first two values pick the right or bottom side when 1; the last two give the direction
    /// in which the bracket's arms run, towards the inside.
    /// </summary>
    static readonly (int, int, int, int)[] Corners = { (0, 0, 1, 1), (1, 0, -1, 1), (0, 1, 1, -1), (1, 1, -1, -1) };

    /// <summary>A filled triangle whatever order its corners come in (the library culls one winding).</summary>
    static void Tri(Vector2 a, Vector2 b, Vector2 c, Raylib_cs.Color color)
    {
        // With y down a positive cross product means clockwise: (0,0), (1,0), (0,1) gives 1.
        // Swapping two corners turns the winding round without changing the shape.
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0) (b, c) = (c, b);
        Raylib.DrawTriangle(a, b, c, color);
    }

    /// <summary>
    /// Follows a ray from c, which must be the rect's centre as half sizes are used, to the border.
    /// In a 200 by 100 rect at 45 degrees the sides lie 141 and 71 away; the nearer wins, giving a
    /// point 50 right and 50 down.
    /// </summary>
    static Vector2 EdgePoint(RectF r, Vector2 c, float angle)
    {
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        float hx = r.Width * 0.5f, hy = r.Height * 0.5f;
        // A ray almost parallel to a side would divide by about zero; the huge distance leaves the
        // choice to the other axis.
        float tx = MathF.Abs(d.X) < 1e-6f ? float.MaxValue : hx / MathF.Abs(d.X);
        float ty = MathF.Abs(d.Y) < 1e-6f ? float.MaxValue : hy / MathF.Abs(d.Y);
        return c + d * MathF.Min(tx, ty);
    }

    void DrawIcon(string name, RectF r, Raylib_cs.Color c)
    {
        var center = r.Center;
        float s = MathF.Min(r.Width, r.Height);
        // Icons are laid out in shares of a centred square, so they keep their proportions in a
        // rect of another shape.
        var box = new RectF(center.X - s * 0.5f, center.Y - s * 0.5f, s, s);
        switch (name.ToLowerInvariant())
        {
            case "star":
            {
                int n = 10;
                _fan[0] = center;
                for (int i = 0; i <= n; i++)
                {
                    // Starts at the top and turns counter-clockwise. Even steps are tips and odd
                    // ones notches; step 10 is even again and meets step 0.
                    float a = -MathF.PI / 2 - i * MathF.PI * 2 / n;
                    float rad = (i % 2 == 0 ? 0.5f : 0.21f) * s;
                    _fan[i + 1] = center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rad;
                }
                fixed (Vector2* p = _fan) Raylib.DrawTriangleFan(p, n + 2, c);
                break;
            }
            case "lock":
                // Angles 180 to 360 are the upper half, as y points down.
                Raylib.DrawRing(new Vector2(center.X, box.Y + s * 0.4f), s * 0.17f, s * 0.26f, 180, 360, 16, c);
                // The shackle's legs down into the body.
                Raylib.DrawRectangleRec(new Rectangle(center.X - s * 0.26f, box.Y + s * 0.39f, s * 0.09f, s * 0.08f), c);
                // Each leg is as wide as the shackle's band (0.26 - 0.17) and reaches from 0.39 to
                // 0.47, overlapping the arc's end at 0.40 and the body's top at 0.44.
                Raylib.DrawRectangleRec(new Rectangle(center.X + s * 0.17f, box.Y + s * 0.39f, s * 0.09f, s * 0.08f), c);
                Raylib.DrawRectangleRounded(new Rectangle(box.X + s * 0.18f, box.Y + s * 0.44f, s * 0.64f, s * 0.48f), 0.25f, 6, c);
                break;
            case "check":
                Raylib.DrawLineEx(new Vector2(box.X + s * 0.18f, box.Y + s * 0.52f), new Vector2(box.X + s * 0.42f, box.Y + s * 0.76f), s * 0.12f, c);
                // Starts a little left of where the first stroke ends, so the two thick lines
                // overlap at the corner instead of leaving a notch.
                Raylib.DrawLineEx(new Vector2(box.X + s * 0.40f, box.Y + s * 0.76f), new Vector2(box.X + s * 0.84f, box.Y + s * 0.26f), s * 0.12f, c);
                break;
            case "cross" or "close":
                Raylib.DrawLineEx(new Vector2(box.X + s * 0.22f, box.Y + s * 0.22f), new Vector2(box.Right - s * 0.22f, box.Bottom - s * 0.22f), s * 0.12f, c);
                Raylib.DrawLineEx(new Vector2(box.Right - s * 0.22f, box.Y + s * 0.22f), new Vector2(box.X + s * 0.22f, box.Bottom - s * 0.22f), s * 0.12f, c);
                break;
            case "play":
                // Upper left, lower left, then the tip: counter-clockwise, so it can skip Tri.
                Raylib.DrawTriangle(new Vector2(box.X + s * 0.28f, box.Y + s * 0.2f), new Vector2(box.X + s * 0.28f, box.Bottom - s * 0.2f), new Vector2(box.Right - s * 0.2f, center.Y), c);
                break;
            case "pause":
                Raylib.DrawRectangleRec(new Rectangle(box.X + s * 0.26f, box.Y + s * 0.2f, s * 0.16f, s * 0.6f), c);
                Raylib.DrawRectangleRec(new Rectangle(box.Right - s * 0.42f, box.Y + s * 0.2f, s * 0.16f, s * 0.6f), c);
                break;
            case "plus":
                Raylib.DrawRectangleRounded(new Rectangle(box.X + s * 0.4f, box.Y + s * 0.14f, s * 0.2f, s * 0.72f), 0.4f, 4, c);
                Raylib.DrawRectangleRounded(new Rectangle(box.X + s * 0.14f, box.Y + s * 0.4f, s * 0.72f, s * 0.2f), 0.4f, 4, c);
                break;
            case "dot":
                Ellipse(center, s * 0.2f, s * 0.2f, c);
                break;
            case "clippers":
                // A comb of blade teeth on a head over a rounded body.
                for (int i = 0; i < 5; i++)
                    Raylib.DrawRectangleRec(new Rectangle(box.X + s * (0.23f + i * 0.12f), box.Y + s * 0.08f, s * 0.07f, s * 0.1f), c);
                // The head starts at 0.16 while the teeth reach down to 0.18, so they join without
                // a gap.
                Raylib.DrawRectangleRounded(new Rectangle(box.X + s * 0.18f, box.Y + s * 0.16f, s * 0.64f, s * 0.14f), 0.3f, 4, c);
                Raylib.DrawRectangleRounded(new Rectangle(box.X + s * 0.3f, box.Y + s * 0.32f, s * 0.4f, s * 0.6f), 0.5f, 6, c);
                break;
            case "tweezers":
            {
                // Two arms joined at the top that bow apart and meet again at their points.
                float w = s * 0.09f;
                var top = new Vector2(center.X, box.Y + s * 0.1f);
                // The sign mirrors one arm to make the other.
                foreach (var side in stackalloc float[] { -1f, 1f })
                {
                    var bow = new Vector2(center.X + side * s * 0.2f, box.Y + s * 0.55f);
                    var point = new Vector2(center.X + side * s * 0.05f, box.Y + s * 0.9f);
                    Raylib.DrawLineEx(top, bow, w, c);
                    Raylib.DrawLineEx(bow, point, w, c);
                }
                // A disc wider than the arms covers the open joint where the two lines start.
                Ellipse(top, w * 0.9f, w * 0.9f, c);
                break;
            }
            case "drop":
                Ellipse(new Vector2(center.X, box.Y + s * 0.62f), s * 0.24f, s * 0.24f, c);
                // The base sits 0.08 above the circle's centre, where the circle is about 0.226
                // wide to each side, so the sides meet its edge almost without a step.
                Tri(new Vector2(center.X, box.Y + s * 0.1f), new Vector2(center.X - s * 0.225f, box.Y + s * 0.54f), new Vector2(center.X + s * 0.225f, box.Y + s * 0.54f), c);
                break;
            case "heart":
                Ellipse(new Vector2(box.X + s * 0.33f, box.Y + s * 0.38f), s * 0.19f, s * 0.19f, c);
                Ellipse(new Vector2(box.X + s * 0.67f, box.Y + s * 0.38f), s * 0.19f, s * 0.19f, c);
                // At height 0.45 the lobes reach out to about 0.15 and 0.85, which is where the
                // triangle's upper corners are set.
                Tri(new Vector2(box.X + s * 0.15f, box.Y + s * 0.45f), new Vector2(box.X + s * 0.85f, box.Y + s * 0.45f), new Vector2(center.X, box.Y + s * 0.86f), c);
                break;
            case "home":
                Tri(new Vector2(center.X, box.Y + s * 0.14f), new Vector2(box.X + s * 0.12f, box.Y + s * 0.48f), new Vector2(box.Right - s * 0.12f, box.Y + s * 0.48f), c);
                // The walls start at 0.47, just above the roof's lower edge at 0.48, so no seam
                // shows.
                Raylib.DrawRectangleRec(new Rectangle(box.X + s * 0.24f, box.Y + s * 0.47f, s * 0.52f, s * 0.37f), c);
                break;
            case "scan":
            {
                float t = s * 0.08f, a = s * 0.26f, m = s * 0.14f;
                // Four corner brackets and a scan line across.
                foreach (var (cx, cy, dx, dy) in Corners)
                {
                    float x0 = cx > 0 ? box.Right - m : box.X + m, y0 = cy > 0 ? box.Bottom - m : box.Y + m;
                    // A rectangle is placed by its upper left corner, so arms on the right or
                    // bottom are shifted back by their length or thickness. With s = 100 the lower
                    // right arm spans x 60 to 86 and y 78 to 86.
                    Raylib.DrawRectangleRec(new Rectangle(dx > 0 ? x0 : x0 - a, cy > 0 ? y0 - t : y0, a, t), c);
                    Raylib.DrawRectangleRec(new Rectangle(cx > 0 ? x0 - t : x0, dy > 0 ? y0 : y0 - a, t, a), c);
                }
                Raylib.DrawRectangleRec(new Rectangle(box.X + s * 0.2f, center.Y - t * 0.5f, s * 0.6f, t), c);
                break;
            }
            case "sound_on" or "sound" or "sound_off" or "mute":
            {
                Raylib.DrawRectangleRec(new Rectangle(box.X + s * 0.14f, box.Y + s * 0.38f, s * 0.16f, s * 0.24f), c);
                Tri(new Vector2(box.X + s * 0.28f, box.Y + s * 0.38f), new Vector2(box.X + s * 0.52f, box.Y + s * 0.16f), new Vector2(box.X + s * 0.52f, box.Y + s * 0.84f), c);
                Raylib.DrawRectangleRec(new Rectangle(box.X + s * 0.28f, box.Y + s * 0.38f, s * 0.1f, s * 0.24f), c);
                // Together with the triangle above this fills the four-sided cone, whose back edge
                // runs from 0.38 to 0.62 and whose mouth runs from 0.16 to 0.84.
                Tri(new Vector2(box.X + s * 0.28f, box.Y + s * 0.62f), new Vector2(box.X + s * 0.28f, box.Y + s * 0.38f), new Vector2(box.X + s * 0.52f, box.Y + s * 0.84f), c);
                var mouth = new Vector2(box.X + s * 0.52f, center.Y);
                // The switch compared a lower-cased copy, so name itself may still hold capitals
                // and is compared without case. The silent names get a cross, the others sound
                // waves.
                if (name.Equals("sound_off", StringComparison.OrdinalIgnoreCase) || name.Equals("mute", StringComparison.OrdinalIgnoreCase))
                {
                    Raylib.DrawLineEx(new Vector2(box.X + s * 0.62f, box.Y + s * 0.36f), new Vector2(box.X + s * 0.86f, box.Y + s * 0.64f), s * 0.08f, c);
                    Raylib.DrawLineEx(new Vector2(box.X + s * 0.86f, box.Y + s * 0.36f), new Vector2(box.X + s * 0.62f, box.Y + s * 0.64f), s * 0.08f, c);
                }
                else
                {
                    // Angle 0 points right, so -50 to 50 opens the waves away from the speaker.
                    Raylib.DrawRing(mouth, s * 0.12f, s * 0.18f, -50, 50, 12, c);
                    Raylib.DrawRing(mouth, s * 0.26f, s * 0.32f, -50, 50, 16, c);
                }
                break;
            }
            case "back" or "arrow_left" or "left":
                Tri(new Vector2(box.X + s * 0.16f, center.Y), new Vector2(box.X + s * 0.5f, box.Y + s * 0.2f), new Vector2(box.X + s * 0.5f, box.Bottom - s * 0.2f), c);
                // The shaft begins at 0.48, inside the head that ends at 0.5, to hide the join.
                Raylib.DrawRectangleRec(new Rectangle(box.X + s * 0.48f, center.Y - s * 0.08f, s * 0.36f, s * 0.16f), c);
                break;
            // Also reached with the empty name DrawShape passes for a sprite without an icon.
            default:
                // An icon this build does not draw shows as a plain round mark.
                Ellipse(center, s * 0.32f, s * 0.32f, c);
                break;
        }
    }
}
