namespace ClinicRounds.Engine;

public enum InputEventKind : byte { KeyDown, KeyUp, KeyRepeat, Char, MouseDown, MouseUp }

/// <summary>
/// One press, release, auto-repeat or typed character, in the order the devices reported them. A frame can hold
/// several presses of one key or button (fast typing, a touchpad tap inside one frame); the held and edge flags
/// of <see cref="InputState"/> cannot show that, the event list does.
/// </summary>
public readonly struct InputEvent
{
    public readonly InputEventKind Kind;
    public readonly Key Key;
    public readonly char Char;
    public readonly int Button;

    public InputEvent(InputEventKind kind, Key key = Key.None, char c = '\0', int button = -1)
    {
        Kind = kind; Key = key; Char = c; Button = button;
    }

    public bool IsKeyStroke(Key key) => Key == key && Kind is InputEventKind.KeyDown or InputEventKind.KeyRepeat;

    public override string ToString() => Kind switch
    {
        InputEventKind.Char => $"Char '{Char}'",
        InputEventKind.MouseDown or InputEventKind.MouseUp => $"{Kind} {Button}",
        _ => $"{Kind} {Key}",
    };
}
