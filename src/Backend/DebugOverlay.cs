/*
 * Keeps recent frame times in a ring and, while visible, formats them with the scene renderer's
 * counts as two lines on a dark box. Record runs regardless of Visible, so times gathered while
 * hidden count once the panel is shown. Draw only reads the ring.
 */
using System.Numerics;
using ClinicRounds.Engine;
using Raylib_cs;
using EColor = ClinicRounds.Engine.Color;

namespace ClinicRounds.Backend;

/// <summary>
/// F3's corner panel: frame time (mean and worst of the last second), frame rate, meshes in the scene, meshes
/// drawn, draw calls and the graphics quality. Written into a kept buffer, so showing it allocates nothing.
/// </summary>
internal sealed class DebugOverlay
{
    public const KeyboardKey ToggleKey = KeyboardKey.F3;
    /// <summary>
    /// Counted in frames, so it spans one second only at 60 fps.
    /// </summary>
    const int Window = 60;

    readonly float[] _times = new float[Window];
    int _next, _filled;
    readonly char[] _line1 = new char[96], _line2 = new char[96];

    public bool Visible;

    public void Record(float frameSeconds)
    {
        _times[_next] = frameSeconds;
        _next = (_next + 1) % Window;
        // Stops at 60; until then Draw averages just the slots written.
        if (_filled < Window) _filled++;
    }

    public void Draw(TextDrawer text, SceneRenderer scene, GraphicsQuality quality, bool smoothing)
    {
        if (!Visible) return;
        float sum = 0, worst = 0;
        for (int i = 0; i < _filled; i++) { sum += _times[i]; worst = MathF.Max(worst, _times[i]); }
        // Frame rate comes from this mean: 10 ms and 30 ms give 20 ms, so 50 fps.
        float mean = _filled > 0 ? sum / _filled : 0;
        int n1 = 0, n2 = 0;
        _line1.AsSpan().TryWrite($"frame {mean * 1000f:0.0} ms (worst {worst * 1000f:0.0})  {(mean > 0 ? 1f / mean : 0f):0} fps", out n1);
        _line2.AsSpan().TryWrite($"meshes {scene.MeshesInScene}  drawn {scene.DrawnMeshes}  calls {scene.DrawCalls}  triangles {scene.Triangles}  {quality}{(smoothing ? " 4x" : "")}", out n2);
        // Appends after the first n2 characters; a suffix that does not fit leaves n2 unchanged.
        if (scene.DrawScale < 1f && _line2.AsSpan(n2).TryWrite($"  3D at {scene.DrawScale * 100f:0}%", out int more)) n2 += more;
        const float size = 16f;
        var a = text.Measure(_line1.AsSpan(0, n1), size, bold: false);
        var b = text.Measure(_line2.AsSpan(0, n2), size, bold: false);
        // Text starts at x 14 in a box from 6, leaving 8 pixels each side.
        float w = MathF.Max(a.X, b.X) + 16, h = a.Y + b.Y + 10;
        Raylib.DrawRectangle(6, 6, (int)w, (int)h, new Raylib_cs.Color(0, 0, 0, 170));
        text.DrawPlain(_line1.AsSpan(0, n1), new Vector2(14, 10), size, bold: false, EColor.White);
        text.DrawPlain(_line2.AsSpan(0, n2), new Vector2(14, 10 + a.Y), size, bold: false, EColor.White);
    }
}
