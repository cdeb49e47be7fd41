/*
 * Checks that a TaskManager counts its required items down on a label and swaps that label for the
 * task object one frame after the count reaches zero. Each test builds its own scene objects in a
 * GameRig world and steps frames by hand, and xUnit's new instance per test gives each one a fresh
 * rig.
 */
using ClinicRounds.Engine;
using ClinicRounds.Game;
using ClinicRounds.Tests.Game.Core;
using Xunit;

namespace ClinicRounds.Tests.Game.Activities;

public class TaskManagerTests : IDisposable
{
    readonly GameRig _rig = new(withManager: false);
    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Counting_down_to_the_last_item_shows_the_task_and_hides_the_counter_next_frame()
    {
        var task = new SceneObject("Task", _rig.World);
        task.SetActive(false);
        var items = new SceneObject("Items", _rig.World).AddComponent<Label>();
        var tm = new SceneObject("Tasks", _rig.World).AddComponent<TaskManager>();
        tm.Task = task;
        tm.Items = items;
        tm.RequiredTask = 3;
        _rig.Frames(1);

        var texts = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            // Tested before each call, so the task must still be hidden after two of the three
            // items.
            Assert.False(task.ActiveSelf);
            tm.CurrentProgress();
            texts.Add(items.Text);
        }
        Assert.Equal(new[] { "Items Left: 2", "Items Left: 1", "Items Left: 0" }, texts);
        Assert.True(items.SceneObject.ActiveSelf);
        _rig.Frames(1);
        Assert.True(task.ActiveSelf);
        Assert.False(items.SceneObject.ActiveSelf);
    }

    [Fact]
    public void With_nothing_required_the_task_shows_in_the_first_frame()
    {
        var task = new SceneObject("Task", _rig.World);
        task.SetActive(false);
        // RequiredTask and Items stay unset, so the task must appear without any CurrentProgress
        // call.
        var tm = new SceneObject("Tasks", _rig.World).AddComponent<TaskManager>();
        tm.Task = task;
        _rig.Frames(1);
        Assert.True(task.ActiveSelf);
    }
}
