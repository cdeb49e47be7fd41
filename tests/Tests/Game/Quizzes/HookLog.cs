using ClinicRounds.Engine;

namespace ClinicRounds.Tests.Game.Quizzes;

/// <summary>The far end of the quiz scenes' wired hooks.</summary>
public sealed class QuizHookLog : GameScript
{
    public readonly List<string> Calls = new();
    public void Note(string what) => Calls.Add(what);
}
