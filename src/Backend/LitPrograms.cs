using ClinicRounds.Engine;
using Raylib_cs;

namespace ClinicRounds.Backend;

/// <summary>
/// The lit shader's variants, by quality, plain or instanced, textured or not. A quality's variants are compiled
/// when it is first drawn with; a variant gets the frame's lighting the first time it is picked in a frame.
/// </summary>
internal sealed class LitPrograms : IDisposable
{
    readonly LitProgram?[] _programs = new LitProgram?[8];
    readonly Texture2D _white;
    FrameLighting? _frame;
    long _frameNumber;

    public LitPrograms(Texture2D white) => _white = white;

    /// <summary>Compiles the variants of a quality ahead of their first draw.</summary>
    public void Prepare(GraphicsQuality quality)
    {
        for (int i = 0; i < 4; i++) Program(Index(quality, (i & 1) != 0, (i & 2) != 0));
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
        var p = Program(Index(quality, instanced, texture.Id != _white.Id));
        if (p.FrameSent != _frameNumber && _frame != null)
        {
            p.SetFrame(_frame);
            p.FrameSent = _frameNumber;
        }
        return p;
    }

    static int Index(GraphicsQuality quality, bool instanced, bool textured) =>
        (quality == GraphicsQuality.Fast ? 4 : 0) + (instanced ? 2 : 0) + (textured ? 1 : 0);

    LitProgram Program(int i) => _programs[i] ??= new LitProgram(fast: (i & 4) != 0, instanced: (i & 2) != 0, textured: (i & 1) != 0);

    public void Dispose()
    {
        foreach (var p in _programs) p?.Dispose();
    }
}
