/*
 * Checks the flow of levels in a game: choosing the saved one, starting, completing, failing,
 * skipping and moving on. The constructor builds the HUD with hidden result panels and collects
 * analytics hits in a list, and a helper adds a save manager, the level objects and the manager
 * that picks among them. Tests that need a current level run a frame first, because the init pass
 * makes that choice. The saved index in the preferences links the manager's operations, while
 * panels, hooks and hits show their outcome.
 */
using ClinicRounds.Engine;
using ClinicRounds.Game;
using ClinicRounds.Tests.Game.Core;
using Xunit;

namespace ClinicRounds.Tests.Game.Activities;

public class ActivityTests : IDisposable
{
    readonly GameRig _rig = new();
    readonly List<string> _hits = new();
    readonly UIManager _hud;
    readonly SceneObject _complete;
    readonly SceneObject _failed;
    readonly Label _reward;

    public ActivityTests()
    {
        _complete = new SceneObject("MissionComplete", _rig.World);
        _failed = new SceneObject("MissionFailed", _rig.World);
        _rig.World.AnalyticsScreen = _hits.Add;
        // Both panels start hidden, so finding one active later proves that the activity's outcome
        // showed it.
        _complete.SetActive(false);
        _failed.SetActive(false);
        _reward = new SceneObject("Reward", _rig.World).AddComponent<Label>();
        _hud = new SceneObject("HUD", _rig.World).AddComponent<UIManager>();
        _hud.MissionCompletePanel = _complete;
        _hud.MissionFailedPanel = _failed;
        _hud.MissionRewardTxt = _reward;
    }

    public void Dispose() => _rig.Dispose();

    (ActivityManager manager, Activity[] levels) Level(int count, int saved)
    {
        // The index is stored before the managers exist, so the init pass finds it already in
        // place. It counts from zero: a saved 2 selects Level3.
        _rig.World.Prefs.SetInt("Activity", saved);
        new SceneObject("Save", _rig.World).AddComponent<SaveManager>();
        var root = new SceneObject("Activities", _rig.World);
        var levels = new Activity[count];
        for (int i = 0; i < count; i++)
        {
            var o = new SceneObject("Level" + (i + 1), _rig.World);
            o.Transform.SetParent(root.Transform);
            levels[i] = o.AddComponent<Activity>();
        }
        var manager = new SceneObject("ActivityManager", _rig.World).AddComponent<ActivityManager>();
        // The list is assigned after the component is added but before any frame, in time for the
        // init pass.
        manager.Activities = root;
        return (manager, levels);
    }

    static bool[] Shown(Activity[] levels) => levels.Select(l => l.SceneObject.ActiveSelf).ToArray();

    [Fact]
    public void Levels_hide_themselves_and_the_init_pass_shows_the_saved_one()
    {
        var (manager, levels) = Level(5, saved: 2);
        // No frame has run yet, so the levels have already hidden themselves on being added. The
        // manager therefore has to show only the chosen one.
        Assert.All(levels, l => Assert.False(l.SceneObject.ActiveSelf));
        _rig.Frames(1);

        Assert.Equal(new[] { false, false, true, false, false }, Shown(levels));
        Assert.Same(levels[2], manager.CurrentACtivity);
        Assert.Equal(new[] { "Level3 Activity Start" }, _hits);
        Assert.Same(_hud, levels[2].UI);
    }

    /// <summary>
    /// With five levels the valid indices are 0 to 4. The cases are one past the end, far past it
    /// and below zero.
    /// </summary>
    [Theory]
    [InlineData(5)]
    [InlineData(17)]
    [InlineData(-1)]
    public void A_saved_index_outside_the_list_warns_and_starts_over_at_the_first(int saved)
    {
        var (manager, levels) = Level(5, saved);
        _rig.Frames(1);
        Assert.Equal(new[] { true, false, false, false, false }, Shown(levels));
        Assert.Same(levels[0], manager.CurrentACtivity);
        // The fallback is also written back, so the bad index does not survive in the preferences.
        Assert.Equal(0, _rig.World.Prefs.GetInt("Activity"));
        Assert.Contains(Log.Snapshot(), e => e.Level == LogLevel.Warning && e.Message.Contains("saved activity " + saved));
    }

    [Fact]
    public void The_start_hook_waits_its_delay_in_scaled_time()
    {
        var (_, levels) = Level(1, 0);
        // The delay and hook must be set before the first frame, which shows the level and begins
        // its start.
        levels[0].OnInitDelayTimer = 1f;
        int fired = 0;
        levels[0].OnInit = new EventHook();
        levels[0].OnInit!.AddListener(() => fired++);
        _rig.Frames(1, 0.25f);
        _rig.World.Time.timeScale = 0f;
        // Twenty frames would be 5 s at normal speed, well beyond the 1 s delay. Once time runs
        // again, six frames add 1.5 s and the hook fires a single time.
        _rig.Frames(20, 0.25f);
        Assert.Equal(0, fired);
        _rig.World.Time.timeScale = 1f;
        _rig.Frames(6, 0.25f);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void Completion_after_a_delay_shows_the_reward_sends_the_hit_and_runs_the_hook()
    {
        var (_, levels) = Level(2, 0);
        levels[0].Cash = 150;
        int completed = 0;
        levels[0].OnComplete = new EventHook();
        levels[0].OnComplete!.AddListener(() => completed++);
        _rig.Frames(1, 0.25f);

        levels[0].ActivityComplete(1.5f);
        _rig.Frames(5, 0.25f); // 1.25 s
        Assert.False(_complete.ActiveSelf);
        _rig.Frames(2, 0.25f); // 1.75 s
        Assert.True(_complete.ActiveSelf);
        // The label shows the level's cash, 150, behind an X.
        Assert.Equal("X150", _reward.Text);
        Assert.True(_hud.isFocus);
        Assert.Equal(new[] { "Level1 Activity Start", "Level1 Activity Completed" }, _hits);
        Assert.Equal(1, completed);

        // Without a delay the completion takes effect inside the call, so no frame is needed
        // before counting. Nothing blocks a repeat, and callers that complete twice send two hits.
        levels[0].ActivityComplete(); // completes again: a second hit
        Assert.Equal(2, _hits.Count(h => h.EndsWith("Completed")));
    }

    public static TheoryData<string> Interruptions => new() { "deactivate", "destroy", "next in place" };

    [Theory]
    [MemberData(nameof(Interruptions))]
    public void A_pending_completion_dies_with_its_activity(string how)
    {
        var (manager, levels) = Level(2, 0);
        _rig.Frames(1, 0.25f);
        levels[0].ActivityComplete(1.5f);
        // Two frames use 0.5 s of the 1.5 s delay, so the completion is still pending when the
        // interruption comes.
        _rig.Frames(2, 0.25f);

        switch (how)
        {
            case "deactivate": levels[0].SceneObject.SetActive(false); break;
            case "destroy": GameScript.Destroy(levels[0].SceneObject); break;
            // Moving on hides the current level, which ends its pending completion just as direct
            // deactivation does.
            case "next in place": manager.NextActivityLoad(); break;
        }
        // Twelve frames add 3 s, enough for a surviving completion to have fired.
        _rig.Frames(12, 0.25f);

        Assert.False(_complete.ActiveSelf);
        Assert.DoesNotContain(_hits, h => h.EndsWith("Completed"));
    }

    [Fact]
    public void Next_in_place_advances_the_saved_index_and_shows_that_level()
    {
        var (manager, levels) = Level(3, 0);
        _rig.Frames(1);
        manager.NextActivityLoad();
        Assert.Equal(1, _rig.World.Prefs.GetInt("Activity"));
        Assert.Equal(new[] { false, true, false }, Shown(levels));
        Assert.Same(levels[1], manager.CurrentACtivity);

        // This call moves only the stored index, from 1 to 2, whereas the load above also switched
        // the visible level.
        manager.NextActvityPref();
        Assert.Equal(2, _rig.World.Prefs.GetInt("Activity"));
        Assert.Equal(new[] { false, true, false }, Shown(levels)); // shown only at the next load
    }

    [Fact]
    public void Failing_shows_the_failed_panel_runs_the_hook_and_sends_no_hit()
    {
        var (manager, levels) = Level(1, 0);
        int failed = 0;
        levels[0].OnFailed = new EventHook();
        levels[0].OnFailed!.AddListener(() => failed++);
        _rig.Frames(1);
        // The manager passes the failure to its current level, so the frame that selects one must
        // come first.
        manager.CurrentActivityFailed();
        Assert.True(_failed.ActiveSelf);
        Assert.False(_complete.ActiveSelf);
        Assert.True(_hud.isFocus);
        Assert.Equal(1, failed);
        Assert.Equal(new[] { "Level1 Activity Start" }, _hits);
    }

    /// <summary>
    /// An unlocked value of -1 means no level at all, since the loop never reaches that index.
    /// Saved 8 unlocks 9, the last one; 9 and 12 unlock nothing.
    /// </summary>
    [Theory]
    [InlineData(8, 9)]
    [InlineData(0, 1)]
    [InlineData(9, -1)]
    [InlineData(12, -1)]
    public void Skipping_unlocks_the_next_level_up_to_level_9(int saved, int unlocked)
    {
        var (manager, _) = Level(10, saved);
        manager.SkipLevel();
        // Going up to 13 covers the index after the largest saved value, 12, so an unlock beyond
        // the limit would be noticed.
        for (int i = 0; i <= 13; i++) Assert.Equal(i == unlocked ? 1 : 0, Util.GetLevelStatus(_rig.World.Prefs, i));
        // Skipping unlocks without advancing: the saved index stays, and the manager's current
        // level number takes its value.
        Assert.Equal(saved, _rig.World.Prefs.GetInt("Activity"));
        Assert.Equal(saved, manager.currentActiveLevel);
    }

    /// <summary>
    /// A counter of 3 with saved index 3 moves to 4. With saved index 2, an earlier level, it stays
    /// at 3.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 4)]
    [InlineData(3, 2, 3)]
    public void The_progress_counter_moves_only_when_it_equals_the_saved_index(int counter, int saved, int expected)
    {
        var (manager, _) = Level(1, saved);
        _rig.World.Prefs.SetInt("UnlockedLevels", counter);
        manager.NexActivityUnlock();
        Assert.Equal(expected, _rig.World.Prefs.GetInt("UnlockedLevels"));
        // Given an index, the call marks that level's own status as unlocked.
        manager.NexActivityUnlock(4);
        Assert.Equal(1, Util.GetLevelStatus(_rig.World.Prefs, 4));
    }

    [Fact]
    public void Random_levels_stay_in_range_and_leave_the_others_as_they_were()
    {
        var (manager, levels) = Level(4, 0);
        _rig.Frames(1);
        // Seeding the world's random source makes the 200 picks repeatable, so the check that all
        // four levels turn up cannot vary between runs.
        _rig.World.Random.Seed(1234);
        var seen = new HashSet<int>();
        for (int i = 0; i < 200; i++)
        {
            manager.RandomLevel();
            int n = _rig.World.Prefs.GetInt("Activity");
            Assert.InRange(n, 0, 3);
            Assert.Same(levels[n], manager.CurrentACtivity);
            seen.Add(n);
        }
        Assert.Equal(4, seen.Count);
        // A random pick shows its level without hiding the one already visible, unlike loading the
        // next in place. Several levels can be active afterwards.
        Assert.True(levels[0].SceneObject.ActiveSelf); // not deactivated first
    }

    [Fact]
    public void The_init_pass_keeps_the_level_list_pick_for_reference()
    {
        // The level list pick is stored apart from the saved activity index. It may lie outside
        // the two levels built here, and the init pass still copies 6 unchanged.
        Util.SetCurrentlyActiveLevelIndex(_rig.World.Prefs, 6);
        var (manager, _) = Level(2, 1);
        _rig.Frames(1);
        Assert.Equal(6, manager.currentActiveLevel);
        // Looks for a whole log message equal to 1, the saved activity index in this test.
        Assert.Contains("1", Log.Messages());
    }
}
