/*
 * Holds the ad settings and turns each unit's selector name into a usable selector class. Loading
 * or changing the node publishes its lock switch and runs Validate, which runs InitializeTypes
 * once to fill and update rows, then resets locked rows and warns about the rest.
 * GetSelectorTypeForAdUnit later finds the row by result-type name and falls back through defaults
 * when the name does not fit. Whether the pattern selector exists, the lock switch and the unit
 * types live in one SelectorAvailability shared by the nodes, so what one node writes there the
 * others read.
 */
using Engine;

namespace Vantrel.Advertisements;

/// <summary>
/// The ad framework's settings: one row per ad unit and the framework-wide timings and switches. It also decides
/// which selector class each unit uses: it fills missing rows, moves legacy selector names to current ones, locks
/// the standard units to the pattern selector and resolves a row's selector name to a class.
/// </summary>
public class AdvertisementsConfigNode : ConfigNode
{
    public const string ConfigKey = "AdvertisementsConfigNode";
    public const string DefaultNodeName = "Advertisements Config Node";
    public const string PatternSelectorTypeName = "Vantrel.Advertisements.Selectors.PatternSelector`1";
    public const string AppOpenSelectorTypeName = "Vantrel.Advertisements.Selectors.FirstReadySelector`1";
    public const string MoreGamesSelectorTypeName = "Vantrel.Advertisements.Selectors.CrossPromoFirstSelector`1";
    public const int DefaultTimeoutPrepareAfterMs = 10000;

    private const string LogTag = "AdvertisementsConfigNode";
    private const string AppOpenResultType = "IAppOpenAdResult";
    private const string MoreGamesResultType = "IMoreGamesAdResult";
    private const string FirstReadySelectorName = "FirstReadySelector";

    /// <summary>
    /// Maps an old full name to its current one. The match is exact and ordinal, including the
    /// suffix that marks one generic parameter, so a partly matching name is left alone.
    /// </summary>
    private static readonly Dictionary<string, string> LegacySelectorNames = new(StringComparer.Ordinal)
    {
        ["Vantrel.Advertisements.CrossPromoFirst`1"] = "Vantrel.Advertisements.Selectors.CrossPromoFirstSelector`1",
        ["Vantrel.Advertisements.CrossPromoLast`1"] = "Vantrel.Advertisements.Selectors.CrossPromoLastSelector`1",
    };

    /// <summary>
    /// Entries may be null, so code that walks the list checks for that before reading a row.
    /// Lookups take the first row of a result type.
    /// </summary>
    public List<AdvertisementsAdUnitConfiguration> adUnitConfigs = [];
    public int bannerRefreshTimeMs = 25000;
    public int timeoutPrepareAfterMs = DefaultTimeoutPrepareAfterMs;
    public bool useDummyProvidersOnDevice;
    public bool enableSelectorLocking = true;
    public bool destroyBannersOnFocusLost;
    public bool debugProviderStateChanges;

    private bool initializeTypesRun;

    public static IReadOnlySet<string> SelectorLockedAdUnits { get; } =
        new HashSet<string>(StringComparer.Ordinal) { "IBannerAdResult", "IInterstitialAdResult", "IRewardedAdResult" };

    public override string Key => ConfigKey;

    /// <summary>The pattern selector class exists in the loaded code (shared by every node of the run).</summary>
    public static bool PatternSelectorAvailable => Shared.PatternSelectorAvailable;

    public static bool LockSelectorsEnabled => Shared.LockSelectorsEnabled;

    /// <summary>The result-type keys the last <see cref="InitializeTypes"/> found.</summary>
    public static IReadOnlyList<Type> AdUnitTypes => Shared.AdUnitTypes;

    public bool InitializeTypesRun => initializeTypesRun;

    private static SelectorAvailability Shared => EngineContext.Current.Local<SelectorAvailability>();

    /// <summary>
    /// Needs the shared state to be current: with the pattern selector missing or locking off, no
    /// unit counts as locked. For example IBannerAdResult is locked only while both flags are true,
    /// and IAppOpenAdResult is not locked in either case because it is not in the set.
    /// </summary>
    public static bool IsSelectorLocked(string? adUnitResultType) =>
        !string.IsNullOrEmpty(adUnitResultType) && Shared.PatternSelectorAvailable && Shared.LockSelectorsEnabled
        && SelectorLockedAdUnits.Contains(adUnitResultType);

    public static string GetDefaultSelectorTypeNameFor(string? adUnitResultType) => adUnitResultType switch
    {
        AppOpenResultType => AppOpenSelectorTypeName,
        MoreGamesResultType => MoreGamesSelectorTypeName,
        _ => PatternSelectorTypeName,
    };

    /// <summary>The first type of that full name in the loaded assemblies, in load order; none for no name.</summary>
    public static Type? FindType(string? typeName)
    {
        if (string.IsNullOrEmpty(typeName))
            return null;
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.IsDynamic)
                continue;
            if (assembly.GetType(typeName, throwOnError: false) is { } type)
                return type;
        }

        return null;
    }

    public AdvertisementsAdUnitConfiguration GetConfigForAdUnit<T>()
        where T : IAdResult
    {
        if (FindRow(typeof(T).Name) is { } row)
            return row;
        Log.Info("[AdvertisementsConfigNode] No config found for " + typeof(T).Name + ", default will be used.");
        // The fallback is a new object that is not added to adUnitConfigs, so changes a caller
        // makes to it are not kept in the node, and its adUnitResultType is null.
        return new AdvertisementsAdUnitConfiguration();
    }

    public Type? GetSelectorTypeForAdUnit<T>()
        where T : IAdResult => GetSelectorTypeForAdUnit(typeof(T));

    /// <summary>
    /// The selector class of the unit's row. Remote patches can change the name, so a name is used only when it names a
    /// generic selector class with one parameter that closes over the unit into an <see cref="ISelector{TResult}"/>.
    /// </summary>
    public Type? GetSelectorTypeForAdUnit(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        var row = FindRow(type.Name);
        if (row is null)
        {
            Exceptions.Throw(new InvalidOperationException("No config found for type " + type.FullName + " in " + Key));
            return null;
        }

        if (string.IsNullOrEmpty(row.selectorType))
        {
            // A remote patch can empty the name; with the default at hand the unit still gets a selector.
            if (Shared.PatternSelectorAvailable && FindSelectorType(PatternSelectorTypeName, type) is { } byDefault)
            {
                Log.WarningFormat("[Advertisements:{0}] No selector type set for type {1} in {2}. PatternSelector ({3}) is the default and is used.",
                    nameof(GetSelectorTypeForAdUnit), type.FullName, Key, PatternSelectorTypeName);
                return byDefault;
            }

            Exceptions.Throw(new InvalidOperationException("PatternSelector not available and no selector type set for type " + type.FullName + " in " + Key));
            return null;
        }

        // The order is the row's own name, then the unit's default, then the pattern selector. For
        // an IAppOpenAdResult row with an unknown name, FirstReadySelector is tried first and the
        // pattern selector only if that does not fit.
        if (FindSelectorType(row.selectorType, type) is { } configured)
            return configured;
        var defaultName = GetDefaultSelectorTypeNameFor(row.adUnitResultType);
        if (FindSelectorType(defaultName, type) is { } fallback)
        {
            Log.ErrorFormat("[Advertisements:{0}] Could not find selector type {1}, returning default {2}", nameof(GetSelectorTypeForAdUnit), row.selectorType, defaultName);
            return fallback;
        }

        if (Shared.PatternSelectorAvailable)
        {
            Log.ErrorFormat("[Advertisements:{0}] Could not find selector type {1}, returning default {2}", nameof(GetSelectorTypeForAdUnit), row.selectorType, PatternSelectorTypeName);
            return FindSelectorType(PatternSelectorTypeName, type);
        }

        Log.ErrorFormat("[Advertisements:{0}] Could not find selector type {1} and PatternSelector is not available. Please set a valid selector.", nameof(GetSelectorTypeForAdUnit), row.selectorType);
        return null;
    }

    /// <summary>The validation pass: runs when the node is loaded and when its values change.</summary>
    public override bool Validate()
    {
        var shared = Shared;
        // Looked for again on each validation until it is found, so an assembly loaded after the
        // first pass is still noticed. Once the flag is true, this method does not search again.
        if (!shared.PatternSelectorAvailable)
        {
            shared.PatternSelectorAvailable = FindType(PatternSelectorTypeName) is not null;
            if (shared.PatternSelectorAvailable)
                Log.InfoFormat("[{0}] PatternSelector detected. Locked ad unit selectors will default to {1}.", LogTag, PatternSelectorTypeName);
        }

        if (!initializeTypesRun)
            InitializeTypes();
        // Written before the loops because ApplyLockRule and IsSelectorLocked read the shared
        // switch, not the field.
        shared.LockSelectorsEnabled = enableSelectorLocking;
        if (!shared.LockSelectorsEnabled || !shared.PatternSelectorAvailable)
            return base.Validate();
        // All rows are corrected first; the second loop only warns, and locked rows already hold
        // the pattern name by then. App-open and more-games rows are left out, as they have their
        // own default selectors.
        foreach (var row in adUnitConfigs)
            ApplyLockRule(row);
        foreach (var row in adUnitConfigs)
        {
            if (row is null || IsAppOpen(row) || IsMoreGames(row) || IsSelectorLocked(row.adUnitResultType) || row.selectorType == PatternSelectorTypeName)
                continue;
            Log.WarningFormat("[{0}] Selector for {1} is set to '{2}'. PatternSelector is required; please switch to {3}.", LogTag, RowName(row), row.selectorType, PatternSelectorTypeName);
        }

        return base.Validate();
    }

    /// <summary>Fills a row for every discovered unit and brings the existing rows' selector names up to date; runs once per node.</summary>
    public void InitializeTypes()
    {
        if (initializeTypesRun)
            return;
        initializeTypesRun = true;
        var shared = Shared;
        // Both shared flags must be set before the loop: the selector names below and
        // ApplyLockRule depend on them.
        shared.PatternSelectorAvailable = FindType(PatternSelectorTypeName) is not null;
        shared.LockSelectorsEnabled = enableSelectorLocking;
        if (!shared.PatternSelectorAvailable)
            Log.WarningFormat("[{0}] Could not find default selector type {1}. Please make sure Pattern Selector module is included.", LogTag, PatternSelectorTypeName);
        shared.AdUnitTypes = AdvertisementsService.GetAdResultTypes();
        foreach (var key in shared.AdUnitTypes)
        {
            var defaultName = GetDefaultSelectorTypeNameFor(key.Name);
            var row = FindRow(key.Name);
            if (row is not null)
            {
                row.selectorType = NormalizeSelectorName(row.selectorType, key.Name, defaultName, shared.PatternSelectorAvailable);
            }
            else
            {
                // App-open and more-games units keep their own default even without the pattern
                // selector. Any other new row then gets an empty name, because its default would
                // name a class that is not there.
                var special = key.Name is AppOpenResultType or MoreGamesResultType;
                row = new AdvertisementsAdUnitConfiguration
                {
                    adUnitResultType = key.Name,
                    adUnitName = AdvertisementsExtensions.GetAdUnitName(key),
                    selectorType = shared.PatternSelectorAvailable || special ? defaultName : "",
                };
                adUnitConfigs.Add(row);
            }

            ApplyLockRule(row);
        }
    }

    public override void OnDeserialization(object? sender)
    {
        Shared.LockSelectorsEnabled = enableSelectorLocking;
        Validate();
    }

    /// <summary>
    /// A change applies the lock switch and the lock rule again, but once InitializeTypes has run
    /// on this node it adds no rows and renames no legacy selectors.
    /// </summary>
    protected override void OnContentExternallyUpdated()
    {
        Shared.LockSelectorsEnabled = enableSelectorLocking;
        Validate();
    }

    /// <summary>
    /// Order matters: the availability rules come first, then the legacy lookup on what they leave.
    /// Without the pattern selector, its name becomes empty and FirstReadySelector names stay. Null
    /// stays null and is tested before the lookup, since a dictionary does not take a null key. An
    /// unknown name passes through unchanged.
    /// </summary>
    private static string? NormalizeSelectorName(string? selectorType, string resultType, string defaultName, bool patternSelectorAvailable)
    {
        var name = selectorType;
        if (!patternSelectorAvailable)
        {
            if (name == PatternSelectorTypeName)
                name = "";
        }
        else if (name is not null && name.Contains(FirstReadySelectorName, StringComparison.Ordinal)
            && resultType is not (AppOpenResultType or MoreGamesResultType))
        {
            name = defaultName;
        }

        return name is not null && LegacySelectorNames.TryGetValue(name, out var current) ? current : name;
    }

    // A generic class definition with one parameter that, closed over the unit, is a selector of that unit.
    private static Type? FindSelectorType(string? typeName, Type resultType)
    {
        // Abstract classes, interfaces and closed types are turned down, since only an open class
        // definition can be closed over the unit below.
        if (FindType(typeName) is not { IsClass: true, IsAbstract: false, IsGenericTypeDefinition: true } type || type.GetGenericArguments().Length != 1)
            return null;
        try
        {
            // An open generic cannot be tested against ISelector directly, so both sides are
            // closed over the unit first, for example PatternSelector of IBannerAdResult against
            // ISelector of IBannerAdResult. The open definition is what is returned, so the caller
            // still has to close it.
            return typeof(ISelector<>).MakeGenericType(resultType).IsAssignableFrom(type.MakeGenericType(resultType)) ? type : null;
        }
        catch (ArgumentException)
        {
            // The class's constraint does not admit the unit's key.
            return null;
        }
    }

    private static bool IsAppOpen(AdvertisementsAdUnitConfiguration row) => row.adUnitResultType == AppOpenResultType;

    private static bool IsMoreGames(AdvertisementsAdUnitConfiguration row) => row.adUnitResultType == MoreGamesResultType;

    private static string? RowName(AdvertisementsAdUnitConfiguration row) => string.IsNullOrEmpty(row.adUnitName) ? row.adUnitResultType : row.adUnitName;

    /// <summary>
    /// Changes the row in place. With locking on and the pattern selector present, an
    /// IRewardedAdResult row set to CrossPromoLastSelector is reset to PatternSelector; a row that
    /// already holds that name is left without a warning.
    /// </summary>
    private static void ApplyLockRule(AdvertisementsAdUnitConfiguration? row)
    {
        if (row is null || IsAppOpen(row) || IsMoreGames(row) || !IsSelectorLocked(row.adUnitResultType) || row.selectorType == PatternSelectorTypeName)
            return;
        Log.WarningFormat("[{0}] Selector for {1} is locked to PatternSelector. Resetting to default {2}.", LogTag, RowName(row), PatternSelectorTypeName);
        row.selectorType = PatternSelectorTypeName;
    }

    /// <summary>
    /// The first match wins, so a later row for the same result type is not used by lookups,
    /// although Validate still checks it.
    /// </summary>
    private AdvertisementsAdUnitConfiguration? FindRow(string resultTypeName) =>
        adUnitConfigs.FirstOrDefault(row => row is not null && row.adUnitResultType == resultTypeName);
}
