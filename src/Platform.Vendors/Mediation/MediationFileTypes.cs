using System.Text.Json.Serialization;
using Platform.Device;

namespace Platform.Vendors.Mediation;

/// <summary>The mediation network's device file, written by generated code.</summary>
[JsonSerializable(typeof(MediationSettings))]
internal sealed partial class MediationFileTypes : JsonSerializerContext
{
    public static MediationFileTypes Files { get; } = new(JsonDataFile.ContextOptions());
}
