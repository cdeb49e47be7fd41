namespace ClinicRounds.Game;

/// <summary>A follow-up step that a trigger or a button fires after its own hook while it is armed with this.</summary>
public class ConditionalTriggerEvents : GameScript
{
    public EventHook? OnTriggerEvent;

    public void OnEvent() => OnTriggerEvent?.Invoke();
}
