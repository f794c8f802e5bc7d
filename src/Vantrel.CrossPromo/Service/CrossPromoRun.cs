using Engine;
using Engine.Android;

namespace Vantrel.CrossPromo;

/// <summary>
/// What the cross-promotion units share across their instances within one run of the engine: the live controllers
/// that the pages' events are routed to, the banner view's set-up, the icon displays' start-up queue and the
/// offline flag. It lives in the engine context, so the next run starts without the last run's controllers.
/// </summary>
internal sealed class CrossPromoRun
{
    public static CrossPromoRun Current => EngineContext.Current.Local<CrossPromoRun>();

    public AndroidCallbackHandler? BannerCallbackHandler { get; set; }

    public bool BannerListenerSet { get; set; }

    public bool BannerViewInitialized { get; set; }

    public BannerController? BannerController { get; set; }

    public MoreGamesController? MoreGamesController { get; set; }

    /// <summary>The live full-screen controller of each unit, by its controller type.</summary>
    public Dictionary<Type, object> FullscreenControllers { get; } = [];

    public PriorityQueue<InteractiveIconsUiSingleDisplay, (int Priority, long Arrival)> IconInitQueue { get; } = new();

    public long IconArrivals { get; set; }

    public bool IconInitStarted { get; set; }

    public CrossPromoService? DownloadStartedFor { get; set; }

    // Written by request threads, read on the main thread.
    public volatile bool Offline;
}
