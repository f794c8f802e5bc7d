using Vantrel.Serialization;

namespace Vantrel.CrossPromo.WaterfallSource;

/// <summary>The request for an install-attribution signature of a promoted app; no exchange sends it on this platform.</summary>
[Serializable]
public class SignRequest
{
    public const string DefaultApiVersion = "2.1";

    public string? promotedAppId;
    public string? sourceAppId;
    public string? adUnit;
    public string apiVersion = DefaultApiVersion;
    public ushort fidelityType;

    public override string ToString() => Json.SerializeToString(this);
}
