/*
 * Supplies the settings and pattern players that PatternSelector reads for one ad unit. Until
 * EnsureConfigLoaded has completed, the getters answer from default data and both players are
 * null. Load finds the business logic, starts the remote time-out read if configured, picks a
 * source for the record, waits for that read and ends in ImportSelectorData, which builds the
 * players. The time-out read is shared by the loaders of one engine context. Later purchases and
 * changes of the current player are announced through ParametersChanged.
 */
using System.Globalization;
using Engine;
using Engine.Storage;
using Vantrel.BusinessLogic;
using Vantrel.CrossPromo;
using Vantrel.Firebase;

namespace Vantrel.Advertisements.Selectors.PatternSelector;

/// <summary>
/// The pattern parameters of one ad unit: loaded once from the cross-promotion server, the settings node or the
/// defaults, with the selection time-out from remote configuration; follows the purchase status, keeps the payer
/// player's position across launches and reports cross-promotion fills. Main thread only.
/// </summary>
public class ParametersLoader : IPatternParameterProvider
{
    public const string TimeoutFirebaseKey = "mediation_timeout";
    public const string PayerIndexKeyPrefix = "PatternSelector_PayerPatternIndex_";

    private const int PollMs = 50;

    private readonly AdUnit adUnit;
    private IPatternPlayer<PatternEntry>? currentPlayer;
    private PatternSelectorConfigNode? configNode;
    private IBusinessLogicService? businessLogic;
    private IFirebaseService? firebaseService;
    private bool purchaseEventReceived;
    private Task? loading;

    public ParametersLoader(AdUnit adUnit)
    {
        this.adUnit = adUnit;
    }

    public Action? ParametersChanged { get; set; }

    public SelectorData? SelectorData { get; set; }

    public IPatternPlayer<PatternEntry>? PayerPatternPlayer { get; private set; }

    public IPatternPlayer<PatternEntry>? DefaultPatternPlayer { get; private set; }

    public IPatternPlayer<PatternEntry>? CurrentPlayer
    {
        get => currentPlayer;
        set
        {
            // Raises the event on every assignment, even of the same player, so each pattern pick
            // refreshes the listeners.
            currentPlayer = value;
            ParametersChanged?.Invoke();
        }
    }

    public bool EcpmOn => GetSelectorDataOrDefault().ecpmOn;

    public bool PayerPatternOn => GetSelectorDataOrDefault().payerPatternOn;

    public string PayerPatternString => GetSelectorDataOrDefault().payerPattern;

    public string DefaultPatternString => GetSelectorDataOrDefault().defaultPattern;

    public double EcpmThreshold => GetSelectorDataOrDefault().ecpmThreshold;

    public string AdUnit => adUnit.ToString();

    public bool PersistData => GetSelectorDataOrDefault().persistData;

    public bool UseOpenRtbInNoFill => GetSelectorDataOrDefault().useOpenRtbInNoFill;

    public float OpenRtbBidFloor => GetSelectorDataOrDefault().openRtbBidFloor;

    public int TimeoutMs => SelectorData?.timeoutMs ?? SelectorDataCreator.DefaultTimeout;

    /// <summary>With persisted data the business logic's lasting purchase status, else a purchase seen in this run.</summary>
    public bool DidUserBuySomething => PersistData ? businessLogic?.PurchaseStatus?.WasPurchaseMade ?? false : purchaseEventReceived;

    private string PayerIndexKey => PayerIndexKeyPrefix + AdUnit;

    /// <summary>
    /// Looked up in the current engine context at each use, so loaders in one context see the same
    /// flags and time-out.
    /// </summary>
    private static RemoteTimeoutRead Remote => EngineContext.Current.Local<RemoteTimeoutRead>();

    public SelectorData GetSelectorDataOrDefault() => SelectorData ?? SelectorDataCreator.CreateDefaultSelector();

    public void OnSuccessfulImpression() => ParametersChanged?.Invoke();

    /// <summary>Loads once; a call while the load runs gets that same load.</summary>
    public Task EnsureConfigLoaded(CancellationToken token)
    {
        if (SelectorData is not null)
            return Task.CompletedTask;
        // Later callers share the running task and with it the first caller's token; their own is
        // not used. Once a load has ended without data, the next call starts another.
        if (loading is { IsCompleted: false })
            return loading;
        loading = Load(token);
        return loading;
    }

    public void ReportSelectedProvider(MissedImpressionReport report)
    {
        ArgumentNullException.ThrowIfNull(report);
        try
        {
            firebaseService ??= ServiceLookup.Find<IFirebaseService>();
            if (!report.CrossPromoSelectionReason.IsFallbackFill())
                return;
            firebaseService?.LogEvent(report.CrossPromoSelectionReason.GetFirebaseEventName(), report.ToDictionary());
        }
        catch (Exception e)
        {
            // Swallowed after logging, so a failing analytics service cannot stop
            // PatternSelector.OnFinished from clearing its pending report.
            Log.WarningFormat("[PatternSelector:{0}] Exception while sending event to firebase: {1}", nameof(ReportSelectedProvider), e);
        }
    }

    private async Task Load(CancellationToken token)
    {
        // Runs again if a load is repeated; the null check keeps OnPurchaseMade from being
        // subscribed twice.
        if (businessLogic is null)
        {
            businessLogic = ServiceLookup.Find<IBusinessLogicService>();
            if (businessLogic?.PurchaseStatus is { } status)
                status.PurchaseMade += OnPurchaseMade;
            else if (businessLogic is null)
                Log.Warning("[PatternSelector] No business logic found!");
        }

        configNode = ServiceLookup.ConfigNode<PatternSelectorConfigNode>(PatternSelectorConfigNode.ConfigKey);
        // Starts the read before the record is chosen, so WaitForFirebaseConfig only waits for
        // what is left of it.
        if (configNode.loadTimeoutFromFirebase)
            GetFirebaseConfig();
        if (!configNode.loadRemoteSelectorConfiguration)
        {
            var manual = configNode.selectorConfigManual ?? SelectorDataCreator.CreateDefaultSelector();
            // Outside any try: a cancelled wait throws out of Load with SelectorData still null,
            // and the next EnsureConfigLoaded call loads again.
            await WaitForFirebaseConfig(manual, token);
            ImportSelectorData(manual);
            return;
        }

        if (ServiceLookup.Find<ISelectorDataSource>() is { } crossPromo)
        {
            try
            {
                var data = await crossPromo.GetPatternSelectorDataAsync(adUnit, token);
                // The wait comes before the import because ImportSelectorData looks at the
                // time-out override only once.
                await WaitForFirebaseConfig(data ?? SelectorDataCreator.CreateDefaultSelector(), token);
                if (data is null)
                    Log.InfoFormat("[PatternSelector] received null selector data for {0}, using defaults.", AdUnit);
                ImportSelectorData(data ?? SelectorDataCreator.CreateDefaultSelector());
            }
            catch (OperationCanceledException)
            {
                // A cancelled load ends in the defaults below.
            }
            catch (Exception e)
            {
                Log.Info("Exception while importing selector configuration from crosspromo " + e.Message);
            }
        }

        // Reached without data when no source is registered, the request failed or it was
        // cancelled; a null answer was already replaced above.
        if (SelectorData is null)
        {
            Log.Warning("No selector data returned, creating default (are you sure cross promo is using dev server?");
            ImportSelectorData(SelectorDataCreator.CreateDefaultSelector());
        }
    }

    private static void GetFirebaseConfig()
    {
        // Held in a local so that late callbacks write to the read they belong to, whatever
        // context is current by then.
        var remote = Remote;
        if (remote.ImportFinished || remote.IsWaiting)
            return;
        if (ServiceLookup.Find<IFirebaseRemoteConfigService>() is not { } service)
        {
            remote.ImportFinished = true;
            return;
        }

        // Raised before the fetch, since a callback that answers at once must be able to lower it
        // again.
        remote.IsWaiting = true;
        if (service.IsRemoteConfigInitialized)
        {
            // The second callback leaves ImportFinished false, so another unit's load may try the
            // fetch again.
            service.FetchRemoteConfig(values => GetConfiguration(remote, values), () => remote.IsWaiting = false);
            return;
        }

        service.FirebaseRemoteConfigInitializedSuccessful += () => service.FetchRemoteConfig(values => GetConfiguration(remote, values), () =>
        {
            remote.IsWaiting = false;
            remote.ImportFinished = true;
        });
    }

    // A negative time-out would later make the selection's waits end at once, so it is refused like text that is no number.
    private static void GetConfiguration(RemoteTimeoutRead remote, IReadOnlyDictionary<string, string> values)
    {
        // Both flags change before the text is examined, so waiting units are released on every
        // path out.
        remote.IsWaiting = false;
        remote.ImportFinished = true;
        if (!values.TryGetValue(TimeoutFirebaseKey, out var text))
        {
            Log.InfoFormat("[PatternSelector] key not present in firebase config {0}", TimeoutFirebaseKey);
            return;
        }

        // "8000" gives an override of 8000 ms; "-5" parses but is refused, and " 500" fails
        // because spaces are not allowed. "0" is accepted and means no override.
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var timeout) && timeout >= 0)
        {
            remote.Timeout = timeout;
            return;
        }

        Log.WarningFormat("[PatternSelector] failed parsing to int : \"{0}\"", text);
        remote.Timeout = 0;
    }

    /// <summary>
    /// Waits for the shared read, at most the record's selection time-out, so a read that never answers cannot hold the
    /// unit without parameters; the record is then imported without override.
    /// </summary>
    private static async Task WaitForFirebaseConfig(SelectorData record, CancellationToken token)
    {
        var remote = Remote;
        if (remote.IsWaiting)
            Log.Info("[PatternSelector] Waiting for firebase config to fetch.");
        // A bound of 3000 ms puts the end 3 seconds ahead; zero or less would expire at once and
        // takes the default instead. Polling every 50 ms may overrun the end by about one step.
        var bound = record.timeoutMs > 0 ? record.timeoutMs : SelectorDataCreator.DefaultTimeout;
        var end = Time.RealtimeSinceStartup + bound / 1000f;
        while (remote.IsWaiting && !remote.ImportFinished)
        {
            if (Time.RealtimeSinceStartup >= end)
            {
                Log.WarningFormat("[PatternSelector] Remote configuration did not answer within {0} ms, importing selector data without override.", bound);
                return;
            }

            await MainLoop.Delay(PollMs, token);
            token.ThrowIfCancellationRequested();
        }
    }

    private void ImportSelectorData(SelectorData? data)
    {
        if (data is null)
        {
            Log.Warning("[PatternSelector] requested import of null selector data, ");
            data = SelectorDataCreator.CreateDefaultSelector();
        }

        // Must be set before the players are built, as both pattern strings are read through it.
        // It is the same object as data, so the override below reaches TimeoutMs too.
        SelectorData = data;
        if (Remote.Timeout != 0)
            data.timeoutMs = Remote.Timeout;
        Log.InfoFormat("[PatternSelector] Imported selector data {0}", data);
        var payer = new PatternEntryPlayer(PatternEntryPlayer.PayerName, PayerPatternString, data.loopPayerPattern);
        PayerPatternPlayer = payer;
        DefaultPatternPlayer = new PatternEntryPlayer(PatternEntryPlayer.DefaultName, DefaultPatternString, true);
        var key = PayerIndexKey;
        // Each step is stored even when persistData is off; the flag only decides whether the
        // stored index is read back below.
        payer.OnStepChanged += () =>
        {
            Prefs.Store.SetInt(key, payer.Index);
            Prefs.Save();
        };
        if (data.persistData && Prefs.Store.HasKey(key))
            payer.Index = Prefs.Store.GetInt(key);
        ParametersChanged?.Invoke();
    }

    private void OnPurchaseMade()
    {
        purchaseEventReceived = true;
        // A purchase restarts the payer pattern; before the first import there is no player to
        // reset.
        PayerPatternPlayer?.Reset();
        ParametersChanged?.Invoke();
    }
}
