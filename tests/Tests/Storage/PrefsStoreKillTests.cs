/*
 * Tests that the preferences store survives a sudden end of the process writing it. Each round
 * starts the writer program on the same file, waits for its ready line, lets it run for a random
 * time and kills it. The test then loads the store itself and checks that the keys agree, that
 * nothing was set aside as corrupt and that the value has not gone back. The value found is
 * carried into the next round, where the writer must report the same one.
 */
using System.Diagnostics;
using System.Text;
using ClinicRounds.Engine;
using Xunit;

namespace ClinicRounds.Tests.Storage;

/// <summary>
/// A child process saves the store in a tight loop and is killed at random moments; every kill must leave
/// a whole store behind, from one write or another, never a mix or a broken file.
/// </summary>
public sealed class PrefsStoreKillTests : IDisposable
{
    const int Rounds = 25;
    // Must match the writer's keys: a, b, c and k0000..k0499.
    static readonly string[] Keys = ["a", "b", "c", .. Enumerable.Range(0, 500).Select(i => "k" + i.ToString("D4"))];
    readonly StorageTempDir _dir = new();

    public PrefsStoreKillTests()
    {
        Log.ClearCapture();
    }

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Killing_a_writer_at_any_moment_leaves_a_whole_store()
    {
        string path = _dir.File("prefs.json");
        // The fixed seed repeats the same delays on each run, though where a kill lands in the
        // writer's work still varies with the machine.
        var random = new Random(1207);
        // The value of "a" that the previous round left on disk, zero before anything has been
        // written.
        int last = 0;
        int roundsWithProgress = 0;

        for (int round = 0; round < Rounds; round++)
        {
            using var child = StartWriter(path, out var stderr);
            string? ready = ReadReadyLine(child, stderr);
            // The writer reports the value it loaded, so this compares its view of the file with
            // what this process read after the last kill.
            Assert.True(ready == "ready " + last, $"round {round}: writer said '{ready}', expected 'ready {last}'; {Text(stderr)}");

            // The upper bound of Next is exclusive, so the delay is 20 to 200 ms.
            Thread.Sleep(random.Next(20, 201));
            // A writer that ended by itself would leave a finished file, and the round would prove
            // nothing.
            Assert.False(child.HasExited, $"round {round}: writer stopped by itself; {Text(stderr)}");
            child.Kill();
            child.WaitForExit();

            // Clears what earlier rounds logged, so any warning found comes from this load.
            Log.ClearCapture();
            var store = new PrefsStore(path);
            var warnings = Log.Snapshot().Where(e => e.Level == LogLevel.Warning).Select(e => e.Message);
            Assert.True(!warnings.Any(), $"round {round}: {string.Join(" | ", warnings)}");
            Assert.Empty(Directory.GetFiles(_dir.Path, "*.corrupt-*"));
            int a = store.GetInt("a");
            // Missing keys are allowed only while a is 0, when a kill may have come before the
            // first write was complete.
            foreach (var key in Keys)
                Assert.True(store.HasKey(key) || a == 0, $"round {round}: a={a} but {key} is missing");
            // The writer gives all keys the same number in a save, so a file mixed from two writes
            // shows up as a key that differs from a.
            foreach (var key in Keys)
                Assert.True(store.GetInt(key) == a, $"round {round}: mixed store, a={a} but {key}={store.GetInt(key)}");
            Assert.True(a >= last, $"round {round}: went back from {last} to {a}");
            if (a > last) roundsWithProgress++;
            last = a;
        }

        // Kills must have landed while the writer was busy, not only during its start-up.
        Assert.True(roundsWithProgress >= 5, $"only {roundsWithProgress} rounds wrote anything");
    }

    /// <summary>
    /// The child's error output is collected as it arrives. Left unread, a full pipe could block
    /// the writer, and a failure would have no explanation to show.
    /// </summary>
    static Process StartWriter(string path, out StringBuilder stderr)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "ClinicRounds.StoreWriter.dll");
        Assert.True(File.Exists(dll), "writer not built next to the tests: " + dll);
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(dll);
        info.ArgumentList.Add(path);
        var child = new Process { StartInfo = info };
        var errors = new StringBuilder();
        // The handler runs on another thread and StringBuilder is not thread-safe, hence the lock,
        // which Text takes on the same object. A null Data marks the end of the stream.
        child.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.AppendLine(e.Data); };
        child.Start();
        child.BeginErrorReadLine();
        stderr = errors;
        return child;
    }

    /// <summary>
    /// Waits at most 30 s, so a writer that hangs at start-up fails the test with its error output
    /// instead of blocking the run. Null means that the output closed without a line.
    /// </summary>
    static string? ReadReadyLine(Process child, StringBuilder stderr)
    {
        var line = child.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(30)))
        {
            child.Kill();
            Assert.Fail("writer did not start; " + Text(stderr));
        }
        return line.Result;
    }

    static string Text(StringBuilder stderr)
    {
        lock (stderr) return "stderr: " + stderr;
    }

    /// <summary>The dotnet host that runs these tests, so the child uses the same runtime.</summary>
    static string DotnetHost()
    {
        // Tries the host path from the environment if that file exists, then this process if it is
        // itself dotnet, and last whatever "dotnet" the PATH finds.
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        string? self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }
}
