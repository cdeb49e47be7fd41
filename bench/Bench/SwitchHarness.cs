using System.Diagnostics;
using ClinicRounds.Engine;

namespace ClinicRounds.Bench;

/// <summary>
/// "switches [--rounds N]": the main thread's cost of every frame around each scene switch of the game, without
/// drawing. Each switch opens the first scene, runs it steady, asks for the next one in the background as the
/// game does, and steps 60 fps frames until the next scene has run a second. Reports the steady median, the
/// worst frame of the switch and the bytes allocated on the main thread in that frame; the first round is the
/// cold one (nothing compiled or cached yet).
/// </summary>
public static class SwitchHarness
{
    static readonly (string From, string To)[] Switches =
    {
        ("Splash", "MainMenu"), ("MainMenu", "LevelSelect"), ("LevelSelect", "GamePlay"), ("GamePlay", "MainMenu"),
    };

    const float Dt = 1f / 60f;

    public static int Run(string[] args)
    {
        int rounds = 3;
        for (int i = 1; i < args.Length - 1; i++)
            if (args[i] == "--rounds" && int.TryParse(args[i + 1], out var r) && r > 0) rounds = r;
        Log.EchoToConsole = false;
        _ = typeof(Game.GameManager);
        var library = new SceneLibrary();
        for (int round = 0; round < rounds; round++)
        {
            Console.WriteLine(round == 0 ? "cold (first switch of the process):" : $"warm round {round}:");
            foreach (var (from, to) in Switches) Measure(library, from, to);
        }
        return 0;
    }

    static void Measure(SceneLibrary library, string from, string to)
    {
        using var world = new World(new NullPlatform(), library);
        world.OpenSceneNow(from);
        var steady = new List<double>();
        for (int i = 0; i < 120; i++) steady.Add(Frame(world, out _));

        // The splash asks for its next scene itself.
        var load = from == "Splash" ? null : world.LoadSceneAsync(to);
        var frames = new List<(double Ms, long Bytes)>();
        int after = -1;
        for (int i = 0; i < 600 && after < 60; i++)
        {
            double ms = Frame(world, out long bytes);
            frames.Add((ms, bytes));
            if (after >= 0) after++;
            else if (load?.IsDone ?? world.ActiveScene.Name == to) after = 0;
            // The background read runs on another thread; real frames would take this long anyway.
            Thread.Sleep(2);
        }
        steady.Sort();
        double median = steady[steady.Count / 2];
        var worst = frames.MaxBy(f => f.Ms);
        Console.WriteLine($"  {from,-12} -> {to,-12} steady median {median,6:0.00} ms, worst switch frame {worst.Ms,6:0.00} ms " +
                          $"({worst.Bytes / 1024.0 / 1024.0:0.00} MB), frames {frames.Count - 60}, busiest: " +
                          string.Join(" ", frames.Select((f, i) => (f, i)).OrderByDescending(x => x.f.Ms).Take(6).OrderBy(x => x.i).Select(x => $"#{x.i}:{x.f.Ms:0.0}")));
    }

    static double Frame(World world, out long bytes)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        long t = Stopwatch.GetTimestamp();
        world.Step(Dt);
        double ms = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return ms;
    }
}
