/*
 * Adds debug options that drive the ad units and print their state. The generic helpers choose a
 * unit by its result type, and Controller looks it up in the ad service at each use, so no
 * controller is kept between calls. Status and MediationStatus only build and return lines, which
 * lets other code read them; the Report methods send those lines on. Outcomes of prepare and show
 * calls arrive later through callbacks and end in Report as well.
 */
using Engine.Devices;
using Engine.Logging;
using Platform.Device;
using Vantrel;
using Vantrel.Advertisements;
using Vantrel.Advertisements.Banners;
using Vantrel.Advertisements.Mediation;
using Vantrel.Advertisements.Selectors;
using Vantrel.Advertisements.Selectors.PatternSelector;
using Vantrel.CrossPromo.AdvertisementsProvider.MoreGames;
using Vantrel.GoogleMobileAds;

namespace Resort.App.Ads;

/// <summary>
/// The "Ads" category of the debug options: prepares and shows the interstitial and rewarded units, shows, hides and
/// destroys the banner, shows the more-games page, reports the units' state with their pattern selectors and the
/// mediation's, and opens the Google ads inspector; each outcome goes to the log and for a few seconds to the window.
/// The game itself requests no ad.
/// </summary>
public static class AdsDebugOptions
{
    public const string Category = "Ads";
    public const string Placement = "default";
    public const string ShowMoreGamesOption = "Show more games";

    /// <summary>
    /// These words only fill messages; the type argument beside them selects the unit, so the two
    /// must be kept in step.
    /// </summary>
    private const string Interstitial = "interstitial";
    private const string Rewarded = "rewarded";

    /// <summary>
    /// The handlers look up their services when an option is picked, so the options can be added
    /// before the ad service runs.
    /// </summary>
    public static void Install()
    {
        DebugOptions.Add("Prepare interstitial", () => Prepare<IInterstitialAdResult>(Interstitial), Category);
        DebugOptions.Add("Show interstitial", () => Show<IInterstitialAdResult>(Interstitial), Category);
        DebugOptions.Add("Prepare rewarded", () => Prepare<IRewardedAdResult>(Rewarded), Category);
        DebugOptions.Add("Show rewarded", () => Show<IRewardedAdResult>(Rewarded), Category);
        DebugOptions.Add("Show banner", ShowBanner, Category);
        DebugOptions.Add("Hide banner", () => Banner()?.Hide(), Category);
        DebugOptions.Add("Destroy banner", () => Banner()?.Destroy(), Category);
        DebugOptions.Add(ShowMoreGamesOption, () => Show<IMoreGamesAdResult>("more games"), Category);
        DebugOptions.Add("Ads status", ReportStatus, Category);
        DebugOptions.Add("Open ad inspector", OpenAdInspector, Category);
        DebugOptions.Add("Mediation status", ReportMediationStatus, Category);
    }

    /// <summary>Whether the mediation SDK started and the consent it was given, then one line per mediation ad unit: state, revenue, bid floor.</summary>
    public static IReadOnlyList<string> MediationStatus()
    {
        var consent = LevelPlayInitializer.ConsentGranted switch
        {
            true => "granted",
            false => "denied",
            null => "not decided",
        };
        // This line comes from the initializer alone and appears even without an ad service; the
        // unit lines below then say that there is no mediation provider.
        var lines = new List<string> { $"Mediation: SDK started {LevelPlayInitializer.IsInitialized}, consent {consent}, failed starts {LevelPlayInitializer.FailedStarts}" };
        lines.AddRange(UnitLines<IInterstitialAdResult>());
        lines.AddRange(UnitLines<IRewardedAdResult>());
        return lines;
    }

    /// <summary>
    /// Two lines per unit: its state, readiness, show flag, selector and providers with their states (a cross-promotion
    /// provider also with whether its ad came from the offline queue); then its pattern
    /// parameters, current player and step, and last selection reason.
    /// </summary>
    public static IReadOnlyList<string> Status()
    {
        // The pattern fails for a missing service as well as for one not yet initialized, and both
        // give this single line.
        if (Core.GetService<AdvertisementsService>() is not { IsInitialized: true })
            return ["Ads: the ad service is not running"];
        return [UnitStatus<IInterstitialAdResult>(), SelectorStatus<IInterstitialAdResult>(), UnitStatus<IRewardedAdResult>(), SelectorStatus<IRewardedAdResult>(),
            UnitStatus<IBannerAdResult>(), SelectorStatus<IBannerAdResult>()];
    }

    private static void ShowBanner()
    {
        if (Banner() is { } banner)
            banner.Show(result => Report($"Show banner: {Describe(result)}"), Placement);
    }

    /// <summary>
    /// Null has two causes: no controller, which Controller has already reported, or a controller
    /// of another type, which passes silently.
    /// </summary>
    private static BannerController? Banner() => Controller<IBannerAdResult>("banner") as BannerController;

    private static string SelectorStatus<T>()
        where T : class, IAdResult
    {
        var name = AdvertisementsExtensions.GetAdUnitName(typeof(T));
        // One pattern covers a missing service, another controller type and a selector of another
        // kind; all end in the same answer.
        if (Core.GetService<AdvertisementsService>()?.GetAdUnitController<T>() is not AdUnitController<T> { Selector: PatternSelectorBase selector })
            return $"{name} selector: not a pattern selector";
        // The data's text form may end in a separator, so trailing spaces and commas are cut: "a,
        // b, " becomes "a, b". Parameters of another type, or without data, count as not loaded.
        var parameters = selector.Parameters is ParametersLoader { SelectorData: { } data } ? data.ToString().TrimEnd(' ', ',') : "not loaded";
        var player = selector.Parameters?.CurrentPlayer is { } current ? $"{current.Name} step {current.Index} {current.CurrentStep}" : "none";
        return $"{name} selector: parameters {parameters}; player {player}; last reason {selector.LastSelectionReason}";
    }

    private static void Prepare<T>(string unit)
        where T : class, IAdResult
    {
        // Without a controller the callback is never registered; the only message is then the one
        // from Controller.
        if (Controller<T>(unit) is { } controller)
            controller.Prepare(ready => Report($"Prepare {unit}: {(ready ? "ready" : "failed")}"), Placement);
    }

    private static void Show<T>(string unit)
        where T : class, IAdResult
    {
        if (Controller<T>(unit) is { } controller)
            controller.Show(result => Report($"Show {unit}: {Describe(result)}"), Placement);
    }

    // The rewarded result's text form leaves the error out; the report names it.
    private static string Describe(IAdResult result)
    {
        var text = result.ToString() ?? "";
        // The error is added only when the text lacks it, so it is not printed twice. No space is
        // put before it: "Failed. " with error "no fill" gives "Failed. Error: no fill".
        return result.ErrorDescription is { Length: > 0 } error && !text.Contains(error, StringComparison.Ordinal) ? text + "Error: " + error : text;
    }

    private static void ReportStatus()
    {
        foreach (var line in Status())
            Report(line);
    }

    private static void OpenAdInspector()
    {
        // A missing service and one that is not initialized both lead to the message below.
        if (Core.GetService<GoogleMobileAdsService>() is { IsInitialized: true } googleAds)
            googleAds.OpenAdInspector();
        else
            Report("Ads: the Google ads service does not run");
    }

    private static void ReportMediationStatus()
    {
        foreach (var line in MediationStatus())
            Report(line);
    }

    private static IEnumerable<string> UnitLines<T>()
        where T : class, IAdResult
    {
        var name = AdvertisementsExtensions.GetAdUnitName(typeof(T));
        var controller = Core.GetService<AdvertisementsService>() is { IsInitialized: true } service ? service.GetAdUnitController<T>() as AdUnitController<T> : null;
        // Keeps only mediation providers whose manager handles this result type; a missing service
        // or controller gives an empty list, and so the "no mediation provider" line.
        var managers = controller?.Providers.OfType<LevelPlayProviderBase<T>>().Select(p => p.Manager).OfType<AdUnitManager<T>>().ToList() ?? [];
        if (managers.Count == 0)
        {
            yield return $"{name}: no mediation provider";
            yield break;
        }

        foreach (var manager in managers)
        {
            // A manager without ids has its own line, which sets it apart from a missing provider.
            if (manager.Count == 0)
                yield return $"{name}: no ad-unit ids";
            foreach (var ad in manager.Ads)
            {
                // The first true flag wins, so an ad that is ready shows as "ready" whatever the
                // other flags say.
                var state = ad.IsReady ? "ready" : ad.IsLoading ? "loading" : ad.IsFailed ? "failed" : "idle";
                var floor = manager.BidFloorOf(ad);
                // The invariant culture keeps a decimal point on every system: 0.5, not 0,5. The
                // floor is turned into text inside the conditional, so it needs the culture passed
                // itself; a floor of zero or less prints "none".
                yield return string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"{name} {ad.AdUnitId}: {state}, revenue {ad.Revenue}, floor {(floor > 0 ? floor.ToString(System.Globalization.CultureInfo.InvariantCulture) : "none")}");
            }
        }
    }

    private static IAdUnitController<T>? Controller<T>(string unit)
        where T : class, IAdResult
    {
        // Reports a missing unit itself, so callers just skip their work on null and need no
        // message of their own.
        var controller = Core.GetService<AdvertisementsService>() is { IsInitialized: true } service ? service.GetAdUnitController<T>() : null;
        if (controller is null)
            Report($"Ads: no {unit} unit runs");
        return controller;
    }

    private static string UnitStatus<T>()
        where T : class, IAdResult
    {
        var name = AdvertisementsExtensions.GetAdUnitName(typeof(T));
        if (Core.GetService<AdvertisementsService>()?.GetAdUnitController<T>() is not AdUnitController<T> controller)
            return $"{name}: no controller";
        // The offline-fill flag is added only for providers that implement ICrossPromoProvider.
        var providers = controller.Providers.Count == 0
            ? "no providers"
            : "providers " + string.Join(", ", controller.Providers.Select(p => $"{p.GetType().Name} {p.State}" + (p is ICrossPromoProvider crossPromo ? $" (offline fill {crossPromo.IsOfflineFill})" : "")));
        var ready = controller.CurrentProvider?.IsReady ?? false;
        // A generic type's name ends in a backtick and its parameter count; the split drops that,
        // so "Example`1" prints as "Example".
        return $"{name}: {controller.State}, ready {ready}, showing {controller.IsShowing}, selector {controller.Selector?.GetType().Name.Split('`')[0] ?? "none"}, {providers}";
    }

    internal static void Report(string text)
    {
        // The log gets the prefix and the on-screen notice the bare text. With no device
        // installed, only the log line is written.
        Debug.Log("[Ads] " + text);
        SimulatedDevice.Current?.Notices.Display(text);
    }
}
