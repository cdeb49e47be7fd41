/*
 * Checks the lock icons that LevelLockUnlock puts on a level list, driven by the LevelStatus keys
 * in the world's prefs. Each test stores its keys first, builds a list with List, and steps the
 * world so that the component runs and the icons can be read. The K test also covers wiping the
 * prefs while a list is up.
 */
using ClinicRounds.Engine;
using ClinicRounds.Game;
using Xunit;

namespace ClinicRounds.Tests.Game;

public sealed class LevelLockUnlockTests : IDisposable
{
    readonly World _world = new(new NullPlatform());

    public LevelLockUnlockTests()
    {
        // The log capture is static, so lines left by another test would upset the exact message
        // list checked below.
        Log.ClearCapture();
    }

    public void Dispose() => _world.Dispose();

    SceneObject[] List(out LevelLockUnlock list, int entries = 8)
    {
        var container = new SceneObject("Levels", _world);
        // The icons start hidden, so an active one after a frame was switched on by the component.
        var icons = Enumerable.Range(0, entries).Select(i => ShellScenes.Child(ShellScenes.Child(container, "Level" + i), "Lock", active: false)).ToArray();
        list = new SceneObject("List", _world).AddComponent(new LevelLockUnlock { levelContainer = container }) as LevelLockUnlock ?? throw new InvalidOperationException();
        return icons;
    }

    [Fact]
    public void Locked_levels_show_their_lock_icon()
    {
        _world.Prefs.SetInt("LevelStatus2", 1);
        _world.Prefs.SetInt("LevelStatus5", 3);
        var icons = List(out _);

        _world.Step(0.016f);

        // Only the value 1 unlocks: level 5 holds 3 and stays locked, while level 0 is open
        // without being stored here.
        Assert.Equal([false, true, false, true, true, true, true, true], icons.Select(i => i.ActiveSelf));
    }

    [Fact]
    public void A_row_of_ten_shows_all_ten_levels()
    {
        // A fixed eight would leave levels 9 and 10 without a mark on a ten-level list.
        _world.Prefs.SetInt("LevelStatus9", 1);
        var icons = List(out _, entries: 10);

        _world.Step(0.016f);

        Assert.Equal([false, true, true, true, true, true, true, true, true, false], icons.Select(i => i.ActiveSelf));
    }

    [Fact]
    public void K_erases_the_whole_store_once_per_press_and_the_next_list_unlocks_level_0_again()
    {
        _world.Prefs.SetInt("Cash", 40);
        _world.Prefs.SetInt("Activity", 3);
        _world.Prefs.SetInt("LevelStatus2", 1);
        List(out _);
        _world.Step(0.016f);

        _world.Input.SetKey(Key.K, true);
        _world.Step(0.016f);

        // LevelStatus0 reads 0 too, so the running list does not put it back after the wipe; a new
        // list does.
        Assert.Equal((0, 0, 0, 0), (_world.Prefs.GetInt("Cash"), _world.Prefs.GetInt("Activity"), _world.Prefs.GetInt("LevelStatus0"), _world.Prefs.GetInt("LevelStatus2")));
        Assert.Equal(["All Player Prefs Deleted"], Log.Messages());

        // Held, not pressed again: nothing more is erased.
        _world.Prefs.SetInt("Cash", 5);
        _world.Step(0.016f);
        Assert.Equal(5, _world.Prefs.GetInt("Cash"));

        var icons = List(out _);
        _world.Step(0.016f);
        Assert.Equal(1, _world.Prefs.GetInt("LevelStatus0"));
        Assert.Equal([false, true, true, true, true, true, true, true], icons.Select(i => i.ActiveSelf));
    }
}
