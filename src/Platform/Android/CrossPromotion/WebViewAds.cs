using Engine.Android;
using Engine.Logging;
using Engine.Threading;
using Platform.Device;

namespace Platform.Android.CrossPromotion;

/// <summary>
/// The cross-promotion web views ("com.kestrom.crosspromotion.WebViewBanner", "WebViewInterstitial",
/// "WebViewRewarded", "WebViewMoreGames") as house-ad panels. Each unit reports its events to the listener last set
/// for it, on the platform thread: "shown" the frame after the show ("false" for a page it cannot read), "click"
/// from the panel's buttons and tiles, "impression" for the apps a split or more-games page shows, "hidden" when the
/// panel closes (a rewarded page's reward flag as its data; the more-games page also on "HideMoreGames"). A full-screen page that fails to show or is replaced by
/// the next show closes with "hidden" too, so its unit knows the screen is free. The banner also reports
/// "override" and "unloaded" for a banner that another one replaces, and "unloaded" when it is released.
/// </summary>
public sealed class WebViewAds
{
    public const string Package = "com.kestrom.crosspromotion";
    public const string ListenerInterface = Package + ".WebViewAdEventListener";
    public const string BannerClassName = Package + ".WebViewBanner";
    public const string InterstitialClassName = Package + ".WebViewInterstitial";
    public const string RewardedClassName = Package + ".WebViewRewarded";
    public const string MoreGamesClassName = Package + ".WebViewMoreGames";

    private static readonly string[] ShowArguments = [JavaSignature.String, JavaSignature.String, JavaSignature.String];

    private readonly SimulatedDevice _device;
    private readonly Dictionary<HouseAdKind, AndroidJavaProxy> _listeners = [];
    private readonly Dictionary<HouseAdKind, HouseAdPanel> _open = [];
    private readonly Lock _gate = new();
    private string? _loadedBannerId;

    internal WebViewAds(SimulatedDevice device)
    {
        _device = device;
        Rehearsed = HouseAdRehearsal.Start();
    }

    /// <summary>Ends once the page reader, picture decoder and panel builders were compiled on a worker (once per process).</summary>
    public Task Rehearsed { get; }

    public bool IsBannerInitialized { get; private set; }

    /// <summary>The panel of a unit on the screen now, or null.</summary>
    public HouseAdPanel? OpenPanel(HouseAdKind kind) => _open.TryGetValue(kind, out var panel) && !panel.IsDestroyed ? panel : null;

    internal IEnumerable<AndroidSimulatedClass> BuildClasses()
    {
        yield return new AndroidSimulatedClass(BannerClassName)
            .OnStatic("Initialize", [], _ => IsBannerInitialized = true)
            .OnStatic("SetAdEventListener", [ListenerInterface], args => SetListener(HouseAdKind.Banner, args))
            .OnStatic("ShowBanner", ShowArguments, args => OnMain(() => ShowBanner(args)))
            .OnStatic("HideBanner", [], _ => OnMain(HideBanner))
            .OnStatic("UnloadBanner", [], _ => OnMain(UnloadBanner));
        yield return FullScreen(InterstitialClassName, "ShowInterstitial", HouseAdKind.Interstitial);
        yield return FullScreen(RewardedClassName, "ShowRewarded", HouseAdKind.Rewarded);
        yield return FullScreen(MoreGamesClassName, "ShowMoreGames", HouseAdKind.MoreGames)
            .OnStatic("HideMoreGames", [], _ => OnMain(HideMoreGames));
    }

    internal void CloseAll()
    {
        foreach (var panel in _open.Values) panel.Close();
        _open.Clear();
    }

    private AndroidSimulatedClass FullScreen(string className, string showMethod, HouseAdKind kind) => new AndroidSimulatedClass(className)
        .OnStatic(showMethod, ShowArguments, args => OnMain(() => ShowFullScreen(kind, args)))
        .OnStatic("SetAdEventListener", [ListenerInterface], args => SetListener(kind, args));

    private object? SetListener(HouseAdKind kind, object?[] args)
    {
        var listener = JavaArguments.Listener(args, 0, ListenerInterface);
        lock (_gate) _listeners[kind] = listener;
        return null;
    }

    private object? OnMain(Action work)
    {
        if (MainThread.IsMainThread) work();
        else _device.Timers.OnMain(0, work);
        return null;
    }

    /// <summary>Closes the more-games page as its close button would, e.g. for a full-screen ad shown over it.</summary>
    private void HideMoreGames()
    {
        if (OpenPanel(HouseAdKind.MoreGames) is not { } panel) return;
        ClosePanel(HouseAdKind.MoreGames);
        Send(HouseAdKind.MoreGames, panel.AdId, "hidden", "");
    }

    private void ShowBanner(object?[] args)
    {
        var adId = JavaArguments.Text(args, 0) ?? "";
        ClosePanel(HouseAdKind.Banner);
        if (_loadedBannerId is { } previous && previous != adId)
        {
            // The old banner's view is released for the new one.
            Send(HouseAdKind.Banner, previous, "override", "");
            Send(HouseAdKind.Banner, previous, "unloaded", "");
        }
        _loadedBannerId = adId;
        if (Open(HouseAdKind.Banner, adId, args) is { } banner) Answer(banner, "shown", "true");
        else Answer(HouseAdKind.Banner, adId, "shown", "false");
    }

    private void HideBanner()
    {
        if (_loadedBannerId is not { } adId) return;
        OpenPanel(HouseAdKind.Banner)?.SetVisible(false);
        Send(HouseAdKind.Banner, adId, "hidden", "");
    }

    private void UnloadBanner()
    {
        if (_loadedBannerId is not { } adId) return;
        ClosePanel(HouseAdKind.Banner);
        _loadedBannerId = null;
        Send(HouseAdKind.Banner, adId, "unloaded", "");
    }

    private void ShowFullScreen(HouseAdKind kind, object?[] args)
    {
        var adId = JavaArguments.Text(args, 0) ?? "";
        if (OpenPanel(kind) is { } previous)
        {
            ClosePanel(kind);
            if (kind != HouseAdKind.MoreGames) Send(kind, previous.AdId, "hidden", NotRewarded(kind));
        }
        if (Open(kind, adId, args) is not { } panel)
        {
            Answer(kind, adId, "shown", "false");
            // More games frees the screen on the failed show itself; the other units wait for the page to close.
            if (kind != HouseAdKind.MoreGames) Answer(kind, adId, "hidden", NotRewarded(kind));
            return;
        }
        Answer(panel, "shown", "true");
        if (panel.ShownApps.Count == 0) return;
        Answer(panel, "impression", kind == HouseAdKind.MoreGames ? HouseAdEvents.MoreGamesImpression(panel.ShownApps) : HouseAdEvents.SplitImpression(panel.ShownApps));
    }

    /// <summary>Draws the page of a show call, or logs why it cannot and gives null.</summary>
    private HouseAdPanel? Open(HouseAdKind kind, string adId, object?[] args)
    {
        var content = HouseAdContent.Read(kind, JavaArguments.Text(args, 1), JavaArguments.Text(args, 2), _device.DataDirectory);
        if (!content.IsReadable)
        {
            Debug.LogWarning($"[Device] The {kind} page of ad {adId} cannot be shown: {content.Problem}.");
            return null;
        }
        HouseAdPanel? panel = null;
        panel = HouseAdPanel.Open(kind, adId, content, _device.DataDirectory, (eventId, data) => OnPanelEvent(panel!, eventId, data));
        _open[kind] = panel;
        return panel;
    }

    private void ClosePanel(HouseAdKind kind)
    {
        if (_open.Remove(kind, out var panel)) panel.Close();
    }

    private void OnPanelEvent(HouseAdPanel panel, string eventId, string data)
    {
        if (eventId == "hidden")
        {
            panel.Close();
            if (_open.TryGetValue(panel.Kind, out var open) && open == panel) _open.Remove(panel.Kind);
        }
        Send(panel.Kind, panel.AdId, eventId, data);
    }

    private static string NotRewarded(HouseAdKind kind) => kind == HouseAdKind.Rewarded ? "false" : "";

    private void Answer(HouseAdPanel panel, string eventId, string data) => Answer(panel.Kind, panel.AdId, eventId, data);

    /// <summary>
    /// Reports from the next frame: the listener of a full-screen unit is set just after its show call.
    /// </summary>
    private void Answer(HouseAdKind kind, string adId, string eventId, string data) =>
        _device.Timers.OnMain(0, () => Send(kind, adId, eventId, data));

    private void Send(HouseAdKind kind, string adId, string eventId, string data)
    {
        AndroidJavaProxy? listener;
        lock (_gate) _listeners.TryGetValue(kind, out listener);
        if (listener is null) return;
        _device.Timers.OnWorker(0, () => listener.Invoke("OnAdEventReceived", adId, eventId, data));
    }
}
