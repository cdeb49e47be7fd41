namespace ClinicRounds.Game;

/// <summary>One sentence of a conversation, with the action and the hook it starts when it is shown.</summary>
public class Dialogue
{
    public string sentences = "";
    public ActionTrigger? Actions;
    public EventHook? TriggerEvents;

    string[]? _typed;
    string? _typedFor;

    /// <summary>Every prefix of the sentence, as the box types it, made once so typing allocates nothing.</summary>
    public string[] Typed()
    {
        var sentence = sentences ?? "";
        if (_typed != null && ReferenceEquals(_typedFor, sentence)) return _typed;
        var typed = new string[sentence.Length];
        for (int i = 0; i < typed.Length; i++) typed[i] = sentence.Substring(0, i + 1);
        _typedFor = sentence;
        return _typed = typed;
    }
}
