/*
 * Plays the shipped EngineSample scene from the repository's content without a window, in fixed
 * steps of 1/60 s. The constructor opens the scene and wraps the world in a HeadlessHost. The
 * tests then feed pointer and button state into the world's input, advance frames through the host
 * and read labels, alpha and cameras from the scene's objects. They depend on the object names and
 * timings in that content, so editing the sample can break them.
 */
using System.Numerics;
using ClinicRounds.Engine;
using ClinicRounds.Tests.Content;
using Xunit;

namespace ClinicRounds.Tests.Shell;

/// <summary>The shipped engine sample, played headless: the wired button, the fade routine and the camera switch.</summary>
public sealed class EngineSampleTests : IDisposable
{
    readonly World _world;
    readonly HeadlessHost _host;

    public EngineSampleTests()
    {
        // ParseInBackground is set in the initializer, before the scene is opened, so that parsing
        // runs inline and the scene's load does not depend on another thread.
        _world = new World(new NullPlatform(), new SceneLibrary(ContentFixtures.RepositoryContent())) { ParseInBackground = World.ParseInline };
        _world.OpenSceneNow("EngineSample");
        _host = new HeadlessHost(_world, 1f / 60f);
    }

    public void Dispose() => _world.Dispose();

    SceneObject Find(string name) => _world.FindByName(name) ?? throw new InvalidOperationException($"no '{name}' in the sample");

    /// <summary>
    /// Press and release each get a step of their own. Setting both before one step would leave
    /// only the released state to be seen, and no click.
    /// </summary>
    void Click(SceneObject target)
    {
        var center = target.GetComponent<UIRect>()!.ScreenRect.Center;
        _world.Input.SetPointer(center.X, center.Y);
        _world.Input.SetMouseButton(MouseButton.Left, true);
        _host.Step();
        _world.Input.SetMouseButton(MouseButton.Left, false);
        _host.Step();
    }

    [Fact]
    public void Clicking_the_button_runs_its_wired_hook_and_fades_the_panel_in_again()
    {
        var group = Find("Panel").GetComponent<CanvasGroup>()!;
        var status = Find("Status").GetComponent<Label>()!;
        string before = status.Text;

        // Three frames are 0.05 s, early enough for the opening fade to be near zero. Two more
        // seconds must complete it, which gives the later check a panel at full alpha to start
        // from.
        _host.RunFrames(3);
        Assert.InRange(group.Alpha, 0f, 0.1f);
        _host.RunSeconds(2);
        Assert.Equal(1f, group.Alpha);

        Click(Find("Button"));

        Assert.NotEqual(before, status.Text);
        Assert.Contains("hook", status.Text);
        // The click took only two frames, so a restarted fade is still close to zero, whereas one
        // that had not restarted would have stayed at 1.
        Assert.True(group.Alpha < 0.1f, $"the fade did not restart: alpha {group.Alpha}");
    }

    [Fact]
    public void A_press_that_ends_off_the_button_is_not_a_click()
    {
        var status = Find("Status").GetComponent<Label>()!;
        string before = status.Text;
        _host.Step();
        var rect = Find("Button").GetComponent<UIRect>()!.ScreenRect;

        _world.Input.SetPointer(rect.Center.X, rect.Center.Y);
        _world.Input.SetMouseButton(MouseButton.Left, true);
        _host.Step();
        // The release lies 50 units outside the button's corner on both axes, while the press was
        // at its centre.
        _world.Input.SetPointer(rect.X - 50, rect.Y - 50);
        _world.Input.SetMouseButton(MouseButton.Left, false);
        _host.Step();

        Assert.Equal(before, status.Text);
    }

    [Fact]
    public void The_brain_blends_to_the_second_view_when_it_switches_on_and_back_when_it_switches_off()
    {
        var brain = _world.FindFirst<CameraBrain>()!;
        var bedView = _world.ActiveScene.Find("Bed View")!;
        _host.RunSeconds(1);
        Assert.Equal("Wide View", brain.ActiveVirtualCamera!.SceneObject.Name);

        Assert.True(_host.RunUntil(() => bedView.ActiveSelf, 600), "the second view never switched on");
        // The wait ends as soon as the view is active. One more step lets the brain pick it up and
        // begin the blend.
        _host.Step();
        Assert.Equal("Bed View", brain.ActiveVirtualCamera!.SceneObject.Name);
        Assert.True(brain.IsBlending);

        // The pause must outlast the blend yet end before the second view switches off again, or
        // the position check would compare against the wrong view.
        _host.RunSeconds(2.2);
        Assert.False(brain.IsBlending);
        Assert.True(Vector3.Distance(brain.Transform.Position, bedView.Transform.Position) < 0.01f);

        Assert.True(_host.RunUntil(() => !bedView.ActiveSelf, 600), "the second view never switched off");
        _host.Step();
        Assert.Equal("Wide View", brain.ActiveVirtualCamera!.SceneObject.Name);
    }
}
