using Vantrel.Privacy;

namespace Vantrel.CrossPromo;

/// <summary>How a tracking address appears in log lines: the advertising identifier it may carry is masked.</summary>
internal static class TrackingUrlLog
{
    public static string Masked(string url)
    {
        var advertisingId = TrackingMacroSource.CachedAdvertisingId();
        if (string.IsNullOrEmpty(advertisingId))
            return url;
        var masked = IdentifierMask.Mask(advertisingId);
        return url.Replace(Uri.EscapeDataString(advertisingId), masked, StringComparison.Ordinal)
            .Replace(advertisingId, masked, StringComparison.Ordinal);
    }
}
