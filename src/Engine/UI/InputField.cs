namespace ClinicRounds.Engine;

public enum InputContentType { Standard, Integer, Decimal }

/// <summary>
/// A one-line text field. A click focuses it, and so does being shown when <see cref="AutoFocus"/> is set. While
/// focused it takes the keys and characters of each frame in the order they came: characters are added,
/// Backspace removes the last one, Enter submits (<see cref="OnSubmit"/>) and keeps the focus, so the player can
/// answer again, Tab moves to <see cref="NextField"/>, and Escape or a press elsewhere ends editing
/// (<see cref="OnEndEdit"/>). The caret stays at the end.
/// </summary>
public class InputField : Selectable
{
    public Label? TextLabel;
    public Label? Placeholder;
    /// <summary>0 = no limit.</summary>
    public int CharacterLimit;
    public InputContentType ContentType = InputContentType.Standard;
    public EventHook<string> OnValueChanged = new();
    public EventHook<string> OnSubmit = new();
    public EventHook<string> OnEndEdit = new();
    /// <summary>Seconds per caret blink phase (on, then off).</summary>
    public float CaretBlinkRate = 0.53f;
    /// <summary>Takes the keyboard whenever it is shown: a panel that waits for typed input.</summary>
    public bool AutoFocus;
    /// <summary>The next field of a form: Tab moves there, and so does Enter. Empty on the form's last field, whose Enter submits the form.</summary>
    public InputField? NextField;

    string _text = "";
    double _focusTime;

    public bool IsFocused { get; private set; }

    /// <summary>For the backend: whether to draw the caret this frame.</summary>
    public bool CaretVisible
    {
        get
        {
            if (!IsFocused) return false;
            if (CaretBlinkRate <= 0) return true;
            double t = (World?.Clock.RealTime ?? 0) - _focusTime;
            return (long)(t / CaretBlinkRate) % 2 == 0;
        }
    }

    public int CaretPosition => _text.Length;

    /// <summary>Setting it from code keeps the limit and the content type and fires <see cref="OnValueChanged"/> on a change.</summary>
    public string Text
    {
        get => _text;
        set => SetText(Filter(value ?? ""), notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(Filter(value ?? ""), notify: false);

    void SetText(string value, bool notify)
    {
        bool changed = value != _text;
        _text = value;
        ShowText();
        if (changed && notify) OnValueChanged.Invoke(_text);
    }

    void ShowText()
    {
        if (TextLabel.IsLive()) TextLabel!.Text = _text;
        if (Placeholder.IsLive()) Placeholder!.Enabled = _text.Length == 0;
    }

    protected internal override void OnEnable()
    {
        ShowText();
        if (AutoFocus && IsInteractable) Focus();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        if (IsFocused) EndEdit();
    }

    protected internal override void OnPointerClick(PointerEvent e)
    {
        if (IsInteractable) Focus();
    }

    public void Focus()
    {
        if (IsFocused) return;
        var w = World;
        if (w == null) return;
        IsFocused = true;
        _focusTime = w.Clock.RealTime;
        UISystem.Of(w).SetFocus(this);
    }

    /// <summary>Leaves the field without submitting.</summary>
    public void EndEdit()
    {
        if (!IsFocused) return;
        IsFocused = false;
        World?.GetSystem<UISystem>()?.ClearFocus(this);
        OnEndEdit.Invoke(_text);
    }

    /// <summary>
    /// One frame of keyboard editing while focused (run by the UI system before the scripts' frame), from event
    /// <paramref name="start"/> on. Returns where it stopped when Enter, Tab or Escape ended its turn (the field
    /// that has the focus then takes the rest of the frame's keys), or -1 when it took them all.
    /// </summary>
    internal int Tick(InputState input, int start = 0)
    {
        if (!IsFocused) return -1;
        if (!IsInteractable) { EndEdit(); return -1; }
        var events = input.Events;
        int from = start;
        for (int i = start; i < events.Length; i++)
        {
            ref readonly var e = ref events[i];
            if (e.Kind == InputEventKind.Char) continue;
            if (e.IsKeyStroke(Key.Backspace)) { Edit(events[from..i], backspace: true); from = i + 1; continue; }
            if (e.Kind != InputEventKind.KeyDown) continue;
            switch (e.Key)
            {
                case Key.Enter:
                case Key.KeypadEnter:
                    // Alt+Enter is the window's fullscreen switch.
                    if (input.KeyHeld(Key.LeftAlt) || input.KeyHeld(Key.RightAlt)) continue;
                    Edit(events[from..i], backspace: false);
                    Submit();
                    return i + 1;
                case Key.Tab:
                    Edit(events[from..i], backspace: false);
                    if (input.KeyHeld(Key.LeftShift) || input.KeyHeld(Key.RightShift)) MoveToPrevious();
                    else MoveToNext();
                    return i + 1;
                case Key.Escape:
                    Edit(events[from..i], backspace: false);
                    EndEdit();
                    return i + 1;
            }
        }
        Edit(events[from..], backspace: false);
        return -1;
    }

    /// <summary>Adds the characters among <paramref name="typed"/>, then removes the last character when <paramref name="backspace"/>.</summary>
    void Edit(ReadOnlySpan<InputEvent> typed, bool backspace)
    {
        var text = _text;
        bool any = false;
        foreach (ref readonly var e in typed) if (e.Kind == InputEventKind.Char) { any = true; break; }
        if (any) text = Append(text, typed);
        if (backspace && text.Length > 0)
            text = text[..(char.IsLowSurrogate(text[^1]) && text.Length > 1 ? text.Length - 2 : text.Length - 1)];
        if (text != _text) { _focusTime = World?.Clock.RealTime ?? 0; SetText(text, notify: true); }
    }

    /// <summary>Enter: the answer goes to <see cref="OnSubmit"/>; the focus stays, or moves on to the form's next field.</summary>
    public void Submit()
    {
        OnSubmit.Invoke(_text);
        _focusTime = World?.Clock.RealTime ?? 0;
        if (IsFocused && NextField.IsLive()) MoveToNext();
    }

    void MoveToNext()
    {
        var next = NextField;
        if (!next.IsLive() || !next!.IsInteractable) return;
        next.Focus();
    }

    /// <summary>Shift+Tab: back to the field whose next one this is.</summary>
    void MoveToPrevious()
    {
        var ui = World?.GetSystem<UISystem>();
        if (ui?.FieldBefore(this) is { IsInteractable: true } previous) previous.Focus();
    }

    string Append(string text, ReadOnlySpan<InputEvent> typed)
    {
        var sb = new System.Text.StringBuilder(text, text.Length + typed.Length);
        foreach (ref readonly var e in typed)
            if (e.Kind == InputEventKind.Char) Add(sb, e.Char);
        return sb.ToString();
    }

    string Append(string text, ReadOnlySpan<char> chars)
    {
        var sb = new System.Text.StringBuilder(text, text.Length + chars.Length);
        foreach (var c in chars) Add(sb, c);
        return sb.ToString();
    }

    void Add(System.Text.StringBuilder sb, char c)
    {
        if (CharacterLimit > 0 && sb.Length >= CharacterLimit) return;
        if (Accepts(sb, c)) sb.Append(c);
    }

    bool Accepts(System.Text.StringBuilder sb, char c)
    {
        if (char.IsControl(c)) return false;
        switch (ContentType)
        {
            case InputContentType.Integer:
                return char.IsAsciiDigit(c) || (c == '-' && sb.Length == 0);
            case InputContentType.Decimal:
                if (char.IsAsciiDigit(c)) return true;
                if (c == '-') return sb.Length == 0;
                if (c == '.') { for (int i = 0; i < sb.Length; i++) if (sb[i] == '.') return false; return true; }
                return false;
            default:
                return true;
        }
    }

    string Filter(string value)
    {
        if (ContentType == InputContentType.Standard && (CharacterLimit <= 0 || value.Length <= CharacterLimit) && !HasControl(value)) return value;
        return Append("", value);
    }

    static bool HasControl(string s) { foreach (var c in s) if (char.IsControl(c)) return true; return false; }
}
