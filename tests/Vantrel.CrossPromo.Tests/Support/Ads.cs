/*
 * Builds queue entries and ad data from a bare name, so a test can work out an ad's addresses from
 * the name it chose. Make goes through Entry and the conversion from a waterfall entry.
 */
namespace Vantrel.CrossPromo.Tests.Support;

/// <summary>Small queued ads: a video file and, optionally, a host page, under addresses named after the ad.</summary>
public static class Ads
{
    public static string Video(string name) => $"http://127.0.0.1/{name}.png";

    public static string Page(string name) => $"http://127.0.0.1/{name}.html";

    public static AdData Make(string name, bool withPage = false, bool ignoreWhitelist = false) =>
        AdData.FromWaterfallEntry(Entry(name, "default", withPage) with { ignoreWhitelist = ignoreWhitelist });

    /// <summary>
    /// Without a page the content's first asset is null. A given videoUrl replaces the address
    /// derived from the name.
    /// </summary>
    public static WaterfallEntry Entry(string name, string placement, bool withPage = false, string? videoUrl = null) => new()
    {
        internalId = "com.example." + name,
        bundleId = "com.example." + name,
        displayName = name,
        targetPlacement = placement,
        contents = [new Content(withPage ? new Asset { RemoteUri = Page(name) } : null, new Asset { RemoteUri = videoUrl ?? Video(name) })],
    };
}
