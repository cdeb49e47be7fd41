/*
 * Feeds keys and characters to text fields in a world that a test steps by hand, then checks text,
 * focus and submissions. Input queued through `Stroke` and `Chars` waits on the world's input
 * until `Step` hands it to the fields, so the grouping of calls between two steps decides what
 * shares a frame. The constructor builds one canvas and `Field` hangs input fields under it or
 * under a panel. Listeners on the fields and buttons append to lists, which the asserts read after
 * the step.
 */
using System.Numerics;
using ClinicRounds.Engine;
using Xunit;

namespace ClinicRounds.Tests.Input;

/// <summary>Text fields fed the way the window feeds them: several keys and characters inside one frame, in order.</summary>
public sealed class TypingTests : IDisposable
{
    const float Frame = 1 / 60f;
    readonly World _world = new(new NullPlatform());
    readonly SceneObject _canvas;

    public TypingTests()
    {
        _canvas = new SceneObject("Canvas", _world);
        _canvas.AddComponent<Canvas>();
        // One frame passes with the bare canvas, so each test starts on a world that has already
        // run.
        _world.Step(Frame);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// `y` offsets the field from its anchor, which keeps several fields under one parent apart.
    /// Without `parent` the field sits directly on the canvas.
    /// </summary>
    InputField Field(string name, float y, SceneObject? parent = null, bool autoFocus = false)
    {
        var o = new SceneObject(name, _world);
        o.Transform.SetParent((parent ?? _canvas).Transform);
        var rect = o.AddComponent<UIRect>();
        rect.AnchoredPosition = new Vector2(0, y);
        rect.SizeDelta = new Vector2(300, 50);
        var f = o.AddComponent<InputField>();
        f.AutoFocus = autoFocus;
        // The component is already on an active object by the time `AutoFocus` is set, so the
        // object is hidden and shown again to bring the field up with the flag on. Tests rely on
        // it having focus on return, before any `Step`.
        if (autoFocus) { o.SetActive(false); o.SetActive(true); }
        return f;
    }

    InputState In => _world.Input;

    /// <summary>
    /// Press and release both come before the next step, so the key is up again when the frame runs
    /// and only the recorded press can tell of it. Calling this twice gives two presses in one
    /// frame.
    /// </summary>
    void Stroke(Key k) { In.PressKey(k); In.SetKey(k, false); }
    void Chars(string s) { foreach (var c in s) In.TypeChar(c); }

    [Fact]
    public void Every_press_inside_one_frame_counts_in_the_order_it_came()
    {
        var f = Field("Entry", 0, autoFocus: true);
        Chars("abcdef");
        _world.Step(Frame);
        // Four Backspaces a few milliseconds apart, then more typing and two more: all in one frame.
        for (int i = 0; i < 4; i++) Stroke(Key.Backspace);
        Chars("xy");
        Stroke(Key.Backspace);
        _world.Step(Frame);
        // Four strokes and one more make 5. The text goes "abcdef", "ab", "abxy", "abx"; handling
        // all characters first and all Backspaces after would give "abc" instead.
        Assert.Equal(5, In.KeyPressCount(Key.Backspace));
        Assert.Equal("abx", f.Text);
    }

    [Fact]
    public void A_shown_panel_takes_the_keyboard_and_keeps_it_after_Enter_right_or_wrong()
    {
        var submitted = new List<string>();
        var f = Field("Entry", 0, autoFocus: true);
        f.OnSubmit.AddListener((string s) => submitted.Add(s));
        Assert.True(f.IsFocused);

        // The listener gets the text as it stood at Enter, "toz", although an "x" is queued behind
        // it in the same frame.
        Chars("toz");
        Stroke(Key.Enter);
        Chars("x");
        _world.Step(Frame);
        Assert.Equal(new[] { "toz" }, submitted);
        Assert.True(f.IsFocused);
        // What came after Enter in the same frame is not typed into an answer already given.
        Assert.Equal("toz", f.Text);

        // Submitting neither cleared the text nor ended the editing, so in the next frame
        // Backspace cuts "toz" to "to" and a second Enter submits that.
        Stroke(Key.Backspace);
        Stroke(Key.Enter);
        _world.Step(Frame);
        Assert.Equal(new[] { "toz", "to" }, submitted);
        Assert.True(f.IsFocused);
        Assert.True(f.CaretVisible);
    }

    [Fact]
    public void Alt_Enter_is_the_window_s_and_does_not_submit()
    {
        int submits = 0;
        var f = Field("Entry", 0, autoFocus: true);
        f.OnSubmit.AddListener((string _) => submits++);
        // Alt goes down before Enter and is not released, so it is held for the whole step that
        // handles the Enter.
        In.SetKey(Key.LeftAlt, true);
        Stroke(Key.Enter);
        _world.Step(Frame);
        Assert.Equal(0, submits);
    }

    /// <summary>Name, age and complaint fields chained by Tab and Enter; the last one's submit records all three.</summary>
    private (InputField name, InputField age, InputField complaint, List<string> done) IntakeForm()
    {
        var form = new SceneObject("Form", _world);
        form.Transform.SetParent(_canvas.Transform);
        form.AddComponent<UIRect>();
        // Only the first field asks for focus; the others must get it through the `NextField`
        // chain.
        var name = Field("Name", -100, form, autoFocus: true);
        var age = Field("Age", 0, form);
        var complaint = Field("Complaint", 100, form);
        name.NextField = age;
        age.NextField = complaint;
        var done = new List<string>();
        // The listener reads all the fields when it fires, so a record such as "Ann/34/cough" also
        // proves that each text landed in its own field.
        complaint.OnSubmit.AddListener((string _) => done.Add($"{name.Text}/{age.Text}/{complaint.Text}"));
        return (name, age, complaint, done);
    }

    [Fact]
    public void Tab_and_Enter_walk_a_form_and_Enter_on_the_last_field_submits_it()
    {
        var (name, age, complaint, done) = IntakeForm();

        Chars("Ann"); Stroke(Key.Tab); _world.Step(Frame);
        Assert.True(age.IsFocused);
        Assert.False(name.IsFocused);
        // Enter on a field that has a next one moves on just as Tab does, and the form's record
        // stays empty until the last field.
        Chars("34"); Stroke(Key.Enter); _world.Step(Frame);
        Assert.True(complaint.IsFocused);
        Assert.Empty(done);
        Chars("cough"); Stroke(Key.Enter); _world.Step(Frame);
        Assert.Equal(new[] { "Ann/34/cough" }, done);
        // The last field has no next one: Tab leaves the focus where it is; Shift+Tab goes back.
        Stroke(Key.Tab); _world.Step(Frame);
        Assert.True(complaint.IsFocused);
        // Shift is held over the step and let go after the asserts; there is no link back from age
        // to complaint, so going backwards has to follow `NextField` in reverse.
        In.SetKey(Key.LeftShift, true);
        Stroke(Key.Tab); _world.Step(Frame);
        Assert.True(age.IsFocused);
        In.SetKey(Key.LeftShift, false);
    }

    [Fact]
    public void The_next_panel_s_field_takes_over_when_a_submit_swaps_panels()
    {
        var first = new SceneObject("Chart1", _world);
        first.Transform.SetParent(_canvas.Transform);
        first.AddComponent<UIRect>();
        var second = new SceneObject("Chart2", _world);
        second.Transform.SetParent(_canvas.Transform);
        second.AddComponent<UIRect>();
        var a = Field("Entry", 0, first, autoFocus: true);
        var b = Field("Entry", 0, second, autoFocus: true);
        // Creating `b` showed it with `AutoFocus` on, so its panel is hidden and `a` is focused by
        // hand to make the first panel the one being typed into.
        second.SetActive(false);
        a.Focus();
        // The swap runs inside the submit, while the "f" typed after Enter is still waiting. That
        // "f" must reach `b`, which is why `b` ends as "fp" and `a` stays "e".
        a.OnSubmit.AddListener((string _) => { first.SetActive(false); second.SetActive(true); });

        // A fast typist's next line starts in the frame of the Enter: it goes to the new chart.
        Chars("e"); Stroke(Key.Enter); Chars("f");
        _world.Step(Frame);
        Assert.True(b.IsFocused);
        Assert.Same(b, UISystem.Of(_world).FocusedField);
        Assert.Equal("e", a.Text);
        Chars("p");
        _world.Step(Frame);
        Assert.Equal("fp", b.Text);
    }

    [Fact]
    public void A_whole_form_typed_inside_one_frame_lands_field_by_field()
    {
        var (name, age, complaint, done) = IntakeForm();

        // Each Enter or Tab moves the focus while the rest of the queue waits, so one step fills
        // all the fields. Characters after an Enter are kept here because the focus moved on; in a
        // field that keeps the focus they are dropped.
        Chars("Sam Lee"); Stroke(Key.Enter); Chars("9"); Stroke(Key.Tab); Chars("sore knee"); Stroke(Key.Enter);
        _world.Step(Frame);
        Assert.Equal(new[] { "Sam Lee/9/sore knee" }, done);
    }

    [Fact]
    public void A_panel_opened_over_the_field_takes_the_keyboard_from_it()
    {
        var f = Field("Entry", 0, autoFocus: true);
        _world.Step(Frame);
        var panel = new SceneObject("Result", _world);
        panel.Transform.SetParent(_canvas.Transform);
        panel.AddComponent<UIRect>().Stretch();
        panel.AddComponent<Image>();
        // The panel gets a frame of its own before any typing, so "late" is text that arrives when
        // the field is already covered.
        _world.Step(Frame);

        Chars("late");
        _world.Step(Frame);
        Assert.False(f.IsFocused);
        Assert.Equal("", f.Text);
    }

    /// <summary>
    /// A click adds the button's name to `clicks`, so one shared list shows both which button fired
    /// and how often.
    /// </summary>
    Button PlainButton(string name, float y, List<string> clicks)
    {
        var o = new SceneObject(name, _world);
        o.Transform.SetParent(_canvas.Transform);
        var rect = o.AddComponent<UIRect>();
        rect.AnchoredPosition = new Vector2(0, y);
        rect.SizeDelta = new Vector2(200, 60);
        o.AddComponent<Image>();
        var b = o.AddComponent<Button>();
        b.OnClick.AddListener(() => clicks.Add(name));
        return b;
    }

    [Fact]
    public void Keys_typed_into_a_field_press_no_other_control()
    {
        var clicks = new List<string>();
        // An open conversation's box goes on with Space or Enter; a field below it has the keyboard.
        PlainButton("Box", 200, clicks).SceneObject.AddComponent<ClinicRounds.Game.PressWithKeys>();
        var f = Field("Entry", 0, autoFocus: true);
        var submitted = new List<string>();
        f.OnSubmit.AddListener((string s) => submitted.Add(s));
        _world.Step(Frame);

        // The space inside "2 4" comes in as a character, while the Space stroke after it is a
        // bare key press that adds no text. The key is there to tempt the box, and the submitted
        // text stays "2 4".
        Chars("2 4");
        Stroke(Key.Space);
        _world.Step(Frame);
        Stroke(Key.Enter);
        _world.Step(Frame);
        Stroke(Key.KeypadEnter);
        _world.Step(Frame);
        // Enter and the keypad's Enter each submit once, and the field keeps its text between
        // them, hence the same entry twice.
        Assert.Equal(new[] { "2 4", "2 4" }, submitted);
        Assert.Empty(clicks);

        // Once the field is let go, the same keys are the box's again.
        f.EndEdit();
        // The field is let go in one frame and Enter comes in the next, so that Enter cannot count
        // as the field's.
        _world.Step(Frame);
        Stroke(Key.Enter);
        _world.Step(Frame);
        Assert.Equal(new[] { "Box" }, clicks);
    }

    [Fact]
    public void The_Enter_that_submits_and_closes_a_field_does_not_press_the_highlighted_button()
    {
        var clicks = new List<string>();
        _canvas.GetComponent<Canvas>()!.KeyboardNavigation = true;
        PlainButton("Next", -150, clicks);
        _world.Step(Frame);
        // No field exists yet, so Tab goes to the canvas's keyboard navigation and highlights the
        // only button.
        Stroke(Key.Tab);
        _world.Step(Frame);
        Assert.Equal("Next", UISystem.Of(_world).KeyboardSelection?.SceneObject.Name);

        // The answer's field goes away when it is given, in the same frame as its Enter.
        var f = Field("Answer", 0, autoFocus: true);
        f.OnSubmit.AddListener((string _) => f.SceneObject.SetActive(false));
        _world.Step(Frame);
        Chars("E");
        Stroke(Key.Enter);
        _world.Step(Frame);
        // By the end of this step the field is gone and "Next" is still highlighted, so the same
        // Enter could look free to press it. An Enter used by a field has to stay used for the
        // rest of the frame.
        Assert.False(f.SceneObject.ActiveSelf);
        Assert.Empty(clicks);

        // No Tab comes before this Enter: the highlight outlasted the field, and a fresh press
        // reaches the button.
        Stroke(Key.Enter);
        _world.Step(Frame);
        Assert.Equal(new[] { "Next" }, clicks);
    }
}
