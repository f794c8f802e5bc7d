using System.Collections.Concurrent;

namespace Engine.App;

/// <summary>
/// Assets looked up by path without extension: first what content registered, then files under
/// "Resources" in the data path (read as text for string, as bytes for byte[]).
/// </summary>
public static class Resources
{
    public const string FolderName = "Resources";

    private static ConcurrentDictionary<string, Func<object>> Registry => EngineContext.Current.Application.Resources;

    /// <summary>Asset types read from text files: layouts, style sheets and panel settings of the UI toolkit.</summary>
    private static readonly Dictionary<Type, Func<string, string, object?>> TextAssetReaders = new()
    {
        [typeof(UIToolkit.VisualTreeAsset)] = static (text, name) => UIToolkit.VisualTreeAsset.Parse(text, name),
        [typeof(UIToolkit.StyleSheet)] = static (text, name) => UIToolkit.StyleSheet.Parse(text, name),
        [typeof(UIToolkit.PanelSettings)] = static (text, name) => UIToolkit.PanelSettings.Parse(text, name),
    };

    public static void Register(string path, object asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        Registry[Normalize(path)] = () => asset;
    }

    /// <summary>Registers a factory run on every load, so each caller gets its own copy.</summary>
    public static void Register(string path, Func<object> factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        Registry[Normalize(path)] = factory;
    }

    public static bool Unregister(string path) => Registry.TryRemove(Normalize(path), out _);

    public static void Clear() => Registry.Clear();

    public static T? Load<T>(string path) where T : class
    {
        var key = Normalize(path);
        if (Registry.TryGetValue(key, out var factory))
            return factory() as T;
        if (TextAssetReaders.TryGetValue(typeof(T), out var reader))
            return FindFile(key) is { } assetFile ? reader(File.ReadAllText(assetFile), key) as T : null;
        if (typeof(T) != typeof(string) && typeof(T) != typeof(byte[]) && typeof(T) != typeof(object))
            return null;
        var file = FindFile(key);
        if (file == null) return null;
        return typeof(T) == typeof(byte[]) ? File.ReadAllBytes(file) as T : File.ReadAllText(file) as T;
    }

    public static object? Load(string path) => Load<object>(path);

    private static string? FindFile(string key)
    {
        var root = Path.Combine(Application.DataPath, FolderName);
        var full = Path.Combine(root, key.Replace('/', Path.DirectorySeparatorChar));
        var directory = Path.GetDirectoryName(full);
        if (directory == null || !Directory.Exists(directory)) return null;
        var name = Path.GetFileName(full);
        return Directory.EnumerateFiles(directory, name + ".*")
            .Where(f => Path.GetFileNameWithoutExtension(f) == name)
            .Order(StringComparer.Ordinal)
            .FirstOrDefault();
    }

    private static string Normalize(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        return path.Replace('\\', '/').Trim('/');
    }
}
