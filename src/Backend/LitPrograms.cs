using ClinicRounds.Engine;
using Raylib_cs;

namespace ClinicRounds.Backend;

/// <summary>
/// The lit shader's variants, by quality, plain or instanced, textured or not, and in Fast with or without lamps
/// (a frame with no point light takes the variant that carries only a colour from its vertices to its pixels: a
/// software rasteriser sets up every value carried for every triangle). A variant is compiled when it is first
/// drawn with (a frame without lamps keeps to a lamp variant already compiled instead); it gets the frame's
/// lighting the first time it is picked in a frame.
/// </summary>
internal sealed class LitPrograms : IDisposable
{
    readonly LitProgram?[] _programs = new LitProgram?[16];
    readonly Texture2D _white;
    FrameLighting? _frame;
    long _frameNumber;

    public LitPrograms(Texture2D white) => _white = white;

    /// <summary>Compiles the variants of a quality ahead of their first draw.</summary>
    public void Prepare(GraphicsQuality quality)
    {
        for (int i = 0; i < 8; i++) Program(Index(quality, (i & 1) != 0, (i & 2) != 0, (i & 4) != 0));
    }

    /// <summary>The lighting the variants picked from now on are to draw with.</summary>
    public void BeginFrame(FrameLighting lighting)
    {
        _frame = lighting;
        _frameNumber++;
    }

    /// <summary>The variant for a draw with this texture; the white texture stands for none.</summary>
    public LitProgram For(GraphicsQuality quality, bool instanced, Texture2D texture)
    {
        bool textured = texture.Id != _white.Id;
        int index = Index(quality, instanced, textured, lamps: true);
        if (_frame is { PointCount: 0 })
        {
            // The lamp variant draws the same with no lamps; a scene that had lamps keeps it rather than compiling
            // the other in the middle of play, which would stall that frame.
            int bare = Index(quality, instanced, textured, lamps: false);
            if (_programs[bare] != null || _programs[index] == null) index = bare;
        }
        var p = Program(index);
        if (p.FrameSent != _frameNumber && _frame != null)
        {
            p.SetFrame(_frame);
            p.FrameSent = _frameNumber;
        }
        return p;
    }

    // Full lights every pixel alike, lamps or none.
    static int Index(GraphicsQuality quality, bool instanced, bool textured, bool lamps) =>
        (quality == GraphicsQuality.Fast ? 4 + (lamps ? 0 : 8) : 0) + (instanced ? 2 : 0) + (textured ? 1 : 0);

    LitProgram Program(int i) => _programs[i] ??= new LitProgram(fast: (i & 4) != 0, instanced: (i & 2) != 0, textured: (i & 1) != 0, lamps: (i & 8) == 0);

    public void Dispose()
    {
        foreach (var p in _programs) p?.Dispose();
    }
}
