namespace ClinicRounds.Game;

/// <summary>
/// Turns a trigger volume's contacts with tagged objects (the player, by default) into designer hooks, and fires
/// an armed follow-up step after entering or leaving.
/// </summary>
public class TriggerEvents : GameScript
{
    public string[] TriggerTags = { "Player" };
    public EventHook? OnTriggerEnterEvent;
    public EventHook? OnTriggerStayEvent;
    public EventHook? OnTriggerExitEvent;
    public ConditionalTriggerEvents? OnEnterConditionalEvents;
    public ConditionalTriggerEvents? OnExitConditionalEvents;

    public void AddOnEnterConditionalEvent(ConditionalTriggerEvents events) => OnEnterConditionalEvents = events;
    public void RemoveOnEnterConditionalEvent() => OnEnterConditionalEvents = null;
    public void AddOnExitConditionalEvent(ConditionalTriggerEvents events) => OnExitConditionalEvents = events;
    public void RemoveOnExitConditionalEvent() => OnExitConditionalEvents = null;

    protected override void OnTriggerEnter(Collider other)
    {
        foreach (var tag in TriggerTags)
        {
            if (other.SceneObject.Tag != tag) continue;
            OnTriggerEnterEvent?.Invoke();
            if (OnEnterConditionalEvents.IsLive()) OnEnterConditionalEvents!.OnEvent();
        }
    }

    protected override void OnTriggerStay(Collider other)
    {
        foreach (var tag in TriggerTags)
            if (other.SceneObject.Tag == tag) OnTriggerStayEvent?.Invoke();
    }

    protected override void OnTriggerExit(Collider other)
    {
        foreach (var tag in TriggerTags)
        {
            if (other.SceneObject.Tag != tag) continue;
            OnTriggerExitEvent?.Invoke();
            if (OnExitConditionalEvents.IsLive()) OnExitConditionalEvents!.OnEvent();
            // The button offered inside the volume goes when the tagged object leaves.
            if (GetComponent<ButtonEventsAssign>() is { Button: { } button } && button.IsLive()) button.SceneObject.SetActive(false);
        }
    }
}
