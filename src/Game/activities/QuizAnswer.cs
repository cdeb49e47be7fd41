namespace ClinicRounds.Game;

/// <summary>How a typed answer is checked against the reference text held in a question panel's field.</summary>
internal static class QuizAnswer
{
    /// <summary>Only the player's answer is lower-cased: a panel whose field holds capitals can never be matched.
    /// Invariant casing, so the result does not depend on the machine's language.</summary>
    public static string Normalize(string? userAns) => (userAns ?? "").ToLowerInvariant();

    /// <summary>The first active text field on the panel or below it, depth-first; null when there is none.</summary>
    public static InputField? ReferenceField(SceneObject? panel) =>
        panel.IsLive() ? panel!.GetComponentInChildren<InputField>() : null;

    /// <summary>Exact, ordinal, untrimmed comparison.</summary>
    public static bool Matches(string normalizedAnswer, InputField field) =>
        string.Equals(normalizedAnswer, field.Text, StringComparison.Ordinal);

    public static SceneObject? Panel(List<SceneObject> questions, int index) =>
        index >= 0 && index < questions.Count && questions[index].IsLive() ? questions[index] : null;
}
