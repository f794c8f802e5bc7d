using System.Globalization;
using Engine.Devices;
using Engine.Logging;
using Platform.Device;
using Vantrel;
using Vantrel.CrossPromo;
using Vantrel.CrossPromo.WaterfallSource;

namespace Resort.App.CrossPromo;

/// <summary>
/// The "Cross-promo" category of the debug options: the house-ad queues as the cross-promotion service holds them,
/// read without moving any of them, and a refresh of every queue from the server.
/// </summary>
public static class CrossPromoDebugOptions
{
    public const string Category = "Cross-promo";
    public const string StatusOption = "Cross-promo status";
    public const string RefreshOption = "Refresh queues";

    public static void Install()
    {
        DebugOptions.Add(StatusOption, ReportStatus, Category);
        DebugOptions.Add(RefreshOption, Refresh, Category);
        HouseAdDebugOptions.Install(Category);
        MoreGamesDebugOptions.Install(Category);
        HouseAdWidgetsDebugOptions.Install(Category);
    }

    /// <summary>
    /// The service's state, the offline flag and server address, one line per unit and per placement queue (ads,
    /// ready ads, position), and the size of the last answer per queue name.
    /// </summary>
    public static IReadOnlyList<string> Status()
    {
        if (Core.GetService<CrossPromoService>() is not { IsInitialized: true } service)
            return ["Cross-promo: the service is not running"];
        var server = Core.Config?.GetConfigNode<CrossPromoWaterfallSourceConfigNode>()?.customServerUrl ?? "none";
        var lines = new List<string>
        {
            $"Cross-promo: queues prepared {service.AreQueuesPrepared}, offline {service.IsAppOffline()}, server {server}, " +
            $"downloads {service.AssetsDownloadManager.ActiveDownloads} running, {service.AssetsDownloadManager.WaitingDownloads} waiting",
        };
        foreach (var unit in Enum.GetValues<AdUnit>())
        {
            if (service.GetAdUnitController(unit) is not AdUnitControllerBase controller)
            {
                lines.Add($"{unit}: no controller");
                continue;
            }
            var queues = controller.queues.Values.ToList();
            var readyNow = controller.IsAvailable && ReadyQueue(service, controller) is { } queue && queue.CountReady(false, true) > 0;
            lines.Add($"{unit}: available {readyNow}, entries received {controller.IsAvailable}, placements {queues.Count}");
            lines.AddRange(queues.Select(q => string.Create(CultureInfo.InvariantCulture,
                $"{unit} {q.placementId}: ads {q.Size}, ready {q.CountReady(false, true)}, position {q.currentAdIndex}")));
        }

        var answers = CrossPromoWaterfallSource.CachedWaterfallsResponsesDict;
        lines.Add(answers.Count == 0
            ? "Last answers: none yet"
            : "Last answers: " + string.Join(", ", answers.OrderBy(a => a.Key, StringComparer.Ordinal)
                .Select(a => a.Value is null ? $"{a.Key} none" : string.Create(CultureInfo.InvariantCulture, $"{a.Key} {a.Value.Length} chars"))));
        return lines;
    }

    /// <summary>Asks the server for every queue again; the first time, prepares them.</summary>
    public static void Refresh()
    {
        if (Core.GetService<CrossPromoService>() is not { IsInitialized: true } service)
        {
            Report("Cross-promo: the service is not running");
            return;
        }
        if (service.AreQueuesPrepared)
            service.RefreshWaterfalls();
        else
            service.PrepareQueues();
        Report("Cross-promo: queues requested");
    }

    // The queue availability would ask, found without walking it.
    private static AdQueue? ReadyQueue(CrossPromoService service, AdUnitControllerBase controller)
    {
        var placement = service.IsAppOffline() ? CrossPromoConfigNode.OfflineQueueName : controller.DefaultPlacement;
        return placement is not null && controller.queues.TryGetValue(placement, out var queue) ? queue
            : controller.DefaultPlacement is { } fallback && controller.queues.TryGetValue(fallback, out var fallbackQueue) ? fallbackQueue
            : null;
    }

    private static void ReportStatus()
    {
        foreach (var line in Status())
            Report(line);
    }

    private static void Report(string text)
    {
        Debug.Log("[CP] " + text);
        SimulatedDevice.Current?.Notices.Display(text);
    }
}
