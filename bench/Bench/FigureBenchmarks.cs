using BenchmarkDotNet.Attributes;
using ClinicRounds.Engine;

namespace ClinicRounds.Bench;

/// <summary>
/// A crowd of the game's figures for one frame, with no drawing: each walks, runs or turns through the
/// locomotion blend tree (five clips mixed, root motion applied), looks at a moving point and keeps its feet on
/// the ground, as passers-by in the town do.
/// </summary>
[MemoryDiagnoser]
public class FigureBenchmarks
{
    [Params(100)]
    public int Figures;

    World _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.EchoToConsole = false;
        _world = new World(new NullPlatform(), new SceneLibrary(ContentPaths.Root));
        var ground = new SceneObject("Ground", _world);
        ground.Transform.LocalScale = new System.Numerics.Vector3(200, 0.1f, 200);
        ground.Transform.Position = new System.Numerics.Vector3(0, -0.05f, 0);
        ground.AddComponent<BoxCollider>();
        var eye = new SceneObject("Eye", _world).Transform;
        eye.Position = new System.Numerics.Vector3(0, 1.6f, 0);
        string[] looks = { "PersonCasual", "PersonOffice", "PersonElder", "PersonSporty" };
        for (int i = 0; i < Figures; i++)
        {
            var p = _world.Templates.Instantiate(looks[i % looks.Length]);
            p.Transform.Position = new System.Numerics.Vector3(i % 10 * 2f, 0, i / 10 * 2f);
            var a = p.GetComponent<Animator>()!;
            a.ApplyRootMotion = true;
            a.SetFloat("Forward", (i % 3) * 0.5f);
            a.SetFloat("Turn", i % 5 == 0 ? 1f : 0.2f);
            var look = p.GetComponent<LookAtIK>()!;
            look.Target = eye;
            look.Weight = 1f;
        }
        for (int i = 0; i < 60; i++) _world.Step(1f / 60);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void Frame() => _world.Step(1f / 60);
}
