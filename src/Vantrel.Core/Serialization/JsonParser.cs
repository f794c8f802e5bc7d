using System.Buffers;
using System.Globalization;
using System.Text;

namespace Vantrel.Serialization;

/// <summary>
/// JSON text to <see cref="PropertyTree"/> and back, in one pass. Lenient where the configuration format
/// has always been: bare words are read as text (with an error line), trailing commas in objects pass.
/// </summary>
public static class JsonParser
{
    private const int ExcerptBefore = 10;
    private const int ExcerptLength = 30;

    private static readonly string TooDeep =
        "JSON error at '{0}' '{1}': Objects and arrays are nested deeper than " + Json.MaxDepth.ToString(CultureInfo.InvariantCulture) + " levels.";

    private static readonly SearchValues<char> QuoteOrBackslash = SearchValues.Create("\"\\");

    // The white space the format has always skipped below U+0080; above it, what char.IsWhiteSpace says.
    private static readonly SearchValues<char> AsciiWhiteSpace = SearchValues.Create(" \t\n\r\v\f");

    // What ends a bare word: a structural character, a quote (an error inside a word), or white space below U+0080.
    private static readonly SearchValues<char> BareWordEnd = SearchValues.Create(",}]:{[\" \t\n\r\v\f");

    public static PropertyTree ParseJsonToPropertyTree(string? json, int start, out int end)
    {
        end = start;
        if (string.IsNullOrEmpty(json))
            return new PropertyTree();
        if (start < 0 || start > json.Length)
            throw new ArgumentOutOfRangeException(nameof(start), start, $"The start index {start} lies outside the text, which has {json.Length} characters.");
        var reader = new Reader(json);

        // Starting right after a bracket reads that bracket's level, up to its closing bracket.
        var insideLevel = start > 0 && json[start - 1] is '[' or '{';
        try
        {
            return reader.ParseLevel(start, topLevel: !insideLevel, depth: 0, out end);
        }
        finally
        {
            reader.ReportBareWords();
        }
    }

    /// <summary>
    /// Reads a whole document (a file, a patch) as <see cref="ParseJsonToPropertyTree"/> does from its start, and
    /// warns once when text follows the top-level value, which is not read.
    /// </summary>
    internal static PropertyTree ParseDocument(string? json, string documentName)
    {
        var tree = ParseJsonToPropertyTree(json, 0, out var end);
        var rest = json is null || end + 1 >= json.Length ? [] : json.AsSpan(end + 1);
        if (!rest.Trim().IsEmpty)
            Log.WarningFormat("Text after the end of the JSON value in {0} was ignored, from index {1}: '{2}'", documentName, end + 1, Excerpt(json!, end + 1));
        return tree;
    }

    /// <summary>Compact JSON: no white space; a sequential tree's elements in index order.</summary>
    public static string GetJsonFromPropertyTree(PropertyTree tree)
    {
        var builder = StringBuilderPool.Rent();
        WriteTree(builder, tree);
        return StringBuilderPool.ToStringAndReturn(builder);
    }

    public static PropertyTree ParseJsonToContainer(string json) => throw new NotSupportedException();

    public static string? GetJsonFromContainer(object? container) =>
        container is PropertyTree tree ? GetJsonFromPropertyTree(tree) : null;

    internal static void WriteTree(StringBuilder builder, PropertyTree tree, int depth = 1)
    {
        if (depth > Json.MaxDepth)
            throw Json.TooDeepToWrite();
        if (tree.HasSequentialLayout)
        {
            builder.Append('[');
            var mark = builder.Length;
            if (!TryWriteElementsInIndexOrder(builder, tree, depth))
            {
                builder.Length = mark;
                WriteMembers(builder, tree, withKeys: false, depth);
            }

            builder.Append(']');
            return;
        }

        builder.Append('{');
        WriteMembers(builder, tree, withKeys: true, depth);
        builder.Append('}');
    }

    // Elements keyed "0".."n-1" keep their order whether they are values or objects.
    private static bool TryWriteElementsInIndexOrder(StringBuilder builder, PropertyTree tree, int depth)
    {
        var properties = tree.PropertiesOrNull;
        var trees = tree.PropertyTreesOrNull;
        var count = tree.PropertyCount + tree.PropertyTreeCount;
        for (var i = 0; i < count; i++)
        {
            if (i > 0)
                builder.Append(',');
            var key = IndexKeys.Get(i);
            if (properties is not null && properties.TryGetValue(key, out var property))
                WriteValue(builder, property);
            else if (trees is not null && trees.TryGetValue(key, out var subTree))
                WriteTree(builder, subTree, depth + 1);
            else
                return false;
        }

        return true;
    }

    private static void WriteMembers(StringBuilder builder, PropertyTree tree, bool withKeys, int depth)
    {
        var first = true;
        if (tree.PropertiesOrNull is { } properties)
        {
            foreach (var (key, property) in properties)
            {
                if (!first)
                    builder.Append(',');
                first = false;
                if (withKeys)
                    WriteKey(builder, key);
                WriteValue(builder, property);
            }
        }

        if (tree.PropertyTreesOrNull is { } trees)
        {
            foreach (var (key, subTree) in trees)
            {
                if (!first)
                    builder.Append(',');
                first = false;
                if (withKeys)
                    WriteKey(builder, key);
                WriteTree(builder, subTree, depth + 1);
            }
        }
    }

    private static void WriteKey(StringBuilder builder, string key)
    {
        builder.Append('"');
        Json.AppendEscaped(builder, key);
        builder.Append("\":");
    }

    private static void WriteValue(StringBuilder builder, SmartProperty<string> property)
    {
        // A number, boolean or null leaf whose text was later replaced by other text (a patch that merged a
        // string into it) is quoted, so that the written text stays JSON that reads back.
        if (property is JsonProperty { EnquoteValue: false } && IsLiteral(property.Value))
        {
            builder.Append(property.Value);
            return;
        }

        builder.Append('"');
        Json.AppendEscaped(builder, property.Value);
        builder.Append('"');
    }

    private static bool IsLiteral(string? text) =>
        text is "true" or "false" or "null" || JsonUtility.IsValidJsonNumber(text);

    internal static string Excerpt(string json, int index)
    {
        var from = Math.Max(0, Math.Min(index, json.Length) - ExcerptBefore);
        return json.Substring(from, Math.Min(ExcerptLength, json.Length - from));
    }

    private sealed class Reader(string json)
    {
        private StringBuilder? escapeBuilder;
        private string? firstBareWord;
        private int bareWords;

        // Once per text, with the count: a line and a stack trace per word made large texts of them take seconds.
        public void ReportBareWords()
        {
            if (bareWords == 0)
                return;
            const string Format = "The value {0} is not a proper unescaped value in JSON. This will throw exceptions in future updates";
            if (bareWords == 1)
                Log.ErrorFormat(Format, firstBareWord);
            else
                Log.ErrorFormat(Format + " ({1} such values in this text)", firstBareWord, bareWords);
        }

        public PropertyTree ParseLevel(int start, bool topLevel, int depth, out int end)
        {
            if (depth > Json.MaxDepth)
                throw Error(start - 1, TooDeep);
            var tree = new PropertyTree();
            end = start;
            var isArray = start > 0 && json[start - 1] == '[';
            var index = 0;
            var key = isArray ? IndexKeys.Get(0) : null;
            var valuePosition = isArray;
            string? valueText = null;
            var valueKind = JsonObjectType.String;
            var hasValue = false;
            var anyCharacter = false;
            var i = start;
            while (i < json.Length)
            {
                var c = json[i];
                if (c <= ' ' ? c is ' ' or '\t' or '\n' or '\r' or '\v' or '\f' : c > '\u007f' && char.IsWhiteSpace(c))
                {
                    // A lone space (after a colon or a comma) is the common case: no search for it.
                    i++;
                    if (i < json.Length && json[i] <= ' ')
                        i = SkipWhiteSpace(i);
                    continue;
                }

                var first = !anyCharacter;
                anyCharacter = true;
                switch (c)
                {
                    case '"':
                        if (valuePosition)
                        {
                            if (hasValue)
                                throw Neither(i, c);
                            valueText = ReadQuoted(ref i, pooled: false);
                            valueKind = JsonObjectType.String;
                            hasValue = true;
                        }
                        else
                        {
                            key = ReadQuoted(ref i, pooled: true);
                        }

                        continue;
                    case ':':
                        if (key is null)
                            throw Error(i, "JSON error at '{0}' '{1}': Read a ':' character, but there is no key before it.");
                        valuePosition = true;
                        i++;
                        continue;
                    case ',':
                        if (!first)
                            Complete(tree, isArray, i, c, ref key, ref hasValue, valueText, valueKind);
                        if (isArray)
                        {
                            index++;
                            key = IndexKeys.Get(index);
                            valuePosition = true;
                        }
                        else
                        {
                            key = null;
                            valuePosition = false;
                        }

                        i++;
                        continue;
                    case '}':
                    case ']':
                        if ((c == ']') != isArray || topLevel)
                            throw Neither(i, c);
                        if (!first)
                            Complete(tree, isArray, i, c, ref key, ref hasValue, valueText, valueKind);
                        end = i;
                        tree.HasSequentialLayout = isArray;
                        return tree;
                    case '{':
                    case '[':
                        if (valuePosition && !hasValue && key is not null)
                        {
                            var nested = ParseLevel(i + 1, topLevel: false, depth + 1, out var nestedEnd);
                            if (isArray)
                                tree.AppendElement(key, nested);
                            else
                                tree.AddPropertyTree(key, nested);
                            key = null;
                            valuePosition = false;
                            i = nestedEnd + 1;
                            continue;
                        }

                        if (topLevel && key is null)
                            return ParseLevel(i + 1, topLevel: false, depth + 1, out end);
                        throw Neither(i, c);
                    default:
                        if (!valuePosition || hasValue)
                            throw Neither(i, c);
                        valueText = ReadBare(ref i, out valueKind);
                        hasValue = true;
                        continue;
                }
            }

            if (!topLevel)
                throw Error(json.Length, "JSON error at '{0}' '{1}': Reached the end of the text inside an object or array that is not closed.");
            end = json.Length;
            return tree;
        }

        private void Complete(PropertyTree tree, bool isArray, int index, char c, ref string? key, ref bool hasValue, string? valueText, JsonObjectType valueKind)
        {
            if (hasValue)
            {
                SmartProperty<string> leaf = new JsonProperty(valueText!, valueKind);
                if (isArray)
                    tree.AppendElement(key!, leaf);
                else
                    tree.AddProperty(key!, leaf);
                hasValue = false;
            }
            else if (key is not null)
            {
                throw Error(index, "JSON error at '{0}' '{2}': Read a '{1}' character, but there is no value before it.", c);
            }

            key = null;
        }

        private string ReadQuoted(ref int i, bool pooled)
        {
            var start = i + 1;
            var rest = json.AsSpan(start);
            var stop = rest.IndexOfAny(QuoteOrBackslash);
            if (stop < 0)
                throw Error(i, "JSON error at '{0}' '{1}': Reached the end of the text inside a quoted text.");
            if (rest[stop] == '"')
            {
                i = start + stop + 1;
                return pooled ? KeyPool.Get(rest[..stop]) : json.Substring(start, stop);
            }

            var builder = escapeBuilder ??= new StringBuilder();
            builder.Clear();
            var position = start;
            while (true)
            {
                rest = json.AsSpan(position);
                stop = rest.IndexOfAny(QuoteOrBackslash);
                if (stop < 0)
                    throw Error(i, "JSON error at '{0}' '{1}': Reached the end of the text inside a quoted text.");
                builder.Append(rest[..stop]);
                position += stop;
                if (json[position] == '"')
                {
                    i = position + 1;
                    return builder.ToString();
                }

                position = ReadEscape(position + 1, builder);
            }
        }

        // Returns the index after the escape that starts at the character after the backslash.
        private int ReadEscape(int position, StringBuilder builder)
        {
            if (position >= json.Length)
                throw Error(position, "JSON error at '{0}' '{1}': Reached the end of the text inside a quoted text.");
            var c = json[position];
            switch (c)
            {
                case '"':
                case '\\':
                case '/':
                    builder.Append(c);
                    return position + 1;
                case 'b':
                    builder.Append('\b');
                    return position + 1;
                case 'f':
                    builder.Append('\f');
                    return position + 1;
                case 'n':
                    builder.Append('\n');
                    return position + 1;
                case 'r':
                    builder.Append('\r');
                    return position + 1;
                case 't':
                    builder.Append('\t');
                    return position + 1;
                case 'u':
                    var digits = json.AsSpan(position + 1, Math.Min(4, json.Length - position - 1));
                    if (digits.Length < 4 || !int.TryParse(digits, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var code))
                        throw new InvalidJsonFormatException($"The incoming unicode sequence '0x{digits}' can not be parsed to an integer!");
                    builder.Append((char)code);
                    return position + 5;
                default:
                    throw new InvalidJsonFormatException($"The incoming character '{c}' ({(int)c}) is not a valid escaped character!");
            }
        }

        private string ReadBare(ref int i, out JsonObjectType kind)
        {
            var start = i;
            var length = json.AsSpan(start).IndexOfAny(BareWordEnd);
            i = length < 0 ? json.Length : start + length;
            var nonAscii = json.AsSpan(start, i - start).IndexOfAnyExceptInRange('\0', '\u007f');
            if (nonAscii >= 0)
                i = EndOfBareWordBeyondAscii(start + nonAscii);
            if (i < json.Length && json[i] == '"')
                throw Error(i, "JSON error at '{0}' '{1}': Read a '\"' character, but currently parsing unenquoted value, this is not allowed!");

            var token = json.AsSpan(start, i - start);
            switch (token)
            {
                case "true":
                    kind = JsonObjectType.Boolean;
                    return "true";
                case "false":
                    kind = JsonObjectType.Boolean;
                    return "false";
                case "null":
                    kind = JsonObjectType.Null;
                    return "null";
            }

            var text = token.ToString();
            if (JsonUtility.IsValidJsonNumber(token))
            {
                kind = JsonObjectType.Number;
                return text;
            }

            kind = JsonObjectType.String;
            firstBareWord ??= text;
            bareWords++;
            return text;
        }

        // Past ASCII runs to the next non-white-space character, testing the rare characters above U+007F one by one.
        private int SkipWhiteSpace(int i)
        {
            while (true)
            {
                var run = json.AsSpan(i).IndexOfAnyExcept(AsciiWhiteSpace);
                if (run < 0)
                    return json.Length;
                i += run;
                if (json[i] <= '\u007f' || !char.IsWhiteSpace(json[i]))
                    return i;
                i++;
            }
        }

        // A bare word that holds characters above U+007F ends at the first of them that is white space.
        private int EndOfBareWordBeyondAscii(int i)
        {
            while (i < json.Length)
            {
                var c = json[i];
                if (c is ',' or '}' or ']' or ':' or '{' or '[' or '"' || char.IsWhiteSpace(c))
                    return i;
                i++;
            }

            return i;
        }

        private InvalidJsonFormatException Neither(int index, char c) =>
            Error(index, "JSON error at '{0}' '{2}': Read a '{1}' character, but because currently not parsing neither key, nor value, this is not allowed.", c);

        // {0} is the index, {1} the excerpt.
        private InvalidJsonFormatException Error(int index, string format) =>
            new(string.Format(CultureInfo.InvariantCulture, format, index, Excerpt(json, index)));

        // {0} is the index, {1} the character, {2} the excerpt.
        private InvalidJsonFormatException Error(int index, string format, char c) =>
            new(string.Format(CultureInfo.InvariantCulture, format, index, c, Excerpt(json, index)));
    }
}
