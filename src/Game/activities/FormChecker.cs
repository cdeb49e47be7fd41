namespace ClinicRounds.Game;

/// <summary>A form whose every field must be filled before the activity goes on.</summary>
public class FormChecker : GameScript
{
    const int Filled = 3;

    /// <summary>The form's fields, each an object with a text field.</summary>
    [SceneField] List<SceneObject> input_Field = new();
    /// <summary>Objects shown after a filled form, for indexes 0 and 1.</summary>
    [SceneField] List<SceneObject> Activate_Trigger_List = new();
    [SceneField] int Activate_Trigger_Index;
    /// <summary>3 minus the empty fields found by the last check.</summary>
    int form_Fill_Counter = Filled;

    public EventHook Treatment_Five = new();
    public EventHook Treatment_Six = new();
    public EventHook Treatment_seven = new();
    public EventHook Treatment_Eight = new();
    public EventHook Treatment_Nine = new();
    /// <summary>Hidden together with the form.</summary>
    public SceneObject? skipButton;

    public void CheckForm(int activationIndex)
    {
        Activate_Trigger_Index = activationIndex;
        form_Fill_Counter = Filled;
        for (int i = 0; i < input_Field.Count; i++)
        {
            var field = input_Field[i].IsLive() ? input_Field[i].GetComponent<InputField>() : null;
            if (field == null)
            {
                // Nobody can type into a field that is not there, so it must not hold the form back.
                Log.Warning($"{this}: form entry {i} has no text field; it is not checked");
                continue;
            }
            // Only the empty string is empty: spaces count as an answer.
            if (field.Text.Length == 0) form_Fill_Counter--;
        }
        if (form_Fill_Counter != Filled) return;

        switch (Activate_Trigger_Index)
        {
            case 0:
            case 1:
                var next = Activate_Trigger_Index < Activate_Trigger_List.Count ? Activate_Trigger_List[Activate_Trigger_Index] : null;
                if (!next.IsLive())
                {
                    // Hiding the form with nothing to show would leave the player stuck on an empty screen.
                    Log.Warning($"{this}: there is no object to show for index {Activate_Trigger_Index}; the form stays");
                    return;
                }
                next!.SetActive(true);
                HideForm();
                break;
            case 2: Treatment_Five.Invoke(); break;
            case 3: Treatment_Six.Invoke(); break;
            case 4: Treatment_seven.Invoke(); break;
            case 5: Treatment_Eight.Invoke(); break;
            case 6: Treatment_Nine.Invoke(); break;
            default:
                if (Activate_Trigger_Index >= 7) HideForm();
                else Log.Warning($"{this}: index {Activate_Trigger_Index} names no action");
                break;
        }
    }

    void HideForm()
    {
        SceneObject.SetActive(false);
        if (skipButton.IsLive()) skipButton!.SetActive(false);
    }
}
