namespace Vantrel.InAppPurchases;

/// <summary>The argument of the purchase service's provider events.</summary>
public class EventArgs
{
    public EventArgs(string? providerId)
    {
        ProviderId = providerId;
    }

    public string? ProviderId { get; }
}
