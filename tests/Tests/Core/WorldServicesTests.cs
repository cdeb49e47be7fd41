/*
 * Checks that worlds keep their services and scene singletons apart. Small probe scripts change or
 * read services through their own accessors, and the results are compared with the world objects
 * and with a second world. The remaining tests cover a script without a world, two worlds stepped
 * on parallel threads, and a singleton whose world has been disposed.
 */
using ClinicRounds.Engine;
using ClinicRounds.Game;
using Xunit;

namespace ClinicRounds.Tests.Core;

/// <summary>Everything a script can read or set lives in its own world, so two worlds never see each other's.</summary>
public sealed class WorldServicesTests
{
    sealed class Probe : GameScript
    {
        public float Delta;
        /// <summary>
        /// Copies the delta during the update, so a test can read what the script saw after the
        /// step has ended.
        /// </summary>
        protected internal override void OnUpdate() => Delta = GameTime.deltaTime;
    }

    static Probe ProbeIn(World w) => new SceneObject("probe", w).AddComponent<Probe>();

    [Fact]
    public void What_a_script_sets_in_one_world_stays_in_that_world()
    {
        using var a = new World();
        using var b = new World();
        var inA = ProbeIn(a);
        var inB = ProbeIn(b);

        inA.GameTime.timeScale = 0.5f;
        inA.AudioListener.Volume = 0.25f;
        inA.Prefs.SetInt("Cash", 7);
        inA.GameRandom.Seed(1);
        inB.GameRandom.Seed(1);
        a.AnalyticsScreen = _ => { };
        // Both worlds get the same 0.1 s step; the half time scale turns it into 0.05 s in the
        // first only.
        a.Step(0.1f);
        b.Step(0.1f);

        Assert.Equal((0.05f, 0.1f), (inA.Delta, inB.Delta));
        Assert.Equal((0.25f, 1f), (a.AudioListener.Volume, b.AudioListener.Volume));
        Assert.Equal((0.25f, 1f), (a.Platform.Audio.MasterVolume, b.Platform.Audio.MasterVolume));
        Assert.Equal((7, 0), (a.Prefs.GetInt("Cash"), b.Prefs.GetInt("Cash")));
        Assert.Null(b.AnalyticsScreen);
        // Same seed, same draws: neither world's draws move the other's source.
        Assert.Equal(inA.GameRandom.Range(0, 1000), inB.GameRandom.Range(0, 1000));
    }

    [Fact]
    public void A_script_outside_any_world_reads_idle_services()
    {
        var detached = SceneObject.CreateDetached("loose").AddComponent<Probe>();

        Assert.Null(detached.World);
        Assert.Equal(0f, detached.GameTime.deltaTime);
        Assert.False(detached.Input.GetButton("Fire1"));
        Assert.False(detached.Physics.Raycast(System.Numerics.Vector3.Zero, System.Numerics.Vector3.UnitZ, out _));
        Assert.Throws<InvalidOperationException>(() => detached.Prefs);
    }

    [Fact]
    public void Scene_singletons_resolve_in_the_world_running_on_each_thread()
    {
        // Two worlds stepped at the same time on two threads: each one's game manager is its own.
        var seen = new GameManager?[2];
        var made = new GameManager?[2];
        using var start = new Barrier(2);
        var threads = Enumerable.Range(0, 2).Select(i => new Thread(() =>
        {
            using var w = new World();
            made[i] = new SceneObject("GameManager", w).AddComponent<GameManager>();
            // Neither thread steps until both managers exist, so the two worlds really are alive
            // together.
            start.SignalAndWait();
            for (int f = 0; f < 50; f++)
            {
                w.Step(0.02f);
                // A later copy in the same world never takes the slot, whatever the other world claims meanwhile.
                if (f == 10) new SceneObject("GameManager copy", w).AddComponent<GameManager>();
                // A mismatch leaves this thread's result null, and the assertion on the test
                // thread then fails. Each thread writes only its own array slot, so no lock is
                // needed.
                if (GameManager.Instance != made[i]) return;
            }
            seen[i] = GameManager.Instance;
        })).ToArray();
        foreach (var t in threads) t.Start();
        // The results may be read only after both threads have ended.
        foreach (var t in threads) t.Join();

        Assert.NotSame(made[0], made[1]);
        Assert.Same(made[0], seen[0]);
        Assert.Same(made[1], seen[1]);
    }

    [Fact]
    public void A_singleton_of_a_disposed_world_is_not_handed_to_the_next()
    {
        GameManager first;
        // The block disposes the old world before the next one is made, while the reference to its
        // manager is kept for comparison.
        using (var old = new World()) first = new SceneObject("GameManager", old).AddComponent<GameManager>();

        using var next = new World();
        Assert.Null(GameManager.Instance);
        var second = new SceneObject("GameManager", next).AddComponent<GameManager>();
        Assert.NotSame(first, second);
        Assert.Same(second, GameManager.Instance);
    }
}
