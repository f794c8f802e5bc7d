/*
 * Drives one service through creation, start, stop and release, while subclasses supply the
 * implementation type and the contract type. CreateServiceInstance builds the object, hooks the
 * events of an asynchronous service and fills the facade slot; InitializeService and
 * DeinitializeService then run it and report through a callback; ClearServiceInstance undoes the
 * creation. A synchronous service is answered within the call, an asynchronous one when its event
 * arrives, its callback waiting in a field until then. The slot must be assigned before creation,
 * because that is where the instance is written to it.
 */
using System.Reflection;
using Vantrel.Utility;

namespace Vantrel.Initialization;

/// <summary>Creates, starts, stops and releases one service for the start-up engine.</summary>
public abstract class CoreServiceInitializer<T> where T : class, ICoreServiceBase
{
    /// <summary>
    /// Waits for the success or failure event of an asynchronous start. There is room for one
    /// callback, so a second call before the event replaces the first.
    /// </summary>
    private Action<bool>? initializeCallback;
    private Action? deinitializeCallback;

    public T? ServiceInstance { get; private set; }

    /// <summary>The facade slot bound to this service, set by the start-up engine.</summary>
    public CoreSlot? CorePropertyInfo { get; set; }

    /// <summary>The required contracts, or none without a declaration.</summary>
    public IReadOnlyList<Type>? RequiredServices { get; private set; }

    /// <summary>
    /// Null without a declaration, empty when no declared name resolves. Names that do not resolve
    /// are left out here and are not reported, unlike required ones.
    /// </summary>
    public IReadOnlyList<Type>? InitializeAfterServices { get; private set; }

    /// <summary>Required names that resolve to no type: they count as missing.</summary>
    public IReadOnlyList<string> UnresolvedRequiredServices { get; private set; } = [];

    /// <summary>
    /// Copied from the instance after a synchronous call, but set by the events of an asynchronous
    /// service.
    /// </summary>
    public bool IsServiceInitialized { get; private set; }

    public IAsyncCoreService? AsyncService { get; private set; }

    public bool CanCreateInstance => ServiceType is not null;

    /// <summary>
    /// The contract's own attribute wins as a whole; the implementation's is read only when the
    /// contract has none, and the two are not merged.
    /// </summary>
    public ServiceInitializationConfigurationAttribute? ServiceInitializationConfiguration =>
        ServiceIdentifyingType.GetCustomAttribute<ServiceInitializationConfigurationAttribute>(false)
        ?? ServiceType?.GetCustomAttribute<ServiceInitializationConfigurationAttribute>(false);

    public bool FailCoreInitializationOnServiceInitializationFail =>
        ServiceInitializationConfiguration?.FailCoreInitializationOnServiceInitializationFail ?? false;

    public abstract Type? ServiceType { get; }

    public abstract Type ServiceIdentifyingType { get; }

    public virtual void Initialize()
    {
    }

    public virtual void CreateServiceInstance()
    {
        // A repeated call keeps the existing instance, and without a resolved type nothing is
        // created.
        if (ServiceInstance is not null || ServiceType is null)
            return;
        var instance = (T?)ReflectionUtility.CreateInstance(ServiceType);
        ServiceInstance = instance;
        if (instance is null)
            return;
        if (!ServiceIdentifyingType.IsInstanceOfType(instance))
        {
            Exceptions.Throw(new InvalidCastException(
                $"'{ServiceType}' is not an implementation of '{ServiceIdentifyingType}'. Invalid 'Services Facade Config'."));
            return;
        }

        if (instance is IAsyncCoreService asyncService)
        {
            AsyncService = asyncService;
            // Hooked at creation, before Initialize can run, so an event raised inside that call
            // is not missed.
            asyncService.InitializationSucceeded += OnInitializationSucceeded;
            asyncService.InitializationFailed += OnInitializationFailed;
            asyncService.Deinitialized += OnDeinitialized;
        }

        CorePropertyInfo?.SetValue(instance);
    }

    public virtual void ClearServiceInstance()
    {
        if (AsyncService is { } asyncService)
        {
            asyncService.InitializationSucceeded -= OnInitializationSucceeded;
            asyncService.InitializationFailed -= OnInitializationFailed;
            asyncService.Deinitialized -= OnDeinitialized;
        }

        // The slot is emptied only while it still holds this very instance; a different object put
        // there since then stays.
        if (CorePropertyInfo is { } slot && ServiceInstance is { } instance && ReferenceEquals(slot.GetValue(), instance))
            slot.SetValue(null);
        AsyncService = null;
        ServiceInstance = null;
        IsServiceInitialized = false;
    }

    public void InitializeService(Action<bool> callback)
    {
        if (IsServiceInitialized)
        {
            callback(true);
            return;
        }

        if (AsyncService is { } asyncService)
        {
            // Stored before the call below, because the service may raise its event before
            // Initialize returns.
            initializeCallback = callback;
            Log.InfoFormat("Will initialize service asynchronously: {0}", ServiceIdentifyingType.Name);
            asyncService.Initialize();
            return;
        }

        if (ServiceInstance is not { } instance)
        {
            callback(false);
            return;
        }

        Log.InfoFormat("Will initialize service synchronously: {0}", ServiceIdentifyingType.Name);
        instance.Initialize();
        // The service's own flag decides the result: returning without an exception is not enough
        // to count as success.
        IsServiceInitialized = instance.IsInitialized;
        callback(IsServiceInitialized);
    }

    public void DeinitializeService(Action callback)
    {
        if (AsyncService is { } asyncService)
        {
            deinitializeCallback = callback;
            asyncService.Deinitialize();
            return;
        }

        // With no instance there is nothing to stop, yet the callback still runs, so a caller
        // waiting for it can go on.
        if (ServiceInstance is { } instance)
        {
            instance.Deinitialize();
            IsServiceInitialized = instance.IsInitialized;
        }

        callback();
    }

    /// <summary>Reads the dependency declarations of the implementation type itself, former type names included.</summary>
    public void InitializeRequiredServicesTypesList()
    {
        if (ServiceType is not { } type)
            return;
        var unresolved = new List<string>();
#pragma warning disable CS0618 // The obsolete declarations are still honoured when the current ones are absent.
        // The obsolete attribute is consulted when the current one is absent or gives null. A
        // current declaration with an empty list therefore still wins over an obsolete one.
        var required = type.GetCustomAttribute<RequiredServicesAttribute>(false)?.RequiredServicesTypeNames
            ?? type.GetCustomAttribute<RequiredModulesAttribute>(false)?.RequiredModulesTypeNames;
        var after = type.GetCustomAttribute<InitializeAfterServicesAttribute>(false)?.ServicesTypeNames
            ?? type.GetCustomAttribute<InitializeAfterModulesAttribute>(false)?.ModulesTypeNames;
#pragma warning restore CS0618
        // Null is passed on as "not declared", which differs from an empty list. Only required
        // names are collected as unresolved; the ordering names below pass null instead of a list.
        RequiredServices = required is null ? null : Resolve(required, unresolved);
        InitializeAfterServices = after is null ? null : Resolve(after, null);
        UnresolvedRequiredServices = unresolved;
    }

    /// <summary>The implementation's full name, " - " and this initializer's type name as the platform gives it, arity mark included.</summary>
    public override string ToString() => (ServiceType?.FullName ?? ServiceIdentifyingType.FullName) + " - " + GetType().Name;

    /// <summary>
    /// Keeps the declared order and any duplicates. Of three names with the second unknown, the
    /// result holds the first and third types.
    /// </summary>
    private static List<Type> Resolve(string[] names, List<string>? unresolved)
    {
        var types = new List<Type>(names.Length);
        foreach (var name in names)
        {
            if (ReflectionUtility.GetTypeIncludingFormerNames(name) is { } type)
                types.Add(type);
            else
                unresolved?.Add(name);
        }

        return types;
    }

    private void OnInitializationSucceeded()
    {
        IsServiceInitialized = true;
        // The field is emptied before the call, so a repeated event does not answer twice and a
        // callback that starts the service again keeps its newly stored callback.
        var callback = initializeCallback;
        initializeCallback = null;
        callback?.Invoke(true);
    }

    private void OnInitializationFailed()
    {
        IsServiceInitialized = false;
        var callback = initializeCallback;
        initializeCallback = null;
        callback?.Invoke(false);
    }

    private void OnDeinitialized()
    {
        IsServiceInitialized = false;
        var callback = deinitializeCallback;
        deinitializeCallback = null;
        callback?.Invoke();
    }
}
