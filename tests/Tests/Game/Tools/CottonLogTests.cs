using ClinicRounds.Engine;
using ClinicRounds.Game;
using Xunit;

namespace ClinicRounds.Tests.Game.Tools;

/// <summary>Holding the cotton logs a line every held frame; those frames must still feed the collector nothing.</summary>
[Collection(ProcessCollection.Name)]
public sealed class CottonLogTests : IDisposable
{
    readonly ToolRig _rig = new();
    readonly string _dir = Directory.CreateTempSubdirectory("cr-cotton-log").FullName;

    public void Dispose()
    {
        Log.CloseFile();
        _rig.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Held_frames_log_hello_each_and_allocate_nothing()
    {
        string path = Path.Combine(_dir, "game.log");
        Log.OpenFile(path);
        for (int i = 0; i < 3; i++) new SceneObject("Swab" + i, _rig.World) { Tag = Cotton.SwabTag };
        var cotton = _rig.AddTool<Cotton>("Cotton");
        _rig.Step();
        // Off the swabs: every held frame logs and nothing is removed.
        _rig.MouseDown(ToolRig.OnField);
        _rig.Step(120);
        Log.ClearCapture();

        // The least of a few runs: the log file's flush timer and the test host's own collections can land a
        // one-off of the runtime's on this thread on a loaded machine, while a frame that allocates shows every run.
        int held = 0;
        long allocated = Allocations.Least(() => { _rig.Step(200); held += 200; });

        Assert.Equal(0, allocated);
        Assert.Equal(3, cotton.Collider);
        Assert.Equal(held, Log.Messages().Count(m => m == "hello"));
        Log.Flush();
        Assert.Equal(120 + held, File.ReadLines(path).Count(l => l == "hello"));
    }
}
