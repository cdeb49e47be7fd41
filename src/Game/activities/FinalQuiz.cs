namespace ClinicRounds.Game;

/// <summary>The ten-question final exam: every answer moves on, wrong ones are counted, the last question decides.</summary>
public class FinalQuiz : GameScript
{
    const int LastQuestion = 9;

    /// <summary>The question panels, at least ten; each holds a text field with the reference answer.</summary>
    // The first text field of each panel holds its answer: the hidden one at child 0.
    [ChildLayout("0", typeof(InputField))]
    public List<SceneObject> Questions = new();
    public EventHook pass = new();
    public EventHook End = new();

    [SceneField] int state;
    /// <summary>Wrong answers so far; it only grows.</summary>
    [SceneField] int count;

    public void CheckIndex(int index) => state = index;

    public void checkEye(string UserAns)
    {
        var answer = QuizAnswer.Normalize(UserAns);
        var panel = QuizAnswer.Panel(Questions, state);
        var field = QuizAnswer.ReferenceField(panel);
        if (field == null)
        {
            Log.Warning($"{this}: question {state} has no panel with an active text field to check against");
            return;
        }
        bool right = QuizAnswer.Matches(answer, field);

        if (state != LastQuestion)
        {
            var next = QuizAnswer.Panel(Questions, state + 1);
            if (next == null)
            {
                Log.Warning($"{this}: there is no panel {state + 1} after question {state}; the answer was not taken");
                return;
            }
            if (!right) count++;
            panel!.SetActive(false);
            next.SetActive(true);
            return;
        }

        if (!right)
        {
            // The last question stays up for another try, and every wrong try counts.
            count++;
            return;
        }
        // Exactly none or exactly three wrong answers pass; one, two, four or more fail.
        if (count == 0 || count == 3) pass.Invoke();
        else End.Invoke();
    }
}
