/*
 * Builds one controller for each ad format that the type scan finds and routes lookups and ad
 * events to them. Initialize reads the configuration first, because a controller's own Initialize
 * comes back to GetSelector, and then fills the dictionary that GetAdUnitController looks up.
 * RaiseEvent builds a dispatch delegate per event type and keeps it until the service is
 * initialised or deinitialised again. Deinitialize, which can also run when the engine host
 * reports that the application quits, drops controllers and delegates together, after which a
 * lookup initialises the service anew.
 */
using Vantrel.Advertisements.Events;
using Vantrel.Advertisements.UserJourney;
using Vantrel.Attribution;
using Vantrel.Privacy;
using Vantrel.Utility;

namespace Vantrel.Advertisements;

/// <summary>
/// Owns the ad framework at run time: finds the ad unit formats by type scan, creates and initialises one controller
/// per format, hands them out by result-type key, and forwards impressions, the fullscreen state and the framework's
/// ad events.
/// </summary>
[RequiredServices]
[InitializeAfterServices(typeof(IFrameHostService), typeof(IAttributionService), typeof(IConsentService), typeof(IUserJourneyService))]
public class AdvertisementsService : IAdvertisementsService
{
    private const string ServiceName = nameof(AdvertisementsService);

    /// <summary>
    /// Each delegate captures the controllers and one event instance, which later raises reuse, so
    /// the entries must be cleared whenever the controllers are replaced.
    /// </summary>
    private readonly Dictionary<Type, Action> adEventDelegates = [];
    /// <summary>
    /// Null means not initialised and makes a lookup call Initialize. It is set before the first
    /// controller is created, so a lookup made while controllers are being initialised does not
    /// start a second run.
    /// </summary>
    private Dictionary<Type, IAdUnitControllerBase>? controllerDict;
    private AdvertisementsConfigNode? configNode;
    private IEngineHostService? quitSource;

    public static string DefaultPlacement => "default";

    public virtual Action<IAdImpressionInfo>? AdImpression { get; set; }

    public virtual Action<bool>? FullscreenAdShown { get; set; }

    public virtual bool IsInitialized { get; private set; }

    /// <summary>The controllers by result-type key, in discovery order; empty before initialisation.</summary>
    public IReadOnlyDictionary<Type, IAdUnitControllerBase> Controllers => controllerDict ?? [];

    /// <summary>The result-type keys that have a controller class, in type-scan order.</summary>
    public static List<Type> GetAdResultTypes() =>
        ReflectionUtility.GetInheritingTypes(typeof(IAdResult), true, true)
            .Where(type => type.IsInterface && ReflectionUtility.GetInheritingTypes(typeof(AdUnitController<>).MakeGenericType(type)).Any())
            .ToList();

    /// <summary>
    /// The first request initialises the service if nothing else has. An unknown key gives null and
    /// a log line, so callers have to check the result.
    /// </summary>
    public virtual IAdUnitController<T>? GetAdUnitController<T>()
        where T : IAdResult
    {
        if (controllerDict is null)
            Initialize();
        if (controllerDict is not null && controllerDict.TryGetValue(typeof(T), out var controller))
            return controller as IAdUnitController<T>;
        Log.InfoFormat("[{0}:{1}] could not find an instance of controller for result type {2}", ServiceName, nameof(GetAdUnitController), typeof(T).Name);
        return null;
    }

    public virtual IAdUnitController<T>? GetController<T>()
        where T : IAdResult => GetAdUnitController<T>();

    public virtual void Initialize()
    {
        if (IsInitialized)
            return;
        configNode = Core.Config?.GetConfigNode<AdvertisementsConfigNode>(AdvertisementsConfigNode.ConfigKey) ?? new AdvertisementsConfigNode();
        if (configNode.adUnitConfigs.Count == 0)
        {
            Log.InfoFormat("[{0}] No ad unit configurations found, creating defaults", ServiceName);
            configNode.InitializeTypes();
        }

        controllerDict = [];
        adEventDelegates.Clear();
        foreach (var key in GetAdResultTypes())
        {
            if (CreateController(key) is { } controller)
            {
                controllerDict[key] = controller;
                controller.Initialize();
            }
            else
            {
                Log.InfoFormat("[{0}] Controller not created for {1}", ServiceName, key);
            }

            if (controllerDict.Count == 0)
                Log.InfoFormat("[{0}] No suitable providers found", ServiceName);
        }

        IsInitialized = true;
        if (Core.GetService<IEngineHostService>() is { IsInitialized: true } host)
        {
            quitSource = host;
            host.ApplicationQuit += Deinitialize;
        }
    }

    /// <summary>Deinitialises the controllers and forgets them, so that a later <see cref="Initialize"/> builds working ones.</summary>
    public virtual void Deinitialize()
    {
        if (quitSource is { } host)
        {
            // Cleared first, and the event is touched only while the host is still initialised.
            // Without the removal, a later Initialize would subscribe a second time and one quit
            // would run Deinitialize twice.
            quitSource = null;
            if (host.IsInitialized)
                host.ApplicationQuit -= Deinitialize;
        }

        if (controllerDict is { } controllers)
        {
            foreach (var controller in controllers.Values)
                controller.Deinitialize();
        }

        controllerDict = null;
        adEventDelegates.Clear();
        IsInitialized = false;
    }

    /// <summary>A new selector for the unit <typeparamref name="T"/>, of the class its configuration row names.</summary>
    public ISelector<T> GetSelector<T>()
        where T : IAdResult
    {
        // Falls back from the node read by Initialize to the running configuration and then to a
        // new node, so a selector can be requested before the service is initialised.
        var node = configNode ?? AdvertisementsExtensions.ConfigNode ?? new AdvertisementsConfigNode();
        var selectorType = node.GetSelectorTypeForAdUnit<T>();
        // The configured type has to be an open generic with one parameter, closed here over the
        // unit's key. A missing type and a failed creation both end in the exception below, so the
        // caller never receives null.
        if (selectorType is null)
            Log.ErrorFormat("[Advertisements:{0}] NO SELECTOR TYPE FOUND for {1}.", nameof(GetSelector), typeof(T).Name);
        else if (ReflectionUtility.CreateInstance(selectorType.MakeGenericType(typeof(T))) is ISelector<T> selector)
            return selector;
        throw new InvalidOperationException(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "[{0}:{1}] Failed creating selector instance of '{2}'. Please ensure selector type is set to {3}",
            ServiceName, nameof(GetSelector), selectorType?.ToString() ?? "", AdvertisementsConfigNode.PatternSelectorTypeName));
    }

    /// <summary>
    /// Hands one shared <typeparamref name="TEvent"/> to every controller that handles it, then reports the
    /// fullscreen state for the fullscreen events. A handler or subscriber that throws is logged and the others still run.
    /// </summary>
    public void RaiseEvent<TEvent>()
        where TEvent : IAdEvent, new()
    {
        if (!adEventDelegates.TryGetValue(typeof(TEvent), out var dispatch))
        {
            // Starts as an empty action, so that an event no controller handles still has a
            // delegate to cache and raise.
            dispatch = () => { };
            var adEvent = new TEvent();
            foreach (var controller in Controllers.Values)
            {
                if (controller is IAdEventHandler<TEvent> handler)
                    dispatch += () => handler.OnAdEvent(adEvent);
            }

            adEventDelegates[typeof(TEvent)] = dispatch;
        }

        Callbacks.Raise(dispatch, e => Log.ErrorFormat("[{0}:{1}] Exception while handling event {2}: {3}", ServiceName, nameof(RaiseEvent), typeof(TEvent).Name, e));
        // Three outcomes: true for the shown event, false for the hidden one, and null for any
        // other event, which leaves FullscreenAdShown uncalled.
        bool? shown = typeof(TEvent) == typeof(FullscreenAdShownEvent) ? true : typeof(TEvent) == typeof(FullscreenAdHiddenEvent) ? false : null;
        if (shown is { } value)
            Callbacks.Raise(FullscreenAdShown, value, e => Log.ErrorFormat("[{0}:{1}] Exception while invoking event {2}.", ServiceName, nameof(FullscreenAdShown), e.Message));
    }

    /// <summary>The type's name without the generic arity mark, with its type arguments, as "AdUnitController&lt;IInterstitialAdResult&gt;".</summary>
    internal static string TypeLabel(Type type)
    {
        // For AdUnitController with one type argument the arity mark sits at index 16, so the
        // first 16 characters are kept. Arguments are printed by their plain Name, so an argument
        // that is itself generic keeps its mark.
        var name = type.Name;
        var mark = name.IndexOf('`', StringComparison.Ordinal);
        if (mark >= 0)
            name = name[..mark];
        return type.IsGenericType ? name + "<" + string.Join(", ", type.GetGenericArguments().Select(a => a.Name)) + ">" : name;
    }

    private static IAdUnitControllerBase? CreateController(Type key)
    {
        // For IInterstitialAdResult this closes AdUnitController over that key, and
        // InterstitialController is a class that matches. With several matches the first in scan
        // order is used and the others only cause a log line.
        var closed = typeof(AdUnitController<>).MakeGenericType(key);
        var found = ReflectionUtility.GetInheritingTypes(closed).ToList();
        if (found.Count > 1)
            Log.InfoFormat("[{0}:{1}] Multiple controller types found for {2},", ServiceName, nameof(Initialize), key.Name);
        if (found.Count == 0)
        {
            Log.InfoFormat("[{0}:{1}] Failed creating a type of controller for {2}", ServiceName, nameof(Initialize), key.Name);
            return null;
        }

        if (ReflectionUtility.CreateInstance(found[0]) is IAdUnitControllerBase controller)
            return controller;
        Log.InfoFormat("[{0}:{1}] Failed creating an instance of {2}", ServiceName, nameof(Initialize), TypeLabel(closed));
        return null;
    }
}
