using System.Buffers;
using System.Globalization;
using System.Text;

namespace Vantrel.Serialization;

/// <summary>
/// JSON text to <see cref="PropertyTree"/> and back, in one pass; a read tree is filled from the checked text when
/// first read. Lenient where the configuration format has always been: bare words are read as text (with an error
/// line), trailing commas in objects pass.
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
        var levels = new JsonLevels(json, start);
        var reader = new Reader(json, levels);

        // Starting right after a bracket reads that bracket's level, up to its closing bracket.
        var insideLevel = start > 0 && json[start - 1] is '[' or '{';
        try
        {
            return levels.CreateTree(reader.ParseLevel(start, topLevel: !insideLevel, depth: 0, out end));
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

    private sealed class Reader(string json, JsonLevels levels)
    {
        // Past this many members an object's keys are checked for repeats through a set instead of one by one:
        // below it, comparing costs less than copying the keys into a set.
        private const int KeySetThreshold = 16;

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

        // Reads one level into the tables and returns its index. A key is kept as JsonLevels.Key takes it.
        public int ParseLevel(int start, bool topLevel, int depth, out int end)
        {
            if (depth > Json.MaxDepth)
                throw Error(start - 1, TooDeep);
            end = start;
            var isArray = start > 0 && json[start - 1] == '[';
            var level = levels.AddLevel(isArray);
            var siblings = new Siblings(level);
            var index = 0;
            var hasKey = isArray;
            var keyStart = 0;
            var keyLength = isArray ? -1 : 0;
            var valuePosition = isArray;
            var value = default(Value);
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
                            value.Start = ReadQuoted(ref i, out value.Length);
                            value.Kind = JsonObjectType.String;
                            hasValue = true;
                        }
                        else
                        {
                            keyStart = ReadQuoted(ref i, out keyLength);
                            hasKey = true;
                        }

                        continue;
                    case ':':
                        if (!hasKey)
                            throw Error(i, "JSON error at '{0}' '{1}': Read a ':' character, but there is no key before it.");
                        valuePosition = true;
                        i++;
                        continue;
                    case ',':
                        if (!first)
                            Complete(ref siblings, isArray, i, c, ref hasKey, keyStart, keyLength, ref hasValue, value);
                        if (isArray)
                        {
                            index++;
                            hasKey = true;
                            keyStart = index;
                            keyLength = -1;
                            valuePosition = true;
                        }
                        else
                        {
                            hasKey = false;
                            valuePosition = false;
                        }

                        i++;
                        continue;
                    case '}':
                    case ']':
                        if ((c == ']') != isArray || topLevel)
                            throw Neither(i, c);
                        if (!first)
                            Complete(ref siblings, isArray, i, c, ref hasKey, keyStart, keyLength, ref hasValue, value);
                        end = i;
                        return level;
                    case '{':
                    case '[':
                        if (valuePosition && !hasValue && hasKey)
                        {
                            var nested = ParseLevel(i + 1, topLevel: false, depth + 1, out var nestedEnd);
                            var kind = c == '[' ? JsonObjectType.Array : JsonObjectType.Object;
                            if (isArray || !IsRepeated(ref siblings, keyStart, keyLength, isTree: true))
                                siblings.Add(levels, keyStart, keyLength, kind, nested, 0);
                            hasKey = false;
                            valuePosition = false;
                            i = nestedEnd + 1;
                            continue;
                        }

                        if (topLevel && !hasKey)
                            return ParseLevel(i + 1, topLevel: false, depth + 1, out end);
                        throw Neither(i, c);
                    default:
                        if (!valuePosition || hasValue)
                            throw Neither(i, c);
                        value.Start = ReadBare(ref i, out value.Length, out value.Kind);
                        hasValue = true;
                        continue;
                }
            }

            if (!topLevel)
                throw Error(json.Length, "JSON error at '{0}' '{1}': Reached the end of the text inside an object or array that is not closed.");
            end = json.Length;
            return level;
        }

        private void Complete(ref Siblings siblings, bool isArray, int index, char c, ref bool hasKey, int keyStart, int keyLength, ref bool hasValue, Value value)
        {
            if (hasValue)
            {
                if (isArray || !IsRepeated(ref siblings, keyStart, keyLength, isTree: false))
                    siblings.Add(levels, keyStart, keyLength, value.Kind, value.Start, value.Length);
                hasValue = false;
            }
            else if (hasKey)
            {
                throw Error(index, "JSON error at '{0}' '{2}': Read a '{1}' character, but there is no value before it.", c);
            }

            hasKey = false;
        }

        // An object holds a key once, as a leaf or a sub-tree, and a key with "/" may not name, as a path, a member
        // of the other kind: the checks of the tree's add operations, which report (or raise) the same errors.
        private bool IsRepeated(ref Siblings siblings, int keyStart, int keyLength, bool isTree)
        {
            var key = levels.Key(keyStart, keyLength);
            bool repeated;
            if (key.Contains(PropertyTree.ConfigTreeSeparatorChar))
                repeated = FindMember(siblings.Level, key, isTree) >= 0 || (isTree ? HoldsLeafPath(siblings.Level, key) : HoldsTreePath(siblings.Level, key));
            else
                repeated = !siblings.TryClaim(levels, key);
            if (repeated)
                Exceptions.Throw(isTree ? PropertyTree.DuplicateTreeError(key.ToString()) : PropertyTree.DuplicatePropertyError(key.ToString()));
            return repeated;
        }

        // As PropertyTree.ContainsPropertyTreeKey walks a path.
        private bool HoldsTreePath(int level, ReadOnlySpan<char> path)
        {
            while (true)
            {
                var separator = path.IndexOf(PropertyTree.ConfigTreeSeparatorChar);
                if (separator < 0)
                    return FindMember(level, path, isTree: true) >= 0;
                var head = FindMember(level, path[..separator], isTree: true);
                if (head < 0)
                    return false;
                level = levels.LevelOf(head);
                path = path[(separator + 1)..];
            }
        }

        // As PropertyTree.ContainsPropertyKey walks a path.
        private bool HoldsLeafPath(int level, ReadOnlySpan<char> path)
        {
            int separator;
            while ((separator = path.IndexOf(PropertyTree.ConfigTreeSeparatorChar)) >= 0)
            {
                var head = FindMember(level, path[..separator], isTree: true);
                if (head < 0)
                    return false;
                level = levels.LevelOf(head);
                path = path[(separator + 1)..];
            }

            return FindMember(level, path, isTree: false) >= 0;
        }

        private int FindMember(int level, ReadOnlySpan<char> key, bool isTree)
        {
            for (var member = levels.FirstMember(level); member >= 0; member = levels.NextMember(member))
            {
                if (levels.IsLevel(member) == isTree && levels.KeyOf(member).SequenceEqual(key))
                    return member;
            }

            return -1;
        }

        // Returns where the text starts, with its length; for a text with escapes, its decoded text's reference.
        private int ReadQuoted(ref int i, out int length)
        {
            var start = i + 1;
            var rest = json.AsSpan(start);
            var stop = rest.IndexOfAny(QuoteOrBackslash);
            if (stop < 0)
                throw Error(i, "JSON error at '{0}' '{1}': Reached the end of the text inside a quoted text.");
            if (rest[stop] == '"')
            {
                i = start + stop + 1;
                length = stop;
                return start;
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
                    length = 0;
                    return levels.AddDecodedText(builder.ToString());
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

        // Returns where the word starts, with its length and kind.
        private int ReadBare(ref int i, out int length, out JsonObjectType kind)
        {
            var start = i;
            var end = json.AsSpan(start).IndexOfAny(BareWordEnd);
            i = end < 0 ? json.Length : start + end;
            var nonAscii = json.AsSpan(start, i - start).IndexOfAnyExceptInRange('\0', '\u007f');
            if (nonAscii >= 0)
                i = EndOfBareWordBeyondAscii(start + nonAscii);
            if (i < json.Length && json[i] == '"')
                throw Error(i, "JSON error at '{0}' '{1}': Read a '\"' character, but currently parsing unenquoted value, this is not allowed!");

            length = i - start;
            var token = json.AsSpan(start, length);
            if (token is "true" or "false")
                kind = JsonObjectType.Boolean;
            else if (token is "null")
                kind = JsonObjectType.Null;
            else if (JsonUtility.IsValidJsonNumber(token))
                kind = JsonObjectType.Number;
            else
            {
                kind = JsonObjectType.String;
                firstBareWord ??= token.ToString();
                bareWords++;
            }

            return start;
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

        // A leaf read and not yet added: where its text lies (as JsonLevels.AddMember takes it) and its kind.
        private struct Value
        {
            public int Start;
            public int Length;
            public JsonObjectType Kind;
        }

        // The members of the level being read, linked as they are added, and the keys they claim.
        private struct Siblings(int level)
        {
            public readonly int Level = level;
            private int last = -1;
            private int count;
            private HashSet<string>? keys;

            public void Add(JsonLevels levels, int keyStart, int keyLength, JsonObjectType kind, int valueStart, int valueLength)
            {
                last = levels.AddMember(Level, last, keyStart, keyLength, kind, valueStart, valueLength);
                count++;
            }

            // True when no member holds the key yet: the caller adds one for it.
            public bool TryClaim(JsonLevels levels, ReadOnlySpan<char> key)
            {
                if (keys is null)
                {
                    if (count < KeySetThreshold)
                    {
                        for (var member = levels.FirstMember(Level); member >= 0; member = levels.NextMember(member))
                        {
                            var other = levels.KeyOf(member);
                            if (other.Length == key.Length && other.SequenceEqual(key))
                                return false;
                        }

                        return true;
                    }

                    keys = new HashSet<string>(count * 2, StringComparer.Ordinal);
                    for (var member = levels.FirstMember(Level); member >= 0; member = levels.NextMember(member))
                        keys.Add(levels.KeyOf(member).ToString());
                }

                return keys.GetAlternateLookup<ReadOnlySpan<char>>().Add(key);
            }
        }
    }
}
