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

        long before = GC.GetAllocatedBytesForCurrentThread();
        _rig.Step(600);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(3, cotton.Collider);
        Assert.Equal(600, Log.Messages().Count(m => m == "hello"));
        Log.Flush();
        Assert.Equal(720, File.ReadLines(path).Count(l => l == "hello"));
    }
}
