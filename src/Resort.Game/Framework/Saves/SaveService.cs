using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using Engine;
using Engine.Logging;
using Engine.Storage;

namespace Resort.Game.Framework.Saves;

/// <summary>
/// The game's typed door to the key-value store: int, float and text in their own slots, bool as 1/0, anything
/// else as compact JSON text. Every write is flushed before it returns.
/// </summary>
public static class SaveService
{
    // Records are written and read by their public fields as well as their properties.
    private static readonly JsonSerializerOptions JsonOptions = new() { IncludeFields = true };

    /// <summary>
    /// Holds back the flush of every write until the outermost batch is disposed, so that what the batch wrote
    /// commits as one: a killed process keeps all of it or none.
    /// </summary>
    public static SaveBatch Batch()
    {
        EngineContext.Current.Local<SaveBatchState>().Depth++;
        return new SaveBatch();
    }

    internal static void EndBatch()
    {
        var state = EngineContext.Current.Local<SaveBatchState>();
        if (state.Depth == 0) return;
        state.Depth--;
        Flush();
    }

    private static void Flush()
    {
        if (EngineContext.Current.Local<SaveBatchState>().Depth == 0) Prefs.Save();
    }

    public static bool Has(string? key) => !string.IsNullOrEmpty(key) && Prefs.HasKey(key);

    public static T Get<T>(string? key, T defaultValue)
    {
        if (string.IsNullOrEmpty(key)) return defaultValue;
        if (typeof(T) == typeof(int)) return (T)(object)Prefs.GetInt(key, (int)(object)defaultValue!);
        if (typeof(T) == typeof(float)) return (T)(object)Prefs.GetFloat(key, (float)(object)defaultValue!);
        if (typeof(T) == typeof(string)) return (T)(object)Prefs.GetString(key, (string?)(object?)defaultValue ?? "");
        if (typeof(T) == typeof(bool)) return (T)(object)(Prefs.GetInt(key, (bool)(object)defaultValue! ? 1 : 0) == 1);

        TryGetJson(key, defaultValue, out var value);
        return value;
    }

    /// <summary>
    /// Reads a value stored as JSON text; false, with the default, when the stored text does not read as a
    /// <typeparamref name="T"/>. Nothing stored reads as the default and counts as read.
    /// </summary>
    public static bool TryGetJson<T>(string key, T defaultValue, [NotNullIfNotNull(nameof(defaultValue))] out T value)
    {
        value = defaultValue;
        var json = Prefs.GetString(key, "");
        if (json.Length == 0) return true;
        try
        {
            value = JsonSerializer.Deserialize<T>(json, JsonOptions) ?? defaultValue;
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            Debug.LogError("Get error: Deserialization error, returning default value." + e);
            return false;
        }
    }

    /// <summary>Where <see cref="GetJsonOrSetAside"/> keeps a stored text that no longer reads: the key with this ending.</summary>
    public const string UnreadableSuffix = "_Unreadable";

    /// <summary>
    /// Reads a value stored as JSON text; a text that does not read is copied to the key with
    /// <see cref="UnreadableSuffix"/>, so that what is written next overwrites nothing, and a warning says
    /// <paramref name="consequence"/>. False, with the default, in that case.
    /// </summary>
    public static bool GetJsonOrSetAside<T>(string key, T defaultValue, string consequence, [NotNullIfNotNull(nameof(defaultValue))] out T value)
    {
        if (TryGetJson(key, defaultValue, out value)) return true;
        Set(key + UnreadableSuffix, Prefs.GetString(key, ""));
        Debug.LogWarning($"The saved value under {key} cannot be read; it is kept under {key}{UnreadableSuffix} and {consequence}.");
        return false;
    }

    public static void Set<T>(string? key, T value)
    {
        if (string.IsNullOrEmpty(key))
        {
            Debug.LogError("Set error: Key is null or empty.");
            return;
        }
        if (typeof(T) == typeof(int)) Prefs.SetInt(key, (int)(object)value!);
        else if (typeof(T) == typeof(float)) Prefs.SetFloat(key, (float)(object)value!);
        else if (typeof(T) == typeof(string)) Prefs.SetString(key, (string?)(object?)value ?? "");
        else if (typeof(T) == typeof(bool)) Prefs.SetInt(key, (bool)(object)value! ? 1 : 0);
        else
        {
            string json;
            try
            {
                json = JsonSerializer.Serialize(value, JsonOptions);
            }
            catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
            {
                Debug.LogError("Set error: Serialization error." + e);
                return;
            }
            Prefs.SetString(key, json);
        }
        Flush();
    }

    public static void Delete<T>(string? key)
    {
        if (string.IsNullOrEmpty(key)) return;
        if (Prefs.HasKey(key))
        {
            Prefs.DeleteKey(key);
            Flush();
            Debug.Log("Key deleted successfully: " + key);
        }
        else
        {
            Debug.Log("Key does not exist: " + key);
        }
    }
}
