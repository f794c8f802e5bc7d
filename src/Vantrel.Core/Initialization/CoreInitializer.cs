/*
 * Runs the start and stop of the services behind a facade's slots. Initialize leads into StartUp,
 * which loads the configuration, sets up the remote config handler and then has InitializeServices
 * collect, sort, check and create the services. From there InitializeNext and OnServiceInitialized
 * call each other, one service per step, until Finish reports the outcome. Deinitialize walks the
 * same list backwards through DeinitializeNext and ends in FinishDeinitialization. Both walks
 * share the index and the initializers list and may continue from callbacks, so Initialize and
 * Deinitialize can return before their work is over.
 */
using System.Text;
using Vantrel.Utility;

namespace Vantrel.Initialization;

/// <summary>
/// The start-up engine: finds every service in the type table, picks each slot's implementation from the
/// configuration, orders all by their declared dependencies, starts them one after another and stops them in
/// reverse. Every way the start-up can end reports an outcome: nothing stays initialising.
/// </summary>
public sealed class CoreInitializer
{
    private readonly Type coreClassType;
    private readonly IReadOnlyList<CoreSlot> slots;
    /// <summary>
    /// Null when no slot has the type Config; InitializeLocalConfig then throws, which StartUp
    /// turns into a failed start.
    /// </summary>
    private readonly CoreSlot? configSlot;
    private readonly CoreSlot? remoteConfigHandlerSlot;
    /// <summary>
    /// Held apart from its slot, so that a stop or a new attempt reaches this very instance even if
    /// the slot has since been given another.
    /// </summary>
    private IRemoteConfigHandler? remoteConfigHandler;
    /// <summary>
    /// Stays filled after a failed start, because ReleaseFailedStartUp needs it to find what was
    /// already running.
    /// </summary>
    private List<CoreServiceInitializer<ICoreService>> initializers = [];
    private Action<bool>? initializeCallback;
    private Action? deinitializeCallback;
    /// <summary>
    /// Position in initializers for both walks: it counts up while starting and down while
    /// stopping. Callbacks compare it with the value they captured, which tells a current report
    /// from a late or repeated one.
    /// </summary>
    private int index;
    /// <summary>
    /// Set by Initialize alone; the retry inside Finish keeps the value of the first attempt.
    /// </summary>
    private int startUpThreadId;
    private bool clearServiceInstances;
    /// <summary>
    /// Derived from Config, so it has to be dropped wherever Config is dropped, or a new
    /// configuration would be read through the old node.
    /// </summary>
    private ServicesFacadeConfigNode? servicesFacadeConfigNode;

    public CoreInitializer(Type coreClassType, IReadOnlyList<CoreSlot> slots)
    {
        this.coreClassType = coreClassType ?? throw new ArgumentNullException(nameof(coreClassType));
        this.slots = slots;
        configSlot = slots.FirstOrDefault(s => s.Type == typeof(Config));
        remoteConfigHandlerSlot = slots.FirstOrDefault(s => s.Type == typeof(IRemoteConfigHandler));
    }

    public bool IsInitialized { get; private set; }

    /// <summary>
    /// Stays true while an awaited remote config handler is loading and through the retry in
    /// Finish, so a second Initialize is refused during both.
    /// </summary>
    public bool IsInitializing { get; private set; }

    public bool IsDeinitializing { get; private set; }

    /// <summary>
    /// Survives a failed start that is not retried, so the next Initialize reuses it; a completed
    /// stop and the retry in Finish set it to null.
    /// </summary>
    public Config? Config { get; private set; }

    /// <summary>The services in start-up order.</summary>
    public IReadOnlyList<CoreServiceInitializer<ICoreService>> Initializers => initializers;

    /// <summary>
    /// The first read decides: without a configuration or its node, a node with default values is
    /// created and cached as well. Read it after InitializeLocalConfig if the configured values
    /// matter.
    /// </summary>
    public ServicesFacadeConfigNode ServicesFacadeConfigNode =>
        servicesFacadeConfigNode ??= Config?.GetConfigNode<ServicesFacadeConfigNode>(ServicesFacadeConfigNode.ConfigKey) ?? new ServicesFacadeConfigNode();

    /// <summary>True unless "servicesFacade/initializeCoreAutomatically" holds a text other than "true" (any case).</summary>
    public bool InitializeAutomatically
    {
        get
        {
            // Goes to the raw property, so the node is neither created nor cached here. A missing
            // configuration, node or property gives null and counts as yes; "TRUE" is also yes,
            // while "false" or "1" is no.
            var value = Config?.GetPropertyTree(ServicesFacadeConfigNode.ConfigKey)?.GetProperty("initializeCoreAutomatically")?.Value;
            return value is null || string.Equals(value, "true", StringComparison.OrdinalIgnoreCase);
        }
    }

    /// <summary>
    /// Can be called ahead of Initialize, for instance to read InitializeAutomatically; the later
    /// call from StartUp then finds Config set and returns.
    /// </summary>
    public void InitializeLocalConfig()
    {
        if (Config is not null)
            return;
        if (configSlot is null)
        {
            throw new ArgumentException(
                $"Type '{coreClassType.FullName}' does not contain public static Config property and as such is not fit to be treated as 'Core' class.");
        }

        var config = ConfigTools.LoadConfig();
        // The slot is filled first: if that throws, Config is still null and the next call loads
        // again.
        configSlot.SetValue(config);
        Config = config;
    }

    /// <summary>
    /// Searches in start-up order and returns the first instance that fits T, or null. During a
    /// start it can return a service that is not running yet, as the instances are created before
    /// the first one is started.
    /// </summary>
    public T? GetService<T>() where T : class
    {
        foreach (var initializer in initializers)
        {
            if (initializer.ServiceInstance is T service)
                return service;
        }

        return null;
    }

    /// <summary>
    /// A refused call returns without invoking its callback, unlike Deinitialize, which invokes it
    /// even when it refuses.
    /// </summary>
    public void Initialize(Action<bool>? callback)
    {
        if (IsInitialized)
        {
            Log.Warning("Core is already initialized. Cannot initialize it again until it's deinitialized.");
            return;
        }

        if (IsInitializing)
        {
            Log.Warning("Core is in process of initialization. Cannot Initialize it again until current initialization process fails or until it's deinitialized.");
            return;
        }

        // Set before anything starts, since a service may report inline and OnServiceInitialized
        // ignores reports while this is false.
        IsInitializing = true;
        initializeCallback = callback;
        startUpThreadId = Environment.CurrentManagedThreadId;
        StartUp();
    }

    /// <summary>
    /// Serves both the first attempt and the retry from Finish, so each step here must bear being
    /// run twice within one Initialize call.
    /// </summary>
    private void StartUp()
    {
        try
        {
            ReleaseFailedStartUp();
            InitializeLocalConfig();
            Exceptions.Initialize(Config?.GetPropertyTree(DiagnosticsConfig.ConfigKey));
            // The handler's continuation will run InitializeServices; going on here as well would
            // start the services twice.
            if (StartRemoteConfigHandler())
                return;
            InitializeServices();
            ReportChangedConfigFile();
        }
        catch (Exception e)
        {
            Log.ErrorFormat("Exception while initializing services:\n{0}", e);
            Finish(false);
        }
    }

    public void Deinitialize(Action? callback) => Deinitialize(true, callback);

    public void Deinitialize(bool clearServiceInstances, Action? callback)
    {
        if (!IsInitialized)
        {
            Log.Warning("Cannot start deinitialization process until Core is initialized.");
            callback?.Invoke();
            return;
        }

        if (IsDeinitializing)
        {
            Log.Warning("Core is being deinitialized. Cannot start another deinitialization process until current one is finished.");
            callback?.Invoke();
            return;
        }

        IsDeinitializing = true;
        deinitializeCallback = callback;
        this.clearServiceInstances = clearServiceInstances;
        Log.InfoFormat("Deinitializing Core class of type '{0}'", coreClassType);
        // Starting from the last service stops dependents before the services they were ordered
        // after.
        index = initializers.Count - 1;
        DeinitializeNext();
    }

    // A failed start-up leaves what it had started running; a new attempt stops and forgets it first, so that
    // no second host object or event system, nor a second handler listening for the start, is left behind.
    private void ReleaseFailedStartUp()
    {
        for (var i = initializers.Count - 1; i >= 0; i--)
        {
            var initializer = initializers[i];
            // An instance that was created but never came up is not stopped, just cleared below.
            if (initializer.ServiceInstance is { IsInitialized: true })
                initializer.DeinitializeService(static () => { });
            initializer.ClearServiceInstance();
        }

        initializers = [];
        if (remoteConfigHandler is { } handler)
        {
            remoteConfigHandler = null;
            handler.Deinitialize(null);
            // Another handler put into the slot in the meantime is left there.
            if (ReferenceEquals(remoteConfigHandlerSlot?.GetValue(), handler))
                remoteConfigHandlerSlot!.SetValue(null);
        }
    }

    // Only a plugins service can report it; asynchronous services may still be starting.
    private void ReportChangedConfigFile()
    {
        // The plugins service is looked for first, so the file check is not consulted when nobody
        // could report its result.
        if (slots.FirstOrDefault(s => s.Type == typeof(Plugins.IPluginsService))?.GetValue() is Plugins.IPluginsService plugins
            && !ConfigTools.IsConfigFileUnchanged)
        {
            plugins.Tracking?.LogEvent("core_config_hash_mismatch");
        }
    }

    // True when the services start later, from the awaitable handler's continuation.
    private bool StartRemoteConfigHandler()
    {
        if (remoteConfigHandlerSlot is null)
            return false;
        var node = ServicesFacadeConfigNode;
        // Three cases: a name that resolves to no type means no handler, without an error; a
        // concrete implementation is created; any other type, such as an abstract class, is logged
        // and refused.
        var handler = ReflectionUtility.GetTypeIncludingFormerNames(node.remoteConfigHandlerTypeName) switch
        {
            null => null,
            { } type when typeof(IRemoteConfigHandler).IsAssignableFrom(type) && !type.IsAbstract && !type.IsInterface =>
                ReflectionUtility.CreateInstance(type) as IRemoteConfigHandler,
            { } type => RefuseRemoteConfigHandler(type),
        };
        if (handler is null)
            return false;
        // Remembered before it is initialized, so that a handler that throws while starting is
        // still deinitialized by the next attempt.
        remoteConfigHandler = handler;
        remoteConfigHandlerSlot.SetValue(handler);
        if (Engine.App.Application.IsEditor && !node.loadRemoteConfigOnInitializationInEditor)
        {
            if (node.waitForRemoteConfig)
                Log.WarningFormat("Loading remote config on initialization is disabled, so option '{0}'will not work", nameof(node.waitForRemoteConfig));
            return false;
        }

        if (handler.IsAwaitable && node.waitForRemoteConfig)
        {
            // The continuation may run after StartUp has returned and its catch no longer applies,
            // so it needs a guard of its own.
            handler.Initialize(() => RunGuarded(InitializeServices));
            return true;
        }

        handler.Initialize(null);
        return false;
    }

    // Refused, never created; the services start without a handler.
    private static IRemoteConfigHandler? RefuseRemoteConfigHandler(Type type)
    {
        Log.ErrorFormat("'{0}' is not an implementation of '{1}'. Invalid 'Services Facade Config'.", type, typeof(IRemoteConfigHandler));
        return null;
    }

    private void InitializeServices()
    {
        var candidates = ReflectionUtility.GetInheritingTypes(typeof(ICoreService), true, true).ToList();
        // Only types that carry the attribute themselves count, not those that inherit it. Each
        // such contract gets one initializer that works from the configuration: a contract with
        // two implementations adds one entry to the start, not two.
        var slotContracts = candidates.Where(t => t.IsDefined(typeof(ServiceTypeKeyAttribute), false)).ToList();
        var slotInitializers = new List<CoreServiceInitializer<ICoreService>>(slotContracts.Count);
        foreach (var contract in slotContracts)
        {
            var initializer = new TypeConfigurableCoreServiceInitializer<ICoreService>(contract, Config);
            initializer.Initialize();
            slotInitializers.Add(initializer);
        }

        var startUp = new List<CoreServiceInitializer<ICoreService>>();
        foreach (var type in candidates)
        {
            if (type.IsInterface || type.IsAbstract || slotContracts.Any(contract => contract.IsAssignableFrom(type)))
                continue;
            var initializer = new TypeCoreServiceInitializer<ICoreService>(type);
            initializer.Initialize();
            startUp.Add(initializer);
        }

        // A contract with nothing to create drops out here; a service that requires it is then
        // reported by CheckRequired as missing a service.
        startUp.AddRange(slotInitializers.Where(i => i.CanCreateInstance));
        // A service without a facade slot gets null here and is started all the same.
        foreach (var initializer in startUp)
            initializer.CorePropertyInfo = slots.FirstOrDefault(s => s.Type == initializer.ServiceIdentifyingType);

        // Collected instead of thrown, so the sort goes on and one attempt can log the problems of
        // several services.
        var checkFailed = false;
        List<CoreServiceInitializer<ICoreService>> ordered;
        try
        {
            ordered = startUp.TopologicalSort(co => Dependencies(co, startUp, slotContracts, ref checkFailed), true);
        }
        catch (InvalidOperationException e)
        {
            Log.Error("Core initialization failed. Cyclic dependency between services found. Details can be found in inner exception:\n'" + e + "'");
            Finish(false);
            return;
        }

        initializers = ordered;
        if (checkFailed)
        {
            Finish(false);
            return;
        }

        // A separate pass before the first start, so a service that is starting can already find
        // the instances of later ones.
        foreach (var initializer in initializers)
            initializer.CreateServiceInstance();
        index = 0;
        InitializeNext();
    }

    /// <summary>
    /// Types in InitializeAfterServices affect the order alone, and absent ones are ignored; types
    /// in RequiredServices are also checked. With both null, the service waits for the services of
    /// the slot contracts. An empty required list is not null, so it adds no dependency.
    /// </summary>
    private static List<CoreServiceInitializer<ICoreService>> Dependencies(
        CoreServiceInitializer<ICoreService> co, List<CoreServiceInitializer<ICoreService>> startUp, List<Type> slotContracts, ref bool checkFailed)
    {
        var dependencies = new List<CoreServiceInitializer<ICoreService>>();
        if (co.InitializeAfterServices is { } after)
            AppendMatches(dependencies, startUp, after);
        var required = co.RequiredServices;
        if (required is not null || co.InitializeAfterServices is null)
            AppendMatches(dependencies, startUp, required ?? slotContracts);
        if (required is not null && !CheckRequired(co, required, dependencies))
            checkFailed = true;
        return dependencies;
    }

    private static void AppendMatches(List<CoreServiceInitializer<ICoreService>> dependencies, List<CoreServiceInitializer<ICoreService>> startUp, IReadOnlyList<Type> types)
    {
        foreach (var candidate in startUp)
        {
            foreach (var type in types)
            {
                if (Matches(candidate, type))
                    dependencies.Add(candidate);
            }
        }
    }

    // The implementation, the identifying contract, or an obsolete contract related to it by inheritance.
    private static bool Matches(CoreServiceInitializer<ICoreService> candidate, Type type)
    {
        if (type == candidate.ServiceType || type == candidate.ServiceIdentifyingType)
            return true;
        var identifying = candidate.ServiceIdentifyingType;
        // Lets a requirement that names an obsolete contract find the service registered under a
        // related one. Without the attribute test, a shared base such as ICoreService would match
        // the services below it.
        return (type.IsAssignableFrom(identifying) || identifying.IsAssignableFrom(type)) && type.IsDefined(typeof(ObsoleteAttribute), false);
    }

    private static bool CheckRequired(CoreServiceInitializer<ICoreService> co, IReadOnlyList<Type> required, List<CoreServiceInitializer<ICoreService>> dependencies)
    {
        // Begins with the names the initializer could not resolve, so the check can fail even when
        // the required list is empty. Beyond that, each required type needs exactly one match:
        // none is missing, two or more are redundant.
        var missing = new List<string>(co.UnresolvedRequiredServices);
        var redundant = new List<(Type Type, List<CoreServiceInitializer<ICoreService>> Matches)>();
        foreach (var type in required)
        {
            var matches = dependencies.Where(d => Matches(d, type)).ToList();
            if (matches.Count == 0)
                missing.Add(type.FullName ?? type.Name);
            else if (matches.Count > 1)
                redundant.Add((type, matches));
        }

        if (missing.Count == 0 && redundant.Count == 0)
            return true;
        var message = new StringBuilder("Cannot Initialize Core. Services required by '").Append(co.ServiceType?.FullName).Append("' are not set up correctly.");
        if (missing.Count > 0)
            message.Append("\nMissing required services: ").Append(string.Join(", ", missing.Select(m => "'" + m + "'"))).Append('.');
        if (redundant.Count > 0)
        {
            message.Append("\nRedundant implementations found of required service types:");
            foreach (var (type, matches) in redundant)
            {
                message.Append('\n').Append('\'').Append(type.FullName).Append("': ");
                foreach (var match in matches)
                    message.Append('\'').Append(match.ServiceType?.FullName).Append("', ");
            }
        }

        message.Append("\nCheck Service Facade Config Node, install missing services or remove redundant implementations of services.");
        Log.Error(message.ToString());
        return false;
    }

    private void InitializeNext()
    {
        if (index >= initializers.Count)
        {
            Finish(true);
            return;
        }

        var initializer = initializers[index];
        var startedAt = index;
        // A service that reports inline advances the start inside this call: with two such
        // services the index goes 0, 1, 2 and Finish(true) runs at the innermost level. An
        // exception that escapes ends the start, even for a service whose reported failure would
        // be tolerated.
        RunGuarded(() => initializer.InitializeService(result => OnServiceInitialized(initializer, startedAt, result)));
    }

    private void OnServiceInitialized(CoreServiceInitializer<ICoreService> initializer, int startedAt, bool result)
    {
        // A late report from a start-up that already ended changes nothing.
        if (!IsInitializing || index != startedAt || initializers.Count <= startedAt || initializers[startedAt] != initializer)
            return;
        // The start-up runs on the main thread, also when the SDK is first used there before that thread is
        // recorded; only a report from another thread waits for the main-thread queue.
        if (!ThreadUtility.IsMainThread && Environment.CurrentManagedThreadId != startUpThreadId)
        {
            // The queued call passes the checks above again, so a report whose start has ended or
            // moved on by then is dropped.
            ThreadUtility.ExecuteOnMainThread(() => OnServiceInitialized(initializer, startedAt, result));
            return;
        }

        var typeName = initializer.ServiceType?.FullName ?? "";
        Log.InfoFormat("Initialize service of type '{0}'", typeName);
        // A reported failure is passed over when the service is not marked as fatal or its full
        // type name is on the configured ignore list; the start then moves on as after a success.
        var tolerated = result || !initializer.FailCoreInitializationOnServiceInitializationFail
            || ServicesFacadeConfigNode.ignoredInitializationFailureTypes.Contains(typeName);
        if (!tolerated)
        {
            Log.ErrorFormat("Core initialization failed. Service that failed to initialize is '{0}'", typeName);
            Finish(false);
            return;
        }

        index++;
        InitializeNext();
    }

    private void RunGuarded(Action step)
    {
        try
        {
            step();
        }
        catch (Exception e)
        {
            Log.ErrorFormat("Exception while initializing services:\n{0}", e);
            // The start may already be over, for example when the caller's own callback threw from
            // within Finish; ending it again would overwrite its outcome.
            if (IsInitializing)
                Finish(false);
        }
    }

    private void Finish(bool result)
    {
        // A stored remote patch that breaks the start would break every later one, and only a started SDK fetches its
        // replacement: the start is retried once on the shipped configuration.
        if (!result && ConfigTools.SetAsideMergedStoredPatch() is { } patchId)
        {
            Log.ErrorFormat("Core initialization failed under the stored config patch '{0}': the patch was set aside and the start is retried on the shipped configuration.", patchId);
            // With Config still set, InitializeLocalConfig would return early and the retry would
            // run on the failed configuration. IsInitializing and the callback stay as they are,
            // so the caller hears only the final outcome.
            Config = null;
            servicesFacadeConfigNode = null;
            index = 0;
            StartUp();
            return;
        }

        Log.InfoFormat("'{0}' initialization finished with {1}.", coreClassType.Name, result ? "success" : "failure");
        IsInitializing = false;
        IsInitialized = result;
        index = 0;
        // Taken and cleared after the state is settled, so the callback may call Initialize or
        // Deinitialize itself without its new callback being wiped afterwards.
        var callback = initializeCallback;
        initializeCallback = null;
        callback?.Invoke(result);
    }

    private void DeinitializeNext()
    {
        while (index >= 0)
        {
            var initializer = initializers[index];
            if (initializer.ServiceInstance is null)
            {
                index--;
                continue;
            }

            Log.InfoFormat("Deinitialize service of type '{0}'", initializer.ServiceType);
            // The two flags tell an inline completion from a later one. With three services, index
            // 2 finishing inline lets the loop go on to 1; if 1 finishes later, the method
            // returns, and its callback sets the index to 0 and calls DeinitializeNext. Inline
            // stops therefore do not deepen the stack.
            var current = index;
            var completedInline = false;
            var returned = false;
            initializer.DeinitializeService(() =>
            {
                // A second completion from the same service finds the index moved and is ignored,
                // so no service is skipped.
                if (index != current)
                    return;
                index--;
                if (returned)
                    DeinitializeNext();
                else
                    completedInline = true;
            });
            returned = true;
            if (!completedInline)
                return;
        }

        // Reached once the services have completed or been skipped. The stop ends only when the
        // handler invokes its callback; until then IsDeinitializing stays true.
        if (remoteConfigHandler is { } handler)
        {
            handler.Deinitialize(() =>
            {
                remoteConfigHandlerSlot?.SetValue(null);
                remoteConfigHandler = null;
                FinishDeinitialization();
            });
            return;
        }

        FinishDeinitialization();
    }

    private void FinishDeinitialization()
    {
        // A handler that completes twice ends up here again; the second call must not touch a
        // state that is already reset.
        if (!IsDeinitializing)
            return;
        if (clearServiceInstances)
        {
            foreach (var initializer in initializers)
                initializer.ClearServiceInstance();
        }

        Config?.ClearWeakReferences();
        Config = null;
        servicesFacadeConfigNode = null;
        ConfigTools.ResetConfigCache();
        initializers = [];
        IsInitialized = false;
        IsDeinitializing = false;
        // The state is reset by now, so the callback may start the SDK again at once.
        var callback = deinitializeCallback;
        deinitializeCallback = null;
        callback?.Invoke();
    }
}
