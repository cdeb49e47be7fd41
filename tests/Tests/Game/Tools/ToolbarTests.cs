/*
 * Checks how a Toolbar collects the tools of the activity being shown and how SelectTool switches
 * between them. The constructor builds two levels of three tools under one root and hands that
 * root to an ActivityManager. Each test then creates its own Toolbar, runs frames through the rig,
 * and compares the bar's Tool list or the tools' own active flags. The list fills only after a
 * delay, so a test has to run enough frames before it selects anything.
 */
using ClinicRounds.Engine;
using ClinicRounds.Game;
using ClinicRounds.Tests.Game.Core;
using Xunit;

namespace ClinicRounds.Tests.Game.Tools;

public class ToolbarTests : IDisposable
{
    readonly GameRig _rig = new();
    readonly ActivityManager _manager;
    /// <summary>
    /// Indexed by level, then by the tool's order under its "Tools" parent. Index 1 is the level
    /// the tests expect to be shown.
    /// </summary>
    readonly SceneObject[][] _tools = new SceneObject[2][];

    public ToolbarTests()
    {
        // The stored number counts from zero, so 1 stands for "Level2" and the bar should list the
        // "L2" tools. It is written before any frame runs.
        _rig.World.Prefs.SetInt("Activity", 1);
        var root = new SceneObject("Activities", _rig.World);
        for (int level = 0; level < 2; level++)
        {
            var o = new SceneObject("Level" + (level + 1), _rig.World);
            o.Transform.SetParent(root.Transform);
            var toolsRoot = new SceneObject("Tools", _rig.World);
            toolsRoot.Transform.SetParent(o.Transform);
            _tools[level] = new SceneObject[3];
            for (int i = 0; i < 3; i++)
            {
                var t = new SceneObject($"L{level + 1}Tool{i}", _rig.World);
                t.Transform.SetParent(toolsRoot.Transform);
                _tools[level][i] = t;
            }
            o.AddComponent(new Activity { Tools = toolsRoot });
        }
        _manager = new SceneObject("ActivityManager", _rig.World).AddComponent<ActivityManager>();
        _manager.Activities = root;
    }

    public void Dispose() => _rig.Dispose();

    static string[] Names(SceneObject[] list) => list.Select(o => o.Name).ToArray();

    [Fact]
    public void The_tools_of_the_shown_activity_are_taken_one_second_after_the_init_pass()
    {
        var bar = new SceneObject("Toolbar", _rig.World).AddComponent<Toolbar>();
        _rig.Frames(1);
        Assert.Empty(bar.Tool);
        // Nothing to switch yet.
        bar.SelectTool(0);
        Assert.All(_tools[1], t => Assert.True(t.ActiveSelf));

        // The two checks bracket the delay: the list is still empty after 46 frames in all and
        // filled after 56. These counts hold only for the rig's frame length.
        _rig.Frames(45);
        Assert.Empty(bar.Tool);
        _rig.Frames(10);
        Assert.Equal(new[] { "L2Tool0", "L2Tool1", "L2Tool2" }, Names(bar.Tool));

        // Switching in place does not refresh the list.
        _manager.NextActvityPref();
        _manager.NextActivity();
        _rig.Frames(60);
        Assert.Equal(new[] { "L2Tool0", "L2Tool1", "L2Tool2" }, Names(bar.Tool));
    }

    [Fact]
    public void Selecting_a_tool_shows_only_that_one_and_an_index_outside_changes_nothing()
    {
        var bar = new SceneObject("Toolbar", _rig.World).AddComponent<Toolbar>();
        _rig.Frames(60);
        bar.SelectTool(2);
        Assert.Equal(new[] { false, false, true }, _tools[1].Select(t => t.ActiveSelf));
        bar.SelectTool(0);
        Assert.Equal(new[] { true, false, false }, _tools[1].Select(t => t.ActiveSelf));

        // With three tools, 3 is one past the end and -1 is below the start; both must leave tool
        // 0 showing.
        bar.SelectTool(3);
        bar.SelectTool(-1);
        Assert.Equal(new[] { true, false, false }, _tools[1].Select(t => t.ActiveSelf));
        Assert.Contains(GameRig.Logged(), m => m.Contains("no tool 3"));
    }

    [Fact]
    public void Without_the_init_list_the_bar_never_takes_its_tools()
    {
        var off = new SceneObject("Off", _rig.World);
        off.AddComponent(new Toolbar { InitFromGameManager = false });
        // One created after the init pass joins a list that never runs again.
        var late = new SceneObject("Late", _rig.World);
        // Kept inactive through the first two frames, so the Toolbar first becomes active when the
        // init pass is already over.
        late.SetActive(false);
        late.AddComponent<Toolbar>();
        _rig.Frames(2);
        late.SetActive(true);
        _rig.Frames(100);
        Assert.Empty(off.GetComponent<Toolbar>()!.Tool);
        Assert.Empty(late.GetComponent<Toolbar>()!.Tool);
    }
}
