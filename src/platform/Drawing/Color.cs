/*
 * Holds a colour as four floats and reads one from hex text; TryParse does the checking and
 * decoding, and Parse wraps it, turning a false result into a FormatException.
 */
using System.Globalization;

namespace Juyi.Platform;

/// <summary>An RGBA colour with components from 0 to 1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);

    public Color WithAlpha(float a) => this with { A = a };
    /// <summary>
    /// Scales the present alpha, where WithAlpha replaces it; neither clamps, so a factor above 1
    /// can push alpha past 1.
    /// </summary>
    public Color MultiplyAlpha(float f) => this with { A = A * f };

    /// <summary>Parses "#rgb", "#rrggbb", "#rgba" or "#rrggbbaa" (the "#" optional); false when the text is not such a colour.</summary>
    public static bool TryParse(string text, out Color color)
    {
        color = Clear;
        if (string.IsNullOrEmpty(text)) return false;
        var s = text[0] == '#' ? text.AsSpan(1) : text.AsSpan();
        // Checked before any decoding, because the conversions in H1 and H2 would throw on a
        // non-hex character instead of returning false.
        foreach (var ch in s) if (!Uri.IsHexDigit(ch)) return false;
        // Times 17 doubles the digit: "8" gives 136, the same as "88", and "f" gives 255, so 1.
        static float H1(char c) => Convert.ToInt32(c.ToString(), 16) * 17 / 255f;
        static float H2(ReadOnlySpan<char> p) => int.Parse(p, NumberStyles.HexNumber, CultureInfo.InvariantCulture) / 255f;
        switch (s.Length)
        {
            case 3: color = new Color(H1(s[0]), H1(s[1]), H1(s[2])); return true;
            case 4: color = new Color(H1(s[0]), H1(s[1]), H1(s[2]), H1(s[3])); return true;
            case 6: color = new Color(H2(s[..2]), H2(s[2..4]), H2(s[4..6])); return true;
            case 8: color = new Color(H2(s[..2]), H2(s[2..4]), H2(s[4..6]), H2(s[6..8])); return true;
            default: return false;
        }
    }

    public static Color Parse(string text) =>
        TryParse(text, out var c) ? c : throw new FormatException($"not a colour: {text}");
}
