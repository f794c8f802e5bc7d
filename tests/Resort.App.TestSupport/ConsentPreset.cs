using System.Text.Json;
using Platform.Android;
using Platform.Device;

namespace Resort.App.Tests.Support;

/// <summary>
/// A device profile whose consent platform answers with a preset choice instead of drawing its first layer, for
/// runs that look at the game behind it.
/// </summary>
public static class ConsentPreset
{
    private static readonly JsonSerializerOptions ProfileFormat = new(JsonSerializerDefaults.Web);

    public static void Write(string dataDirectory, bool granted)
    {
        var profile = new DeviceProfile { PresetConsent = ConsentPlatform.TemplateIds.ToDictionary(id => id, _ => granted) };
        File.WriteAllText(Path.Combine(dataDirectory, DeviceFiles.Profile), JsonSerializer.Serialize(profile, ProfileFormat));
    }
}
