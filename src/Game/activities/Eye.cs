namespace ClinicRounds.Game;

/// <summary>The eye test: one chart per question panel; a right answer moves on, and the last chart has a fixed answer.</summary>
public class Eye : GameScript
{
    /// <summary>The last chart's answer, whatever its panel's field holds.</summary>
    public const string LastChartAnswer = "2489";
    const int LastChart = 7;

    /// <summary>The question panels in order; each holds a text field with the reference answer.</summary>
    // The first text field of each panel holds its answer: the hidden one at child 0.
    [ChildLayout("0", typeof(InputField))]
    public List<SceneObject> Questions = new();
    /// <summary>Fired when the last chart is answered correctly.</summary>
    public EventHook checkupEnd = new();

    [SceneField] int state;

    /// <summary>Names the panel being answered; nothing else moves it.</summary>
    public void CheckIndex(int index) => state = index;

    public void checkEye(string UserAns)
    {
        var answer = QuizAnswer.Normalize(UserAns);
        if (state == LastChart)
        {
            if (answer == LastChartAnswer) checkupEnd.Invoke();
            return;
        }

        var panel = QuizAnswer.Panel(Questions, state);
        var field = QuizAnswer.ReferenceField(panel);
        if (field == null)
        {
            Log.Warning($"{this}: question {state} has no panel with an active text field to check against");
            return;
        }
        if (!QuizAnswer.Matches(answer, field)) return;

        // Check the next panel first, so a missing one leaves the current chart up instead of an empty screen.
        var next = QuizAnswer.Panel(Questions, state + 1);
        if (next == null)
        {
            Log.Warning($"{this}: question {state} was answered but there is no panel {state + 1} to show");
            return;
        }
        panel!.SetActive(false);
        next.SetActive(true);
    }
}
