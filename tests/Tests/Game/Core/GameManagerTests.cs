/*
 * Checks GameManager's update, physics and init lists, its single Instance slot and its helpers
 * for analytics and the player. Ticker scripts register themselves when enabled and record their
 * ids in the static Ticker.Calls. Frame turns one frame's calls into a string such as "a b", so a
 * test compares who ran and in what order at once. An emptied list becomes null, and a change made
 * during a pass shows in the next one.
 */
using System.Numerics;
using ClinicRounds.Engine;
using ClinicRounds.Game;
using Xunit;

namespace ClinicRounds.Tests.Game.Core;

public class GameManagerTests : IDisposable
{
    readonly GameRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Clears the shared call log, runs one frame and joins the recorded ids in call order. An
    /// empty result means that nothing ticked. Physics calls are filtered out by their ".fixed"
    /// ending.
    /// </summary>
    string Frame()
    {
        Ticker.Calls.Clear();
        _rig.World.Clock.FixedDeltaTime = 1f; // keep physics steps out of per-frame checks
        _rig.Frames(1);
        return string.Join(' ', Ticker.Calls.Where(c => !c.EndsWith(".fixed")));
    }

    [Fact]
    public void Enabled_scripts_tick_every_frame_in_registration_order_until_disabled()
    {
        var a = Ticker.On(new SceneObject("a", _rig.World), "a");
        Ticker.On(new SceneObject("b", _rig.World), "b");
        Assert.Equal("a b", Frame());
        a.SceneObject.SetActive(false);
        Assert.Equal("b", Frame());
        a.SceneObject.SetActive(true);
        // Enabling again appends to the end of the list instead of restoring the old place, so the
        // order is now "b a".
        Assert.Equal("b a", Frame());
    }

    [Fact]
    public void Registering_twice_ticks_twice_and_one_removal_leaves_one()
    {
        var a = Ticker.On(new SceneObject("a", _rig.World), "a");
        // The script registered itself when it was enabled, so this call makes a second entry for
        // the same target.
        a.AddUpdate();
        Assert.Equal("a a", Frame());
        a.RemoveUpdate();
        Assert.Equal("a", Frame());
        a.RemoveUpdate();
        // Taking out the last entry leaves null, not an empty list, so code that reads the list
        // has to allow for null.
        Assert.Null(_rig.Manager.m_TickUpdate);
        Assert.Equal("", Frame());
        a.RemoveUpdate(); // not registered: nothing changes, nothing fails
        Assert.Null(_rig.Manager.m_TickUpdate);
    }

    [Fact]
    public void A_pass_walks_the_list_as_it_stood_when_the_pass_began()
    {
        var a = Ticker.On(new SceneObject("a", _rig.World), "a");
        var b = Ticker.On(new SceneObject("b", _rig.World), "b");
        var late = new SceneObject("late", _rig.World);
        // Switched off before the ticker is added, so the script does not register until a's tick
        // activates the object.
        late.SetActive(false);
        Ticker.On(late, "late");
        // a switches b off (already queued for this pass) and switches 'late' on (appended for the next one).
        a.OnTick = t => { b.SceneObject.SetActive(false); late.SetActive(true); t.OnTick = null; };
        Assert.Equal("a b", Frame());
        // The callback cleared itself, so it does not run again. By now b's removal and late's
        // arrival, both made during the previous pass, have taken effect.
        Assert.Equal("a late", Frame());
    }

    [Fact]
    public void A_script_that_disables_itself_mid_pass_is_not_called_again_and_the_rest_still_run()
    {
        var a = Ticker.On(new SceneObject("a", _rig.World), "a");
        Ticker.On(new SceneObject("b", _rig.World), "b");
        a.OnTick = t => t.Enabled = false;
        // The frame in which a disables itself still shows its id, because that call had already
        // begun; b follows as usual.
        Assert.Equal("a b", Frame());
        Assert.Equal("b", Frame());
    }

    // Running the later entries is a deliberate choice: one broken script must not stop every manager after it.
    [Theory]
    [InlineData("a")]
    [InlineData("b")]
    [InlineData("c")]
    [InlineData("a c")]
    public void A_failing_entry_is_logged_once_and_the_entries_after_it_still_run(string failing)
    {
        var tickers = new Dictionary<string, Ticker>();
        foreach (var id in new[] { "a", "b", "c" })
        {
            tickers[id] = Ticker.On(new SceneObject(id, _rig.World), id);
            if (failing.Split(' ').Contains(id)) tickers[id].OnTick = _ => throw new InvalidOperationException("boom " + id);
        }
        // The failing ids still appear because a ticker records its call before OnTick throws.
        // What matters is that the ids after them are there too, in all five frames.
        for (int i = 0; i < 5; i++) Assert.Equal("a b c", Frame());
        var logged = GameRig.Logged().Where(m => m.Contains("boom")).ToArray();
        // Repeats are not logged again: with "a c" failing over five frames there are ten
        // exceptions but two messages.
        Assert.Equal(failing.Split(' ').Length, logged.Length);
        Assert.All(logged, m => Assert.Contains("TickUpdate", m));

        // Another kind of failure of the same entry is a new fault.
        var first = failing.Split(' ')[0];
        tickers[first].OnTick = _ => throw new ArgumentException("bang " + first);
        Frame();
        Frame();
        Assert.Single(GameRig.Logged(), m => m.Contains("bang"));
    }

    [Fact]
    public void A_manager_left_out_of_the_init_list_initialises_at_its_own_start_only_if_it_has_one()
    {
        // The flag is set before the component is added, so this manager stays out of the init
        // list and has to find the GameManager at its own start.
        var ui = (UIManager)new SceneObject("ui", _rig.World).AddComponent(new UIManager { InitFromGameManager = false });
        var second = new SceneObject("ui2", _rig.World).AddComponent<UIManager>();
        Ticker.On(new SceneObject("t", _rig.World), "t", init: false);
        _rig.Frames(2);
        Assert.Same(_rig.Manager, ui.gameManager);
        // A ticker has no such start of its own, so being left out of the list means it is never
        // initialised.
        Assert.DoesNotContain("t.init", Ticker.Calls);
        // The first one created holds the slot; the second still joined the init list.
        Assert.Same(ui, UIManager.Instance);
        Assert.Same(_rig.Manager, second.gameManager);
        // The one entry is the second UIManager; the first one and the ticker both opted out.
        Assert.Equal(1, _rig.Manager.m_InitAllBehavior!.Count);
    }

    [Fact]
    public void The_physics_list_runs_once_per_physics_step()
    {
        Ticker.On(new SceneObject("a", _rig.World), "a");
        _rig.World.Clock.FixedDeltaTime = 0.01f;
        Ticker.Calls.Clear();
        // A frame of 0.035 s holds three whole physics steps of 0.01 s, and the remaining 0.005 s
        // is too short for a fourth.
        _rig.World.Step(0.035f);
        Assert.Equal(3, Ticker.Calls.Count(c => c == "a.fixed"));
    }

    [Fact]
    public void The_init_list_runs_once_before_the_first_frame_and_later_joiners_never_initialise()
    {
        Ticker.On(new SceneObject("x", _rig.World), "x", init: true);
        Ticker.On(new SceneObject("y", _rig.World), "y", init: true);
        var lateObj = new SceneObject("late", _rig.World);
        // Inactive during the first frame, so it joins the init list after the pass has already
        // run.
        lateObj.SetActive(false);
        Ticker.On(lateObj, "late", init: true);

        _rig.Frames(1);
        lateObj.SetActive(true);
        _rig.Frames(3);

        Assert.Equal(new[] { "x.init", "y.init" }, Ticker.Calls.Where(c => c.EndsWith(".init")));
        Assert.Equal(3, _rig.Manager.m_InitAllBehavior!.Count); // it joined, but the pass is over
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_start_sets_60_fps_and_the_mobile_flag_even_with_an_empty_init_list(bool mobile)
    {
        _rig.Platform.IsMobile = mobile;
        // Starts from a different rate, so that reading 60 afterwards proves the manager's start
        // has set it. No script has been registered, so this also covers an empty init list.
        _rig.World.Time.targetFrameRate = 30;
        _rig.Frames(1);
        Assert.Equal(60, _rig.World.Time.targetFrameRate);
        Assert.Equal(mobile, _rig.Manager.Mobile);
    }

    [Fact]
    public void The_first_game_manager_keeps_the_slot_and_a_second_runs_only_its_own_lists()
    {
        var second = new SceneObject("GM2", _rig.World).AddComponent<GameManager>();
        Ticker.On(new SceneObject("a", _rig.World), "a");
        Assert.Same(_rig.Manager, GameManager.Instance);
        // Scripts register with the manager in the Instance slot, so the second one's list stays
        // null and the script ticks once a frame, not twice.
        Assert.Null(second.m_TickUpdate);
        Assert.Equal("a", Frame());
    }

    [Fact]
    public void A_destroyed_manager_gives_way_to_the_next_one_found_by_search()
    {
        GameScript.Destroy(_rig.Manager.SceneObject);
        _rig.Frames(1);
        Assert.Null(GameManager.Instance);
        var next = new SceneObject("GM2", _rig.World).AddComponent<GameManager>();
        // Instance has just returned null, so that result must not be remembered: a later read has
        // to find the new manager.
        Assert.Same(next, GameManager.Instance);
    }

    [Fact]
    public void Analytics_without_a_client_logs_the_message_then_the_error_and_returns()
    {
        _rig.Manager.GoogleAnalytic("Level1 Activity Start");
        // The whole log is compared, so both the order and the absence of further messages are
        // checked.
        Assert.Equal(new[] { "Level1 Activity Start", "Analytic Error" }, GameRig.Logged());
    }

    [Fact]
    public void Analytics_failures_in_the_client_are_swallowed_and_a_working_client_gets_the_title()
    {
        var sent = new List<string>();
        _rig.World.AnalyticsScreen = sent.Add;
        _rig.Manager.GoogleAnalytic("A & B");
        Assert.Equal(new[] { "A & B" }, sent);
        Assert.DoesNotContain("Analytic Error", GameRig.Logged());

        // The client's exception must not reach the caller, since code that reports a screen would
        // otherwise stop when the network fails. It ends up as the last log entry instead.
        _rig.World.AnalyticsScreen = _ => throw new HttpRequestException("down");
        _rig.Manager.GoogleAnalytic("X");
        Assert.Equal("Analytic Error", GameRig.Logged()[^1]);
    }

    [Fact]
    public void ChangePlayer_leaves_only_the_chosen_body_active_and_ignores_a_bad_index()
    {
        var looks = new[] { new SceneObject("l0", _rig.World), new SceneObject("l1", _rig.World), new SceneObject("l2", _rig.World) };
        _rig.Manager.PlayerMeshes = looks;
        _rig.Manager.ChangePlayer(1);
        Assert.Equal(new[] { false, true, false }, looks.Select(l => l.ActiveSelf));

        // Three bodies have indexes 0 to 2, so 3 is the first one out of range. The call is
        // logged, and the body chosen before stays active.
        _rig.Manager.ChangePlayer(3);
        Assert.Equal(new[] { false, true, false }, looks.Select(l => l.ActiveSelf));
        Assert.Contains(GameRig.Logged(), m => m.StartsWith("ChangePlayer"));
    }

    [Fact]
    public void Player_moves_to_a_transform_and_unparenting_keeps_the_world_pose()
    {
        var player = new SceneObject("Player", _rig.World).AddComponent<Animator>();
        _rig.Manager.Player = player;
        var spot = new SceneObject("spot", _rig.World);
        spot.Transform.Position = new Vector3(1, 2, 3);
        spot.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(1f, 0, 0);
        _rig.Manager.SetPlayerRotationAndPosition(spot.Transform);
        Assert.Equal(new Vector3(1, 2, 3), player.Transform.Position);

        var parent = new SceneObject("parent", _rig.World);
        parent.Transform.Position = new Vector3(10, 0, 0);
        var child = new SceneObject("child", _rig.World);
        // With the world pose not kept, the child's local position stays zero and its parent puts
        // it at (10, 0, 0). UnParent must turn that into the child's own position, or it would
        // jump to the origin.
        child.Transform.SetParent(parent.Transform, keepWorld: false);
        _rig.Manager.UnParent(child.Transform);
        Assert.Null(child.Transform.Parent);
        Assert.Equal(new Vector3(10, 0, 0), child.Transform.Position);
    }

    [Fact]
    public void Without_a_game_manager_registering_does_nothing()
    {
        using var bare = new GameRig(withManager: false);
        var a = Ticker.On(new SceneObject("a", _rig.World), "a", init: true);
        a.RemoveUpdate();
        bare.Frames(2);
        Assert.Empty(Ticker.Calls);
    }
}
