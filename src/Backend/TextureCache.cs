using ClinicRounds.Engine;
using Raylib_cs;

namespace ClinicRounds.Backend;

/// <summary>
/// PNG textures from content/textures, loaded on first use and kept. A name that is missing, unreadable or
/// reaches outside the folder is reported once and drawn as plain white.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    readonly Dictionary<string, Texture2D> _byName = new(StringComparer.Ordinal);
    readonly Texture2D _white;

    public TextureCache()
    {
        var img = Raylib.GenImageColor(4, 4, Raylib_cs.Color.White);
        _white = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
    }

    public Texture2D White => _white;

    public static string Folder => Path.Combine(ContentPaths.Root, "textures");

    public Texture2D Get(string? name)
    {
        if (string.IsNullOrEmpty(name)) return _white;
        if (_byName.TryGetValue(name, out var t)) return t;
        t = Load(name);
        _byName[name] = t;
        return t;
    }

    Texture2D Load(string name)
    {
        var path = Resolve(name, out var problem);
        if (path == null)
        {
            Log.Warning($"texture '{name}' not loaded: {problem}");
            return _white;
        }
        var img = Raylib.LoadImage(path);
        if (!Raylib.IsImageValid(img))
        {
            Raylib.UnloadImage(img);
            Log.Warning($"texture '{name}' not loaded: {path} is not a readable PNG");
            return _white;
        }
        var tex = WithMipmaps(img);
        if (Raylib.IsTextureValid(tex)) return tex;
        Log.Warning($"texture '{name}' not loaded: {path} could not be uploaded");
        return _white;
    }

    /// <summary>
    /// Uploads an image (and frees it) as 8-bit RGBA with its smaller copies, drawn trilinear and clamped. The
    /// copies are made on the CPU: a software GL makes them with a blit whose first use stalls the frame by ~80 ms.
    /// </summary>
    public static Texture2D WithMipmaps(Raylib_cs.Image img)
    {
        Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        Raylib.ImageMipmaps(ref img);
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    /// <summary>The file a texture name stands for, or null (with the reason) when it is not a file inside the folder.</summary>
    internal static string? Resolve(string name, out string? problem) => Resolve(Folder, name, out problem);

    internal static string? Resolve(string folder, string name, out string? problem)
    {
        problem = null;
        var file = Path.HasExtension(name) ? name : name + ".png";
        var root = Path.GetFullPath(folder);
        var full = Path.GetFullPath(Path.Combine(root, file));
        if (Path.IsPathRooted(name) || !full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            problem = "the name points outside content/textures";
            return null;
        }
        if (!File.Exists(full))
        {
            problem = $"there is no file {full}";
            return null;
        }
        return full;
    }

    public void Dispose()
    {
        foreach (var t in _byName.Values) if (t.Id != _white.Id) Raylib.UnloadTexture(t);
        _byName.Clear();
        Raylib.UnloadTexture(_white);
    }
}
