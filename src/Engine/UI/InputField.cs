namespace ClinicRounds.Engine;

public enum InputContentType { Standard, Integer, Decimal }

/// <summary>
/// A one-line text field. A click focuses it; while focused it takes the characters typed each frame,
/// Backspace removes the last one, Enter submits (<see cref="OnSubmit"/>, then <see cref="OnEndEdit"/>) and
/// Escape or a press elsewhere ends editing (<see cref="OnEndEdit"/>). The caret stays at the end.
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

    protected internal override void OnEnable() => ShowText();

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

    /// <summary>One frame of keyboard editing while focused (run by the UI system before the scripts' frame).</summary>
    internal void Tick(InputState input)
    {
        if (!IsFocused) return;
        if (!IsInteractable) { EndEdit(); return; }
        var text = _text;
        var typed = input.TypedChars;
        if (typed.Length > 0 || input.KeyPressedOrRepeated(Key.Backspace))
        {
            if (input.KeyPressedOrRepeated(Key.Backspace) && text.Length > 0)
                text = text[..(char.IsLowSurrogate(text[^1]) && text.Length > 1 ? text.Length - 2 : text.Length - 1)];
            if (typed.Length > 0) text = Append(text, typed);
            if (text != _text) { _focusTime = World?.Clock.RealTime ?? 0; SetText(text, notify: true); }
        }
        if (input.KeyPressed(Key.Enter) || input.KeyPressed(Key.KeypadEnter))
        {
            OnSubmit.Invoke(_text);
            EndEdit();
        }
        else if (input.KeyPressed(Key.Escape)) EndEdit();
    }

    string Append(string text, ReadOnlySpan<char> typed)
    {
        var sb = new System.Text.StringBuilder(text, text.Length + typed.Length);
        foreach (var c in typed)
        {
            if (CharacterLimit > 0 && sb.Length >= CharacterLimit) break;
            if (Accepts(sb, c)) sb.Append(c);
        }
        return sb.ToString();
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
