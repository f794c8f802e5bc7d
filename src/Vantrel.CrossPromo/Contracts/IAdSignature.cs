namespace Vantrel.CrossPromo;

/// <summary>An install-attribution signature for a promoted app.</summary>
public interface IAdSignature
{
    string? Signature { get; }

    string? Nonce { get; }

    long Timestamp { get; }

    ushort CampaignId { get; }

    string? PromotedAppId { get; }

    string? PromotingAppId { get; }
}
