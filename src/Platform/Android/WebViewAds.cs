/*
 * Registers four simulated Java classes whose static methods open, hide and close house-ad panels,
 * and carries the panels' events back to Java listeners. Show, hide and unload calls pass through
 * OnMain and work on the panels in _open, which holds one entry per kind. Events leave through
 * Send, which picks the kind's listener at that moment and calls it on the device's worker.
 * Setting a listener skips the main-thread hop, so _listeners is guarded by _gate.
 */
using Engine.Android;
using Engine.Threading;
using Platform.Device;

namespace Platform.Android;

/// <summary>
/// The cross-promotion web views ("com.kestrom.crosspromotion.WebViewBanner", "WebViewInterstitial",
/// "WebViewRewarded", "WebViewMoreGames") as house-ad panels. Each unit reports its events to the listener
/// last set for it, on the platform thread: "shown" the frame after the show, "click" from the panel's
/// buttons, "impression" for the apps a more-games page shows, "hidden" when the panel closes; the banner also
/// "override" and "unloaded".
/// </summary>
public sealed class WebViewAds
{
    public const string Package = "com.kestrom.crosspromotion";
    public const string ListenerInterface = Package + ".WebViewAdEventListener";
    public const string BannerClassName = Package + ".WebViewBanner";
    public const string InterstitialClassName = Package + ".WebViewInterstitial";
    public const string RewardedClassName = Package + ".WebViewRewarded";
    public const string MoreGamesClassName = Package + ".WebViewMoreGames";

    /// <summary>
    /// The ad id comes first, then the two strings HouseAdContent.Read takes; Show indexes its
    /// arguments in this order.
    /// </summary>
    private static readonly string[] ShowArguments = [JavaSignature.String, JavaSignature.String, JavaSignature.String];

    private readonly SimulatedDevice _device;
    private readonly Dictionary<HouseAdKind, AndroidJavaProxy> _listeners = [];
    /// <summary>
    /// No lock guards this: the Java calls reach it through OnMain, so new code that changes it
    /// must be on the main thread too. An entry may outlive its panel, which is why OpenPanel also
    /// tests IsDestroyed.
    /// </summary>
    private readonly Dictionary<HouseAdKind, HouseAdPanel> _open = [];
    private readonly Lock _gate = new();

    internal WebViewAds(SimulatedDevice device) => _device = device;

    /// <summary>
    /// Set by the banner's Initialize and never cleared; Show does not consult it.
    /// </summary>
    public bool IsBannerInitialized { get; private set; }

    /// <summary>The panel of a unit on the screen now, or null.</summary>
    public HouseAdPanel? OpenPanel(HouseAdKind kind) => _open.TryGetValue(kind, out var panel) && !panel.IsDestroyed ? panel : null;

    internal IEnumerable<AndroidSimulatedClass> BuildClasses()
    {
        yield return new AndroidSimulatedClass(BannerClassName)
            .OnStatic("Initialize", [], _ => IsBannerInitialized = true)
            .OnStatic("SetAdEventListener", [ListenerInterface], args => SetListener(HouseAdKind.Banner, args))
            .OnStatic("ShowBanner", ShowArguments, args => OnMain(() => Show(HouseAdKind.Banner, args)))
            .OnStatic("HideBanner", [], _ => OnMain(HideBanner))
            .OnStatic("UnloadBanner", [], _ => OnMain(UnloadBanner));
        yield return FullScreen(InterstitialClassName, "ShowInterstitial", HouseAdKind.Interstitial);
        yield return FullScreen(RewardedClassName, "ShowRewarded", HouseAdKind.Rewarded);
        yield return FullScreen(MoreGamesClassName, "ShowMoreGames", HouseAdKind.MoreGames);
    }

    internal void CloseAll()
    {
        foreach (var panel in _open.Values) panel.Close();
        _open.Clear();
    }

    private AndroidSimulatedClass FullScreen(string className, string showMethod, HouseAdKind kind) => new AndroidSimulatedClass(className)
        .OnStatic(showMethod, ShowArguments, args => OnMain(() => Show(kind, args)))
        .OnStatic("SetAdEventListener", [ListenerInterface], args => SetListener(kind, args));

    private object? SetListener(HouseAdKind kind, object?[] args)
    {
        var listener = JavaArguments.Listener(args, 0, ListenerInterface);
        // Runs on the calling thread, hence the lock. A later listener for the same kind replaces
        // the earlier one.
        lock (_gate) _listeners[kind] = listener;
        return null;
    }

    private object? OnMain(Action work)
    {
        // On the main thread the work is finished before the Java call returns; from another
        // thread it is only queued, so the caller gets null before any panel exists.
        if (MainThread.IsMainThread) work();
        else _device.Timers.OnMain(0, work);
        return null;
    }

    private void Show(HouseAdKind kind, object?[] args)
    {
        var adId = (string?)args[0] ?? "";
        var content = HouseAdContent.Read((string?)args[1], (string?)args[2]);
        if (OpenPanel(kind) is { } previous)
        {
            previous.Close();
            // Carries the old banner's ad id, so the listener can tell which ad was displaced. For
            // the other kinds nothing is sent here.
            if (kind == HouseAdKind.Banner) Send(kind, previous.AdId, "override", "");
        }
        HouseAdPanel? panel = null;
        // The callback captures the variable, which is filled only when Open returns, so a panel
        // must not raise events while it is being opened.
        panel = HouseAdPanel.Open(kind, adId, content, (eventId, data) => OnPanelEvent(panel!, eventId, data));
        _open[kind] = panel;
        // The listener of a full-screen unit is set just after its show call: answer from the next frame.
        _device.Timers.OnMain(0, () =>
        {
            Send(kind, adId, "shown", content.PageFound ? "true" : "false");
            // Follows "shown" and needs at least one app: apps "a" and "b" give
            // {"type":"impression","platformIds":["a","b"]}.
            if (kind == HouseAdKind.MoreGames && content.Apps.Count > 0)
                Send(kind, adId, "impression", new System.Text.Json.Nodes.JsonObject
                {
                    ["type"] = "impression",
                    ["platformIds"] = new System.Text.Json.Nodes.JsonArray(content.Apps.Select(a => (System.Text.Json.Nodes.JsonNode?)a).ToArray()),
                }.ToJsonString());
        });
    }

    private void OnPanelEvent(HouseAdPanel panel, string eventId, string data)
    {
        if (eventId == "hidden")
        {
            // The panel is closed and forgotten before the event goes out, so a listener that
            // reacts by showing again does not find it open.
            panel.Close();
            _open.Remove(panel.Kind);
        }
        Send(panel.Kind, panel.AdId, eventId, data);
    }

    private void HideBanner()
    {
        if (OpenPanel(HouseAdKind.Banner) is not { } banner) return;
        // The hidden banner stays in _open: it can still be unloaded, and the next show reports it
        // as overridden.
        banner.SetVisible(false);
        Send(HouseAdKind.Banner, banner.AdId, "hidden", "");
    }

    private void UnloadBanner()
    {
        // Removing comes before the destroyed test, so a stale entry goes as well; a second unload
        // finds nothing and sends no event.
        if (!_open.Remove(HouseAdKind.Banner, out var banner) || banner.IsDestroyed) return;
        banner.Close();
        Send(HouseAdKind.Banner, banner.AdId, "unloaded", "");
    }

    private void Send(HouseAdKind kind, string adId, string eventId, string data)
    {
        AndroidJavaProxy? listener;
        lock (_gate) _listeners.TryGetValue(kind, out listener);
        // Without a listener the event is dropped, not kept for one set later.
        if (listener is null) return;
        _device.Timers.OnWorker(0, () => listener.Invoke("OnAdEventReceived", adId, eventId, data));
    }
}
