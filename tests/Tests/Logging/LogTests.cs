/*
 * Checks the process-wide `Log` and the `RepeatFilter` that folds repeated faults into counts.
 * `Log` is static, so its captured lines, echo switches and open file outlive a test; the
 * constructor and `Dispose` put them back, and the class sits in a collection for process-wide
 * state. The filter is also driven on its own with made-up times. File tests write into a
 * temporary directory that belongs to one test.
 */
using ClinicRounds.Engine;
using Xunit;

namespace ClinicRounds.Tests.Logging;

[Collection(ProcessCollection.Name)]
public sealed class LogTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("cr-log").FullName;

    public LogTests()
    {
        Log.EchoToConsole = false;
        Log.ClearCapture();
    }

    public void Dispose()
    {
        // The file is closed before its directory is deleted, because an open file can make the
        // delete fail on some systems.
        Log.CloseFile();
        Log.EchoToConsole = false;
        Log.EchoInfoToConsole = false;
        Log.ClearCapture();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Throws on every update with the same type, message and place, which makes each frame after
    /// the first a repeat.
    /// </summary>
    sealed class Broken : GameScript
    {
        protected internal override void OnUpdate() => throw new InvalidOperationException("no patient to treat");
    }

    [Fact]
    public void A_script_that_throws_every_frame_is_logged_once_with_its_stack_then_as_a_count()
    {
        using var world = new World(new NullPlatform());
        new SceneObject("Nurse", world).AddComponent<Broken>();

        for (int i = 0; i < 600; i++) world.Step(1 / 60f);

        // The world goes on stepping through all 600 throws, yet only the first has been written;
        // the other 599 are owed as a count until the flush.
        var entry = Assert.Single(Log.Snapshot());
        Assert.Equal(LogLevel.Error, entry.Level);
        Assert.Contains("InvalidOperationException: no patient to treat", entry.Message);
        Assert.Contains(nameof(Broken), entry.Message); // the stack

        Log.Flush();
        var count = Log.Snapshot()[^1];
        Assert.EndsWith("InvalidOperationException: no patient to treat (repeated 599 more times)", count.Message);
        // The count line leaves the stack out, so it stays on one line.
        Assert.DoesNotContain("\n", count.Message);
        Log.Flush();
        Assert.Equal(2, Log.Snapshot().Length); // nothing new to report
    }

    [Fact]
    public void Repeats_are_told_apart_by_place_and_message_and_counted_at_most_once_a_minute()
    {
        // The caller passes the time in milliseconds, so a minute goes by here without waiting.
        var filter = new RepeatFilter(reportEveryMs: 60_000);
        // This call and the next ones change place, message, exception type or level against the
        // first, and each counts as a new fault. A first sighting has no summary to hand back, so
        // `s` is null.
        Assert.True(filter.FirstSighting(LogLevel.Error, "A.OnUpdate", typeof(InvalidOperationException), "x", 0, out var s));
        Assert.Null(s);
        Assert.True(filter.FirstSighting(LogLevel.Error, "B.OnUpdate", typeof(InvalidOperationException), "x", 0, out _));
        Assert.True(filter.FirstSighting(LogLevel.Error, "A.OnUpdate", typeof(InvalidOperationException), "y", 0, out _));
        Assert.True(filter.FirstSighting(LogLevel.Error, "A.OnUpdate", typeof(ArgumentException), "x", 0, out _));
        Assert.True(filter.FirstSighting(LogLevel.Warning, null, null, "x", 0, out _));

        // `t` runs 1, 1001, up to 59001, which is 60 repeats, all silent. The call at 60,000 is
        // the 61st and falls due, so it returns the summary with itself included.
        for (long t = 1; t < 60_000; t += 1000)
        {
            Assert.False(filter.FirstSighting(LogLevel.Error, "A.OnUpdate", typeof(InvalidOperationException), "x", t, out s));
            Assert.Null(s);
        }
        Assert.False(filter.FirstSighting(LogLevel.Error, "A.OnUpdate", typeof(InvalidOperationException), "x", 60_000, out s));
        Assert.Equal("A.OnUpdate: InvalidOperationException: x (repeated 61 more times)", s);

        // With no place or exception type the summary is the bare message. A whole interval has
        // passed since the sighting at 0, so this first repeat is reported at once; the one at
        // 60,002 is inside the new interval and is held back.
        Assert.False(filter.FirstSighting(LogLevel.Warning, null, null, "x", 60_001, out s));
        Assert.Equal("x (repeated 1 more time)", s);
        Assert.False(filter.FirstSighting(LogLevel.Warning, null, null, "x", 60_002, out _));
        var pending = new List<(LogLevel, string)>();
        // Only faults with an unreported count come out. The "A.OnUpdate" count was settled at
        // 60,000, and the faults seen once owe nothing.
        filter.TakePending(60_003, pending);
        Assert.Equal([(LogLevel.Warning, "x (repeated 1 more time)")], pending);

        // A full table lets the fault seen longest ago go, with the count it still owed.
        var small = new RepeatFilter(reportEveryMs: 60_000);
        // The old fault is seen at 0 and repeated at 1, so it owes one repeat. The loop then adds
        // `Slots - 1` others, which fills the table exactly without pushing anything out.
        Assert.True(small.FirstSighting(LogLevel.Error, "Old.OnUpdate", typeof(InvalidOperationException), "x", 0, out _));
        Assert.False(small.FirstSighting(LogLevel.Error, "Old.OnUpdate", typeof(InvalidOperationException), "x", 1, out _));
        for (int i = 1; i < RepeatFilter.Slots; i++)
        {
            Assert.True(small.FirstSighting(LogLevel.Info, null, null, "n" + i, 10 + i, out s));
            Assert.Null(s);
        }
        // The newcomer's call carries the summary of the fault it pushes out, so the owed count is
        // not lost. Seen again afterwards, the old fault counts as new.
        Assert.True(small.FirstSighting(LogLevel.Info, null, null, "one too many", 100, out s));
        Assert.Equal("Old.OnUpdate: InvalidOperationException: x (repeated 1 more time)", s);
        Assert.True(small.FirstSighting(LogLevel.Error, "Old.OnUpdate", typeof(InvalidOperationException), "x", 101, out _));
    }

    [Fact]
    public void The_log_file_is_capped_and_rotated_in_whole_lines_and_the_previous_run_is_kept()
    {
        string path = Path.Combine(_dir, "game.log");
        Log.OpenFile(path);
        Log.Info("first run");
        Log.CloseFile();

        const long cap = 10_000;
        // Opening the same path again moves the earlier run's file to ".1" before anything is
        // written.
        Log.OpenFile(path, cap);
        Assert.Equal("first run\n", File.ReadAllText(path + ".1"));
        for (int i = 0; i < 1000; i++) Log.Info("line " + i.ToString("D4") + new string('.', 90));
        Log.Warning("last");
        string current = File.ReadAllText(path); // a warning goes to disk at once

        Assert.True(new FileInfo(path).Length <= cap, $"log is {new FileInfo(path).Length} bytes");
        Assert.True(new FileInfo(path + ".1").Length <= cap);
        Assert.EndsWith("line 0999" + new string('.', 90) + "\nwarning: last\n", current);
        Assert.StartsWith("log continued; the lines before are in game.log.1\nline ", current);
        // Each line must match in full, so a line cut in two by a rotation would fail here.
        foreach (var line in File.ReadAllLines(path + ".1"))
            Assert.Matches(@"^(line \d{4}\.{90}|log continued; the lines before are in game\.log\.1)$", line);
    }

    [Fact]
    public void Writing_lines_allocates_nothing_and_keeps_a_bounded_ring()
    {
        Log.OpenFile(Path.Combine(_dir, "game.log"));
        // Both messages are logged once before measuring, so one-time costs stay out of the
        // result. This "hello" is the `+ 1` in the final count.
        Log.Info("hello");
        Log.Warning("still no swab");

        int rounds = 0;
        long allocated = Allocations.Least(() =>
        {
            // The measuring helper decides how often the delegate runs, and the file's expected
            // line count depends on it.
            rounds++;
            // Three times the ring's capacity makes it wrap around, so the zero also covers
            // overwriting old entries.
            for (int i = 0; i < 3 * Log.RingCapacity; i++)
            {
                Log.Info("hello");
                if (i % 100 == 0) Log.Warning("still no swab");
            }
        });

        Assert.Equal(0, allocated);
        Assert.Equal(Log.RingCapacity, Log.Snapshot().Length);
        Assert.Equal("hello", Log.Snapshot()[^1].Message);
        // Info lines may still be waiting in memory, so they are flushed before the file is read.
        // Warnings carry a prefix there and do not match "hello".
        Log.Flush();
        Assert.Equal(rounds * 3 * Log.RingCapacity + 1, File.ReadLines(Path.Combine(_dir, "game.log")).Count(l => l == "hello"));
    }

    /// <summary>
    /// Info lines go to standard output and only when asked for; warnings and errors go to standard
    /// error in both rows.
    /// </summary>
    [Theory]
    [InlineData(false, "", "warning: w\nerror: e\n")]
    [InlineData(true, "i\n", "warning: w\nerror: e\n")]
    public void The_console_shows_warnings_and_errors_and_every_line_only_when_asked(bool everyLine, string stdout, string stderr)
    {
        var (oldOut, oldErr) = (Console.Out, Console.Error);
        // A fixed line end keeps the expected text the same on every system.
        var (o, e) = (new StringWriter { NewLine = "\n" }, new StringWriter { NewLine = "\n" });
        try
        {
            Console.SetOut(o);
            Console.SetError(e);
            Log.EchoToConsole = true;
            Log.EchoInfoToConsole = everyLine;
            Log.Info("i");
            Log.Warning("w");
            Log.Error("e");
        }
        finally
        {
            // The console writers belong to the whole process, so they are restored even if
            // logging throws.
            Console.SetOut(oldOut);
            Console.SetError(oldErr);
        }
        Assert.Equal(stdout, o.ToString());
        Assert.Equal(stderr, e.ToString());
    }
}
