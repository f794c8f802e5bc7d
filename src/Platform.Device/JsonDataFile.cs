using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Engine.Logging;

namespace Platform.Device;

/// <summary>
/// A JSON file of the device in the data directory. One that cannot be read is reported, kept aside under
/// another name and replaced by the defaults.
/// </summary>
internal static class JsonDataFile
{
    public static readonly JsonSerializerOptions Options = new(JsonSerializerDefaults.Web)
    {
        WriteIndented = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        // Set, not left to the first serialization, so that a type info can be asked for before any.
        TypeInfoResolver = new DefaultJsonTypeInfoResolver(),
    };

    /// <summary>
    /// A copy of <see cref="Options"/> for a source-generated context of the device files' types, whose code writes
    /// them instead of the reflection serializer's, which a fresh process would first have to compile.
    /// </summary>
    public static JsonSerializerOptions ContextOptions() => new(Options) { TypeInfoResolver = null };

    /// <summary>The file's content, or the defaults when it is missing (written when <paramref name="writeWhenMissing"/>) or unreadable.</summary>
    public static T Load<T>(string path, Func<T> defaults, JsonTypeInfo<T> type, bool writeWhenMissing) where T : class, new() =>
        Load(path, CheckedJsonReader.Read<T>, defaults, value => Save(path, value, type), writeWhenMissing);

    /// <summary>
    /// The same with a reader of one's own; <paramref name="read"/> gives null, throws or adds a problem to its
    /// list for a damaged file.
    /// </summary>
    public static T Load<T>(string path, Func<string, List<string>, T?> read, Func<T> defaults, Action<T> write, bool writeWhenMissing) where T : class
    {
        var name = Path.GetFileName(path);
        string? problem = null;
        if (Directory.Exists(path))
        {
            problem = "it is a directory";
        }
        else if (!File.Exists(path))
        {
            var fresh = defaults();
            if (writeWhenMissing) TryWrite(path, fresh, write);
            return fresh;
        }
        else
        {
            try
            {
                var problems = new List<string>();
                var value = read(File.ReadAllText(path), problems);
                if (problems.Count > 0) problem = string.Join("; ", problems);
                else if (value is not null) return value;
                else problem = "it holds no value";
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or NotSupportedException or FormatException)
            {
                problem = e.Message;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning($"{name} could not be read ({e.Message}); defaults are used.");
                return defaults();
            }
        }
        var aside = KeepAside(path);
        Debug.LogWarning($"{name} is damaged ({problem}); it was kept as {Path.GetFileName(aside)} and defaults are used.");
        var replacement = defaults();
        TryWrite(path, replacement, write);
        return replacement;
    }

    /// <summary>Writes through a temporary file, so a crash leaves the old content or the new, never half of one.</summary>
    public static void Save<T>(string path, T value, JsonTypeInfo<T> type) => WriteText(path, JsonSerializer.Serialize(value, type));

    /// <summary>The same for a type of no context, written by reflection.</summary>
    public static void Save<T>(string path, T value) => Save(path, value, (JsonTypeInfo<T>)Options.GetTypeInfo(typeof(T)));

    public static void WriteText(string path, string text)
    {
        var temporary = path + ".tmp";
        try
        {
            File.WriteAllText(temporary, text);
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A half-written copy would only hold the space a full disk lacks.
            File.Delete(temporary);
            throw;
        }
    }

    /// <summary>Saves, reporting a file that cannot be written instead of throwing.</summary>
    public static void TrySave<T>(string path, T value, JsonTypeInfo<T> type) => TryWrite(path, value, v => Save(path, v, type));

    private static void TryWrite<T>(string path, T value, Action<T> write)
    {
        try
        {
            write(value);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"{Path.GetFileName(path)} could not be written: {e.Message}");
        }
    }

    private static string KeepAside(string path)
    {
        var aside = path + ".damaged";
        for (var n = 2; Path.Exists(aside); n++) aside = $"{path}.damaged-{n}";
        try
        {
            if (Directory.Exists(path)) Directory.Move(path, aside);
            else File.Move(path, aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"{Path.GetFileName(path)} could not be kept aside: {e.Message}");
        }
        return aside;
    }
}
