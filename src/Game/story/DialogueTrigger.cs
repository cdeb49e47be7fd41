namespace ClinicRounds.Game;

/// <summary>Holds a conversation of the scene; hooks and controls start it.</summary>
public class DialogueTrigger : GameScript
{
    public Dialogues dialogues = new();

    // The close-up plays no part until its conversation opens it.
    protected override void OnStart()
    {
        if (dialogues?.Focus.IsLive() == true) dialogues.Focus!.SceneObject.SetActive(false);
        // The sentences are cut into what the box types while the scene loads, not when the talk opens.
        foreach (var d in dialogues?.dialogue ?? Array.Empty<Dialogue>()) d?.Typed();
    }

    public void TriggerDialogue() => DialogueManager.Instance?.StartDialogue(dialogues);
}
