/*
 * Changes the casing of texts, detects right-to-left characters and shortens strings. ToCase picks
 * the casing by format and leaves sentence and title case to their own methods, whose shorter
 * overloads fill in the current culture and '.' as the delimiter. IsAnyCharacterRightToLeft walks
 * a text by code point and asks IsCharacterRAndAlCat about each, which narrows by range first and
 * by Unicode category second.
 */
using System.Globalization;
using System.Text;

namespace Vantrel.Utility;

public static class TextUtility
{
    public static string ToCase(string item, TextCaseFormat format) => ToCase(item, format, CultureInfo.CurrentCulture);

    public static string ToCase(string item, TextCaseFormat format, CultureInfo? culture)
    {
        // Casing depends on the culture: under a Turkish one, "i" uppercases to a dotted capital.
        culture ??= CultureInfo.CurrentCulture;
        return format switch
        {
            TextCaseFormat.Raw => item,
            TextCaseFormat.UpperCase => item.ToUpper(culture),
            TextCaseFormat.LowerCase => item.ToLower(culture),
            TextCaseFormat.SentenceCase => ToSentenceCase(item, '.', culture),
            TextCaseFormat.TitleCase => ToTitleCase(item, culture),
            _ => throw new ArgumentOutOfRangeException(nameof(format), "Unsupported TextCaseFormat"),
        };
    }

    public static string ToTitleCase(string item) => ToTitleCase(item, CultureInfo.CurrentCulture);

    /// <summary>
    /// Lowercasing comes first because TextInfo.ToTitleCase leaves words written wholly in capitals
    /// alone: "HELLO world" would otherwise become "HELLO World".
    /// </summary>
    public static string ToTitleCase(string item, CultureInfo culture) =>
        CultureInfo.CurrentCulture.TextInfo.ToTitleCase(item.ToLower(culture));

    public static string ToSentenceCase(string item) => ToSentenceCase(item, '.', CultureInfo.CurrentCulture);

    public static string ToSentenceCase(string item, char delimiter) => ToSentenceCase(item, delimiter, CultureInfo.CurrentCulture);

    public static string ToSentenceCase(string item, CultureInfo culture) => ToSentenceCase(item, '.', culture);

    /// <summary>"hello WORLD. bye" becomes "Hello world. Bye".</summary>
    public static string ToSentenceCase(string item, char delimiter, CultureInfo culture)
    {
        if (string.IsNullOrEmpty(item))
            return item;
        var text = item.Trim();
        if (text.Length == 0)
            return text;

        var endsWithDelimiter = text[^1] == delimiter;
        var pieces = text.Split(delimiter);
        // A trailing delimiter makes Split yield an empty last piece. It is left out of the count
        // and the loop puts the delimiter back: "a.." has the pieces "a", "" and "", uses two, and
        // gives "A..".
        var used = endsWithDelimiter ? pieces.Length - 1 : pieces.Length;
        var result = new StringBuilder(text.Length);
        for (var i = 0; i < used; i++)
        {
            var piece = pieces[i];
            var first = 0;
            while (first < piece.Length && char.IsWhiteSpace(piece[first]))
                first++;
            // A piece of whitespace alone adds nothing but its delimiter: "a. .b" becomes "A..B".
            if (first < piece.Length)
            {
                result.Append(piece, 0, first)
                    .Append(char.ToUpper(piece[first], culture))
                    .Append(piece[(first + 1)..].ToLower(culture));
            }

            if (i < used - 1 || endsWithDelimiter)
                result.Append(delimiter);
        }

        return result.ToString();
    }

    public static string GetNonWrappedVisualStringFromBdiString(string text, bool rightToLeft, TextCaseFormat caseFormat) =>
        ToCase(text, caseFormat, CultureInfo.CurrentCulture);

    public static string GetNonWrappedVisualStringFromBdiString(string text, bool rightToLeft, TextCaseFormat caseFormat, CultureInfo? cultureInfo) =>
        ToCase(text, caseFormat, cultureInfo);

    public static bool IsAnyCharacterRightToLeft(string text)
    {
        try
        {
            // Steps over both halves of a surrogate pair, since ConvertToUtf32 throws when the
            // index is on a low surrogate.
            for (var i = 0; i < text.Length; i += char.IsSurrogatePair(text, i) ? 2 : 1)
            {
                if (IsCharacterRAndAlCat(text, i))
                    return true;
            }

            return false;
        }
        catch (ArgumentException e)
        {
            // An unpaired surrogate ends up here. The hex dump shows UTF-16 units that may not
            // print; false is the answer if the report returns.
            var dump = string.Join(" ", text.Select(c => ((int)c).ToString("X", CultureInfo.InvariantCulture)));
            Exceptions.Throw(new InvalidOperationException(
                "Exception in Right-To-Left text validation.\nOriginal string:\n" + text + "\nHex string dump:\n" + dump + "\nInner exception:\n" + e.Message, e));
            return false;
        }
    }

    /// <summary>Whether the code point at the position has the bidirectional class R or AL.</summary>
    public static bool IsCharacterRAndAlCat(string text, int positionInText)
    {
        // The position must be at a whole character or the first half of a pair. U+05D0, a letter,
        // gives true; U+0661, a digit in the same range, gives false.
        var codePoint = char.ConvertToUtf32(text, positionInText);
        return codePoint switch
        {
            0x200F => true,
            >= 0x05BE and <= 0x085E => IsStrongRightToLeftLetter(codePoint),
            >= 0xFB1D and <= 0xFEFC => IsStrongRightToLeftLetter(codePoint),
            >= 0x10800 and <= 0x10B7F => IsStrongRightToLeftLetter(codePoint),
            _ => false,
        };
    }

    // Inside the right-to-left blocks, marks, digits and unassigned points are not strong letters.
    private static bool IsStrongRightToLeftLetter(int codePoint)
    {
        var category = CharUnicodeInfo.GetUnicodeCategory(codePoint);
        return category is not (UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark
            or UnicodeCategory.DecimalDigitNumber or UnicodeCategory.OtherNotAssigned or UnicodeCategory.Format);
    }

    public static string RemoveWhitespaces(string input) => string.Concat(input.Where(c => !char.IsWhiteSpace(c)));

    /// <summary>
    /// Counts UTF-16 units: "abcdef" with 4 gives "abcd", while a text within the limit comes back
    /// as it is. A negative maxChars throws.
    /// </summary>
    public static string Truncate(string input, int maxChars) => input.Length > maxChars ? input[..maxChars] : input;
}
