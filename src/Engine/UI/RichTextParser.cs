/*
 * Turns marked-up text into plain text and a list of styled runs whose offsets point into that
 * plain text. Parse scans the source once, copying characters to a shared buffer and handing each
 * bracketed candidate to TryApplyTag, which either applies the tag or refuses it. Flush closes the
 * run collected so far and has to come before a style change, so that earlier text keeps its old
 * style. The working state is static and reset at the start of Parse, so calls must not overlap.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;

namespace Engine.UI;

/// <summary>
/// Splits rich text into styled runs: &lt;color=#RRGGBB&gt; or a colour name, &lt;b&gt;, &lt;size=N&gt; (pixels or N%),
/// &lt;sprite name="..."&gt; and &lt;br&gt;. A tag it does not know stays in the text as written.
/// </summary>
public static class RichTextParser
{
    private static readonly Dictionary<string, Color> NamedColors = new(StringComparer.OrdinalIgnoreCase)
    {
        ["aqua"] = Color.FromHex("#00FFFF"),
        ["black"] = Color.FromHex("#000000"),
        ["blue"] = Color.FromHex("#0000FF"),
        ["brown"] = Color.FromHex("#A52A2A"),
        ["cyan"] = Color.FromHex("#00FFFF"),
        ["darkblue"] = Color.FromHex("#0000A0"),
        ["fuchsia"] = Color.FromHex("#FF00FF"),
        ["green"] = Color.FromHex("#008000"),
        ["grey"] = Color.FromHex("#808080"),
        ["gray"] = Color.FromHex("#808080"),
        ["lightblue"] = Color.FromHex("#ADD8E6"),
        ["lime"] = Color.FromHex("#00FF00"),
        ["magenta"] = Color.FromHex("#FF00FF"),
        ["maroon"] = Color.FromHex("#800000"),
        ["navy"] = Color.FromHex("#000080"),
        ["olive"] = Color.FromHex("#808000"),
        ["orange"] = Color.FromHex("#FFA500"),
        ["purple"] = Color.FromHex("#800080"),
        ["red"] = Color.FromHex("#FF0000"),
        ["silver"] = Color.FromHex("#C0C0C0"),
        ["teal"] = Color.FromHex("#008080"),
        ["white"] = Color.FromHex("#FFFFFF"),
        ["yellow"] = Color.FromHex("#FFFF00"),
    };

    /// <summary>
    /// The lookup ignores case; an unknown name returns false and leaves the default colour.
    /// </summary>
    public static bool TryGetNamedColor(string name, out Color color) => NamedColors.TryGetValue(name, out color);

    private static readonly StringBuilder Plain = new();
    /// <summary>
    /// Colours and sizes have separate stacks, so their tags may overlap without nesting properly;
    /// the last entry is the one in force.
    /// </summary>
    private static readonly List<Color> Colors = new();
    private static readonly List<float> Sizes = new();
    private static readonly List<TextRun> NoRuns = new();
    private static List<TextRun> _runs = NoRuns;
    /// <summary>
    /// Counts open bold tags, so nested ones stay bold until the outermost is closed.
    /// </summary>
    private static int _bold;
    /// <summary>
    /// Offset in the plain text where the run not yet written to the list begins.
    /// </summary>
    private static int _runStart;

    /// <summary>Parses <paramref name="source"/> into <paramref name="runs"/> and returns the text without tags. Main thread only.</summary>
    public static string Parse(string source, float baseSize, List<TextRun> runs)
    {
        runs.Clear();
        _runs = runs;
        Plain.Clear();
        Colors.Clear();
        Sizes.Clear();
        _bold = 0;
        _runStart = 0;
        try
        {
            var i = 0;
            while (i < source.Length)
            {
                var c = source[i];
                if (c == '<')
                {
                    // Without a closing bracket this is -1, and the opening bracket is kept as
                    // ordinary text.
                    var close = source.IndexOf('>', i + 1);
                    if (close > i && TryApplyTag(source.AsSpan(i + 1, close - i - 1), baseSize))
                    {
                        i = close + 1;
                        continue;
                    }
                }
                // After a refused tag only its '<' is copied and scanning resumes at the next
                // character, so in "a < b <b>c</b>" the real bold tag is still found.
                Plain.Append(c);
                i++;
            }
            Flush();
            // Every applied tag makes the text shorter, so equal lengths mean no tag was applied
            // and the source can be returned without a new string.
            return Plain.Length == source.Length ? source : Plain.ToString();
        }
        finally
        {
            // Drops the reference to the caller's list, even when parsing throws.
            _runs = NoRuns;
        }
    }

    /// <summary>
    /// Adds the pending text as one run in the current style; nothing is added when it is empty.
    /// For "a&lt;b&gt;c&lt;/b&gt;" the text is "ac" with a normal run at 0 and a bold run at 1,
    /// each of length 1.
    /// </summary>
    private static void Flush()
    {
        if (Plain.Length > _runStart)
            _runs.Add(new TextRun(_runStart, Plain.Length - _runStart, CurrentColor, CurrentSize, _bold > 0));
        _runStart = Plain.Length;
    }

    /// <summary>
    /// Null means that no tag sets a colour here, leaving the choice to whoever reads the run.
    /// </summary>
    private static Color? CurrentColor => Colors.Count > 0 ? Colors[^1] : null;

    private static float? CurrentSize => Sizes.Count > 0 ? Sizes[^1] : null;

    private static bool TryApplyTag(ReadOnlySpan<char> tag, float baseSize)
    {
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase)) { Flush(); _bold++; return true; }
        // A closing tag with no opening one is still removed from the text, but changes no style.
        if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase)) { Flush(); _bold = Math.Max(0, _bold - 1); return true; }
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase)) { Flush(); Pop(Colors); return true; }
        if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase)) { Flush(); Pop(Sizes); return true; }
        if (tag.Equals("br", StringComparison.OrdinalIgnoreCase) || tag.Equals("br/", StringComparison.OrdinalIgnoreCase))
        {
            // No flush is needed: the style stays the same, so the line break belongs to the
            // current run.
            Plain.Append('\n');
            return true;
        }
        if (StartsWithName(tag, "color") && TryValue(tag, "color", out var colorText))
        {
            // The value is checked before the flush, so a refused tag neither splits the run nor
            // touches the stack.
            if (!Color.TryParseHex(colorText, out var color) && !NamedColors.TryGetValue(colorText, out color)) return false;
            Flush();
            Colors.Add(color);
            return true;
        }
        if (StartsWithName(tag, "size") && TryValue(tag, "size", out var sizeText))
        {
            if (!TryParseSize(sizeText, baseSize, CurrentSize ?? baseSize, out var size)) return false;
            Flush();
            Sizes.Add(size);
            return true;
        }
        if (StartsWithName(tag, "sprite"))
        {
            // The name attribute wins over the short form sprite=...; an attribute that is present
            // but empty refuses the tag rather than falling back.
            var name = AttributeValue(tag, "name") ?? (TryValue(tag, "sprite", out var direct) ? direct : null);
            if (string.IsNullOrEmpty(name)) return false;
            Flush();
            // A sprite takes no characters: its run has length 0 and marks the position in the
            // plain text where the sprite belongs.
            _runs.Add(new TextRun(Plain.Length, 0, CurrentColor, CurrentSize, _bold > 0, name));
            return true;
        }
        return false;
    }

    /// <summary>
    /// The name must end the tag or be followed by '=' or a space, so "colorful" is not taken for
    /// "color".
    /// </summary>
    private static bool StartsWithName(ReadOnlySpan<char> tag, string name) =>
        tag.StartsWith(name, StringComparison.OrdinalIgnoreCase)
        && (tag.Length == name.Length || tag[name.Length] is '=' or ' ');

    /// <summary>The value of "name=value" at the start of the tag, quotes removed.</summary>
    private static bool TryValue(ReadOnlySpan<char> tag, string name, [NotNullWhen(true)] out string? value)
    {
        value = null;
        if (tag.Length <= name.Length || tag[name.Length] != '=') return false;
        var rest = tag[(name.Length + 1)..];
        int end;
        if (rest.Length > 0 && rest[0] is '"' or '\'')
        {
            // The search starts after the opening quote, so 2 is added to cover both quotes: for
            // "red" in quotes the index is 3 and the end is 5. With no closing quote the whole
            // rest is taken, and the opening quote stays in the value.
            end = rest[1..].IndexOf(rest[0]);
            end = end < 0 ? rest.Length : end + 2;
        }
        else
        {
            end = rest.IndexOf(' ');
            if (end < 0) end = rest.Length;
        }
        value = Unquote(rest[..end]).ToString();
        return value.Length > 0;
    }

    /// <summary>
    /// Finds attribute=value anywhere after the tag's name and returns the value without quotes, or
    /// null when it is absent or its quote is never closed.
    /// </summary>
    private static string? AttributeValue(ReadOnlySpan<char> tag, string attribute)
    {
        var at = 0;
        while (at < tag.Length)
        {
            var index = tag[at..].IndexOf(attribute, StringComparison.OrdinalIgnoreCase);
            if (index < 0) return null;
            index += at;
            var after = index + attribute.Length;
            // A match counts only between a space and '=', so the same letters inside another word
            // are passed over and the search goes on behind them.
            if (index > 0 && tag[index - 1] == ' ' && after < tag.Length && tag[after] == '=')
            {
                var rest = tag[(after + 1)..];
                int end;
                if (rest.Length > 0 && rest[0] is '"' or '\'')
                {
                    end = rest[1..].IndexOf(rest[0]);
                    return end < 0 ? null : rest.Slice(1, end).ToString();
                }
                end = rest.IndexOf(' ');
                return (end < 0 ? rest : rest[..end]).ToString();
            }
            at = after;
        }
        return null;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> value)
    {
        // Strips quotes only as a matching pair; the length check keeps a lone quote from matching
        // itself.
        if (value.Length >= 2 && value[0] is '"' or '\'' && value[^1] == value[0]) return value[1..^1];
        return value;
    }

    /// <summary>
    /// With a base size of 20, "150%" gives 30 and "24px" gives 24. A signed number is added to the
    /// size in force: "+4" inside a size of 30 gives 34, and a result below zero becomes 0.
    /// </summary>
    private static bool TryParseSize(string text, float baseSize, float currentSize, out float size)
    {
        size = 0;
        var relative = text.EndsWith('%');
        var number = relative ? text[..^1] : text.EndsWith("px", StringComparison.OrdinalIgnoreCase) ? text[..^2] : text;
        // NaN, infinity and overflowing numbers would leave the layout without finite positions.
        if (!float.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !float.IsFinite(value)) return false;
        // The sign is read from the text because the parsed value no longer shows a leading plus.
        if (number.StartsWith('+') || number.StartsWith('-')) size = Math.Max(0, currentSize + value);
        else if (value < 0) return false;
        else size = relative ? baseSize * value / 100f : value;
        return true;
    }

    private static void Pop<T>(List<T> stack)
    {
        if (stack.Count > 0) stack.RemoveAt(stack.Count - 1);
    }
}
