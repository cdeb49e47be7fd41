using ClinicRounds.Engine;
using Raylib_cs;

namespace ClinicRounds.Backend;

/// <summary>
/// The UI's TrueType faces (regular and bold), rasterised at the pixel sizes the screen asks for so text is
/// drawn one texel per pixel. Sizes are rounded to a short ladder and loaded on first use; past
/// <see cref="MaxLoaded"/> faces the nearest loaded size is scaled instead. Every face holds the same glyph set,
/// so one table maps a character to its glyph for all of them.
/// </summary>
internal sealed unsafe class FontSet : IFaceSource, IDisposable
{
    public const string RegularFile = "DejaVuSans.ttf";
    public const string BoldFile = "DejaVuSans-Bold.ttf";
    const int MaxLoaded = 40;
    /// <summary>Of the em: where the baseline sits below the top of a line box, and the line box height.</summary>
    public const float Ascent = 0.93f, LineHeight = 1.17f;

    public sealed class Face
    {
        public Font Font;
        public int PixelSize;
        public float[] Advances = Array.Empty<float>();
    }

    static readonly int[] Codepoints = BuildCodepoints();
    static readonly int[] GlyphOf = BuildGlyphMap();
    static readonly int Fallback = GlyphOf['?'];

    readonly string?[] _paths = new string?[2];
    readonly List<Face>[] _faces = { new(), new() };
    readonly Face?[] _defaultFont = new Face?[2];
    bool _warned;

    public FontSet()
    {
        _paths[0] = Find(RegularFile);
        _paths[1] = Find(BoldFile) ?? _paths[0];
    }

    string? Find(string file)
    {
        var p = Path.Combine(ContentPaths.Root, "fonts", file);
        if (File.Exists(p)) return p;
        Log.Warning($"font {p} is missing; text falls back to the built-in font");
        return null;
    }

    /// <summary>The glyph index of a character in every face, or the '?' glyph for characters the set lacks.</summary>
    public static int GlyphIndex(int codepoint) => (uint)codepoint < (uint)GlyphOf.Length && GlyphOf[codepoint] >= 0 ? GlyphOf[codepoint] : Fallback;

    public static bool HasGlyph(int codepoint) => (uint)codepoint < (uint)GlyphOf.Length && GlyphOf[codepoint] >= 0;

    /// <summary>The face to draw <paramref name="pixelSize"/> pixels with.</summary>
    public Face Get(bool bold, float pixelSize)
    {
        int want = Quantise(pixelSize);
        int b = bold ? 1 : 0;
        var list = _faces[b];
        Face? best = null;
        for (int i = 0; i < list.Count; i++)
        {
            var f = list[i];
            if (f.PixelSize == want) return f;
            if (best == null || Math.Abs(f.PixelSize - want) < Math.Abs(best.PixelSize - want)) best = f;
        }
        if (list.Count >= MaxLoaded && best != null) return best;
        var face = Load(b, want);
        if (face != null) { list.Add(face); return face; }
        return best ?? DefaultFace(b);
    }

    static int Quantise(float px)
    {
        int p = (int)MathF.Round(float.IsFinite(px) ? px : 16f);
        p = Math.Clamp(p, 6, 256);
        if (p <= 32) return p;
        if (p <= 64) return (p + 2) / 4 * 4;
        return (p + 4) / 8 * 8;
    }

    Face? Load(int b, int size)
    {
        var path = _paths[b];
        if (path == null) return null;
        var font = Raylib.LoadFontEx(path, size, Codepoints, Codepoints.Length);
        if (font.GlyphCount != Codepoints.Length || font.Texture.Id == 0)
        {
            if (!_warned) Log.Warning($"font {path} could not be loaded at {size} px; text falls back to the built-in font");
            _warned = true;
            if (font.Texture.Id != 0) Raylib.UnloadFont(font);
            _paths[b] = null;
            return null;
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return Wrap(font, size);
    }

    static Face Wrap(Font font, int size)
    {
        var adv = new float[font.GlyphCount];
        for (int i = 0; i < adv.Length; i++)
        {
            int a = font.Glyphs[i].AdvanceX;
            adv[i] = a != 0 ? a : font.Recs[i].Width;
        }
        return new Face { Font = font, PixelSize = font.BaseSize > 0 ? font.BaseSize : size, Advances = adv };
    }

    // The built-in font has its own glyph order, so it only serves as the last resort for plain ASCII.
    Face DefaultFace(int b)
    {
        if (_defaultFont[b] != null) return _defaultFont[b]!;
        var f = Raylib.GetFontDefault();
        var face = new Face { Font = f, PixelSize = Math.Max(1, f.BaseSize), Advances = new float[Codepoints.Length] };
        for (int i = 0; i < Codepoints.Length; i++)
        {
            int gi = Raylib.GetGlyphIndex(f, Codepoints[i]);
            int a = f.Glyphs[gi].AdvanceX;
            face.Advances[i] = (a != 0 ? a : f.Recs[gi].Width) + 1;
        }
        return _defaultFont[b] = face;
    }

    static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 0x180; c++) list.Add(c);
        // Typographic punctuation, currency and the few symbols the UI shows.
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122,
            0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2665, 0x2713, 0x2717, 0x25B6, 0x25CF });
        return list.ToArray();
    }

    static int[] BuildGlyphMap()
    {
        var map = new int[0x2800];
        Array.Fill(map, -1);
        for (int i = 0; i < Codepoints.Length; i++) map[Codepoints[i]] = i;
        return map;
    }

    public void Dispose()
    {
        foreach (var list in _faces)
        {
            foreach (var f in list) Raylib.UnloadFont(f.Font);
            list.Clear();
        }
    }
}
