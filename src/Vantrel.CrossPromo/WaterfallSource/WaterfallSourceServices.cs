using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.App;
using Vantrel.Privacy;
using Vantrel.Serialization;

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
        ReadConfigNodeFromCore,
        () => Core.GetService<IApplicationMetadataService>()?.StoreApplicationIdentifier,
        () => Core.GetService<IConsentService>() is { } consent && Core.GetService<IAdvertisingIdService>() is { } ids
            ? new CoreAdvertisingConsentFeed(consent, ids)
            : null,
        FetchAdvertisingIdThroughServiceAsync);

    private static CrossPromoWaterfallSourceConfigNode? ReadConfigNodeFromCore() =>
        Core.Config?.GetDeserializedPropertyTree<CrossPromoWaterfallSourceConfigNode>(CrossPromoWaterfallSourceConfigNode.ConfigKey)?.HoldServerToRuleWithShippedFrom(ReadShippedConfigNode);

    // The section as the build ships it, before any patch: where a refused patched server falls back to. Parsing the
    // whole shipped configuration is left to that case: the settings are read again at every more-games query.
    private static CrossPromoWaterfallSourceConfigNode? ReadShippedConfigNode()
    {
        try
        {
            if (ConfigTools.ReadShippedConfigText() is not { } shipped)
                return null;
            var section = JsonNode.Parse(shipped)?[CrossPromoWaterfallSourceConfigNode.ConfigKey];
            return section is JsonObject ? Json.DeserializeFromString<CrossPromoWaterfallSourceConfigNode>(section.ToJsonString()) : null;
        }
        catch (Exception e) when (e is JsonException or InvalidJsonFormatException or InvalidDataException)
        {
            return null;
        }
    }

    // The service keeps the last identifier it was given, which the tracking macros read: a failed lookup then
    // still sends that one, and the queries and "{GAID}" always agree.
    private static Task<string> FetchAdvertisingIdThroughServiceAsync() =>
        Core.GetService<CrossPromoService>() is { } service ? service.GetAdvertisingId() : Task.FromResult(CrossPromoService.ZeroAdvertisingId);
}
