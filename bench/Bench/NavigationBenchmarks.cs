using System.Numerics;
using BenchmarkDotNet.Attributes;
using ClinicRounds.Engine;

namespace ClinicRounds.Bench;

/// <summary>
/// Navigation on the town's grid: a path query between two of the town's walking spots (every pair in turn, most
/// of them round a block or across the town), and one frame of 200 agents walking between those spots, each
/// sent on to the next spot when it arrives (the searches that costs are in the frame, at most the frame's budget),
/// with and without the agents steering round each other.
/// </summary>
[MemoryDiagnoser]
public class NavigationBenchmarks
{
    [Params(200)]
    public int Agents;

    [Params(true, false)]
    public bool Avoidance;

    World _world = null!;
    NavigationWorld _nav = null!;
    Vector3[] _spots = null!;
    NavMeshAgent[] _agents = null!;
    int[] _goal = null!;
    readonly List<Vector3> _corners = new(64);
    int _pair;

    [GlobalSetup]
    public void Setup()
    {
        Log.EchoToConsole = false;
        _world = new World(new NullPlatform(), new SceneLibrary(ContentPaths.Root));
        _world.OpenSceneNow("Town");
        _world.Step(1f / 60);
        _nav = _world.Navigation;
        if (_nav.Grid == null) throw new InvalidOperationException("the town has no navigation grid");
        _spots = new Vector3[8];
        for (int i = 0; i < 8; i++)
            _spots[i] = (_world.FindByName($"Walk{i + 1}") ?? throw new InvalidOperationException($"no Walk{i + 1}")).Transform.Position;
        _agents = new NavMeshAgent[Agents];
        _goal = new int[Agents];
        for (int i = 0; i < Agents; i++)
        {
            var o = new SceneObject($"Walker{i}", _world);
            int from = i % 8;
            o.Transform.Position = _spots[from] + new Vector3(i / 8 % 5 * 0.4f - 0.8f, 0, 0);
            var a = o.AddComponent<NavMeshAgent>();
            a.Speed = 1.3f;
            a.Avoidance = Avoidance;
            _agents[i] = a;
            _goal[i] = (from + 1 + i % 7) % 8;
        }
        // Let every agent get its first path and walk a while before measuring.
        for (int f = 0; f < 120; f++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public bool PathQuery()
    {
        int a = _pair % 8, b = (_pair / 8 + a + 1) % 8;
        _pair = (_pair + 1) % 64;
        return _nav.CalculatePath(_spots[a], _spots[b], _corners);
    }

    [Benchmark]
    public void Frame()
    {
        for (int i = 0; i < _agents.Length; i++)
        {
            var a = _agents[i];
            if (!a.PathPending && (!a.HasPath || a.RemainingDistance < 0.3f))
            {
                _goal[i] = (_goal[i] + 3) % 8;
                a.SetDestination(_spots[_goal[i]]);
            }
        }
        _nav.PreUpdate();
    }
}
