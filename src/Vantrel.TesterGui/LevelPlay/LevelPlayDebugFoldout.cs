/*
 * Builds a live test panel for mediation ads once the SDK is initialized. FillContent either draws
 * at once or offers a button that initializes first; both ways lead to FillContentInternal, then
 * BuildAds, then one BuildAdUnit per format and one BuildAdControls per ad. The factory and the
 * fill's subscriptions are kept in fields, so FillContent has to run before the other steps. Flags
 * are polled on a timer, whereas ad events are written to a log as they arrive.
 */
using System.Globalization;
using Engine.UIToolkit;
using Platform.Vendors.Mediation;
using Vantrel.TesterGUI;

namespace Vantrel.Advertisements.Mediation;

/// <summary>
/// "LevelPlay Debug": below the ad framework, every mediation ad unit the LevelPlay providers manage, per format,
/// with load and show buttons, live flags and the ad's events, and the buttons of each format's ad-unit manager.
/// Listed only when the visibility list enables it.
/// </summary>
[DefaultVisibility(false)]
public class LevelPlayDebugFoldout : ITesterGUIFoldout
{
    private const int AdRefreshMs = 200;

    private IElementFactory? _factory;
    private Button? _initializeIronSource;
    private FillSubscriptions? _fill;

    public string Name => "LevelPlay Debug";

    public void FillContent(IElementFactory factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        _factory = factory;
        // Hands the previous drawing's subscriptions to Renew and keeps the result for this
        // drawing.
        _fill = FillSubscriptions.Renew(_fill, factory);
        _initializeIronSource = null;
        if (LevelPlayInitializer.IsInitialized)
        {
            FillContentInternal();
            return;
        }

        // A local copy ties the click handler to this drawing's fill, even if the field holds
        // another one by the time of the click.
        var fill = _fill;
        _initializeIronSource = factory.AddButton("Ensure LevelPlay initialized", () => { });
        // Attached after creation because the handler changes the text of the button it belongs
        // to.
        _initializeIronSource.clicked += () =>
        {
            _initializeIronSource.text = "Initializing, wait";
            LevelPlayInitializer.EnsureIronSourceIsInitialized(fill.Guard(FillContentInternal));
        };
    }

    public void FillContentInternal()
    {
        // Does nothing before the first FillContent or once the current fill is released, so a
        // late initialization callback draws nothing.
        if (_factory is not { } factory || _fill is not { IsReleased: false } fill)
            return;
        factory.Clear();
        var logs = factory.GetLogFoldout("Logs");
        if (_initializeIronSource is not null)
            _initializeIronSource.style.display = DisplayStyle.None;
        LevelPlayInitializer.EnsureIronSourceIsInitialized(fill.Guard(() => BuildAds(factory)));
        // The log foldout is made before the ads but added after this call, which puts it below
        // them when the callback runs immediately.
        factory.Add(logs.GetVisualElement());
    }

    public void BuildAds(IElementFactory factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        BuildAdUnit<IInterstitialAdResult>(factory.AddSubFactory("Interstitials"));
        BuildAdUnit<IRewardedAdResult>(factory.AddSubFactory("Rewardeds"));
        BuildAdUnit<IBannerAdResult>(factory.AddSubFactory("Banners"));
    }

    public void BuildAdUnit<T>(IElementFactory factory)
        where T : class, IAdResult
    {
        ArgumentNullException.ThrowIfNull(factory);
        var controller = Core.GetService<AdvertisementsService>()?.GetController<T>();
        // Takes only the first LevelPlay provider of the format. A missing service, controller,
        // provider or manager ends here, and the section the caller made stays empty.
        if (controller?.Providers.OfType<ILevelPlayAdUnitProvider>().FirstOrDefault() is not LevelPlayProviderBase<T> { Manager: { } manager })
            return;
        foreach (var ad in manager.Ads)
            BuildAdControls(factory.AddSubFactory(ad.AdUnitId), ad);
        factory.AddButton("LoadAll", manager.LoadAll);
        factory.AddButton("Show", () => manager.Show("Test"));
        // These two act through the format's controller, while the hide and destroy buttons in
        // BuildAdControls act on a single ad.
        if (controller is IBannerController banner)
        {
            factory.AddButton("Hide", banner.Hide);
            factory.AddButton("Destroy", banner.Destroy);
        }
    }

    private void BuildAdControls(IElementFactory section, ILevelPlayAd ad)
    {
        // Relies on FillContent having set the field; the event subscriptions below are registered
        // with this fill.
        var fill = _fill!;
        var logs = section.GetLogFoldout("Logs");
        section.AddButton("Load Ad", () =>
        {
            // Logged before the call, so the request stands above any event the call raises right
            // away.
            logs.LogSent("Load");
            ad.Load();
        });
        section.AddButton("Show Ad", () =>
        {
            logs.LogSent("Show");
            ad.Show("test");
        });
        if (ad is ILevelPlayBanner banner)
        {
            section.AddButton("Hide Ad", banner.HideAd);
            section.AddButton("Destroy A", ad.DestroyAd);
        }

        // The labels start empty and get their text from the timer below, which reads the ad's
        // flags every 200 ms.
        var ready = section.AddLabel("");
        var loading = section.AddLabel("");
        var loaded = section.AddLabel("");
        var failed = section.AddLabel("");
        var shown = section.AddLabel("");
        section.Add(logs.GetVisualElement());
        section.ExecuteEvery(() =>
        {
            ready.text = Flag("Ready={0}", ad.IsReady);
            loading.text = Flag("Loading={0}", ad.IsLoading);
            loaded.text = Flag("WasLoaded={0}", ad.WasLoaded);
            failed.text = Flag("Failed={0}", ad.IsFailed);
            shown.text = Flag("WasShown={0}", ad.WasShown);
        }, AdRefreshMs);

        // Each handler is kept in a variable because removal needs the same delegate that was
        // added; a second lambda with the same body wouldn't match.
        Action<LevelPlayAdInfo> onLoaded = _ => logs.LogIncoming("OnAdLoaded");
        Action<LevelPlayAdError> onLoadFailed = _ => logs.LogIncoming("OnAdLoadFailed");
        Action<LevelPlayAdInfo> onDisplayed = _ => logs.LogIncoming("OnAdDisplayed");
        Action<LevelPlayAdInfo, LevelPlayAdError> onDisplayFailed = (_, _) => logs.LogIncoming("OnAdDisplayFailed");
        Action<LevelPlayAdInfo> onClicked = _ => logs.LogIncoming("OnAdClicked");
        Action<LevelPlayAdInfo> onClosed = _ => logs.LogIncoming("OnAdClosed");
        // Each pair gives the fill both the way to attach and the way to detach, so the two must
        // name the same event and handler.
        fill.Add(() => ad.OnAdLoaded += onLoaded, () => ad.OnAdLoaded -= onLoaded);
        fill.Add(() => ad.OnAdLoadFailed += onLoadFailed, () => ad.OnAdLoadFailed -= onLoadFailed);
        fill.Add(() => ad.OnAdDisplayed += onDisplayed, () => ad.OnAdDisplayed -= onDisplayed);
        fill.Add(() => ad.OnAdDisplayFailed += onDisplayFailed, () => ad.OnAdDisplayFailed -= onDisplayFailed);
        fill.Add(() => ad.OnAdClicked += onClicked, () => ad.OnAdClicked -= onClicked);
        fill.Add(() => ad.OnAdClosed += onClosed, () => ad.OnAdClosed -= onClosed);
    }

    /// <summary>
    /// For example, "Ready={0}" with true gives "Ready=True".
    /// </summary>
    private static string Flag(string format, bool value) => string.Format(CultureInfo.InvariantCulture, format, value);
}
