/*
 * Turns the text of a device file into a settings object, gathering mistakes as readable problems
 * instead of stopping at the first. Read parses the text, makes a value with its defaults and
 * hands it to Fill, which matches keys to properties and calls itself for nested settings. Other
 * values go through Converted, which tries Plain first and then builds settings, lists and
 * dictionaries, calling back into Fill or itself. The problems list is shared down the whole
 * descent, and its growth is how Fill learns that a value failed. ReadObject does only the parsing
 * and the object check.
 */
using System.Collections;
using System.ComponentModel.DataAnnotations;
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Platform.Device;

/// <summary>
/// Reads a device file into its settings type member by member. Each member that is null where it may not be, of
/// the wrong type, or outside what its validation attributes allow is named in the problems; a file that is no
/// JSON object, or that names a key twice, cannot be read at all. Hand-edited files reach the device only
/// through here, so no member arrives unchecked.
/// </summary>
internal static class CheckedJsonReader
{
    /// <summary>
    /// Comments and trailing commas are let through for hand editing, while a repeated key makes
    /// Parse throw, so neither reader has to choose between two values.
    /// </summary>
    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        AllowDuplicateProperties = false,
    };

    /// <summary>
    /// Reads the nullable annotations of properties, which Type alone doesn't carry: string and
    /// string? are the same Type.
    /// </summary>
    private static readonly NullabilityInfoContext Nullability = new();

    /// <exception cref="JsonException">The text is no JSON object or names a key twice.</exception>
    public static T Read<T>(string text, List<string> problems) where T : class, new()
    {
        using var document = JsonDocument.Parse(text, DocumentOptions);
        if (document.RootElement.ValueKind != JsonValueKind.Object)
            throw new JsonException($"it holds {Describe(document.RootElement.ValueKind)} where an object belongs");
        var value = new T();
        // Problems don't stop the reading: the value comes back with the defaults of the members
        // that failed, and the caller judges by the list.
        Fill(value, document.RootElement, "", problems);
        return value;
    }

    /// <summary>A JSON object whose keys are each named once.</summary>
    /// <exception cref="JsonException">The text is no JSON object or names a key twice.</exception>
    public static JsonObject ReadObject(string text)
    {
        using var document = JsonDocument.Parse(text, DocumentOptions);
        // The clone outlives the document, which is disposed on return; a JsonObject over the
        // original element would later read disposed memory.
        return document.RootElement.ValueKind == JsonValueKind.Object
            ? JsonObject.Create(document.RootElement.Clone())!
            : throw new JsonException($"it holds {Describe(document.RootElement.ValueKind)} where an object belongs");
    }

    private static void Fill(object target, JsonElement source, string prefix, List<string> problems)
    {
        // Only properties with a public setter take part, and case is ignored, so "dpi" finds Dpi.
        // Two properties differing only in case would make ToDictionary throw.
        var members = target.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .Where(p => p.GetSetMethod() is not null)
            .ToDictionary(p => p.Name, StringComparer.OrdinalIgnoreCase);
        using var properties = source.EnumerateObject();
        foreach (var property in properties)
        {
            // A key that matches no member is passed over without a problem.
            if (!members.TryGetValue(property.Name, out var member)) continue;
            // Problems name the member by its path, not by the file's spelling: "AdvertisingId"
            // holding "DELAYSECONDS" is reported as "advertisingId.delaySeconds".
            var name = prefix + JsonNamingPolicy.CamelCase.ConvertName(member.Name);
            if (IsSettings(member.PropertyType) && property.Value.ValueKind == JsonValueKind.Object)
            {
                // Members not named in the file keep their defaults.
                var nested = member.GetValue(target) ?? New(member.PropertyType);
                Fill(nested, property.Value, name + ".", problems);
                member.SetValue(target, nested);
                continue;
            }
            // Converted can return a partly filled list or dictionary after a failure inside it,
            // so the count, not the value, decides. With ["a", 5] for InstalledApps the problem
            // names "installedApps[1]" and the default list stays.
            var before = problems.Count;
            var value = Converted(property.Value, member.PropertyType, Nullability.Create(member), name, problems);
            if (problems.Count > before) continue;
            // A null that got this far is permitted, so the rules are skipped for it. Only the
            // first broken rule is reported, and the member keeps its default.
            var broken = member.GetCustomAttributes<ValidationAttribute>().FirstOrDefault(rule => value is not null && !Allows(rule, value));
            if (broken is not null) problems.Add($"\"{name}\" is {Shown(value)}, outside what it may be ({broken.FormatErrorMessage("it")})");
            else member.SetValue(target, value);
        }
    }

    /// <summary>
    /// Some validation attributes convert the value before comparing and may throw on it; such a
    /// failure counts as a broken rule, so it becomes a problem rather than ending the read.
    /// </summary>
    private static bool Allows(ValidationAttribute rule, object value)
    {
        try
        {
            return rule.IsValid(value);
        }
        catch (Exception e) when (e is OverflowException or InvalidCastException or FormatException)
        {
            return false;
        }
    }

    /// <summary>The value of <paramref name="element"/> as <paramref name="type"/>; what it cannot be goes to the problems.</summary>
    private static object? Converted(JsonElement element, Type type, NullabilityInfo nullability, string name, List<string> problems)
    {
        // Null passes for Nullable value types, for members annotated as nullable, and for
        // JsonNode, where C# null is how JSON null is represented.
        if (element.ValueKind == JsonValueKind.Null)
        {
            if (Nullable.GetUnderlyingType(type) is null && type != typeof(JsonNode) && nullability.ReadState != NullabilityState.Nullable)
                problems.Add($"\"{name}\" is null");
            return null;
        }
        type = Nullable.GetUnderlyingType(type) ?? type;
        var value = Plain(element, type);
        // Reached for settings held in a list or dictionary, and for int? and the like only after
        // unwrapping. Each entry starts from a new object's defaults, unlike a direct member,
        // whose existing object Fill keeps.
        if (value is null && element.ValueKind == JsonValueKind.Object && IsSettings(type))
        {
            value = New(type);
            Fill(value, element, name + ".", problems);
        }
        else if (value is null && element.ValueKind == JsonValueKind.Array && IsGeneric(type, typeof(List<>)))
        {
            var list = (IList)New(type);
            var index = 0;
            using var items = element.EnumerateArray();
            foreach (var item in items) list.Add(Converted(item, type.GetGenericArguments()[0], nullability.GenericTypeArguments[0], $"{name}[{index++}]", problems));
            value = list;
        }
        else if (value is null && element.ValueKind == JsonValueKind.Object && IsGeneric(type, typeof(Dictionary<,>)) && type.GetGenericArguments()[0] == typeof(string))
        {
            // The ordinal comparer keeps keys distinct by case, so "Ads" and "ads" are two
            // entries, although member names are matched without regard to case.
            var dictionary = (IDictionary)type.GetConstructor([typeof(IEqualityComparer<string>)])!.Invoke([StringComparer.Ordinal]);
            using var entries = element.EnumerateObject();
            foreach (var entry in entries)
                dictionary[entry.Name] = Converted(entry.Value, type.GetGenericArguments()[1], nullability.GenericTypeArguments[1], $"{name}.{entry.Name}", problems);
            value = dictionary;
        }
        // No branch could read the element. A number is quoted as written, so 1.5 for an int gives
        // "is 1.5 where a whole number belongs".
        if (value is null)
        {
            var found = element.ValueKind == JsonValueKind.Number ? element.GetRawText() : Describe(element.ValueKind);
            problems.Add($"\"{name}\" is {found} where {Expected(type)} belongs");
        }
        return value;
    }

    /// <summary>A value of one of the plain types; null when the element is not one.</summary>
    private static object? Plain(JsonElement element, Type type)
    {
        // Null has two meanings here: the element doesn't fit a plain type, or the type is a
        // settings, list or dictionary type that Converted must build itself.
        if (type == typeof(string)) return element.ValueKind == JsonValueKind.String ? element.GetString() : null;
        if (type == typeof(bool)) return element.ValueKind is JsonValueKind.True or JsonValueKind.False ? element.GetBoolean() : null;
        if (type == typeof(int)) return element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out var whole) ? whole : null;
        // A number too large for the type can parse as infinity, hence the finite check. For float
        // it follows the cast: 1e39 is a finite double but an infinite float.
        if (type == typeof(double)) return element.ValueKind == JsonValueKind.Number && element.TryGetDouble(out var number) && double.IsFinite(number) ? number : null;
        if (type == typeof(float))
            return element.ValueKind == JsonValueKind.Number && element.TryGetDouble(out var single) && float.IsFinite((float)single) ? (float)single : null;
        if (type == typeof(DateTime)) return element.ValueKind == JsonValueKind.String && element.TryGetDateTime(out var time) ? time : null;
        if (type == typeof(JsonNode)) return JsonNode.Parse(element.GetRawText());
        if (type == typeof(JsonObject)) return element.ValueKind == JsonValueKind.Object ? JsonObject.Create(element.Clone()) : null;
        if (IsSettings(type) || IsGeneric(type, typeof(List<>)) || IsGeneric(type, typeof(Dictionary<,>))) return null;
        // An unsupported member type, such as long, is a mistake in the settings class and not in
        // the file, so it throws. To add a type, extend both this method and Expected.
        throw new InvalidOperationException($"A device file member of type {type} cannot be read.");
    }

    private static bool IsGeneric(Type type, Type definition) => type.IsGenericType && type.GetGenericTypeDefinition() == definition;

    /// <summary>
    /// Needs a public parameterless constructor; IsSettings checks for one, and List has one.
    /// </summary>
    private static object New(Type type) => type.GetConstructor(Type.EmptyTypes)!.Invoke(null);

    /// <summary>The device's own settings types, read member by member.</summary>
    private static bool IsSettings(Type type) =>
        type.IsClass && type.Namespace?.StartsWith("Platform.", StringComparison.Ordinal) == true && type.GetConstructor(Type.EmptyTypes) is not null;

    /// <summary>
    /// Works inward through generic types, taking the last argument: List&lt;string&gt; gives "a
    /// list of text" and Dictionary&lt;string, bool&gt; "an object of true or false".
    /// </summary>
    private static string Expected(Type type) =>
        type == typeof(string) || type == typeof(DateTime) ? "text"
        : type == typeof(bool) ? "true or false"
        : type == typeof(int) ? "a whole number"
        : type == typeof(double) || type == typeof(float) ? "a number"
        : IsGeneric(type, typeof(List<>)) ? "a list of " + Expected(type.GetGenericArguments()[0])
        : "an object" + (type.IsGenericType ? " of " + Expected(type.GetGenericArguments()[^1]) : "");

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        _ => "null",
    };

    /// <summary>
    /// Long values are cut to keep a problem short: a text of 1001 characters shows its first 40
    /// and the count. Numbers use the invariant culture, so 0.5 reads the same on any machine.
    /// </summary>
    private static string Shown(object? value) => value switch
    {
        null => "null",
        string text => text.Length > 40 ? $"\"{text[..40]}…\" ({text.Length} characters)" : $"\"{text}\"",
        bool flag => flag ? "true" : "false",
        IFormattable number => number.ToString(null, CultureInfo.InvariantCulture),
        JsonNode node => node.ToJsonString().Length > 60 ? node.ToJsonString()[..60] + "…" : node.ToJsonString(),
        ICollection collection => $"{collection.Count} entries",
        _ => "an object",
    };
}
