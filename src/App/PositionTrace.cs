using System.Globalization;
using ClinicRounds.Backend;
using ClinicRounds.Engine;

namespace ClinicRounds.App;

/// <summary>
/// Prints, after every presented frame, where the named objects are and which way they face, one line each:
/// "trace FRAME PATH X Y Z FORWARD-X FORWARD-Z" ("trace FRAME PATH -" while it is missing or inactive). For tools
/// that play the window from outside with the mouse and keys and must see where things went (tools/window-shots.sh).
/// </summary>
internal sealed class PositionTrace
{
    readonly World _world;
    readonly string[] _paths;
    readonly TextWriter _out;

    public PositionTrace(World world, string[] paths, TextWriter output)
    {
        _world = world;
        _paths = paths;
        _out = output;
    }

    public void Write(FrameSample frame)
    {
        foreach (var path in _paths)
        {
            var o = _world.IsLoading ? null : _world.ActiveScene.Find(path);
            if (o is not { ActiveInHierarchy: true })
            {
                _out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"trace {frame.Frame} {path} -"));
                continue;
            }
            var p = o.Transform.Position;
            var f = o.Transform.Forward;
            _out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"trace {frame.Frame} {path} {p.X:0.000} {p.Y:0.000} {p.Z:0.000} {f.X:0.0000} {f.Z:0.0000}"));
        }
        _out.Flush();
    }
}
