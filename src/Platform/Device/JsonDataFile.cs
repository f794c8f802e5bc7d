using System.Text.Json;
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
    };

    /// <summary>The file's content, or the defaults when it is missing (written when <paramref name="writeWhenMissing"/>) or unreadable.</summary>
    public static T Load<T>(string path, Func<T> defaults, bool writeWhenMissing) where T : class =>
        Load(path, text => JsonSerializer.Deserialize<T>(text, Options), defaults, value => Save(path, value), writeWhenMissing);

    /// <summary>The same with a reader of one's own; <paramref name="read"/> gives null or throws for a damaged file.</summary>
    public static T Load<T>(string path, Func<string, T?> read, Func<T> defaults, Action<T> write, bool writeWhenMissing) where T : class
    {
        if (!File.Exists(path))
        {
            var fresh = defaults();
            if (writeWhenMissing) TryWrite(path, fresh, write);
            return fresh;
        }
        string? problem;
        try
        {
            var value = read(File.ReadAllText(path));
            if (value is not null) return value;
            problem = "it holds no value";
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or NotSupportedException or FormatException)
        {
            problem = e.Message;
        }
        catch (IOException e)
        {
            Debug.LogWarning($"{Path.GetFileName(path)} could not be read ({e.Message}); defaults are used.");
            return defaults();
        }
        var aside = KeepAside(path);
        Debug.LogWarning($"{Path.GetFileName(path)} is damaged ({problem}); it was kept as {Path.GetFileName(aside)} and defaults are used.");
        var replacement = defaults();
        TryWrite(path, replacement, write);
        return replacement;
    }

    /// <summary>Writes through a temporary file, so a crash leaves the old content or the new, never half of one.</summary>
    public static void Save<T>(string path, T value) => WriteText(path, JsonSerializer.Serialize(value, Options));

    public static void WriteText(string path, string text)
    {
        var temporary = path + ".tmp";
        File.WriteAllText(temporary, text);
        File.Move(temporary, path, overwrite: true);
    }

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
        for (var n = 2; File.Exists(aside); n++) aside = $"{path}.damaged-{n}";
        try
        {
            File.Move(path, aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"{Path.GetFileName(path)} could not be kept aside: {e.Message}");
        }
        return aside;
    }
}
