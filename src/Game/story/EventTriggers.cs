namespace ClinicRounds.Game;

/// <summary>Turns the moments of an object's life into designer hooks: created, enabled, first frame, disabled.</summary>
public class EventTriggers : GameScript
{
    public EventHook? OnAwakeEvent;
    public EventHook? OnEnableEvent;
    public EventHook? OnStartEvent;
    public EventHook? OnDisableEvents;

    protected override void OnCreate() => OnAwakeEvent?.Invoke();
    protected override void OnEnable() => OnEnableEvent?.Invoke();
    protected override void OnStart() => OnStartEvent?.Invoke();
    protected override void OnDisable() => OnDisableEvents?.Invoke();
}
