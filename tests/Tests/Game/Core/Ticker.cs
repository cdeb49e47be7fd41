using ClinicRounds.Engine;
using ClinicRounds.Game;

namespace ClinicRounds.Tests.Game.Core;

/// <summary>A registering script that records its ticks and can run an action inside them.</summary>
public sealed class Ticker : ManagerScript, IUpdateOptimizer, IFixedUpdateOptimizer
{
    static readonly AsyncLocal<List<string>?> s_calls = new();

    /// <summary>The ticks of the running test (each test, and what it starts, has its own list).</summary>
    public static List<string> Calls => s_calls.Value ??= new();
    public string Id = "";
    public Action<Ticker>? OnTick;

    public static Ticker On(SceneObject o, string id, bool init = false)
    {
        var t = new Ticker { Id = id, InitFromGameManager = init };
        o.AddComponent(t);
        return t;
    }

    public override void Init() => Calls.Add(Id + ".init");
    public void TickUpdate() { Calls.Add(Id); OnTick?.Invoke(this); }
    public void FixedTickUpdate() => Calls.Add(Id + ".fixed");
}
