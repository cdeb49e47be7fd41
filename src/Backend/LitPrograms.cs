using ClinicRounds.Engine;
using Raylib_cs;

namespace ClinicRounds.Backend;

/// <summary>
/// The lit shader's variants, by quality, plain or instanced, textured or not, and in Fast by the number of point
/// lights (with none, only a colour is carried from the vertices to the pixels: a software rasteriser sets up every
/// value carried for every triangle). A variant is compiled when it is first drawn with (a frame with fewer lamps
/// keeps to a variant with more already compiled instead) and gets the frame's lighting the first time it is picked
/// in a frame.
/// </summary>
internal sealed class LitPrograms : IDisposable
{
    const int Lamps = Shaders.FastPointLights + 1;
    readonly LitProgram?[] _programs = new LitProgram?[8 * Lamps];
    readonly Texture2D _white;
    FrameLighting? _frame;
    long _frameNumber;

    public LitPrograms(Texture2D white) => _white = white;

    /// <summary>The lighting the variants picked from now on are to draw with.</summary>
    public void BeginFrame(FrameLighting lighting)
    {
        _frame = lighting;
        _frameNumber++;
    }

    /// <summary>The variant for a draw with this texture; the white texture stands for none.</summary>
    public LitProgram For(GraphicsQuality quality, bool instanced, Texture2D texture)
    {
        int first = Index(quality, instanced, texture.Id != _white.Id) * Lamps;
        int index = first + (quality == GraphicsQuality.Fast ? Math.Min(_frame?.PointCount ?? 0, Shaders.FastPointLights) : 0);
        // A variant with more lamps draws the same with the spare ones dark: a scene whose lamps come and go keeps
        // to one already compiled rather than compiling another in the middle of play, which would stall that frame.
        for (int n = index + 1; _programs[index] == null && n < first + Lamps; n++)
            if (_programs[n] != null) index = n;
        var p = Program(index);
        if (p.FrameSent != _frameNumber && _frame != null)
        {
            p.SetFrame(_frame);
            p.FrameSent = _frameNumber;
        }
        return p;
    }

    public Texture2D White => _white;

    /// <summary>The variant with exactly this many lamps (in Fast), compiled if it was not yet; no lighting is sent to it.</summary>
    public LitProgram Variant(GraphicsQuality quality, bool instanced, Texture2D texture, int lamps) =>
        Program(Index(quality, instanced, texture.Id != _white.Id) * Lamps + (quality == GraphicsQuality.Fast ? Math.Clamp(lamps, 0, Shaders.FastPointLights) : 0));

    static int Index(GraphicsQuality quality, bool instanced, bool textured) =>
        (quality == GraphicsQuality.Fast ? 4 : 0) + (instanced ? 2 : 0) + (textured ? 1 : 0);

    LitProgram Program(int i)
    {
        int v = i / Lamps;
        return _programs[i] ??= new LitProgram(fast: (v & 4) != 0, instanced: (v & 2) != 0, textured: (v & 1) != 0, lamps: i % Lamps);
    }

    public void Dispose()
    {
        foreach (var p in _programs) p?.Dispose();
    }
}
