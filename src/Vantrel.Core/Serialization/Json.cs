/*
 * Converts between records, property trees and JSON text by passing the work to JsonSerializer,
 * JsonParser and JsonDeserializer. Text becomes a record by way of a PropertyTree, and a record
 * becomes a tree by way of its text. The class also holds the nesting limit and the escaping rules
 * for strings. It keeps no state between calls beyond the set of characters to escape, which is
 * built once.
 */
using System.Buffers;
using System.Text;

namespace Vantrel.Serialization;

/// <summary>The SDK's one entry point for JSON text, trees and records.</summary>
public static class Json
{
    /// <summary>
    /// The deepest nesting of objects and arrays that is read, written or serialized; deeper text is a format
    /// error. Far beyond any real document, and shallow enough for a 1 MB thread stack.
    /// </summary>
    public const int MaxDepth = 256;

    private const string HexDigits = "0123456789abcdef";

    /// <summary>
    /// Escape and AppendEscaped search with this same set, so what needs an escape is decided in
    /// one place.
    /// </summary>
    private static readonly SearchValues<char> CharactersToEscape = SearchValues.Create(BuildCharactersToEscape());

    public static PropertyTree GetPropertyTreeFromJson(string? input) => JsonParser.ParseJsonToPropertyTree(input, 0, out _);

    public static string GetJsonFromPropertyTree(PropertyTree tree) => JsonParser.GetJsonFromPropertyTree(tree);

    public static string GetJsonFromPropertyTree(PropertyTree tree, bool prettyPrint)
    {
        // The pretty form is a second pass over the compact text, so a tree that cannot be written
        // fails in both forms.
        var json = JsonParser.GetJsonFromPropertyTree(tree);
        return prettyPrint ? JsonUtility.PrettyPrintJson(json) : json;
    }

    public static string SerializeToString(object? value) => JsonSerializer.Serialize(value, null);

    public static string SerializeToString(object? value, bool prettyPrint)
    {
        var json = JsonSerializer.Serialize(value, null);
        return prettyPrint ? JsonUtility.PrettyPrintJson(json) : json;
    }

    /// <summary>
    /// Goes through the written text, so the tree is the one a reader of the JSON would get, and a
    /// value that cannot be written fails here too.
    /// </summary>
    public static PropertyTree SerializeToPropertyTree(object? value) => GetPropertyTreeFromJson(SerializeToString(value));

    public static object? DeserializeFromPropertyTree(Type type, PropertyTree? tree) => JsonDeserializer.DeserializeFromPropertyTree(type, tree);

    public static T? DeserializeFromPropertyTree<T>(PropertyTree? tree) => (T?)JsonDeserializer.DeserializeFromPropertyTree(typeof(T), tree);

    public static object? DeserializeFromString(Type type, string? input, StringNullTreatment stringNullTreatment = StringNullTreatment.Default)
    {
        // Blank text is logged and gives null, while an exception the parser raises for malformed
        // text reaches the caller.
        if (string.IsNullOrWhiteSpace(input))
        {
            Log.Error("Can't deserialize as object");
            return null;
        }

        var tree = GetPropertyTreeFromJson(input);
        // New arguments for each call: the field cache and the depth count belong to one read.
        return JsonDeserializer.DeserializeFromPropertyTree(type, tree, new DeserializationArgs { stringNullTreatment = stringNullTreatment });
    }

    public static T? DeserializeFromString<T>(string? input, StringNullTreatment stringNullTreatment = StringNullTreatment.Default) =>
        (T?)DeserializeFromString(typeof(T), input, stringNullTreatment);

    /// <summary>
    /// The same reading for callers that take text which cannot be read as no answer: malformed text, or text
    /// that does not fit the record, logs "Can't deserialize as object" and gives none instead of raising.
    /// </summary>
    public static object? DeserializeFromStringOrDefault(Type type, string? input, StringNullTreatment stringNullTreatment = StringNullTreatment.Default)
    {
        // A read also runs the record's own code, such as its constructor and
        // ICustomJsonSerialization.Deserialize, so the catch takes every exception type.
        try
        {
            return DeserializeFromString(type, input, stringNullTreatment);
        }
        catch (Exception)
        {
            Log.Error("Can't deserialize as object");
            return null;
        }
    }

    /// <summary>
    /// The type test turns null into the default, where a plain cast would raise for a value type:
    /// blank text read as int gives 0.
    /// </summary>
    public static T? DeserializeFromStringOrDefault<T>(string? input, StringNullTreatment stringNullTreatment = StringNullTreatment.Default) =>
        DeserializeFromStringOrDefault(typeof(T), input, stringNullTreatment) is T value ? value : default;

    public static PropertyTree SerializeToContainer(object? value) => SerializeToPropertyTree(value);

    /// <summary>
    /// A container that is not a PropertyTree becomes null here and is then reported by the
    /// deserializer as a missing tree.
    /// </summary>
    public static object? DeserializeFromContainer(Type type, object? container) => DeserializeFromPropertyTree(type, container as PropertyTree);

    public static T? DeserializeFromContainer<T>(object? container) => DeserializeFromPropertyTree<T>(container as PropertyTree);

    public static string? GetJsonFromContainer(object? container) => JsonParser.GetJsonFromContainer(container);

    public static object GetContainerFromJson(string input) => throw new NotSupportedException();

    /// <summary>
    /// JSON escapes: the short forms for backspace, tab, line feed, form feed and carriage return, a backslash
    /// before quote and backslash, and "\u" with lowercase hex for other control and invisible characters.
    /// </summary>
    public static string Escape(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return "";
        // Text with nothing to escape is returned as the same string, without renting a builder.
        if (text.AsSpan().IndexOfAny(CharactersToEscape) < 0)
            return text;
        var builder = StringBuilderPool.Rent();
        AppendEscaped(builder, text);
        return StringBuilderPool.ToStringAndReturn(builder);
    }

    /// <summary>
    /// Adds the quotes and nothing else, so text that may hold quotes, backslashes or control
    /// characters must go through Escape first. Null gives an empty pair of quotes.
    /// </summary>
    public static string Enquote(string? text) => "\"" + text + "\"";

    internal static InvalidJsonFormatException TooDeepToWrite() =>
        new($"The value is nested deeper than {MaxDepth} levels of objects and arrays and cannot be written as JSON.");

    internal static void AppendEscaped(StringBuilder builder, string? text)
    {
        // Copies whole runs between escapes. For a"b the first search stops at 1: a is appended,
        // then the escaped quote, and the search of the remaining b gives -1 and ends the loop.
        // Null becomes an empty span and appends nothing.
        var rest = text.AsSpan();
        while (true)
        {
            var stop = rest.IndexOfAny(CharactersToEscape);
            if (stop < 0)
            {
                builder.Append(rest);
                return;
            }

            builder.Append(rest[..stop]);
            AppendEscape(builder, rest[stop]);
            rest = rest[(stop + 1)..];
        }
    }

    private static void AppendEscape(StringBuilder builder, char c)
    {
        switch (c)
        {
            case '\b':
                builder.Append("\\b");
                return;
            case '\t':
                builder.Append("\\t");
                return;
            case '\n':
                builder.Append("\\n");
                return;
            case '\f':
                builder.Append("\\f");
                return;
            case '\r':
                builder.Append("\\r");
                return;
            case '"':
                builder.Append("\\\"");
                return;
            case '\\':
                builder.Append("\\\\");
                return;
            default:
                // Four hex digits, highest first, cover the 16 bits of a char: 0xAD gives 0, 0, a,
                // d.
                builder.Append("\\u")
                    .Append(HexDigits[(c >> 12) & 0xF])
                    .Append(HexDigits[(c >> 8) & 0xF])
                    .Append(HexDigits[(c >> 4) & 0xF])
                    .Append(HexDigits[c & 0xF]);
                return;
        }
    }

    private static string BuildCharactersToEscape()
    {
        var characters = new StringBuilder();
        // Both ends are included. The counter is an int because the last range ends at 0xFFFF: a
        // char would wrap to 0 there and the loop would not end.
        void AddRange(int from, int to)
        {
            for (var c = from; c <= to; c++)
                characters.Append((char)c);
        }

        AddRange(0x00, 0x1F);
        AddRange('"', '"');
        AddRange('\\', '\\');
        AddRange(0x7F, 0x9F);
        AddRange(0xAD, 0xAD);
        AddRange(0x600, 0x604);
        AddRange(0x70F, 0x70F);
        AddRange(0x17B4, 0x17B5);
        AddRange(0x200C, 0x200F);
        AddRange(0x2028, 0x202F);
        AddRange(0x2060, 0x206F);
        AddRange(0xFEFF, 0xFEFF);
        AddRange(0xFFF0, 0xFFFF);
        return characters.ToString();
    }
}
