/*
 * Drives a FormChecker in a world loaded from a scene file on disk, and judges each CheckForm call
 * by what it leaves active and which hooks it fires. The constructor writes the JSON into a
 * temporary folder, opens the scene and steps one frame. Tests then call Fill, which types through
 * Typist, followed by CheckForm, and compare the one-line summary from Outcome. Hook calls pile up
 * in the scene's QuizHookLog for a whole test, so a second check adds to what the first one
 * recorded.
 */
using ClinicRounds.Engine;
using ClinicRounds.Game;
using Xunit;

namespace ClinicRounds.Tests.Game.Quizzes;

/// <summary>The form is read from a scene file, as designers set its private lists and wire its hooks.</summary>
public sealed class FormCheckerTests : IDisposable
{
    /// <summary>
    /// Exam and Ward start inactive, so either name in an outcome means the check switched it on.
    /// The fields are 50 high with centres 100 apart, so a click on one field's centre cannot land
    /// on its neighbour.
    /// </summary>
    const string Scene = """
    {
      "format": 1,
      "objects": [
        { "name": "Log", "scripts": { "QuizHookLog": {} } },
        { "name": "Exam", "active": false },
        { "name": "Ward", "active": false },
        { "name": "Canvas", "scripts": { "Canvas": {} }, "children": [
          { "name": "Form", "scripts": {
            "FormChecker": {
              "input_Field": ["/Canvas/Form/Name", "/Canvas/Form/Age", "/Canvas/Form/Complaint"],
              "Activate_Trigger_List": ["/Exam", "/Ward"],
              "skipButton": "/Canvas/Skip",
              "Treatment_Five":  [{ "to": "/Log", "call": "QuizHookLog.Note", "arg": "Five" }],
              "Treatment_Six":   [{ "to": "/Log", "call": "QuizHookLog.Note", "arg": "Six" }],
              "Treatment_seven": [{ "to": "/Log", "call": "QuizHookLog.Note", "arg": "seven" }],
              "Treatment_Eight": [{ "to": "/Log", "call": "QuizHookLog.Note", "arg": "Eight" }],
              "Treatment_Nine":  [{ "to": "/Log", "call": "QuizHookLog.Note", "arg": "Nine" }]
            } },
            "children": [
              { "name": "Name", "scripts": { "UIRect": { "AnchoredPosition": [0, -150], "SizeDelta": [300, 50] }, "InputField": {} } },
              { "name": "Age", "scripts": { "UIRect": { "AnchoredPosition": [0, -50], "SizeDelta": [300, 50] }, "InputField": {} } },
              { "name": "Complaint", "scripts": { "UIRect": { "AnchoredPosition": [0, 50], "SizeDelta": [300, 50] }, "InputField": {} } }
            ] },
          { "name": "Skip", "scripts": { "UIRect": { "AnchoredPosition": [0, 250] } } }
        ] }
      ]
    }
    """;

    /// <summary>
    /// The GUID gives each test case its own folder, so one case's Dispose cannot delete a scene
    /// another is still using.
    /// </summary>
    readonly string _root = Path.Combine(Path.GetTempPath(), "quiz-form-" + Guid.NewGuid().ToString("N"));
    readonly World _world;

    public FormCheckerTests()
    {
        // The file has to exist under "scenes" before OpenSceneNow, which finds it by the bare
        // name "IntakeForm".
        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        File.WriteAllText(Path.Combine(_root, "scenes", "IntakeForm.scene.json"), Scene);
        _world = new World(new NullPlatform(), new SceneLibrary(_root)) { ParseInBackground = World.ParseInline };
        _world.OpenSceneNow("IntakeForm");
        _world.Step(1 / 60f);
    }

    public void Dispose()
    {
        _world.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// A wrong path fails here with the path in the message, instead of as a null reference later
    /// in the test.
    /// </summary>
    SceneObject At(string path) => _world.ActiveScene.Find(path) ?? throw new Xunit.Sdk.XunitException($"no object '{path}'");
    FormChecker Form => At("Canvas/Form").GetComponent<FormChecker>()!;
    List<string> Hooks => At("Log").GetComponent<QuizHookLog>()!.Calls;

    /// <summary>
    /// Texts go to the fields by position. An empty or omitted text leaves its field untouched
    /// rather than clearing it, so Fill("", "", "x") types into Complaint alone. More than three
    /// non-empty texts would run past the end of the field names.
    /// </summary>
    void Fill(params string[] texts)
    {
        string[] fields = { "Name", "Age", "Complaint" };
        for (int i = 0; i < texts.Length; i++)
            if (texts[i].Length > 0) Typist.Answer(_world, At("Canvas/Form/" + fields[i]).GetComponent<InputField>()!, texts[i]);
    }

    /// <summary>What a check left on screen and fired, in one line.</summary>
    string Outcome()
    {
        var shown = new List<string>();
        // Find is used here instead of At because one test destroys Ward; a missing object then
        // counts as not shown instead of throwing.
        foreach (var name in new[] { "Exam", "Ward" }) if (_world.ActiveScene.Find(name) is { ActiveSelf: true }) shown.Add(name);
        if (At("Canvas/Form").ActiveSelf) shown.Add("Form");
        if (At("Canvas/Skip").ActiveSelf) shown.Add("Skip");
        // Active objects come first in a fixed order, then hook names in the order they fired.
        // Nothing active and nothing fired gives an empty string.
        return string.Join(" ", shown.Concat(Hooks));
    }

    /// <summary>
    /// Indexes 0 and 1 show the matching entry of Activate_Trigger_List and hide the form and its
    /// skip button. Indexes 2 to 6 fire the hooks Five to Nine and leave both up, so index 4 gives
    /// "Form Skip seven". Indexes 7 and 12 only hide them.
    /// </summary>
    [Theory]
    [InlineData(0, "Exam")]
    [InlineData(1, "Ward")]
    [InlineData(2, "Form Skip Five")]
    [InlineData(3, "Form Skip Six")]
    [InlineData(4, "Form Skip seven")]
    [InlineData(5, "Form Skip Eight")]
    [InlineData(6, "Form Skip Nine")]
    [InlineData(7, "")]
    [InlineData(12, "")]
    public void A_filled_form_acts_on_its_index(int index, string outcome)
    {
        Fill("Ann Lee", "34", "headache");
        Form.CheckForm(index);
        Assert.Equal(outcome, Outcome());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(7)]
    public void One_empty_field_among_filled_ones_stops_everything(int index)
    {
        // Age is never clicked, so the blank sits between two filled fields; a check of only the
        // first or last field would miss it.
        Fill("Ann Lee", "", "headache");
        Form.CheckForm(index);
        Assert.Equal("Form Skip", Outcome());
    }

    [Fact]
    public void A_field_of_spaces_counts_as_filled_and_a_later_check_sees_new_typing()
    {
        // Complaint gets no text and is what stops the first check. Age holds three spaces
        // throughout, and the second check still passes.
        Fill("Ann Lee", "   ");
        Form.CheckForm(4);
        Assert.Equal("Form Skip", Outcome());
        Fill("", "", "x");
        Form.CheckForm(4);
        Assert.Equal("Form Skip seven", Outcome());
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(1)]
    public void An_index_with_nothing_to_do_keeps_the_form_and_says_why(int index)
    {
        // The second follow-up object is gone.
        _world.Destroy(At("Ward"));
        // Index 1 pointed at Ward, which is destroyed and given a frame to go before the check,
        // while -1 lies below the list's range.
        _world.Step(1 / 60f);
        Fill("Ann Lee", "34", "headache");
        // Clearing the log leaves only messages from here on, so the one naming the index cannot
        // come from loading or typing.
        Log.ClearCapture();
        Form.CheckForm(index);
        Assert.Equal("Form Skip", Outcome());
        Assert.Contains(Log.Messages(), m => m.Contains($"index {index}"));
    }
}
