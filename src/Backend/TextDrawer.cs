/*
 * Turns a label into a flat list of glyphs, splits that list into lines, gives each line its place
 * on screen, then draws it. Draw and CaretRect both go through Layout, which runs Build,
 * BreakLines and Place in that order, each step reading what the one before left in the shared
 * buffers. The buffers hold one label at a time, so the next layout overwrites what LineAt and
 * LineCount report. Measure and DrawPlain handle plain strings straight from the font and leave
 * the buffers alone.
 */
using System.Numerics;
using ClinicRounds.Engine;
using Raylib_cs;
using EColor = ClinicRounds.Engine.Color;

namespace ClinicRounds.Backend;

/// <summary>
/// Lays out a label's styled runs inside its rect (word wrap, new lines, the nine alignments, mixed sizes on
/// one baseline) and draws them glyph by glyph with an optional outline. Buffers are kept between calls, so
/// steady frames allocate nothing.
/// </summary>
internal sealed class TextDrawer
{
    struct Glyph
    {
        public int Codepoint;
        public int Index;
        public FontSet.Face Face;
        public float Size;
        /// <summary>
        /// Counted from the line's left edge after BreakLines, and from the screen's after Place.
        /// </summary>
        public float X;
        public float Advance;
        public EColor Color;
        /// <summary>
        /// True for tabs and newlines too; such glyphs take part in layout but are not drawn.
        /// </summary>
        public bool Space;
    }

    struct Line
    {
        /// <summary>
        /// End is exclusive and leaves out the newline or space the line broke at, so the next
        /// line's Start can be End + 1.
        /// </summary>
        public int Start, End;
        public float Width, Size;
        public float Y;
    }

    readonly IFaceSource _fonts;
    Glyph[] _glyphs = new Glyph[256];
    int _count;
    Line[] _lines = new Line[16];
    int _lineCount;

    public TextDrawer(IFaceSource fonts) { _fonts = fonts; }

    public void Draw(Label label, RectF rect, float scale, EColor color, float alpha)
    {
        var text = label.Text;
        // Returning here skips the layout, so the buffers still describe the label handled before.
        if (string.IsNullOrEmpty(text) || color.a <= 0.002f) return;
        if (!Layout(label, rect, scale, color)) return;

        if (label.Outline && label.OutlineWidth > 0)
        {
            var oc = label.OutlineColor;
            // The outline has its own colour, so it fades by the item's alpha rather than by the
            // text colour's.
            oc.a *= alpha;
            float w = MathF.Max(1f, label.OutlineWidth * scale);
            // Glyphs grown by the outline, once under the text; eight shifted copies until those are made.
            if (!DrawGlyphs(Vector2.Zero, oc, useOwnColor: false, outline: (int)MathF.Round(w)))
                for (int k = 0; k < 8; k++)
                {
                    // Steps of 45 degrees, rounded to whole pixels: with w = 2 the straight copies
                    // move by 2 and the diagonal ones by 1 on each axis (1.41 rounded).
                    float ang = k * MathF.PI / 4;
                    DrawGlyphs(new Vector2(MathF.Round(MathF.Cos(ang) * w), MathF.Round(MathF.Sin(ang) * w)), oc, useOwnColor: false);
                }
        }
        DrawGlyphs(Vector2.Zero, default, useOwnColor: true);
    }

    /// <summary>Places the label's glyphs inside <paramref name="rect"/>; false when there is nothing to draw.</summary>
    internal bool Layout(Label label, RectF rect, float scale, EColor color)
    {
        Build(label, label.Text, scale, color);
        if (_count == 0) return false;
        // With an infinite width no glyph can spill, so lines end at newlines alone.
        BreakLines(label.WordWrap ? rect.Width : float.PositiveInfinity);
        Place(label.Alignment, rect);
        return true;
    }

    internal int LineCount => _lineCount;

    /// <summary>A laid-out line: its text (for tests and tools), left edge, top and width.</summary>
    internal (string Text, float X, float Top, float Width) LineAt(int index)
    {
        ref var l = ref _lines[index];
        var sb = new System.Text.StringBuilder();
        for (int i = l.Start; i < l.End; i++) sb.Append(char.ConvertFromUtf32(_glyphs[i].Codepoint));
        float x = l.End > l.Start ? _glyphs[l.Start].X : 0;
        // A glyph's stored top belongs to its own size. Adding its ascent gives the shared
        // baseline, and taking off the line's ascent gives the top of the line's tallest box.
        float top = l.End > l.Start ? _ys[l.Start] + _glyphs[l.Start].Size * FontSet.Ascent - l.Size * FontSet.Ascent : 0;
        return (sb.ToString(), x, top, l.Width);
    }

    /// <summary>Where a text field's caret goes: after the label's last character, or where its first would be.</summary>
    internal RectF CaretRect(Label label, RectF rect, float scale)
    {
        float size = MathF.Max(1f, label.FontSize * scale);
        float x, top;
        if (!string.IsNullOrEmpty(label.Text) && Layout(label, rect, scale, EColor.White))
        {
            // A successful Layout leaves at least one glyph and one line, so both indexes are
            // valid. The last line ends at _count, so trailing spaces push the caret along.
            ref var g = ref _glyphs[_count - 1];
            ref var line = ref _lines[_lineCount - 1];
            size = line.Size;
            x = line.End > line.Start ? g.X + g.Advance : rect.X;
            top = _ys[_count - 1] + g.Size * FontSet.Ascent - size * FontSet.Ascent;
        }
        else
        {
            int a = (int)label.Alignment;
            // Alignments count row by row from the top left: 5 gives column 2 and row 1, the right
            // edge at middle height.
            int col = a % 3, row = a / 3;
            float h = size * FontSet.LineHeight;
            x = col switch { 0 => rect.X, 1 => rect.X + rect.Width * 0.5f, _ => rect.Right };
            top = row switch { 0 => rect.Y, 1 => rect.Y + (rect.Height - h) * 0.5f, _ => rect.Bottom - h };
        }
        float w = MathF.Max(2f, MathF.Round(size * 0.08f));
        return new RectF(MathF.Round(x + w * 0.5f), MathF.Round(top + size * 0.12f), w, MathF.Round(size * FontSet.LineHeight * 0.8f));
    }

    /// <summary>The size a plain string takes at a pixel size (for overlays).</summary>
    public Vector2 Measure(ReadOnlySpan<char> text, float pixelSize, bool bold)
    {
        var face = _fonts.Get(bold, pixelSize);
        // The face may be made at another pixel size, so its advances are rescaled by k. Newlines
        // are not treated as breaks; the height is that of one line.
        float k = pixelSize / face.PixelSize, w = 0;
        foreach (char c in text) w += face.Advances[FontSet.GlyphIndex(c)] * k;
        return new Vector2(w, pixelSize * FontSet.LineHeight);
    }

    /// <summary>A plain string, top-left at <paramref name="at"/>.</summary>
    public void DrawPlain(ReadOnlySpan<char> text, Vector2 at, float pixelSize, bool bold, EColor color)
    {
        var face = _fonts.Get(bold, pixelSize);
        float k = pixelSize / face.PixelSize, x = MathF.Round(at.X);
        var c = SceneRenderer.ToRaylib(color);
        foreach (char ch in text)
        {
            int gi = FontSet.GlyphIndex(ch);
            if (ch != ' ') Raylib.DrawTextCodepoint(face.Font, FontSet.HasGlyph(ch) ? ch : '?', new Vector2(x, MathF.Round(at.Y)), face.PixelSize * k, c);
            x += face.Advances[gi] * k;
        }
    }

    void Build(Label label, string text, float scale, EColor baseColor)
    {
        _count = 0;
        var runs = label.Runs;
        for (int r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            // A run without a size of its own takes the label's. The floor of one pixel keeps tiny
            // scales from asking for a zero-sized face.
            float size = MathF.Max(1f, (run.Size > 0 ? run.Size : label.FontSize) * scale);
            var face = _fonts.Get(label.Bold || run.Bold, size);
            float k = size / face.PixelSize;
            var col = baseColor;
            // A run's colour still fades with the label: run alpha 0.5 under base alpha 0.5 gives
            // 0.25.
            if (run.HasColor) { col = run.Color; col.a *= baseColor.a; }
            int end = run.Start + run.Length;
            for (int i = run.Start; i < end; i++)
            {
                int cp = text[i];
                // A pair is joined when both halves lie in the same run; the extra i++ then steps
                // over the low half.
                if (char.IsHighSurrogate(text[i]) && i + 1 < end && char.IsLowSurrogate(text[i + 1]))
                {
                    cp = char.ConvertToUtf32(text[i], text[i + 1]);
                    i++;
                }
                // Dropping the carriage return makes "\r\n" a single line break.
                if (cp == '\r') continue;
                if (_count == _glyphs.Length) Array.Resize(ref _glyphs, _count * 2);
                int gi = FontSet.GlyphIndex(cp);
                _glyphs[_count++] = new Glyph
                {
                    Codepoint = cp == '\t' ? ' ' : cp,
                    Index = gi,
                    Face = face,
                    Size = size,
                    Advance = cp == '\n' ? 0 : face.Advances[gi] * k * (cp == '\t' ? 4 : 1),
                    Color = col,
                    Space = cp == ' ' || cp == '\t' || cp == '\n',
                };
            }
        }
    }

    /// <summary>
    /// Greedy wrapping: glyphs are set side by side until one passes the width, with half a pixel
    /// of slack for rounding. Spaces never cause a break, so they may hang over the edge.
    /// </summary>
    void BreakLines(float maxWidth)
    {
        _lineCount = 0;
        int start = 0;
        float x = 0;
        int lastSpace = -1;
        for (int i = 0; i < _count; i++)
        {
            ref var g = ref _glyphs[i];
            if (g.Codepoint == '\n')
            {
                AddLine(start, i);
                start = i + 1; x = 0; lastSpace = -1;
                continue;
            }
            if (g.Space) lastSpace = i;
            // Break only between words; a single word wider than the rect is broken before the glyph that spills.
            if (!g.Space && x + g.Advance > maxWidth + 0.5f && i > start)
            {
                // With advances of 10 and a width of 45, "ab cd" spills at d (40 + 10). The line
                // closes at the space, index 2, and c starts the next line.
                if (lastSpace >= start)
                {
                    AddLine(start, lastSpace);
                    start = lastSpace + 1;
                }
                else
                {
                    // No space to break at, so the spilling glyph opens the new line. The i >
                    // start test keeps at least one glyph on each line, however narrow the rect.
                    AddLine(start, i);
                    start = i;
                }
                lastSpace = -1;
                x = 0;
                // The part of the word already placed moves to the new line, so its positions are
                // counted again from zero.
                for (int j = start; j < i; j++) { _glyphs[j].X = x; x += _glyphs[j].Advance; }
            }
            g.X = x;
            x += g.Advance;
        }
        // Runs even after a final newline, which gives the text an empty last line for the caret
        // to stand on.
        AddLine(start, _count);
    }

    void AddLine(int start, int end)
    {
        // Trailing spaces do not count toward the width used for alignment.
        int e = end;
        while (e > start && _glyphs[e - 1].Space) e--;
        float w = e > start ? _glyphs[e - 1].X + _glyphs[e - 1].Advance : 0;
        float size = 0;
        for (int i = start; i < end; i++) size = MathF.Max(size, _glyphs[i].Size);
        // An empty line borrows a height: from the glyph at its start, which for a blank line is
        // its own newline, or from the text's last glyph when nothing follows.
        if (size == 0) size = start < _count ? _glyphs[start].Size : (_count > 0 ? _glyphs[_count - 1].Size : 16);
        if (_lineCount == _lines.Length) Array.Resize(ref _lines, _lineCount * 2);
        _lines[_lineCount++] = new Line { Start = start, End = end, Width = w, Size = size };
    }

    /// <summary>
    /// Adds the line's left edge to positions BreakLines left relative, so it must run once per
    /// BreakLines; a second run would shift the glyphs again.
    /// </summary>
    void Place(TextAlignment align, RectF rect)
    {
        float total = 0;
        for (int i = 0; i < _lineCount; i++) total += _lines[i].Size * FontSet.LineHeight;
        int a = (int)align;
        int col = a % 3, row = a / 3;
        // Text taller than the rect spills evenly when centred: 60 of text in a height of 40
        // starts 10 above the rect.
        float y = row switch { 0 => rect.Y, 1 => rect.Y + (rect.Height - total) * 0.5f, _ => rect.Bottom - total };
        for (int i = 0; i < _lineCount; i++)
        {
            ref var l = ref _lines[i];
            float x = col switch { 0 => rect.X, 1 => rect.X + (rect.Width - l.Width) * 0.5f, _ => rect.Right - l.Width };
            float baseline = y + l.Size * FontSet.Ascent;
            for (int g = l.Start; g < l.End; g++)
            {
                ref var gl = ref _glyphs[g];
                gl.X += x;
                // Each glyph is drawn from the top of its own size's box, so its baseline meets the line's.
                GlyphY(g) = baseline - gl.Size * FontSet.Ascent;
            }
            y += l.Size * FontSet.LineHeight;
        }
    }

    /// <summary>
    /// Tops of the glyphs, parallel to _glyphs by index.
    /// </summary>
    float[] _ys = new float[256];

    ref float GlyphY(int i)
    {
        // Catches up with the glyph buffer before handing out the reference, since a resize swaps
        // the array and would strand an older reference.
        if (_ys.Length < _glyphs.Length) Array.Resize(ref _ys, _glyphs.Length);
        return ref _ys[i];
    }

    /// <summary>Draws the laid-out glyphs; with <paramref name="outline"/> set, from their outlined faces, or false (drawing nothing) when one is not ready.</summary>
    bool DrawGlyphs(Vector2 offset, EColor outlineColor, bool useOwnColor, int outline = 0)
    {
        var oc = SceneRenderer.ToRaylib(outlineColor);
        if (outline > 0)
        {
            // Faces are checked before anything is drawn, so the outline is never half made of
            // grown glyphs when Draw falls back to shifted copies.
            for (int i = 0; i < _count; i++)
                if (!_glyphs[i].Space && !_fonts.TryOutline(_glyphs[i].Face, outline, out _)) return false;
        }
        for (int l = 0; l < _lineCount; l++)
        {
            ref var line = ref _lines[l];
            for (int i = line.Start; i < line.End; i++)
            {
                ref var g = ref _glyphs[i];
                if (g.Space) continue;
                // Whole pixels keep glyphs sharp; rounding happens here so that layout keeps its
                // fractions and errors do not add up along the line.
                var pos = new Vector2(MathF.Round(g.X + offset.X), MathF.Round(_ys[i] + offset.Y));
                int cp = FontSet.HasGlyph(g.Codepoint) ? g.Codepoint : '?';
                var font = g.Face.Font;
                if (outline > 0) _fonts.TryOutline(g.Face, outline, out font);
                Raylib.DrawTextCodepoint(font, cp, pos, g.Size, useOwnColor ? SceneRenderer.ToRaylib(g.Color) : oc);
            }
        }
        return true;
    }
}
