/*
 * Lists the SDK modules by id from a JSON resource, loaded on the first access to Modules and kept
 * in static fields. Versions is a second cache derived from Modules, while HasKey and
 * ModulesSorted go through Modules directly. A missing or empty resource leaves an empty table, so
 * callers get no modules rather than null.
 */
using Vantrel.Serialization;

namespace Vantrel;

/// <summary>The SDK modules that this build contains, read once from the resource "Core/CoreModuleVersions".</summary>
public static class CoreModuleInfo
{
    public const string ResourcePath = "Core/CoreModuleVersions";
    public const string ProjectFilePath = "Core/Resources/Core/CoreModuleVersions.json";

    private static Dictionary<string, CoreModuleData>? modules;
    private static Dictionary<string, string>? versions;

    /// <summary>
    /// Load stores the table in the field itself, so it runs only while the field is null.
    /// </summary>
    public static IReadOnlyDictionary<string, CoreModuleData> Modules => modules ?? Load();

    public static IReadOnlyDictionary<string, string> Versions =>
        versions ??= Modules.ToDictionary(m => m.Key, m => m.Value.version, StringComparer.Ordinal);

    /// <summary>
    /// Sorted anew on each enumeration; the order follows the current culture, unlike the ordinal
    /// id lookup.
    /// </summary>
    public static IEnumerable<CoreModuleData> ModulesSorted =>
        Modules.Values.OrderBy(m => m.displayName, StringComparer.CurrentCulture);

    public static string FullFilePath => Path.Combine(Application.DataPath, ProjectFilePath);

    public static bool HasKey(string moduleId) => Modules.ContainsKey(moduleId);

    public static void CreateModuleList()
    {
    }

    /// <summary>Forgets the loaded table, so the next use reads the resource again. For tests.</summary>
    internal static void Reset()
    {
        // Both are cleared together because versions is built from modules and would otherwise
        // keep the old table's values.
        modules = null;
        versions = null;
    }

    // The table is installed before reading, so a failed load is not tried again.
    private static Dictionary<string, CoreModuleData> Load()
    {
        var loaded = new Dictionary<string, CoreModuleData>(StringComparer.Ordinal);
        modules = loaded;
        var text = Engine.App.Resources.Load<string>(ResourcePath);
        if (text is null)
        {
            Log.ErrorFormat("[{0}] Could not load resource {1}", nameof(CoreModuleInfo), ResourcePath);
            return loaded;
        }

        // An empty resource counts as a build without modules and logs no error.
        if (text.Length == 0)
            return loaded;
        var entries = Json.DeserializeFromString<List<CoreModuleData>>(text);
        foreach (var entry in entries ?? [])
        {
            // The first entry with an id is kept; a repeat ends the reading, and the entries
            // gathered so far remain.
            if (!loaded.TryAdd(entry.id, entry))
            {
                Log.ErrorFormat("[{0}] Module '{1}' is listed twice in {2}", nameof(CoreModuleInfo), entry.id, ResourcePath);
                break;
            }
        }

        return loaded;
    }
}
