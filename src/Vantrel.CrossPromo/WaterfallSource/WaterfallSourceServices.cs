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
        FetchAdvertisingIdThroughServiceAsync);

    // The service keeps the last identifier it was given, which the tracking macros read: a failed lookup then
    // still sends that one, and the queries and "{GAID}" always agree.
    private static Task<string> FetchAdvertisingIdThroughServiceAsync() =>
        Core.GetService<CrossPromoService>() is { } service ? service.GetAdvertisingId() : Task.FromResult(CrossPromoService.ZeroAdvertisingId);
}
