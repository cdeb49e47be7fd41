using ClinicRounds.Engine;

namespace ClinicRounds.Tests.Core;

/// <summary>A script that writes every lifecycle step it receives into a shared list.</summary>
public class Recorder : GameScript
{
    public static readonly List<string> Events = new();
    public string Id = "";
    public Action<Recorder>? OnUpdateAction;

    protected internal override void OnCreate() => Events.Add(Id + ".create");
    protected internal override void OnEnable() => Events.Add(Id + ".enable");
    protected internal override void OnStart() => Events.Add(Id + ".start");
    protected internal override void OnUpdate() { Events.Add(Id + ".update"); OnUpdateAction?.Invoke(this); }
    protected internal override void OnDisable() => Events.Add(Id + ".disable");
    protected internal override void OnDestroy() => Events.Add(Id + ".destroy");

    public static Recorder On(SceneObject o, string id)
    {
        var r = new Recorder { Id = id };
        o.AddComponent(r);
        return r;
    }
}
