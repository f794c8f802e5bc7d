using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Resort.Game.Content.Data;

/// <summary>Reads the data assets shipped inside the game's assembly.</summary>
internal static class DataFiles
{
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        // Polymorphic records name their kind in a "kind" member, which need not come first.
        AllowOutOfOrderMetadataProperties = true,
        Converters = { new JsonStringEnumConverter() },
        // The shipped files' records are read by generated code, which a fresh process need not compile first.
        TypeInfoResolver = JsonTypeInfoResolver.Combine(DataFileTypes.Default, new DefaultJsonTypeInfoResolver()),
    };

    public static T Read<T>(string fileName)
    {
        var resource = "Resort.Game.Data." + fileName;
        using var stream = typeof(DataFiles).Assembly.GetManifestResourceStream(resource)
            ?? throw new InvalidOperationException($"The data file {fileName} is not in the game.");
        return JsonSerializer.Deserialize<T>(stream, Options) ?? throw new InvalidOperationException($"The data file {fileName} is empty.");
    }

    /// <summary>Reads data text the way the shipped files are read.</summary>
    public static T Parse<T>(string json, string fileName) =>
        JsonSerializer.Deserialize<T>(json, Options) ?? throw new InvalidOperationException($"The data file {fileName} is empty.");
}
