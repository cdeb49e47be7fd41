namespace ClinicRounds.Game;

/// <summary>One sentence of a conversation, with the action and the hook it starts when it is shown.</summary>
public class Dialogue
{
    public string sentences = "";
    public ActionTrigger? Actions;
    public EventHook? TriggerEvents;
}
