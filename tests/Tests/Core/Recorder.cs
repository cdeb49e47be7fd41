using System.Collections;
using ClinicRounds.Engine;
using Xunit;

namespace ClinicRounds.Tests.Core;

/// <summary>A script that writes every lifecycle step it receives into a shared list, physics steps with their delta.</summary>
public class Recorder : GameScript
{
    static readonly AsyncLocal<List<string>?> s_events = new();

    /// <summary>The steps recorded by the running test (each test, and what it starts, has its own list).</summary>
    public static List<string> Events => s_events.Value ??= new();
    public string Id = "";
    public Action<Recorder>? OnCreateAction;
    public Action<Recorder>? OnStartAction;
    public Action<Recorder>? OnUpdateAction;

    protected internal override void OnCreate() { Events.Add(Id + ".create"); OnCreateAction?.Invoke(this); }
    protected internal override void OnEnable() => Events.Add(Id + ".enable");
    protected internal override void OnStart() { Events.Add(Id + ".start"); OnStartAction?.Invoke(this); }
    protected internal override void OnFixedUpdate() => Events.Add($"{Id}.fixed {GameTime.deltaTime:0.###}");
    protected internal override void OnUpdate() { Events.Add(Id + ".update"); OnUpdateAction?.Invoke(this); }
    protected internal override void OnLateUpdate() => Events.Add(Id + ".late");
    protected internal override void OnDisable() => Events.Add(Id + ".disable");
    protected internal override void OnDestroy() => Events.Add(Id + ".destroy");

    public static Recorder On(SceneObject o, string id)
    {
        var r = new Recorder { Id = id };
        o.AddComponent(r);
        return r;
    }

    /// <summary>A routine that records each of its <paramref name="resumes"/> steps, one frame apart.</summary>
    public Routine RecordRoutine(int resumes) => StartRoutine(Steps(resumes));

    IEnumerator Steps(int resumes)
    {
        for (int i = 0; i < resumes; i++)
        {
            Events.Add($"{Id}.routine {i}");
            yield return null;
        }
        Events.Add($"{Id}.routine end");
    }
}

/// <summary>Tests that read <see cref="Recorder.Events"/> share it, so they never run side by side.</summary>
[CollectionDefinition(Name)]
public sealed class RecorderCollection { public const string Name = "Recorder"; }
