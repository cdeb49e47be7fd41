/*
 * Holds a colour as four floats and converts it to and from "#" hex text. Channels are stored as
 * given, so arithmetic may leave 0..1; only ToHex limits them. Parsing goes through bytes, so a
 * colour written out and read back lands on the nearest 1/255 step.
 */
using System.Globalization;

namespace ClinicRounds.Engine;

/// <summary>An RGBA colour with float channels, 0..1 each.</summary>
public struct Color : IEquatable<Color>
{
    public float r, g, b, a;

    public Color(float r, float g, float b, float a = 1f) { this.r = r; this.g = g; this.b = b; this.a = a; }

    public static readonly Color White = new(1, 1, 1, 1);
    public static readonly Color Black = new(0, 0, 0, 1);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0, 1);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f, 1);

    public static Color Lerp(Color x, Color y, float t)
    {
        // Weighted from both ends, so t = 0 gives x and t = 1 gives y exactly (tints are compared for equality).
        t = Mathf.Clamp01(t);
        float s = 1f - t;
        return new Color(x.r * s + y.r * t, x.g * s + y.g * t, x.b * s + y.b * t, x.a * s + y.a * t);
    }

    public Color WithAlpha(float alpha) => new(r, g, b, alpha);

    /// <summary>
    /// Alpha is multiplied like the other channels and nothing is clamped; White leaves a colour
    /// unchanged.
    /// </summary>
    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);

    /// <summary>Parses "#rgb", "#rrggbb", "#rrggbbaa".</summary>
    public static bool TryParseHex(string s, out Color c)
    {
        // Set before any check, so a failed parse leaves opaque white in c.
        c = White;
        if (string.IsNullOrEmpty(s) || s[0] != '#') return false;
        var h = s.AsSpan(1);
        if (h.Length == 3)
        {
            if (!TryNibble(h[0], out var r) || !TryNibble(h[1], out var g) || !TryNibble(h[2], out var b)) return false;
            // Times 17 doubles the digit: 8 becomes 136, which is 0x88, and f becomes 255. Alpha
            // takes the constructor's default of 1.
            c = new Color(r * 17 / 255f, g * 17 / 255f, b * 17 / 255f);
            return true;
        }
        if (h.Length != 6 && h.Length != 8) return false;
        if (!uint.TryParse(h, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        // Appends an opaque alpha byte, 336699 becoming 336699ff, so both lengths unpack with the
        // same shifts.
        if (h.Length == 6) v = (v << 8) | 0xFF;
        c = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    static bool TryNibble(char ch, out int v)
    {
        // Any other character gives -1, which the return reports as failure.
        v = ch >= '0' && ch <= '9' ? ch - '0' : ch >= 'a' && ch <= 'f' ? ch - 'a' + 10 : ch >= 'A' && ch <= 'F' ? ch - 'A' + 10 : -1;
        return v >= 0;
    }

    public string ToHex()
    {
        // Clamping first keeps each channel within two digits; 0.5 gives 127.5, which rounds to
        // 128, "80".
        static int B(float f) => (int)MathF.Round(Mathf.Clamp01(f) * 255f);
        return $"#{B(r):x2}{B(g):x2}{B(b):x2}{B(a):x2}";
    }

    /// <summary>
    /// Exact comparison: 0.5 and the 128/255 read back from its hex are unequal.
    /// </summary>
    public bool Equals(Color o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override bool Equals(object? obj) => obj is Color c && Equals(c);
    public override int GetHashCode() => HashCode.Combine(r, g, b, a);
    public static bool operator ==(Color x, Color y) => x.Equals(y);
    public static bool operator !=(Color x, Color y) => !x.Equals(y);
    public override string ToString() => $"RGBA({r:0.###}, {g:0.###}, {b:0.###}, {a:0.###})";
}
