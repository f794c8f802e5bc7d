/*
 * Answers questions about legal addresses from the ApplicationMetadataConfigNode that Initialize
 * reads from the configuration. Each getter looks for an entry in the device's language, falls
 * back to the node's general address and passes the result through WithView, which can add the
 * mobile layout parameter. The language comes from SystemLocaleProvider, so that must be
 * initialized before the getters can match the device.
 */
namespace Vantrel;

/// <summary>The application's store identifier and its legal addresses in the device's language.</summary>
[RequiredServices]
public class ApplicationMetadataService : CoreService, IApplicationMetadataService
{
    public const string MobileViewUrlSuffix = "?layout=mobile";

    /// <summary>
    /// Starts as a default node, so the getters return empty addresses rather than fail before
    /// Initialize has run.
    /// </summary>
    private ApplicationMetadataConfigNode node = new();

    public string StoreApplicationIdentifier { get; private set; } = "";

    public string GetPrivacyPolicyUrl() => GetPrivacyPolicyUrl(false);

    public string GetPrivacyPolicyUrl(bool shouldGetMobileView) =>
        WithView(LocalizedEntry()?.privacyPolicyUrl ?? node.privacyPolicyUrl, shouldGetMobileView);

    public string GetTermsOfServiceUrl() => GetTermsOfServiceUrl(false);

    public string GetTermsOfServiceUrl(bool shouldGetMobileView) =>
        WithView(LocalizedEntry()?.termsOfServiceUrl ?? node.termsOfServiceUrl, shouldGetMobileView);

    protected override void Initialize()
    {
        StoreApplicationIdentifier = Engine.App.Application.Identifier;
        node = Core.Config?.GetDeserializedPropertyTree<ApplicationMetadataConfigNode>(ApplicationMetadataConfigNode.ConfigKey) ?? new ApplicationMetadataConfigNode();
    }

    protected override void Deinitialize()
    {
    }

    /// <summary>The mobile view as one more query parameter: before any fragment, after any query the address already has.</summary>
    private static string WithView(string? url, bool mobileView)
    {
        var address = url ?? "";
        if (!mobileView || address.Length == 0)
            return address;
        var fragmentAt = address.IndexOf('#', StringComparison.Ordinal);
        var beforeFragment = fragmentAt < 0 ? address : address[..fragmentAt];
        var fragment = fragmentAt < 0 ? "" : address[fragmentAt..];
        // Chooses what joins the parameter to the address: "a" gives "a?layout=mobile",
        // "a?x=1#top" gives "a?x=1&layout=mobile#top", and "a?" needs no separator. The suffix's
        // own "?" is cut off below for this reason.
        var separator = !beforeFragment.Contains('?', StringComparison.Ordinal) ? "?"
            : beforeFragment.EndsWith('?') || beforeFragment.EndsWith('&') ? ""
            : "&";
        return beforeFragment + separator + MobileViewUrlSuffix[1..] + fragment;
    }

    private LocalizedPrivacyPolicyUrls? LocalizedEntry()
    {
        if (node.localizedUrls is not { Count: > 0 } entries)
            return null;
        // Read on each call; until the locale provider has run this is the invariant culture's
        // "iv". If several entries share a language, the first one wins.
        var language = SystemLocaleProvider.CultureInfo.TwoLetterISOLanguageName.ToLowerInvariant();
        return entries.FirstOrDefault(e => string.Equals(e.isoLanguageCode, language, StringComparison.OrdinalIgnoreCase));
    }
}
