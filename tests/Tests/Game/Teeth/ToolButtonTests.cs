/*
 * Checks what pressing and releasing a tool button does to the scene, using the surgery, template
 * and world that TeethRig builds. A press copies the inactive template, frames move the copy with
 * the held finger, and a release removes it. The tests look for copies by tag and step frames
 * before checking a removal, so they do not demand that an object vanish inside the call itself.
 */
using System.Numerics;
using ClinicRounds.Engine;
using ClinicRounds.Game;
using Xunit;

namespace ClinicRounds.Tests.Game.Teeth;

public class ToolButtonTests : IDisposable
{
    readonly TeethRig _rig = new();
    public void Dispose() => _rig.Dispose();

    List<SceneObject> Tusors() => _rig.World.FindAllWithTag("tusor");

    [Fact]
    public void A_press_makes_a_live_copy_at_the_origin_that_follows_the_held_finger_and_the_release_removes_it()
    {
        _rig.AddGum("Gum", new Vector2(3, 3));
        _rig.Begin();
        _rig.Surgery.OnPointerDown(0);
        var tool = Assert.Single(Tusors());
        Assert.NotSame(_rig.TusorTemplate, tool);
        Assert.Equal(Vector3.Zero, tool.Transform.Position);
        Assert.Equal(_rig.TusorTemplate.Transform.Rotation, tool.Transform.Rotation);
        // The template must stay inactive, or it would act as a second tool beside its copy.
        Assert.False(_rig.TusorTemplate.ActiveSelf);

        _rig.Touch(new Vector2(-2, 1.5f));
        _rig.Frames();
        var p = tool.Transform.Position;
        Assert.Equal(-2f, p.X, 3);
        Assert.Equal(1.5f, p.Y, 3);
        // The copy starts at the origin, so Z 10 shows that following the finger also moves it
        // onto the play plane.
        Assert.Equal(10f, p.Z);

        // Without the finger down the pointer moves alone.
        _rig.Lift();
        _rig.Frames();
        _rig.World.Input.SetPointer(10, 10);
        _rig.Frames();
        Assert.Equal(p, tool.Transform.Position);

        _rig.Surgery.OnPointerUp();
        _rig.Frames();
        Assert.False(tool.IsAlive);
        Assert.Empty(Tusors());
    }

    [Fact]
    public void A_second_press_before_the_release_replaces_the_copy_so_only_one_tool_scrapes()
    {
        _rig.Begin();
        _rig.Surgery.OnPointerDown(0);
        var first = _rig.Surgery.CurrentTool;
        _rig.Surgery.OnPointerDown(0);
        var second = _rig.Surgery.CurrentTool;
        _rig.Frames();
        // The first copy was never released by hand; the second press alone has to get rid of it.
        Assert.False(first.IsLive());
        Assert.Same(second, Assert.Single(Tusors()));

        _rig.Surgery.OnPointerUp();
        // The extra release comes when no tool is held and must pass without throwing.
        _rig.Surgery.OnPointerUp();
        _rig.Frames();
        Assert.Empty(Tusors());
    }

    [Fact]
    public void A_press_naming_no_tool_logs_a_warning_and_makes_nothing()
    {
        // The null entry covers a slot left empty: index 1 exists but holds nothing, while -1 and
        // 2 lie outside the list.
        _rig.Surgery.Tools.Add(null);
        _rig.Begin();
        foreach (var index in new[] { -1, 1, 2 })
        {
            // Cleared on each pass so that Assert.Single sees just the warning from this press.
            Log.ClearCapture();
            _rig.Surgery.OnPointerDown(index);
            var warning = Assert.Single(Log.Snapshot(), e => e.Level == LogLevel.Warning);
            Assert.Contains($"no tool at index {index}", warning.Message);
        }
        _rig.Frames();
        Assert.Empty(Tusors());
        Assert.Null(_rig.Surgery.CurrentTool);
    }
}
