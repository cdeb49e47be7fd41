/*
 * Runs the Eye checkup through a board of eight chart panels, each with an answer field. A typed
 * answer reaches CheckIndex and checkEye through the board's submit wiring, or a test calls the
 * two directly. A match with the named panel's field shows the next panel; on the last panel a
 * fixed answer ends the checkup and raises _ends through checkupEnd.
 */
using ClinicRounds.Engine;
using ClinicRounds.Game;
using Xunit;

namespace ClinicRounds.Tests.Game.Quizzes;

public sealed class EyeTests : IDisposable
{
    readonly World _world = new(new NullPlatform());
    readonly Eye _eye;
    readonly QuizBoard _board;
    int _ends;

    public EyeTests()
    {
        // Eight charts; the last panel's field holds something other than the fixed answer.
        _board = new QuizBoard(_world, "e", "fp", "toz", "lped", "pecfd", "edfcz", "felopz", "1111");
        _eye = new SceneObject("EyeTest", _world).AddComponent<Eye>();
        _eye.Questions = _board.Panels;
        _eye.checkupEnd.AddListener(() => _ends++);
        _board.WireSubmit(_eye.CheckIndex, _eye.checkEye);
        // A first frame lets the component start before answers come in.
        _world.Step(1 / 60f);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Types into the field of whichever panel is on screen, so Shown must be right before each
    /// answer.
    /// </summary>
    void Answer(string text) => Typist.Answer(_world, _board.Entries[_board.Shown], text);

    [Fact]
    public void Reading_every_chart_walks_the_panels_and_only_the_fixed_last_answer_ends_the_checkup()
    {
        string[] read = { "e", "FP", "toz", "LpEd", "pecfd", "edfcz", "felopz" };
        for (int i = 0; i < read.Length; i++)
        {
            Answer(read[i]);
            // Shown counts from 0, so the answer to chart i leaves chart i + 1 up, and after seven
            // answers the last panel, 7.
            Assert.Equal(i + 1, _board.Shown);
        }
        // The last panel's own field is not what the last chart is checked against.
        Answer("1111");
        Assert.Equal(0, _ends);
        Answer("2489");
        Assert.Equal(1, _ends);
        Assert.Equal(7, _board.Shown);
    }

    [Theory]
    [InlineData("e", "e", true)]
    [InlineData("E", "e", true)]     // only the typed answer is lower-cased
    [InlineData("E", "E", false)]    // so a reference in capitals can never match
    [InlineData("e", "E", false)]
    [InlineData(" e", "e", false)]   // no trimming
    [InlineData("e ", "e", false)]
    [InlineData("ee", "e", false)]
    [InlineData("", "e", false)]
    public void An_answer_moves_on_only_when_its_lower_case_form_equals_the_field_text(string typed, string reference, bool movesOn)
    {
        // Replaces the first chart's text without raising the field's change event.
        _board.References[0].SetTextWithoutNotify(reference);
        Answer(typed);
        Assert.Equal(movesOn ? 1 : 0, _board.Shown);
    }

    [Theory]
    [InlineData("2489", 1)]
    [InlineData(" 2489", 0)]
    [InlineData("2489 ", 0)]
    [InlineData("248", 0)]
    [InlineData("1111", 0)]
    public void The_last_chart_takes_only_the_fixed_answer_and_can_be_tried_again(string typed, int ends)
    {
        // CheckIndex names the last panel directly, so the seven charts before it need not be
        // answered.
        _eye.CheckIndex(7);
        _eye.checkEye(typed);
        Assert.Equal(ends, _ends);
        // The right answer counts again even after a success: for "2489" typed first, _ends goes
        // from 1 to 2.
        _eye.checkEye("2489");
        Assert.Equal(ends + 1, _ends);
    }

    [Fact]
    public void A_wrong_answer_leaves_the_chart_up_for_another_try()
    {
        Answer("f");
        Assert.Equal(0, _board.Shown);
        Answer("e");
        Assert.Equal(1, _board.Shown);
    }

    [Fact]
    public void The_check_names_the_panel_given_by_CheckIndex_not_the_one_on_screen()
    {
        _board.Panels[0].SetActive(false);
        _board.Panels[2].SetActive(true);
        // Still naming the first panel, which is hidden and so has no active field to match.
        _eye.checkEye("toz");
        Assert.Equal(2, _board.Shown);
        _eye.CheckIndex(2);
        _eye.checkEye("toz");
        Assert.Equal(3, _board.Shown);
    }

    [Fact]
    public void A_right_answer_with_no_next_panel_keeps_the_chart_up_and_says_why()
    {
        // Only panels 0 to 2 are left, so chart 2 has no successor to show.
        _eye.Questions = _board.Panels.Take(3).ToList();
        _board.Panels[0].SetActive(false);
        _board.Panels[2].SetActive(true);
        Log.ClearCapture();
        _eye.CheckIndex(2);
        _eye.checkEye("toz");
        Assert.True(_board.Panels[2].ActiveSelf);
        Assert.Contains(Log.Messages(), m => m.Contains("no panel 3"));
    }
}
