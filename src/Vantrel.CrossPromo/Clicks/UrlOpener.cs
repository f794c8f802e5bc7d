using System.Text.RegularExpressions;

namespace Vantrel.CrossPromo;

/// <summary>
/// Hands addresses to the system's URL opener: absolute http(s) ones, the stores' own schemes and, for an ad's deep
/// link, a plain custom scheme. Schemes that reach local files, content, intents or run code are refused.
/// </summary>
internal static partial class UrlOpener
{
    /// <summary>The store apps' own schemes.</summary>
    public static readonly IReadOnlySet<string> StoreSchemes = new HashSet<string>(StringComparer.OrdinalIgnoreCase) { "market", "amzn", "samsungapps" };

    private static readonly IReadOnlySet<string> RefusedSchemes = new HashSet<string>(StringComparer.OrdinalIgnoreCase)
    {
        "file", "content", "intent", "javascript", "data",
    };

    [GeneratedRegex("^[A-Za-z][A-Za-z0-9+.-]*$", RegexOptions.CultureInvariant, matchTimeoutMilliseconds: 1000)]
    private static partial Regex PlainScheme();

    public static bool IsHttp(Uri uri) => uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps;

    /// <summary>Whether the address may be opened; a deep link may also use a plain custom scheme.</summary>
    public static bool IsAllowed(string? url, bool isDeeplink)
    {
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out var uri))
            return false;
        if (IsHttp(uri))
            return !string.IsNullOrEmpty(uri.Host);
        if (StoreSchemes.Contains(uri.Scheme))
            return true;
        return isDeeplink && PlainScheme().IsMatch(uri.Scheme) && !RefusedSchemes.Contains(uri.Scheme);
    }

    /// <summary>Opens the address when it is allowed; otherwise logs the refusal. True when it was handed on.</summary>
    public static bool TryOpen(string url, bool isDeeplink = false)
    {
        if (!IsAllowed(url, isDeeplink))
        {
            Refuse(url);
            return false;
        }
        Engine.App.Application.OpenUrl(url);
        return true;
    }

    public static void Refuse(string? url) =>
        Log.WarningFormat("[CP] Refused to open {0}: only http(s), store and deep-link addresses are opened.", TrackingUrlLog.Masked(url ?? ""));
}
