/*
 * Plays a ten-question FinalQuiz and collects what it signals, pass or End, in _outcomes. Answers
 * go through the board's submit wiring to CheckIndex and checkEye, or a test calls these directly.
 * The first nine questions move on whether right or wrong while wrong ones are counted; the last
 * waits for a right answer, and the count then decides the signal. Comparing whole lists also
 * shows that one signal came and no more.
 */
using ClinicRounds.Engine;
using ClinicRounds.Game;
using Xunit;

namespace ClinicRounds.Tests.Game.Quizzes;

public sealed class FinalQuizTests : IDisposable
{
    /// <summary>
    /// The index in this array is also the question's panel index, so the last question, 9, expects
    /// "b".
    /// </summary>
    static readonly string[] Answers = { "a", "b", "c", "d", "a", "b", "c", "d", "a", "b" };

    readonly World _world = new(new NullPlatform());
    readonly FinalQuiz _quiz;
    readonly QuizBoard _board;
    readonly List<string> _outcomes = new();

    public FinalQuizTests()
    {
        _board = new QuizBoard(_world, Answers);
        _quiz = new SceneObject("FinalExam", _world).AddComponent<FinalQuiz>();
        _quiz.Questions = _board.Panels;
        _quiz.pass.AddListener(() => _outcomes.Add("pass"));
        _quiz.End.AddListener(() => _outcomes.Add("End"));
        _board.WireSubmit(_quiz.CheckIndex, _quiz.checkEye);
        _world.Step(1 / 60f);
    }

    public void Dispose() => _world.Dispose();

    void Answer(string text) => Typist.Answer(_world, _board.Entries[_board.Shown], text);

    /// <summary>Answers questions 0 to 8, the first <paramref name="wrong"/> of them wrongly.</summary>
    void AnswerFirstNine(int wrong)
    {
        for (int i = 0; i < 9; i++)
        {
            Answer(i < wrong ? "x" : Answers[i]);
            // Right or wrong, the quiz moves on.
            Assert.Equal(i + 1, _board.Shown);
        }
    }

    [Theory]
    [InlineData(0, "pass")]
    [InlineData(1, "End")]
    [InlineData(2, "End")]
    [InlineData(3, "pass")]
    [InlineData(4, "End")]
    [InlineData(9, "End")]
    public void A_right_last_answer_passes_with_exactly_none_or_three_wrong_and_fails_otherwise(int wrong, string outcome)
    {
        AnswerFirstNine(wrong);
        Assert.Empty(_outcomes);
        // Sent in capitals: a last answer that differs only in case is right, so the count of
        // wrong ones alone decides.
        Answer(Answers[9].ToUpperInvariant());
        Assert.Equal(new[] { outcome }, _outcomes);
    }

    [Fact]
    public void Wrong_tries_at_the_last_question_count_and_keep_it_on_screen()
    {
        AnswerFirstNine(1);
        Answer("x");
        Answer("y");
        Assert.Empty(_outcomes);
        Assert.Equal(9, _board.Shown);
        // One wrong before and two at the end make three.
        Answer("b");
        Assert.Equal(new[] { "pass" }, _outcomes);
    }

    [Fact]
    public void A_trailing_space_is_a_wrong_answer()
    {
        Answer("a ");
        // Question 0 is the one wrong answer; if the space were trimmed the count would be 0 and
        // the outcome pass.
        for (int i = 1; i < 9; i++) Answer(Answers[i]);
        Answer("b");
        Assert.Equal(new[] { "End" }, _outcomes);
    }

    [Fact]
    public void A_question_without_a_next_panel_takes_no_answer_and_says_why()
    {
        _quiz.Questions = _board.Panels.Take(3).ToList();
        _board.Panels[0].SetActive(false);
        _board.Panels[2].SetActive(true);
        Log.ClearCapture();
        _quiz.CheckIndex(2);
        // A wrong answer on purpose: had it been counted, the one error would turn the final pass
        // into End.
        _quiz.checkEye("x");
        Assert.True(_board.Panels[2].ActiveSelf);
        Assert.Contains(Log.Messages(), m => m.Contains("no panel 3"));
        // The refused answer was not counted: a right last answer still passes.
        _quiz.Questions = _board.Panels;
        // Jumps to the last question with no wrong answers counted, skipping the ones between.
        _board.Panels[2].SetActive(false);
        _board.Panels[9].SetActive(true);
        _quiz.CheckIndex(9);
        _quiz.checkEye("b");
        Assert.Equal(new[] { "pass" }, _outcomes);
    }
}
