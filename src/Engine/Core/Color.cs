/*
 * Holds an immutable colour and converts it from hex text. Components are stored as given, without
 * clamping. TryParseHex does the parsing and reports failure by its result, while FromHex wraps it
 * and throws instead.
 */
using System.Globalization;

namespace Engine;

/// <summary>Linear RGBA colour with components in 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static Color White => new(1, 1, 1);
    public static Color Black => new(0, 0, 0);
    public static Color Clear => new(0, 0, 0, 0);
    public static Color Red => new(1, 0, 0);
    public static Color Green => new(0, 1, 0);
    public static Color Blue => new(0, 0, 1);
    public static Color Yellow => new(1, 0.92f, 0.016f);
    public static Color Gray => new(0.5f, 0.5f, 0.5f);

    public Color WithAlpha(float alpha) => this with { A = alpha };

    public static Color Lerp(Color from, Color to, float t)
    {
        // Keeps the result between the two colours: a t of 1.5 returns the end colour.
        t = Math.Clamp(t, 0f, 1f);
        return new Color(
            from.R + (to.R - from.R) * t,
            from.G + (to.G - from.G) * t,
            from.B + (to.B - from.B) * t,
            from.A + (to.A - from.A) * t);
    }

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" (the leading '#' is optional).</summary>
    public static Color FromHex(string hex)
    {
        if (!TryParseHex(hex, out var color))
            throw new FormatException($"Not a colour: \"{hex}\"");
        return color;
    }

    public static bool TryParseHex(string? hex, out Color color)
    {
        // Every failing return leaves the caller with all components zero, alpha included.
        color = default;
        if (string.IsNullOrEmpty(hex)) return false;
        var digits = hex.AsSpan(hex[0] == '#' ? 1 : 0);
        if (digits.Length is not (6 or 8)) return false;
        if (!uint.TryParse(digits, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var value)) return false;
        // Makes room for an opaque alpha so both lengths unpack alike: FF8000 becomes FF8000FF.
        if (digits.Length == 6) value = (value << 8) | 0xFF;
        // Red sits in the top byte and alpha in the lowest; dividing by 255 maps FF to exactly 1.
        color = new Color(
            ((value >> 24) & 0xFF) / 255f,
            ((value >> 16) & 0xFF) / 255f,
            ((value >> 8) & 0xFF) / 255f,
            (value & 0xFF) / 255f);
        return true;
    }
}
