namespace ClinicRounds.Game;

/// <summary>A one-shot button: shown on request, it fires its hook (and an armed follow-up step) once and hides.</summary>
public class ButtonEventsAssign : GameScript
{
    public Button? Button;
    public EventHook? OnButtonClick;
    public ConditionalTriggerEvents? ConditionalEvents;

    public void AssignEvents()
    {
        var button = Button!;
        button.SceneObject.SetActive(true);
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(Events);
    }

    public void Events()
    {
        OnButtonClick?.Invoke();
        if (ConditionalEvents.IsLive()) ConditionalEvents!.OnTriggerEvent?.Invoke();
        if (!Button.IsLive()) return;
        Button!.OnClick.RemoveAllListeners();
        Button.SceneObject.SetActive(false);
    }

    public void AddConditionalEvent(ConditionalTriggerEvents events) => ConditionalEvents = events;
    public void RemoveConditionalEvent() => ConditionalEvents = null;
}
