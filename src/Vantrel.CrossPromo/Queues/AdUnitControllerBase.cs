namespace Vantrel.CrossPromo;

/// <summary>
/// Base of the unit controllers: turns the source's entries into one queue per placement, starts the first
/// downloads, and answers availability and advance requests, falling back to the unit's default placement.
/// </summary>
public abstract class AdUnitControllerBase : IAdUnitController
{
    public readonly Dictionary<string, AdQueue> queues = new(StringComparer.Ordinal);

    protected AdUnitControllerBase(CrossPromoService service)
    {
        Service = service;
    }

    public virtual bool IsAvailable { get; protected set; }

    public abstract AdUnit SupportedAdUnit { get; }

    /// <summary>The unit's configured default placement, also its server queue; none before the service read its settings.</summary>
    public virtual string? DefaultPlacement => Service.GetAdUnitConfiguration(SupportedAdUnit)?.defaultPlacementIdentifier;

    protected CrossPromoService Service { get; }

    public virtual void Initialize()
    {
    }

    public virtual void Deinitialize()
    {
    }

    public virtual IAd? GetAdForPlacement(string placement) => null;

    /// <summary>
    /// Fills the queues of the placements the entries name. A later answer for a placement replaces that queue's
    /// ads; files already downloaded are found again through the download manager.
    /// </summary>
    public virtual void SetWaterfallsData(List<WaterfallEntry> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        var filled = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in entries)
        {
            var placement = entry.targetPlacement ?? "";
            if (filled.Add(placement))
                queues[placement] = new AdQueue(placement, Service.AssetsDownloadManager, Service.CanShowAd);
            queues[placement].Append(AdData.FromWaterfallEntry(entry));
        }

        var inAdvance = Service.GetAdUnitConfiguration(SupportedAdUnit)?.adsDownloadedInAdvance ?? 0;
        foreach (var queue in queues.Values)
            queue.StartDownloadingAssets(queue.placementId == CrossPromoConfigNode.OfflineQueueName ? queue.Size : inAdvance);
        IsAvailable = true;
    }

    public virtual bool IsAdAvailableForPlacement(string placement) =>
        IsAvailable && QueueFor(placement) is { } queue && queue.GetNextReadyQueueElement(false, true) is not null;

    public virtual void AdvanceQueue(string placement)
    {
        if (string.IsNullOrEmpty(placement))
            throw new ArgumentNullException(nameof(placement));
        QueueFor(placement)?.Advance();
    }

    /// <summary>The placement's queue, else the default placement's, else none.</summary>
    protected AdQueue? QueueFor(string? placement) =>
        placement is not null && queues.TryGetValue(placement, out var queue) ? queue
        : DefaultPlacement is { } fallback && queues.TryGetValue(fallback, out var fallbackQueue) ? fallbackQueue
        : null;
}
