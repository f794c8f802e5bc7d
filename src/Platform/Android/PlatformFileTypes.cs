using System.Text.Json.Serialization;
using Platform.Device;

namespace Platform.Android;

/// <summary>The device files of the phone's platform classes, written by generated code.</summary>
[JsonSerializable(typeof(ConsentChoices))]
[JsonSerializable(typeof(RemoteConfigPlatform.FetchCache))]
internal sealed partial class PlatformFileTypes : JsonSerializerContext
{
    public static PlatformFileTypes Files { get; } = new(JsonDataFile.ContextOptions());
}
