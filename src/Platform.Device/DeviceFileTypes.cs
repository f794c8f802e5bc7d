using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Platform.Device;

/// <summary>The device files of the phone itself, written by generated code.</summary>
[JsonSerializable(typeof(DeviceProfile))]
[JsonSerializable(typeof(InstallIds))]
[JsonSerializable(typeof(JsonObject))]
internal sealed partial class DeviceFileTypes : JsonSerializerContext
{
    public static DeviceFileTypes Files { get; } = new(JsonDataFile.ContextOptions());
}
