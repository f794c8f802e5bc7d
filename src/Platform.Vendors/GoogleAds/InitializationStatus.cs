namespace Platform.Vendors.GoogleAds;

/// <summary>What a finished start reports: the adapters the stand-in has (none).</summary>
public sealed class InitializationStatus
{
    public IReadOnlyDictionary<string, string> AdapterStatusMap { get; } = new Dictionary<string, string>(StringComparer.Ordinal);
}
