namespace ClinicRounds.Engine;

/// <summary>A stretch of a label's text in one style. Start and Length index the label's source text, tags excluded.</summary>
public struct TextRun
{
    public int Start, Length;
    public bool Bold, Italic;
    /// <summary>When false the label's own colour applies.</summary>
    public bool HasColor;
    public Color Color;
    /// <summary>Font size in reference pixels; 0 = the label's size.</summary>
    public float Size;

    public readonly ReadOnlySpan<char> Slice(string source) => source.AsSpan(Start, Length);
}

/// <summary>
/// Splits rich text into styled runs. Understood tags: &lt;b&gt;, &lt;i&gt;, &lt;color=#rrggbb[aa]&gt; (or a few colour
/// names), &lt;size=n&gt; and their closing forms. Anything else that looks like a tag is shown as text, and tags
/// left open run to the end. Writes into a caller-owned list, so re-parsing allocates nothing once it is sized.
/// </summary>
public static class RichText
{
    const int MaxDepth = 16;

    public static void Parse(string text, List<TextRun> runs)
    {
        runs.Clear();
        if (string.IsNullOrEmpty(text)) return;
        int bold = 0, italic = 0, colorDepth = 0, sizeDepth = 0;
        Span<Color> colors = stackalloc Color[MaxDepth];
        Span<float> sizes = stackalloc float[MaxDepth];
        int runStart = 0;
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] != '<' || !TryTag(text, i, out int len, out var kind, out var color, out float size)) { i++; continue; }
            Flush(runs, runStart, i - runStart, bold, italic, colorDepth, colors, sizeDepth, sizes);
            switch (kind)
            {
                case Tag.Bold: bold++; break;
                case Tag.BoldEnd: if (bold > 0) bold--; break;
                case Tag.Italic: italic++; break;
                case Tag.ItalicEnd: if (italic > 0) italic--; break;
                case Tag.Color: if (colorDepth < MaxDepth) colors[colorDepth++] = color; break;
                case Tag.ColorEnd: if (colorDepth > 0) colorDepth--; break;
                case Tag.Size: if (sizeDepth < MaxDepth) sizes[sizeDepth++] = size; break;
                case Tag.SizeEnd: if (sizeDepth > 0) sizeDepth--; break;
            }
            i += len;
            runStart = i;
        }
        Flush(runs, runStart, text.Length - runStart, bold, italic, colorDepth, colors, sizeDepth, sizes);
    }

    /// <summary>The text without its tags (for measuring, logs and tests).</summary>
    public static string Strip(string text)
    {
        var runs = new List<TextRun>();
        Parse(text, runs);
        var sb = new System.Text.StringBuilder(text.Length);
        foreach (var r in runs) sb.Append(text, r.Start, r.Length);
        return sb.ToString();
    }

    static void Flush(List<TextRun> runs, int start, int length, int bold, int italic, int colorDepth, Span<Color> colors, int sizeDepth, Span<float> sizes)
    {
        if (length <= 0) return;
        runs.Add(new TextRun
        {
            Start = start, Length = length, Bold = bold > 0, Italic = italic > 0,
            HasColor = colorDepth > 0, Color = colorDepth > 0 ? colors[colorDepth - 1] : Color.White,
            Size = sizeDepth > 0 ? sizes[sizeDepth - 1] : 0f,
        });
    }

    enum Tag { Bold, BoldEnd, Italic, ItalicEnd, Color, ColorEnd, Size, SizeEnd }

    static bool TryTag(string s, int at, out int length, out Tag kind, out Color color, out float size)
    {
        length = 0; kind = default; color = Color.White; size = 0;
        int close = s.IndexOf('>', at + 1);
        if (close < 0) return false;
        var body = s.AsSpan(at + 1, close - at - 1);
        length = close - at + 1;
        if (Is(body, "b")) { kind = Tag.Bold; return true; }
        if (Is(body, "/b")) { kind = Tag.BoldEnd; return true; }
        if (Is(body, "i")) { kind = Tag.Italic; return true; }
        if (Is(body, "/i")) { kind = Tag.ItalicEnd; return true; }
        if (Is(body, "/color")) { kind = Tag.ColorEnd; return true; }
        if (Is(body, "/size")) { kind = Tag.SizeEnd; return true; }
        if (StartsWith(body, "color="))
        {
            kind = Tag.Color;
            return TryColor(Unquote(body[6..]), out color);
        }
        if (StartsWith(body, "size="))
        {
            kind = Tag.Size;
            return float.TryParse(Unquote(body[5..]), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out size)
                && size > 0 && float.IsFinite(size);
        }
        return false;
    }

    static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v)
        => v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0] ? v[1..^1] : v;

    static bool Is(ReadOnlySpan<char> body, string tag) => body.Equals(tag, StringComparison.OrdinalIgnoreCase);
    static bool StartsWith(ReadOnlySpan<char> body, string prefix) => body.StartsWith(prefix, StringComparison.OrdinalIgnoreCase);

    static bool TryColor(ReadOnlySpan<char> v, out Color c)
    {
        c = Color.White;
        if (v.Length > 0 && v[0] == '#')
        {
            // The hex parser takes a string; colour tags are rare enough for this small copy.
            return Color.TryParseHex(v.ToString(), out c);
        }
        if (v.Equals("white", StringComparison.OrdinalIgnoreCase)) { c = Color.White; return true; }
        if (v.Equals("black", StringComparison.OrdinalIgnoreCase)) { c = Color.Black; return true; }
        if (v.Equals("red", StringComparison.OrdinalIgnoreCase)) { c = Color.Red; return true; }
        if (v.Equals("green", StringComparison.OrdinalIgnoreCase)) { c = new Color(0, 1, 0); return true; }
        if (v.Equals("blue", StringComparison.OrdinalIgnoreCase)) { c = new Color(0, 0, 1); return true; }
        if (v.Equals("yellow", StringComparison.OrdinalIgnoreCase)) { c = new Color(1, 0.92f, 0.016f); return true; }
        if (v.Equals("grey", StringComparison.OrdinalIgnoreCase) || v.Equals("gray", StringComparison.OrdinalIgnoreCase)) { c = Color.Gray; return true; }
        return false;
    }
}
