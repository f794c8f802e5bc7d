using Engine.Threading;

namespace Vantrel.CrossPromo;

/// <summary>
/// The run's first full-screen house ad would pay on the main thread for compiling its show, its page content and
/// its impression dispatch (milliseconds, once). A worker pays it instead when the full-screen units start.
/// </summary>
internal static class FullscreenShowRehearsal
{
    private static readonly Type[] ShowPath =
    [
        typeof(WebViewPage), typeof(WebViewAd), typeof(WebViewFullscreenAd), typeof(Interstitial), typeof(Rewarded),
        typeof(AndroidCallbackHandler), typeof(CrossPromoService), typeof(DisplayedAdInfo), typeof(TrackingEvents),
        typeof(TrackingEventsAndroid), typeof(TrackingMacroSource), typeof(WebRequestImpressionTarget), typeof(DefaultImpressionTarget),
        typeof(AdQueue), typeof(AdUnitControllerBase), typeof(NetworkHandler),
    ];

    private static readonly Lazy<Task> Run = new(() => Task.Run(Rehearse));

    /// <summary>The rehearsal of the process, started on a worker at the first call; returns at once.</summary>
    public static Task Start() => Run.Value;

    private static void Rehearse()
    {
        WebViewPage.FullscreenContent("/rehearsal/sample.png", Engine.App.Application.Platform);
        MethodPrecompiler.Compile(ShowPath);
    }
}
