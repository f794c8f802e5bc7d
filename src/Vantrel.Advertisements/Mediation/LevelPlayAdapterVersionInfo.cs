using Vantrel.Serialization;

namespace Vantrel.Advertisements.Mediation;

/// <summary>One mediation adapter and its version, as the build's resource lists them.</summary>
[Serializable]
public class LevelPlayAdapterVersionInfo
{
    public const string FileName = "LevelPlayAdapterVersions";
    public const string ResourceLoadPath = "Core/LevelPlayAdapterVersions";
    public const string FileExtension = ".json";
    public const string RelativeFilePath = "Core/Resources/Core/LevelPlayAdapterVersions.json";

    public string? name;
    public string? version;

    public static string FullFilePath => Path.Combine(Engine.App.Application.DataPath, RelativeFilePath);

    /// <summary>The adapters of the resource; empty when it is missing or empty. Setting writes the list, sorted by name, for the build.</summary>
    public static List<LevelPlayAdapterVersionInfo> AdapterList
    {
        get
        {
            var text = Engine.App.Resources.Load<string>(ResourceLoadPath);
            return string.IsNullOrEmpty(text) ? [] : Json.DeserializeFromString<List<LevelPlayAdapterVersionInfo>>(text) ?? [];
        }

        set
        {
            ArgumentNullException.ThrowIfNull(value);
            var sorted = value.OrderBy(v => v.name, StringComparer.Ordinal).ToList();
            Directory.CreateDirectory(Path.GetDirectoryName(FullFilePath)!);
            File.WriteAllText(FullFilePath, Json.SerializeToString(sorted, true));
        }
    }
}
