/*
 * Turns a property name and its value text into StyleDeclaration entries appended to the caller's
 * list. TryParse splits the value into words; box shorthands go through Sides, which calls
 * TryParse again for each longhand, and other names are looked up in StyleProperties, whose kind
 * picks the reader in TryValue. Failures come back as false with a reason, which StyleSheetParser
 * logs. Reading a background also loads its texture through Resources.
 */
using System.Globalization;
using System.Numerics;
using Engine.App;
using Engine.Assets;
using Engine.UI;

namespace Engine.UIToolkit;

/// <summary>Reads property values of style sheets and inline style attributes, shorthands included.</summary>
internal static class StyleValueParser
{
    /// <summary>
    /// Clockwise from the top; the pick tables in Sides depend on this order.
    /// </summary>
    private static readonly string[] BoxSides = ["top", "right", "bottom", "left"];
    /// <summary>
    /// Clockwise from the top left and as long as BoxSides, so Sides can serve both.
    /// </summary>
    private static readonly string[] Corners = ["top-left", "top-right", "bottom-right", "bottom-left"];

    /// <summary>
    /// Adds the declarations of "<paramref name="property"/>: <paramref name="value"/>" to <paramref name="into"/>.
    /// Returns false with a reason for an unknown property or a value it cannot read.
    /// </summary>
    public static bool TryParse(string property, string value, List<StyleDeclaration> into, out string problem)
    {
        problem = "";
        var words = Split(value);
        if (words.Count == 0)
        {
            problem = $"no value for '{property}'";
            return false;
        }
        // Shorthands are caught before the lookup. Longhand names such as 'margin-top' match no
        // case here, so the call back from Sides goes only one level deep.
        switch (property)
        {
            case "margin" or "padding":
                return Sides(words, i => $"{property}-{BoxSides[i]}", into, out problem);
            case "border-width":
                return Sides(words, i => $"border-{BoxSides[i]}-width", into, out problem);
            case "border-color":
                return Sides(words, i => $"border-{BoxSides[i]}-color", into, out problem);
            case "border-radius":
                return Sides(words, i => $"border-{Corners[i]}-radius", into, out problem);
        }
        if (!StyleProperties.TryFind(property, out var id))
        {
            problem = $"unknown property '{property}'";
            return false;
        }
        if (!TryValue(id, words, out var declaration))
        {
            problem = $"cannot read '{value.Trim()}' as {property}";
            return false;
        }
        into.Add(declaration);
        return true;
    }

    /// <summary>
    /// nameOf turns an index from 0 to 3 into a longhand name. TryParse has already refused an
    /// empty word list, so the last arm of the switch below means exactly four words.
    /// </summary>
    private static bool Sides(List<string> words, Func<int, string> nameOf, List<StyleDeclaration> into, out string problem)
    {
        problem = "";
        if (words.Count > 4)
        {
            problem = "more than four values";
            return false;
        }
        // CSS order: one value for all, two for vertical/horizontal, three for top/horizontal/bottom, four clockwise.
        int[] pick = words.Count switch
        {
            1 => [0, 0, 0, 0],
            2 => [0, 1, 0, 1],
            3 => [0, 1, 2, 1],
            _ => [0, 1, 2, 3],
        };
        // pick[i] is the word that side i takes: 'margin: 4px 8px' gives top 4px, right 8px,
        // bottom 4px and left 8px. The reason for a failure names the longhand, since it comes
        // from the inner call.
        for (var i = 0; i < 4; i++)
            if (!TryParse(nameOf(i), words[pick[i]], into, out problem)) return false;
        return true;
    }

    /// <summary>
    /// Needs at least one word, which TryParse ensures. On false, declaration stays at its default
    /// and must not be added.
    /// </summary>
    private static bool TryValue(StylePropertyId id, List<string> words, out StyleDeclaration declaration)
    {
        declaration = default;
        var first = words[0];
        // Tested before the kind, so 'initial' works for every known property.
        if (first == "initial")
        {
            declaration = new StyleDeclaration(id, StyleKeyword.Initial);
            return true;
        }
        switch (StyleProperties.KindOf(id))
        {
            case StyleValueKind.Length:
                if (first == "auto")
                {
                    declaration = new StyleDeclaration(id, StyleKeyword.Auto);
                    return true;
                }
                if (!TryLength(first, out var length)) return false;
                declaration = new StyleDeclaration(id, StyleKeyword.Undefined, length.value, length.unit);
                return true;
            case StyleValueKind.Float:
                // '2px' and '2' read the same here, and no unit is kept.
                if (!TryNumber(first.EndsWith("px", StringComparison.Ordinal) ? first[..^2] : first, out var number)) return false;
                declaration = new StyleDeclaration(id, StyleKeyword.Undefined, number);
                return true;
            case StyleValueKind.Color:
                // The words are joined again so that the whole value must be one colour: 'red
                // blue' is looked up as a single name and not read as red.
                if (!TryColor(string.Join(' ', words), out var color)) return false;
                declaration = new StyleDeclaration(id, StyleKeyword.Undefined, Color: color);
                return true;
            case StyleValueKind.Enum:
                // The member's integer value goes in the same argument as the number of a Float
                // property.
                if (!TryEnum(StyleProperties.EnumTypeOf(id)!, first, out var enumValue)) return false;
                declaration = new StyleDeclaration(id, StyleKeyword.Undefined, enumValue);
                return true;
            case StyleValueKind.Scale:
                if (first == "none")
                {
                    declaration = new StyleDeclaration(id, StyleKeyword.Undefined, Pair: Vector2.One);
                    return true;
                }
                if (!TryNumber(first, out var x)) return false;
                // One number scales both axes: '2' gives (2, 2), while '1 0.5' gives (1, 0.5).
                var y = x;
                if (words.Count > 1 && !TryNumber(words[1], out y)) return false;
                declaration = new StyleDeclaration(id, StyleKeyword.Undefined, Pair: new Vector2(x, y));
                return true;
            case StyleValueKind.Background:
                // Kept as a keyword, unlike the 'none' of a scale, which becomes the plain value
                // (1, 1).
                if (first == "none")
                {
                    declaration = new StyleDeclaration(id, StyleKeyword.None);
                    return true;
                }
                if (!TryResourcePath(first, out var path)) return false;
                // Loading happens during the parse, so a texture that comes back null fails the
                // value here and is warned about with the declaration's line.
                var texture = Resources.Load<Texture2D>(path);
                if (texture is null) return false;
                declaration = new StyleDeclaration(id, StyleKeyword.Undefined, Texture: texture);
                return true;
        }
        return false;
    }

    /// <summary>
    /// '50%' gives 50 percent, while '12px' and '12' both give 12 pixels.
    /// </summary>
    public static bool TryLength(string text, out Length length)
    {
        length = default;
        LengthUnit unit = LengthUnit.Pixel;
        var digits = text;
        if (text.EndsWith('%'))
        {
            unit = LengthUnit.Percent;
            digits = text[..^1];
        }
        else if (text.EndsWith("px", StringComparison.Ordinal))
        {
            digits = text[..^2];
        }
        if (!TryNumber(digits, out var value)) return false;
        length = new Length(value, unit);
        return true;
    }

    /// <summary>
    /// The invariant culture keeps '0.5' readable on systems that use a decimal comma. The finite
    /// test turns away 'NaN' and 'Infinity', which float.TryParse accepts.
    /// </summary>
    private static bool TryNumber(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    public static bool TryColor(string text, out Color color)
    {
        text = text.Trim();
        if (text.StartsWith('#')) return TryHex(text[1..], out color);
        // The prefix covers both rgb( and rgba(, and either takes three or four numbers.
        // 'rgba(255, 51, 0, 0.5)' gives 1, 0.2, 0 and 0.5: the colour channels are divided by 255
        // and alpha is used as written.
        if (text.StartsWith("rgb", StringComparison.Ordinal) && text.EndsWith(')'))
        {
            color = default;
            var open = text.IndexOf('(');
            if (open < 0) return false;
            var parts = text[(open + 1)..^1].Split(',', StringSplitOptions.TrimEntries);
            if (parts.Length is not (3 or 4)) return false;
            var channels = new float[4];
            // Alpha stays 1 unless a fourth number replaces it.
            channels[3] = 1;
            for (var i = 0; i < parts.Length; i++)
            {
                if (!TryNumber(parts[i], out var channel)) return false;
                channels[i] = i < 3 ? channel / 255f : channel;
            }
            color = new Color(channels[0], channels[1], channels[2], channels[3]);
            return true;
        }
        if (text == "transparent")
        {
            color = Color.Clear;
            return true;
        }
        return RichTextParser.TryGetNamedColor(text, out color);
    }

    private static bool TryHex(string digits, out Color color)
    {
        // The short form doubles each digit, with or without alpha: 'f80' becomes 'ff8800'.
        if (digits.Length is 3 or 4)
            digits = string.Concat(digits.Select(c => $"{c}{c}"));
        return Color.TryParseHex(digits, out color);
    }

    /// <summary>
    /// Compares whole names, so a number such as '1' is refused, though Enum.TryParse would take
    /// it.
    /// </summary>
    private static bool TryEnum(Type type, string word, out int value)
    {
        value = 0;
        var names = Enum.GetNames(type);
        for (var i = 0; i < names.Length; i++)
        {
            if (!string.Equals(KebabCase(names[i]), word, StringComparison.Ordinal)) continue;
            // GetNames and GetValues list members in the same order, so one index fits both.
            value = Convert.ToInt32(Enum.GetValues(type).GetValue(i), CultureInfo.InvariantCulture);
            return true;
        }
        return false;
    }

    /// <summary>
    /// 'FlexStart' becomes 'flex-start'; the capital at index 0 gets no dash.
    /// </summary>
    private static string KebabCase(string name)
    {
        // CSS writes this keyword as one word, where the loop below would give 'no-wrap'.
        if (name == "NoWrap") return "nowrap";
        var builder = new System.Text.StringBuilder();
        for (var i = 0; i < name.Length; i++)
        {
            if (char.IsUpper(name[i]) && i > 0) builder.Append('-');
            builder.Append(char.ToLowerInvariant(name[i]));
        }
        return builder.ToString();
    }

    /// <summary>
    /// Split keeps parentheses together, so a path may contain blanks: resource("icons/big arrow")
    /// gives icons/big arrow. An empty path counts as a failure.
    /// </summary>
    private static bool TryResourcePath(string word, out string path)
    {
        path = "";
        foreach (var function in new[] { "resource(", "url(" })
        {
            if (!word.StartsWith(function, StringComparison.Ordinal) || !word.EndsWith(')')) continue;
            path = word[function.Length..^1].Trim().Trim('"', '\'');
            return path.Length > 0;
        }
        return false;
    }

    /// <summary>Splits on blanks outside parentheses, so "rgba(1, 2, 3, 0.5)" stays one word.</summary>
    private static List<string> Split(string value)
    {
        var words = new List<string>();
        var depth = 0;
        // Index where the current word began, or -1 between words.
        var start = -1;
        // Runs one step past the end, where a made-up blank closes the last word.
        for (var i = 0; i <= value.Length; i++)
        {
            var c = i < value.Length ? value[i] : ' ';
            // A stray ')' leaves depth at 0; if it went negative, later blanks would no longer
            // split.
            if (c == '(') depth++;
            else if (c == ')') depth = Math.Max(0, depth - 1);
            var blank = char.IsWhiteSpace(c) && depth == 0;
            if (!blank && start < 0) start = i;
            else if (blank && start >= 0)
            {
                words.Add(value[start..i]);
                start = -1;
            }
        }
        return words;
    }
}
