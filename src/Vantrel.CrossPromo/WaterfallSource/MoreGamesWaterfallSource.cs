using Vantrel.Serialization;

namespace Vantrel.CrossPromo.WaterfallSource;

/// <summary>
/// Asks the server once per process for the more-games list, turns each promoted game into a record keyed by its
/// bundle id and hands the page address and the records to the more-games controller.
/// </summary>
public class MoreGamesWaterfallSource
{
    public const string LogPreamble = "[MoreGames Waterfall Source] ";
    public const string MoreGamesUnitName = "moreGames";

    private readonly Func<CrossPromoWaterfallSourceConfigNode?> readConfigNode;
    private readonly CancellationToken lifetime;
    private IMoreGamesController? controller;
    private MoreGamesResponse? response;
    private Dictionary<string, IAdInfo> adInfos = new(StringComparer.Ordinal);
    private CrossPromoWaterfallQuery? lastQuery;

    public MoreGamesWaterfallSource()
        : this(() => Core.Config?.GetDeserializedPropertyTree<CrossPromoWaterfallSourceConfigNode>(CrossPromoWaterfallSourceConfigNode.ConfigKey), CancellationToken.None)
    {
    }

    internal MoreGamesWaterfallSource(Func<CrossPromoWaterfallSourceConfigNode?> readConfigNode, CancellationToken lifetime)
    {
        this.readConfigNode = readConfigNode;
        this.lifetime = lifetime;
    }

    /// <summary>The more-games answer text of this run of the program; never written to disk.</summary>
    public static string? CachedWaterfallsResponse => Cache.Text;

    /// <summary>True when an answer has been read.</summary>
    public bool ContentFetched => response != null;

    /// <summary>The records of the last answer, by bundle id.</summary>
    public IReadOnlyDictionary<string, IAdInfo> AdInfos => adInfos;

    /// <summary>The body of the next request.</summary>
    public CrossPromoWaterfallQuery? LastQuery => lastQuery;

    private static MoreGamesAnswerCache Cache => Engine.EngineContext.Current.Local<MoreGamesAnswerCache>();

    public void QueryForMoreGames(string? appId, string advertisingId, string? idfv)
    {
        var node = readConfigNode() ?? new CrossPromoWaterfallSourceConfigNode();
        lastQuery = CrossPromoWaterfallSource.NewQuery(appId, advertisingId, idfv, null, null, [MoreGamesUnitName]);
        _ = FetchContent(node.MoreGamesServiceUrl, CrossPromoWaterfallSourceConfigNode.MoreGamesApiRoute);
    }

    public void AttachController(IMoreGamesController? moreGamesController)
    {
        controller = moreGamesController;
        if (response != null && controller != null)
            controller.SetMoreGamesData(response.htmlUrl ?? "", adInfos);
    }

    /// <summary>Fetches the list (or reuses this process's answer) and processes it; errors are logged, never raised.</summary>
    public async Task FetchContent(string serverUrl, string apiRoute)
    {
        try
        {
            if (Cache.Text is { } cached)
            {
                OnContentFetched(cached);
                return;
            }

            var handler = new NetworkHandler(lifetime);
            var answer = await handler.SendJsonPostAsync(serverUrl, apiRoute, lastQuery!, LogPreamble);
            Cache.Text = answer;
            if (answer != null)
                OnContentFetched(answer);
        }
        catch (Exception e)
        {
            Log.ErrorFormat("{0} Exception occured while querying for ads (More Games). Exception: {1}.", LogPreamble, e);
        }
    }

    /// <summary>Reads an answer and hands its games over.</summary>
    /// <exception cref="InvalidDataException">The answer lacks its click targets or its tracking.</exception>
    public void OnContentFetched(string content)
    {
        MoreGamesResponse? read;
        try
        {
            read = Json.DeserializeFromString<MoreGamesResponse>(content, StringNullTreatment.Default);
        }
        catch (Exception e)
        {
            Log.ErrorFormat("{0} Error deserializing response. Error message: {1}.", LogPreamble, LogExcerpt.Of(e.Message));
            return;
        }

        if (read == null)
        {
            Log.ErrorFormat("{0} Error on parsing response. Response is null.", LogPreamble);
            return;
        }

        if (read.clickTargets == null || read.analytics == null)
            throw new InvalidDataException("The more-games answer lacks its click targets or its tracking.");

        // Each answer builds its own map, so a second answer replaces the games rather than meeting their ids again.
        var games = new Dictionary<string, IAdInfo>(StringComparer.Ordinal);
        foreach (var (bundleId, clickTarget) in read.clickTargets)
        {
            List<string> clicks = [];
            List<string> impressions = [];
            if (read.analytics.TryGetValue(bundleId, out var tracking))
            {
                clicks = [.. (tracking.onClick ?? []).Select(item => item.uri ?? "")];
                impressions = [.. (tracking.onImpression ?? []).Select(item => item.uri ?? "")];
            }

            var (target, storePackage) = GetAndroidStoreTarget(bundleId, clickTarget);
            if (target == null)
                continue;
            games[bundleId] = new DisplayedAdInfo
            {
                clickTrackingUrls = clicks,
                impressionTrackingUrls = impressions,
                bundleId = target.bundleId,
                vendorBundleId = storePackage,
                useDefaultPage = target.useDefaultPage,
                storeUrl = target.url,
                utmSource = target.utmSource,
            };
        }

        response = read;
        adInfos = games;
        controller?.SetMoreGamesData(response.htmlUrl ?? "", adInfos);
    }

    /// <summary>The game's store page for this install's store and that store's package; both null when there is none.</summary>
    public (CrossPromoAndroidTarget? Target, string? StorePackage) GetAndroidStoreTarget(string bundleId, CrossPromoClickTarget? clickTarget)
    {
        var platform = CrossPromoWaterfallSourceUtils.GetPlatformID();
        if (platform == CrossPromoWaterfallSourceUtils.AmazonPlatformId && clickTarget?.amazonStore is { } amazon)
            return (amazon, CrossPromoWaterfallSourceUtils.AmazonAppStoreBundleId);
        if (platform == CrossPromoWaterfallSourceUtils.SamsungPlatformId && clickTarget?.samsungStore is { } samsung)
            return (samsung, CrossPromoWaterfallSourceUtils.SamsungGalaxyStoreBundleId);
        if (clickTarget?.googlePlay is not { } googlePlay)
        {
            Log.ErrorFormat("{0} There is missing a click target. The entry will be skipped!. ProductId: {1}", LogPreamble, bundleId);
            return (null, null);
        }

        if (platform != CrossPromoWaterfallSourceUtils.AndroidPlatformId)
            Log.InfoFormat("{0} Source platform is {1}, but click targets for this platform were not included. Defaulting to Google Play Store.", LogPreamble, platform);
        return (googlePlay, CrossPromoWaterfallSourceUtils.GooglePlayStoreBundleId);
    }
}
