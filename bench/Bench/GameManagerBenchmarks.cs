using BenchmarkDotNet.Attributes;
using ClinicRounds.Engine;
using ClinicRounds.Game;

namespace ClinicRounds.Bench;

/// <summary>
/// The game manager's per-frame list with 10,000 entries: one pass (a real frame) against a hand-written
/// Action[] loop over the same targets, and 1,000 register/unregister pairs on the full list: of the newest
/// entry, of the oldest (the worst case for a search from the end), and the same churn on a multicast delegate.
/// </summary>
[MemoryDiagnoser]
public class GameManagerBenchmarks
{
    const int Entries = 10_000;
    const int Pairs = 1_000;

    public sealed class Target : GameScript
    {
        public int Ticks;
        public void TickUpdate() => Ticks++;
    }

    World _world = null!;
    World _emptyWorld = null!;
    GameManager _manager = null!;
    Action[] _plain = null!;
    Target[] _targets = null!;
    int _oldest;
    Target _extra = null!;
    Action? _multicast;

    [GlobalSetup]
    public void Setup()
    {
        Log.EchoToConsole = false;
        _world = new World(new NullPlatform());
        _manager = new SceneObject("GameManager", _world).AddComponent<GameManager>();
        _plain = new Action[Entries];
        _targets = new Target[Entries];
        for (int i = 0; i < Entries; i++)
        {
            var t = _targets[i] = new Target();
            _manager.m_TickUpdate += t.TickUpdate;
            _plain[i] = t.TickUpdate;
            _multicast += t.TickUpdate;
        }
        _extra = new Target();
        for (int i = 0; i < 3; i++) _world.Step(1 / 60f);

        // The frame's fixed cost with the list empty, to read the pass cost off the full frame.
        _emptyWorld = new World(new NullPlatform());
        new SceneObject("GameManager", _emptyWorld).AddComponent<GameManager>();
        for (int i = 0; i < 3; i++) _emptyWorld.Step(1 / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() { _emptyWorld.Dispose(); _world.Dispose(); }

    [Benchmark(Baseline = true, Description = "Action[] loop, 10,000 entries")]
    public void PlainLoop()
    {
        var a = _plain;
        for (int i = 0; i < a.Length; i++) a[i]();
    }

    [Benchmark(Description = "GameManager frame, 10,000 entries")]
    public void GameManagerFrame() => _world.Step(1 / 60f);

    [Benchmark(Description = "GameManager frame, empty list")]
    public void EmptyFrame() => _emptyWorld.Step(1 / 60f);

    [Benchmark(Description = "1,000 add+remove pairs on 10,000 (CallbackList)")]
    public void RegisterPairs()
    {
        GameManager.TickUpdate entry = _extra.TickUpdate;
        for (int i = 0; i < Pairs; i++)
        {
            _manager.m_TickUpdate += entry;
            _manager.m_TickUpdate -= entry;
        }
    }

    [Benchmark(Description = "1,000 remove+add pairs of the oldest entry on 10,000 (CallbackList)")]
    public void RegisterPairsOldest()
    {
        for (int i = 0; i < Pairs; i++)
        {
            // Taking the oldest out and putting it back at the end makes the next one the oldest.
            GameManager.TickUpdate entry = _targets[_oldest].TickUpdate;
            _manager.m_TickUpdate -= entry;
            _manager.m_TickUpdate += entry;
            _oldest = (_oldest + 1) % Entries;
        }
    }

    [Benchmark(Description = "1,000 add+remove pairs on 10,000 (multicast delegate)")]
    public void RegisterPairsMulticast()
    {
        Action entry = _extra.TickUpdate;
        for (int i = 0; i < Pairs; i++)
        {
            _multicast += entry;
            _multicast -= entry;
        }
    }
}
