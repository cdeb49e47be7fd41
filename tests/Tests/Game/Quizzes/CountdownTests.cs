/*
 * Covers two countdown components. ExercieTime loses frame time while started and fires
 * LevelComplet near zero; timer shows minutes and seconds, counts in whole seconds and fires
 * OnTimerEnd one second after showing zero. Both helpers hook their component to the shared label
 * and to _hooks, so one counter tells how often an end was signalled. Run steps the world in ticks
 * of 1/64 s by default, which makes 64 frames exactly one second.
 */
using ClinicRounds.Engine;
using ClinicRounds.Game;
using Xunit;

namespace ClinicRounds.Tests.Game.Quizzes;

public sealed class CountdownTests : IDisposable
{
    // A power of two, so the countdowns' float sums are exact and the frame a hook lands on is certain.
    const float Tick = 1 / 64f;

    readonly World _world = new(new NullPlatform());
    readonly Label _label;
    int _hooks;

    public CountdownTests()
    {
        _label = new SceneObject("TimeLabel", _world).AddComponent<Label>();
    }

    public void Dispose() => _world.Dispose();

    void Run(int frames, float dt = Tick) { for (int i = 0; i < frames; i++) _world.Step(dt); }

    /// <summary>
    /// With start false the countdown is set up but left idle until the test calls StarTime(true).
    /// </summary>
    ExercieTime Exercise(float lapTime, bool start = true)
    {
        var e = new SceneObject("Exercise", _world).AddComponent<ExercieTime>();
        e.LapTime = lapTime;
        e.UI_TEXT = _label;
        e.LevelComplet.AddListener(() => _hooks++);
        if (start) e.StarTime(true);
        return e;
    }

    [Fact]
    public void Ten_seconds_run_out_at_nine_point_eight_and_the_hook_fires_once()
    {
        var e = Exercise(10);
        // 627 frames are 9.797 s: 0.203 s left.
        Run(627);
        Assert.Equal(0, _hooks);
        Assert.False(e.isTimecomplete);
        // The 628th frame leaves 0.1875 s, which counts as the end, and LapTime is then set to 0.
        Run(1);
        Assert.Equal(1, _hooks);
        Assert.True(e.isTimecomplete);
        Assert.Equal(0f, e.LapTime);
        Run(100);
        Assert.Equal(1, _hooks);
        Assert.Equal("Time Left : 0", _label.Text);
    }

    [Theory]
    [InlineData(12f, "Time Left : 12")]
    [InlineData(12.25f, "Time Left : 12")]
    [InlineData(12.75f, "Time Left : 13")]
    [InlineData(2.5f, "Time Left : 2")]   // ties go to the even neighbour
    [InlineData(3.5f, "Time Left : 4")]
    [InlineData(0.5f, "Time Left : 0")]
    [InlineData(0.75f, "Time Left : 1")]
    [InlineData(100f, "Time Left : 100")]
    public void The_label_shows_the_seconds_left_rounded_half_to_even(float left, string text)
    {
        // One tick extra is added because the single frame below takes it off again, which lands
        // LapTime on the exact value under test.
        var e = Exercise(left + Tick);
        Run(1);
        Assert.Equal(left, e.LapTime);
        Assert.Equal(text, _label.Text);
        Assert.Equal(0, _hooks);
    }

    [Fact]
    public void A_paused_countdown_keeps_its_time_and_leaves_its_label_alone()
    {
        var e = Exercise(5);
        Run(64);
        Assert.Equal("Time Left : 4", _label.Text);
        e.StarTime(false);
        _label.Text = "paused";
        // Ten seconds of frames, twice the starting time, would end a countdown that still ran.
        Run(640);
        Assert.Equal(4f, e.LapTime);
        Assert.Equal("paused", _label.Text);
        Assert.Equal(0, _hooks);
        e.StarTime(true);
        // 4 - 1/64 = 3.984 s still rounds to 4, so LapTime is needed to show that it moved.
        Run(1);
        Assert.Equal("Time Left : 4", _label.Text);
        Assert.Equal(4f - Tick, e.LapTime);
    }

    [Fact]
    public void A_countdown_never_started_does_nothing_and_one_left_at_zero_ends_on_its_first_started_frame()
    {
        var e = Exercise(0, start: false);
        _label.Text = "idle";
        Run(10);
        Assert.Equal(0, _hooks);
        Assert.Equal("idle", _label.Text);
        e.StarTime(true);
        Run(1);
        Assert.Equal(1, _hooks);
        Assert.Equal("Time Left : 0", _label.Text);
    }

    [Fact]
    public void Frozen_time_holds_the_countdown()
    {
        var e = Exercise(1);
        _world.Time.timeScale = 0;
        // 500 frames are about 7.8 s, far more than the 1 s set.
        Run(500);
        Assert.Equal(1f, e.LapTime);
        Assert.Equal(0, _hooks);
    }

    // ---- minutes and seconds ----------------------------------------------------------------------

    timer Timer(float seconds)
    {
        var t = new SceneObject("RestTimer", _world).AddComponent<timer>();
        t.Time = seconds;
        t.timerText = _label;
        t.OnTimerEnd.AddListener(() => _hooks++);
        return t;
    }

    [Theory]
    [InlineData(59.6f, "01:00", "00:59")]  // 59.6 rounds to 60 seconds, which carry into the minutes
    [InlineData(125f, "02:05", "02:04")]
    [InlineData(65f, "01:05", "01:04")]
    [InlineData(60f, "01:00", "00:59")]
    [InlineData(2.5f, "00:02", "00:02")]   // 2.5 and then 1.5 both round to 2
    [InlineData(0.5f, "00:00", "")]
    [InlineData(6005f, "100:05", "100:04")]
    public void The_timer_shows_minutes_and_seconds_with_two_digits_each(float start, string first, string second)
    {
        _label.Text = "";
        Timer(start).StartTime();
        // The first label is written at once.
        Assert.Equal(first, _label.Text);
        // An empty second text means that only the first label is checked.
        if (second.Length == 0) return;
        Run(64);
        Assert.Equal(second, _label.Text);
    }

    [Fact]
    public void Three_seconds_count_down_once_a_second_and_end_a_second_after_zero_is_shown()
    {
        Timer(3).StartTime();
        var seen = new List<string> { _label.Text };
        for (int s = 0; s < 3; s++) { Run(64); seen.Add(_label.Text); }
        Assert.Equal(new[] { "00:03", "00:02", "00:01", "00:00" }, seen);
        // 00:00 stays up for one whole second, so a start from 3 takes 256 frames in all to reach
        // the hook.
        Run(63);
        Assert.Equal(0, _hooks);
        Run(1);
        Assert.Equal(1, _hooks);
        Run(640);
        Assert.Equal(1, _hooks);
    }

    [Fact]
    public void A_negative_time_ends_at_once_with_no_label_and_no_hook()
    {
        _label.Text = "before";
        Timer(-1).StartTime();
        Run(640);
        Assert.Equal("before", _label.Text);
        Assert.Equal(0, _hooks);
    }

    [Fact]
    public void Starting_twice_runs_two_countdowns_that_both_end()
    {
        // A countdown from 2 ends after 3 s, or 192 frames. The first ends at frame 192 and the
        // second, started 32 frames later, at frame 224, so neither restarts nor speeds up the
        // other.
        var t = Timer(2);
        t.StartTime();
        Run(32);
        t.StartTime();
        Run(64 * 3 - 32);
        Assert.Equal(1, _hooks);
        Run(32);
        Assert.Equal(2, _hooks);
    }

    [Fact]
    public void Deactivating_the_timer_stops_its_countdown()
    {
        var t = Timer(2);
        t.StartTime();
        Run(32);
        // Half a second in, before the label's first change; the ten seconds that follow would
        // otherwise run the countdown out.
        t.SceneObject.SetActive(false);
        Run(640);
        Assert.Equal("00:02", _label.Text);
        Assert.Equal(0, _hooks);
    }
}
