/*
 * Ties engine keys to raylib key codes for use in both directions. Build lists the pairs once, and
 * ByCode turns that list into an array indexed by code, so ToKey is a bounds check and one array
 * read instead of a search. Both tables are filled during static initialisation and no code here
 * changes them afterwards. A key added to Build reaches both the pair list and the lookup.
 */
using ClinicRounds.Engine;
using Raylib_cs;

namespace ClinicRounds.Backend;

/// <summary>The engine's keys and the window library's key codes, side by side.</summary>
internal static class KeyMap
{
    public static readonly (Key Key, KeyboardKey Code)[] Pairs = Build();

    /// <summary>
    /// Must stay below Pairs: static fields initialise in textual order, and ByCode would otherwise
    /// loop over a null array.
    /// </summary>
    static readonly Key[] s_byCode = ByCode();

    /// <summary>The engine's key for a library key code (the windowing layer uses the same numbers); None when unmapped.</summary>
    public static Key ToKey(int code) => (uint)code < (uint)s_byCode.Length ? s_byCode[code] : Key.None;

    static Key[] ByCode()
    {
        // Slots no pair fills keep the zero value of Key, so ToKey's None for unmapped codes
        // depends on None being zero.
        var map = new Key[512];
        // Codes of 512 and up are left out of the lookup but stay in Pairs; if two pairs shared a
        // code, the later one would win.
        foreach (var (key, code) in Pairs) if ((int)code < map.Length) map[(int)code] = key;
        return map;
    }

    static (Key, KeyboardKey)[] Build()
    {
        var list = new List<(Key, KeyboardKey)>();
        // These loops need both enums to number each run consecutively and in the same order: i =
        // 25 pairs Key.A + 25 with code 65 + 25 = 90, which is Z.
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((Key.D0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        for (int i = 0; i < 10; i++) list.Add((Key.Keypad0 + i, KeyboardKey.Kp0 + i));
        // The remaining keys are paired by name, so they need no matching order between the enums.
        list.AddRange(new (Key, KeyboardKey)[]
        {
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab), (Key.Delete, KeyboardKey.Delete),
            (Key.Insert, KeyboardKey.Insert), (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.KeypadEnter, KeyboardKey.KpEnter), (Key.KeypadPlus, KeyboardKey.KpAdd), (Key.KeypadMinus, KeyboardKey.KpSubtract),
            (Key.KeypadMultiply, KeyboardKey.KpMultiply), (Key.KeypadDivide, KeyboardKey.KpDivide), (Key.KeypadDecimal, KeyboardKey.KpDecimal),
            (Key.Minus, KeyboardKey.Minus), (Key.Equals, KeyboardKey.Equal), (Key.Comma, KeyboardKey.Comma), (Key.Period, KeyboardKey.Period),
            (Key.Slash, KeyboardKey.Slash), (Key.Backslash, KeyboardKey.Backslash), (Key.Semicolon, KeyboardKey.Semicolon),
            (Key.Apostrophe, KeyboardKey.Apostrophe), (Key.LeftBracket, KeyboardKey.LeftBracket), (Key.RightBracket, KeyboardKey.RightBracket),
            (Key.Grave, KeyboardKey.Grave),
        });
        return list.ToArray();
    }
}
