using ClinicRounds.Engine;
using Raylib_cs;

namespace ClinicRounds.Backend;

/// <summary>
/// The UI's TrueType faces (regular and bold), rasterised at the pixel sizes the screen asks for so text is
/// drawn one texel per pixel. Sizes are rounded to a short ladder. Glyphs are rasterised on a worker thread
/// (only the texture upload is left for the main thread): the sizes the last run used are baked at start, and a
/// size first asked for mid-game is drawn with the nearest loaded face, scaled, for the frame or two its bake
/// takes. Past <see cref="MaxLoaded"/> faces the nearest loaded size is scaled instead. Every face holds the
/// same glyph set, so one table maps a character to its glyph for all of them.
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
        /// <summary>The atlas's coverage, kept to grow outlines from; null for the built-in font.</summary>
        internal byte[]? Alpha;
        internal readonly Dictionary<int, Texture2D> Outlines = new();
        internal readonly Dictionary<int, Task<byte[]>> OutlinesBaking = new();
    }

    static readonly int[] Codepoints = BuildCodepoints();
    static readonly int[] GlyphOf = BuildGlyphMap();
    static readonly int Fallback = GlyphOf['?'];

    /// <summary>Empty texels around every glyph in the atlas: room for outlines up to this width.</summary>
    public const int Padding = 4;

    /// <summary>Glyphs and atlas rasterised off the main thread, waiting for their texture.</summary>
    sealed class Baked
    {
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public Raylib_cs.Image Atlas;
        public byte[]? Alpha;
        public int Size;
    }

    readonly string?[] _paths = new string?[2];
    readonly byte[]?[] _files = new byte[2][];
    readonly Dictionary<int, Task<Baked?>> _baking = new();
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
        var best = Find(b, want, out bool exact);
        if (exact) return best!;
        if (_paths[b] == null) return best ?? DefaultFace(b);
        if (_faces[b].Count + _baking.Count >= MaxLoaded && best != null) return best;
        var task = StartBake(b, want);
        // Until it is ready, the nearest size of the same weight stands in, or the other weight's.
        best ??= Find(1 - b, want, out _);
        if (best != null && !task.IsCompleted) return best;
        Finish(b, want, task);
        return Find(b, want, out _) ?? best ?? DefaultFace(b);
    }

    Face? Find(int b, int want, out bool exact)
    {
        var list = _faces[b];
        Face? best = null;
        exact = false;
        for (int i = 0; i < list.Count; i++)
        {
            var f = list[i];
            if (f.PixelSize == want) { exact = true; return f; }
            if (best == null || Math.Abs(f.PixelSize - want) < Math.Abs(best.PixelSize - want)) best = f;
        }
        return best;
    }

    static int Key(int b, int size) => b << 16 | size;

    /// <summary>Starts rasterising faces on a worker thread, so they are ready when first drawn.</summary>
    public void Prebake(IEnumerable<int> regular, IEnumerable<int> bold)
    {
        foreach (var s in regular) Prebake(0, Quantise(s));
        foreach (var s in bold) Prebake(1, Quantise(s));
    }

    /// <summary>
    /// Starts rasterising the sizes <paramref name="labels"/> are drawn at in a window of the given size, so a scene
    /// opened behind a loading cover has its faces before the reveal.
    /// </summary>
    public void PrebakeLabels(IEnumerable<Label> labels, float screenWidth, float screenHeight)
    {
        foreach (var (bold, size) in LabelSizes(labels, screenWidth, screenHeight)) Prebake(bold ? 1 : 0, size);
        // Outlined text draws its glyphs grown by the outline: those are grown once the face is in.
        foreach (var (bold, size, width) in LabelOutlines(labels, screenWidth, screenHeight))
        {
            int b = bold ? 1 : 0;
            if (Find(b, size, out bool loaded) is { } face && loaded) TryOutline(face, width, out _);
            else _outlinesWanted.Add((Key(b, size), width));
        }
    }

    // Outlines of faces still baking, grown when the face is uploaded.
    readonly HashSet<(int Key, int Width)> _outlinesWanted = new();

    /// <summary>The scale of the root canvas <paramref name="label"/> is drawn under, or null when its text is not to be baked ahead.</summary>
    static float? BakedScale(Label label, float screenWidth, float screenHeight)
    {
        Canvas? root = null;
        for (var t = label.Transform; t != null && root == null; t = t.Parent)
            if (t.SceneObject.GetComponent<Canvas>() is { IsRoot: true } canvas) root = canvas;
        if (root == null || !root.SceneObject.ActiveInHierarchy && root.Transform.Parent is not { SceneObject.ActiveInHierarchy: true }) return null;
        return root.ComputeScale(screenWidth, screenHeight);
    }

    /// <summary>The faces and outline widths (pixels, as the text drawer rounds them) of the outlined ones of <paramref name="labels"/>.</summary>
    internal static IEnumerable<(bool Bold, int Size, int Width)> LabelOutlines(IEnumerable<Label> labels, float screenWidth, float screenHeight)
    {
        foreach (var label in labels)
        {
            if (!label.Outline || !(label.OutlineWidth > 0) || BakedScale(label, screenWidth, screenHeight) is not { } scale) continue;
            int width = (int)MathF.Round(MathF.Max(1f, label.OutlineWidth * scale));
            if (width > Padding) continue;
            var runs = label.Runs;
            if (runs.Count == 0) yield return (label.Bold, Quantise(label.FontSize * scale), width);
            for (int i = 0; i < runs.Count; i++)
                yield return (label.Bold || runs[i].Bold, Quantise((runs[i].Size > 0 ? runs[i].Size : label.FontSize) * scale), width);
        }
    }

    /// <summary>
    /// The weights and face sizes <paramref name="labels"/> are drawn at. Labels hidden under a shown canvas count
    /// (a dialogue box that opens later), and so do those of a canvas hidden itself under a shown object (the level's
    /// own controls, shown when its tools come up); those of a canvas under a hidden object (another level's) do not.
    /// </summary>
    internal static IEnumerable<(bool Bold, int Size)> LabelSizes(IEnumerable<Label> labels, float screenWidth, float screenHeight)
    {
        foreach (var label in labels)
        {
            if (BakedScale(label, screenWidth, screenHeight) is not { } scale) continue;
            var runs = label.Runs;
            if (runs.Count == 0) yield return (label.Bold, Quantise(label.FontSize * scale));
            for (int i = 0; i < runs.Count; i++)
                yield return (label.Bold || runs[i].Bold, Quantise((runs[i].Size > 0 ? runs[i].Size : label.FontSize) * scale));
        }
    }

    void Prebake(int b, int size)
    {
        Find(b, size, out bool loaded);
        if (_paths[b] != null && !loaded && _faces[b].Count + _baking.Count < MaxLoaded) StartBake(b, size);
    }

    /// <summary>File beside the faces with the sizes a first start bakes, before the game has remembered its own.</summary>
    public const string FirstSizesFile = "first-sizes.json";

    /// <summary>The sizes a start bakes that has none remembered (a new player's): the launch screens' at the default window size.</summary>
    public static (int[] Regular, int[] Bold) FirstStartSizes(string? path = null)
    {
        path ??= Path.Combine(ContentPaths.Root, "fonts", FirstSizesFile);
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path), new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true });
            return (WindowSettings.Sizes(doc.RootElement, "regular"), WindowSettings.Sizes(doc.RootElement, "bold"));
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Warning($"font sizes {path} are unreadable ({e.Message}); a first start bakes each size when it is first drawn");
            return (Array.Empty<int>(), Array.Empty<int>());
        }
    }

    /// <summary>The pixel sizes loaded so far, regular and bold, for the next run's <see cref="Prebake"/>.</summary>
    public (int[] Regular, int[] Bold) LoadedSizes() =>
        (_faces[0].Select(f => f.PixelSize).Order().ToArray(), _faces[1].Select(f => f.PixelSize).Order().ToArray());

    Task<Baked?> StartBake(int b, int size)
    {
        int key = Key(b, size);
        if (_baking.TryGetValue(key, out var t)) return t;
        var path = _paths[b]!;
        t = RasteriseLater(b, path, size);
        _baking.Add(key, t);
        return t;
    }

    // Kept apart so the lambda's captures are only made when a task starts, not on every call of the caller.
    Task<Baked?> RasteriseLater(int b, string path, int size) => Task.Run(() => Rasterise(b, path, size));

    static Task<byte[]> DilateLater(byte[] alpha, int width, int height, int outline) => Task.Run(() => Dilate(alpha, width, height, outline));

    Baked? Rasterise(int b, string path, int size)
    {
        byte[] data;
        lock (_files)
        {
            data = _files[b] ??= File.ReadAllBytes(path);
        }
        fixed (byte* d = data)
        fixed (int* cps = Codepoints)
        {
            var glyphs = Raylib.LoadFontData(d, data.Length, size, cps, Codepoints.Length, FontType.Default);
            if (glyphs == null) return null;
            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, Codepoints.Length, size, Padding, 0);
            // The coverage copy (a megabyte for a large face) is made here, off the frame that uploads the face.
            return new Baked { Glyphs = glyphs, Recs = recs, Atlas = atlas, Alpha = atlas.Data == null ? null : AlphaOf(atlas), Size = size };
        }
    }

    /// <summary>
    /// Once a frame: uploads one face whose glyphs are ready, so a start that baked many does not upload them all
    /// in one frame (a face drawn before its turn is uploaded when it is first asked for).
    /// </summary>
    public void Update()
    {
        if (_outlining.Count > 0) FinishOutlines();
        if (_baking.Count == 0) return;
        foreach (var (key, task) in _baking)
        {
            if (!task.IsCompleted) continue;
            Finish(key >> 16, key & 0xFFFF, task);
            return;
        }
    }

    void Finish(int b, int size, Task<Baked?> task)
    {
        _baking.Remove(Key(b, size));
        Baked? baked = null;
        try { baked = task.GetAwaiter().GetResult(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"font {_paths[b]} could not be read: {e.Message}"); }
        if (baked == null || baked.Atlas.Data == null)
        {
            if (!_warned) Log.Warning($"font {_paths[b]} could not be loaded at {size} px; text falls back to the built-in font");
            _warned = true;
            _paths[b] = null;
            return;
        }
        var alpha = baked.Alpha;
        var font = new Font
        {
            BaseSize = size,
            GlyphCount = Codepoints.Length,
            GlyphPadding = Padding,
            Texture = Raylib.LoadTextureFromImage(baked.Atlas),
            Recs = baked.Recs,
            Glyphs = baked.Glyphs,
        };
        Raylib.UnloadImage(baked.Atlas);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        var face = Wrap(font, size);
        face.Alpha = alpha;
        _faces[b].Add(face);
        if (_outlinesWanted.Count == 0) return;
        for (int width = 1; width <= Padding; width++)
            if (_outlinesWanted.Remove((Key(b, size), width))) TryOutline(face, width, out _);
    }

    static byte[]? AlphaOf(Raylib_cs.Image atlas)
    {
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha) return null;
        int n = atlas.Width * atlas.Height;
        var alpha = new byte[n];
        var px = (byte*)atlas.Data;
        for (int i = 0; i < n; i++) alpha[i] = px[i * 2 + 1];
        return alpha;
    }

    /// <summary>The screen offsets an outline of <paramref name="width"/> pixels reaches: eight directions around the glyph.</summary>
    internal static (int X, int Y)[] OutlineOffsets(float width)
    {
        var o = new (int, int)[8];
        for (int k = 0; k < 8; k++)
        {
            float ang = k * MathF.PI / 4;
            o[k] = ((int)MathF.Round(MathF.Cos(ang) * width), (int)MathF.Round(MathF.Sin(ang) * width));
        }
        return o;
    }

    /// <summary>Coverage grown by the outline: each texel takes the most of itself and its eight offset neighbours.</summary>
    internal static byte[] Dilate(byte[] alpha, int width, int height, int outline)
    {
        var offsets = OutlineOffsets(outline);
        var result = (byte[])alpha.Clone();
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                byte m = result[y * width + x];
                foreach (var (dx, dy) in offsets)
                {
                    int sx = x - dx, sy = y - dy;
                    if ((uint)sx < (uint)width && (uint)sy < (uint)height && alpha[sy * width + sx] > m) m = alpha[sy * width + sx];
                }
                result[y * width + x] = m;
            }
        return result;
    }

    /// <summary>
    /// The face with its glyphs grown by an outline, drawn once under the text instead of eight shifted copies.
    /// The first ask starts the growing on a worker thread and answers false until it is uploaded.
    /// </summary>
    public bool TryOutline(Face face, int width, out Font outlined)
    {
        outlined = default;
        if (face.Alpha == null || width < 1 || width > Padding) return false;
        if (face.Outlines.TryGetValue(width, out var tex))
        {
            outlined = face.Font;
            outlined.Texture = tex;
            return true;
        }
        if (!face.OutlinesBaking.ContainsKey(width))
        {
            var alpha = face.Alpha;
            int w = face.Font.Texture.Width, h = face.Font.Texture.Height;
            face.OutlinesBaking.Add(width, DilateLater(alpha, w, h, width));
            _outlining.Add(face);
        }
        return false;
    }

    readonly List<Face> _outlining = new();

    void FinishOutlines()
    {
        for (int i = _outlining.Count - 1; i >= 0; i--)
        {
            var face = _outlining[i];
            _doneOutlines.Clear();
            foreach (var (width, task) in face.OutlinesBaking) if (task.IsCompleted) _doneOutlines.Add(width);
            foreach (var width in _doneOutlines)
            {
                var alpha = face.OutlinesBaking[width].GetAwaiter().GetResult();
                face.OutlinesBaking.Remove(width);
                face.Outlines[width] = Upload(alpha, face.Font.Texture.Width, face.Font.Texture.Height);
            }
            if (face.OutlinesBaking.Count == 0) _outlining.RemoveAt(i);
        }
    }

    readonly List<int> _doneOutlines = new();

    static Texture2D Upload(byte[] alpha, int width, int height)
    {
        var data = (byte*)Raylib.MemAlloc((uint)(alpha.Length * 2));
        for (int i = 0; i < alpha.Length; i++) { data[i * 2] = 255; data[i * 2 + 1] = alpha[i]; }
        var img = new Raylib_cs.Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        return tex;
    }

    static int Quantise(float px)
    {
        int p = (int)MathF.Round(float.IsFinite(px) ? px : 16f);
        p = Math.Clamp(p, 6, 256);
        if (p <= 32) return p;
        if (p <= 64) return (p + 2) / 4 * 4;
        return (p + 4) / 8 * 8;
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
            0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2665, 0x2713, 0x2717, 0x25B6, 0x25C0, 0x25CF });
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
        foreach (var (key, task) in _baking.ToArray())
        {
            // Finish what is under way so its memory goes back through raylib's own unloading.
            try { task.Wait(); } catch (AggregateException) { }
            Finish(key >> 16, key & 0xFFFF, task);
        }
        foreach (var list in _faces)
        {
            foreach (var f in list)
            {
                foreach (var t in f.OutlinesBaking.Values) { try { t.Wait(); } catch (AggregateException) { } }
                foreach (var tex in f.Outlines.Values) Raylib.UnloadTexture(tex);
                Raylib.UnloadFont(f.Font);
            }
            list.Clear();
        }
    }
}
