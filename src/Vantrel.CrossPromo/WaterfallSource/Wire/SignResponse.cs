using Vantrel.Serialization;

namespace Vantrel.CrossPromo.WaterfallSource;

/// <summary>An install-attribution signature; nothing on this platform asks the server for one, so it stays empty.</summary>
[Serializable]
public class SignResponse : IAdSignature
{
    public string? promotedAppId;
    public string? sourceAppId;
    public string? nonce;
    public string? signature;
    public ushort campaignId;
    public long timestamp;
    public string? adNetworkSourceIdentifier;

    public string? Signature => signature;

    public string? Nonce => nonce;

    public long Timestamp => timestamp;

    public ushort CampaignId => campaignId;

    public string? PromotedAppId => promotedAppId;

    public string? PromotingAppId => sourceAppId;

    public override string ToString() => Json.SerializeToString(this);
}
