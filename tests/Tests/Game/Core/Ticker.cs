using ClinicRounds.Engine;
using ClinicRounds.Game;

namespace ClinicRounds.Tests.Game.Core;

/// <summary>A registering script that records its ticks and can run an action inside them.</summary>
public sealed class Ticker : GameScript, IUpdateOptimizer, IFixedUpdateOptimizer
{
    public static readonly List<string> Calls = new();
    public string Id = "";
    public Action<Ticker>? OnTick;
    public bool InitFromGameManager;

    public static Ticker On(SceneObject o, string id, bool init = false)
    {
        var t = new Ticker { Id = id, InitFromGameManager = init };
        o.AddComponent(t);
        return t;
    }

    protected internal override void OnCreate()
    {
        if (InitFromGameManager && GameManager.Instance is { } gm) gm.m_InitAllBehavior += Init;
    }

    protected internal override void OnEnable() { AddUpdate(); AddFixedUpdate(); }
    protected internal override void OnDisable() { RemoveUpdate(); RemoveFixedUpdate(); }

    public void Init() => Calls.Add(Id + ".init");

    public void AddUpdate() { if (GameManager.Instance is { } gm) gm.m_TickUpdate += TickUpdate; }
    public void RemoveUpdate() { if (GameManager.Instance is { } gm) gm.m_TickUpdate -= TickUpdate; }
    public void TickUpdate() { Calls.Add(Id); OnTick?.Invoke(this); }

    public void AddFixedUpdate() { if (GameManager.Instance is { } gm) gm.m_FixedTickUpdate += FixedTickUpdate; }
    public void RemoveFixedUpdate() { if (GameManager.Instance is { } gm) gm.m_FixedTickUpdate -= FixedTickUpdate; }
    public void FixedTickUpdate() => Calls.Add(Id + ".fixed");
}
