using Vantrel.Privacy;

namespace Vantrel.CrossPromo.WaterfallSource;

/// <summary>Where the queue source finds its settings, the app's identity, consent and the advertising identifier.</summary>
internal sealed record WaterfallSourceServices(
    Func<CrossPromoWaterfallSourceConfigNode?> ReadConfigNode,
    Func<string?> StoreApplicationIdentifier,
    Func<IAdvertisingConsentFeed?> ConsentFeed,
    Func<Task<string>> FetchAdvertisingId)
{
    /// <summary>The running SDK's.</summary>
    public static WaterfallSourceServices FromCore() => new(
        () => Core.Config?.GetDeserializedPropertyTree<CrossPromoWaterfallSourceConfigNode>(CrossPromoWaterfallSourceConfigNode.ConfigKey),
        () => Core.GetService<IApplicationMetadataService>()?.StoreApplicationIdentifier,
        () => Core.GetService<IConsentService>() is { } consent && Core.GetService<IAdvertisingIdService>() is { } ids
            ? new CoreAdvertisingConsentFeed(consent, ids)
            : null,
        FetchAdvertisingIdFromCoreAsync);

    private static async Task<string> FetchAdvertisingIdFromCoreAsync()
    {
        if (Core.GetService<IAdvertisingIdService>() is not { } ids)
            return CrossPromoWaterfallSource.ZeroAdvertisingId;
        var info = await ids.GetAdvertisingIdInfoAsync();
        return info is { IsSupported: true, Id.Length: > 0 } && string.IsNullOrEmpty(info.ErrorMessage)
            ? info.Id
            : CrossPromoWaterfallSource.ZeroAdvertisingId;
    }
}
