/*
 * Drives a remote fetch from request to result and leaves the native call and the parsing to a
 * platform subclass. All three fetch methods share one pending operation, which waits for consent
 * if required and then calls NativeFetchCall. The platform's proxy answers through
 * OnFetchSucceeded or OnFetchFailed, which fill the dictionary, lay the override rows over it and
 * complete the operation. Initialize has to come before a fetch, since it creates the proxy and
 * reads the consent settings. Deinitialize and the application's quit cancel an operation that is
 * running.
 */
using Vantrel.Firebase.Configuration;
using Vantrel.Privacy;

namespace Vantrel.Firebase;

/// <summary>
/// The platform-independent half of a platform remote config: one fetch operation at a time, the consent wait,
/// the override rows, and the events. The dictionary is written on the main thread only.
/// </summary>
public abstract class NativeFirebaseRemoteConfig<TFetchData, TNativeProxy> : IFirebaseRemoteConfig, IFirebaseFetchCallbacksHandler<TFetchData>
    where TFetchData : class
    where TNativeProxy : INativeProxy<TFetchData>, new()
{
    public const string PreLog = "[FirebaseRemoteConfig]";

    /// <summary>
    /// Guards two things: the choice of the current operation and the shared wait for consent.
    /// </summary>
    private readonly Lock consentGate = new();
    /// <summary>
    /// Stays in place after completion so that its status can still be read; the next request
    /// replaces it.
    /// </summary>
    private FirebaseAsyncFetchOperation? asyncFetchOperation;
    private bool delayFetchUntilConsent;
    private IConsentConsumer? firebaseConsentConsumer;
    /// <summary>
    /// Shared by all fetches that wait for consent; null while none waits.
    /// </summary>
    private TaskCompletionSource<bool>? consentTaskCompletionSource;
    private Action? firebaseRemoteConfigInitializedSuccessful;
    private Action<IDictionary<string, string>>? remoteConfigLoadingSucceeded;
    private Action? remoteConfigLoadingFailed;
    private Action<IReadOnlyDictionary<string, string>, IReadOnlyList<string>>? remoteConfigUpdated;
    private FirebaseRemoteConfigConfigNode? configNode;
    /// <summary>
    /// Replaced as a whole and never changed in place, so a worker thread reads a complete set of
    /// values while the main thread goes on writing to RemoteConfig.
    /// </summary>
    private volatile Dictionary<string, string> lastFetchedValues = [];
#pragma warning disable VANTREL0001 // Quit arrives through the per-frame host under this name.
    private IFrameHostService? quitSource;
#pragma warning restore VANTREL0001

    public event Action FirebaseRemoteConfigInitializedSuccessful
    {
        add => AtomicEvent.Add(ref firebaseRemoteConfigInitializedSuccessful, value);
        remove => AtomicEvent.Remove(ref firebaseRemoteConfigInitializedSuccessful, value);
    }

    public event Action<IDictionary<string, string>> RemoteConfigLoadingSucceeded
    {
        add => AtomicEvent.Add(ref remoteConfigLoadingSucceeded, value);
        remove => AtomicEvent.Remove(ref remoteConfigLoadingSucceeded, value);
    }

    public event Action RemoteConfigLoadingFailed
    {
        add => AtomicEvent.Add(ref remoteConfigLoadingFailed, value);
        remove => AtomicEvent.Remove(ref remoteConfigLoadingFailed, value);
    }

    public event Action<IReadOnlyDictionary<string, string>, IReadOnlyList<string>> RemoteConfigUpdated
    {
        add => AtomicEvent.Add(ref remoteConfigUpdated, value);
        remove => AtomicEvent.Remove(ref remoteConfigUpdated, value);
    }

    public bool IsRemoteConfigInitialized { get; private set; }

    /// <summary>
    /// Counts entries of whatever source: override rows alone make this true, even without a fetch.
    /// </summary>
    public bool IsRemoteConfigLoaded => RemoteConfig.Count > 0;

    public bool IsInitialized { get; private set; }

    /// <summary>
    /// True from the moment an operation is created, so it covers the wait for consent as well as
    /// the native call.
    /// </summary>
    public bool IsFetching => asyncFetchOperation is { IsCompleted: false };

    public IDictionary<string, string> RemoteConfig { get; } = new Dictionary<string, string>();

    internal FetchStatus? CurrentFetchStatus => asyncFetchOperation?.Status;

    protected FirebaseRemoteConfigConfigNode ConfigNode =>
        configNode ??= Core.Config?.GetConfigNode<FirebaseRemoteConfigConfigNode>() ?? new FirebaseRemoteConfigConfigNode();

    private static bool FetchDisabledInEditor(FirebaseRemoteConfigConfigNode node) =>
        Engine.App.Application.IsEditor && node.remoteConfigEditorMode == RemoteConfigEditorMode.Disabled;

    public virtual void Initialize()
    {
        if (IsInitialized)
            return;
        // If the core is already up, its event has passed and would not call the method, so it is
        // called directly.
        if (Core.IsInitialized)
            OnCoreInitializationSucceeded();
        else
            Core.InitializationSucceeded += OnCoreInitializationSucceeded;
        firebaseConsentConsumer = Core.GetService<IFirebaseService>();
        // The consent settings must be in place before OnInitialize. The default version reports
        // success at once, and a subscriber, such as the start-up handler, may start a fetch
        // within that call.
        delayFetchUntilConsent = ConfigNode.delayFetchUntilConsent;
        var proxy = new TNativeProxy();
        // The proxy drops reports while it has no handler, so it is connected before the platform
        // receives it.
        proxy.Build(this);
        OnInitialize(proxy);
    }

    public virtual void Deinitialize()
    {
        // Waiting callers are released before OnDeinitialize lets go of the platform object. The
        // values in RemoteConfig remain.
        CancelFetchOperation();
        Core.InitializationSucceeded -= OnCoreInitializationSucceeded;
        if (quitSource is { } host)
        {
            host.ApplicationQuit -= OnApplicationQuit;
            quitSource = null;
        }

        IsRemoteConfigInitialized = false;
        // Clearing this allows a later Initialize to run in full again.
        IsInitialized = false;
        OnDeinitialize();
    }

    public virtual void FetchRemoteConfig()
    {
        Log.InfoFormat("{0} {1}.", PreLog, nameof(FetchRemoteConfig));
        if (FetchDisabledInEditor(ConfigNode))
        {
            Log.WarningFormat("{0} {1} Remote config is disabled in the editor. Will return override values only (if enabled).", PreLog, nameof(FetchRemoteConfig));
            // Here the events are raised at once on the caller's thread, and the update event
            // carries no changed keys.
            ChekUseOverrideValues();
            remoteConfigLoadingSucceeded?.Invoke(RemoteConfig);
            remoteConfigUpdated?.Invoke(ReadOnlyView, []);
            return;
        }

        _ = Task.Run(FetchRemoteConfigAsync).ContinueWith(_ =>
        {
            // The operation's status decides, so a cancelled fetch raises the failure event here,
            // whereas the callback overload then calls neither callback.
            if (asyncFetchOperation?.Status == FetchStatus.Success)
                OnFirebaseRemoteConfigFetchSuccessful(new Dictionary<string, string>(lastFetchedValues));
            else
                OnFirebaseRemoteConfigFetchFailed();
        }, TaskScheduler.Default);
    }

    public virtual void FetchRemoteConfig(Action<IReadOnlyDictionary<string, string>>? successCallback, Action? failCallback)
    {
        if (FetchDisabledInEditor(ConfigNode))
        {
            Log.InfoFormat("{0} {1} returning an empty dictionary immediately as we are in editor and remote config fetch is disabled", PreLog, nameof(FetchRemoteConfig));
            ChekUseOverrideValues();
            // Runs before this method returns, with the override rows included if they are
            // switched on; the fail callback is not used on this path.
            successCallback?.Invoke(ReadOnlyView);
            return;
        }

        Log.InfoFormat("{0} {1}.", PreLog, nameof(FetchRemoteConfig));
        // The callbacks are attached before the fetch is started, so that a quick answer cannot
        // come ahead of them.
        var operation = PrepareFetchOperation();
        if (successCallback is not null)
            operation.Succeeded += successCallback;
        if (failCallback is not null)
            operation.Failed += failCallback;
        // A running operation will call the new callbacks itself. Otherwise the queued call picks
        // up the same pending operation and starts it.
        if (!operation.IsRunning)
            _ = Task.Run(FetchRemoteConfigAsync);
    }

    public virtual async Task<IReadOnlyDictionary<string, string>?> FetchRemoteConfigAsync()
    {
        if (FetchDisabledInEditor(ConfigNode))
            return new Dictionary<string, string>();
        var operation = PrepareFetchOperation();
        if (operation.IsRunning)
            return await operation.Task;
        Log.InfoFormat("{0} Called {1}.", PreLog, nameof(FetchRemoteConfigAsync));
        // Several callers can wait here on the same operation. When consent arrives, the first
        // Start begins the native call, the others do nothing, and all of them get the one result.
        await ConsentWait();
        operation.Start();
        return await operation.Task;
    }

    public virtual void OnInitializeSucceeded()
    {
        Log.InfoFormat("{0} {1}.", PreLog, nameof(OnInitializeSucceeded));
        IsRemoteConfigInitialized = true;
        // Both flags are set before the event, so that subscribers already see an initialised
        // remote config.
        IsInitialized = true;
        firebaseRemoteConfigInitializedSuccessful?.Invoke();
    }

    public virtual void OnFetchSucceeded(TFetchData fetchData)
    {
        Log.InfoFormat("{0} {1}.", PreLog, nameof(OnFetchSucceeded));
        // An answer that no fetch asked for is dropped.
        if (asyncFetchOperation is not { } operation)
            return;
        var parsed = false;
        FailFetchOnThrow("Reading the fetch result", () =>
        {
            parsed = ParseDataFromResult(fetchData);
            // Applied after parsing so that the rows win: a fetched a=1 with an enabled row a=2
            // ends as a=2.
            if (parsed)
                ChekUseOverrideValues();
        });
        // The operation may have ended already, through a throw in the step above or through a
        // cancel before the answer came. It must not be reported as a success then, although
        // values already written stay.
        if (operation.IsCompleted)
            return;
        if (parsed)
        {
            // The copy is made before the signal, because the signal releases the worker that
            // reads it.
            lastFetchedValues = new Dictionary<string, string>(RemoteConfig);
            operation.SignalSuccess(ReadOnlyView);
        }
        else
        {
            operation.SignalFail();
        }
    }

    public virtual void OnFetchFailed(string? error)
    {
        Log.ErrorFormat("{0} {1}.", PreLog, nameof(OnFetchFailed));
        if (!string.IsNullOrEmpty(error))
            Log.Error(error);
        asyncFetchOperation?.SignalFail();
    }

    public virtual void OnValuesUpdated(TFetchData fetchData)
    {
    }

    /// <summary>
    /// A platform without a native side is ready at once. An override that does not call this must
    /// see to it that OnInitializeSucceeded is called later.
    /// </summary>
    protected virtual void OnInitialize(TNativeProxy nativeProxy) => OnInitializeSucceeded();

    protected virtual void OnDeinitialize()
    {
    }

    /// <summary>
    /// Writes the values into RemoteConfig and returns whether they are usable; false and a throw
    /// both fail the fetch.
    /// </summary>
    protected abstract bool ParseDataFromResult(TFetchData fetchData);

    /// <summary>
    /// Called from the operation's Start, on whatever thread that runs. It has to lead to
    /// OnFetchSucceeded or OnFetchFailed, or the operation stays running and later requests join
    /// it.
    /// </summary>
    protected abstract void NativeFetchCall();

    /// <summary>
    /// Runs a step of the fetch that happens after the operation began (on the main thread or the platform's): a throw
    /// there must still end the operation, or it would stay running and every later request would join it.
    /// </summary>
    protected void FailFetchOnThrow(string step, Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.ErrorFormat("{0} {1} failed: {2}", PreLog, step, e.Message);
            asyncFetchOperation?.SignalFail();
        }
    }

    protected void ChekUseOverrideValues()
    {
        var node = ConfigNode;
        if (!node.UseOverrideValues)
            return;
        foreach (var row in node.overrideValues)
        {
            // Disabled rows are skipped, a null value becomes an empty string, and of two enabled
            // rows with the same key the later one wins. Keys without a row keep their value.
            if (row.Enabled)
                RemoteConfig[row.key] = row.value ?? "";
        }

        Log.InfoFormat("{0} Loaded {1} override values.", PreLog, RemoteConfig.Count);
    }

    protected void OnFirebaseRemoteConfigUpdate(IReadOnlyList<string> changedKeys)
    {
        Log.InfoFormat("{0} {1}.", PreLog, nameof(OnFirebaseRemoteConfigUpdate));
        remoteConfigUpdated?.Invoke(ReadOnlyView, changedKeys);
    }

    /// <summary>
    /// The cast holds because RemoteConfig has no setter and is created as a Dictionary. The result
    /// is the same object, so later writes show through it.
    /// </summary>
    private IReadOnlyDictionary<string, string> ReadOnlyView => (Dictionary<string, string>)RemoteConfig;

    private FirebaseAsyncFetchOperation PrepareFetchOperation()
    {
        // Without the lock, two requests at the same time could each create an operation, and the
        // answer would complete just one of them.
        lock (consentGate)
        {
            if (asyncFetchOperation is { IsCompleted: false } current)
                return current;
            return asyncFetchOperation = new FirebaseAsyncFetchOperation(NativeFetchCall);
        }
    }

    /// <summary>Worker-thread events get a copy taken on the main thread: the live dictionary may change meanwhile.</summary>
    private void OnFirebaseRemoteConfigFetchSuccessful(IDictionary<string, string> remoteConfig)
    {
        Log.InfoFormat("{0} {1}.", PreLog, nameof(OnFirebaseRemoteConfigFetchSuccessful));
        remoteConfigLoadingSucceeded?.Invoke(remoteConfig);
    }

    private void OnFirebaseRemoteConfigFetchFailed()
    {
        Log.InfoFormat("{0} {1}.", PreLog, nameof(OnFirebaseRemoteConfigFetchFailed));
        remoteConfigLoadingFailed?.Invoke();
    }

    /// <summary>Without an analytics service to ask there is no consent to wait for: the fetch goes ahead.</summary>
    private Task ConsentWait()
    {
        // Any one of these lets the fetch go ahead at once: the editor, no delay configured, no
        // consumer to ask, or consent already given.
        if (Engine.App.Application.IsEditor || !delayFetchUntilConsent || firebaseConsentConsumer is not { } consumer || consumer.HasConsent)
            return Task.CompletedTask;
        lock (consentGate)
        {
            // The first waiter subscribes and later ones share its task, so the consent event has
            // one handler however many fetches wait.
            if (consentTaskCompletionSource is null)
            {
                consentTaskCompletionSource = new TaskCompletionSource<bool>();
                consumer.HasConsentChanged += StartFetchOperationOnHasConsentChanged;
                Log.WarningFormat("{0} Waiting for consent. Fetch will be started when consent is granted.", PreLog);
            }

            return consentTaskCompletionSource.Task;
        }
    }

    private void StartFetchOperationOnHasConsentChanged(bool value)
    {
        // The consumer's current state is what counts, not the event's argument; without consent
        // the handler stays subscribed and the wait goes on.
        if (firebaseConsentConsumer is not { HasConsent: true } consumer)
            return;
        consumer.HasConsentChanged -= StartFetchOperationOnHasConsentChanged;
        TaskCompletionSource<bool>? source;
        lock (consentGate)
        {
            source = consentTaskCompletionSource;
            consentTaskCompletionSource = null;
        }

        // Completed outside the lock, because the waiting fetches may resume inside this call and
        // go on to the native call.
        source?.TrySetResult(true);
    }

    private void OnCoreInitializationSucceeded()
    {
        // Needed when the event brought us here, as the subscription serves for one call.
        Core.InitializationSucceeded -= OnCoreInitializationSucceeded;
#pragma warning disable VANTREL0001 // Quit arrives through the per-frame host under this name.
        // Without an initialised host there is no quit event to follow, and quitSource stays null,
        // so Deinitialize has nothing to release.
        if (Core.GetService<IFrameHostService>() is not { IsInitialized: true } host)
#pragma warning restore VANTREL0001
            return;
        quitSource = host;
        host.ApplicationQuit += OnApplicationQuit;
    }

    private void OnApplicationQuit() => CancelFetchOperation();

    private void CancelFetchOperation() => asyncFetchOperation?.Cancel();
}
