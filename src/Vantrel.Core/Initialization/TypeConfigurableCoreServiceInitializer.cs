using System.Reflection;
using Vantrel.Utility;

namespace Vantrel.Initialization;

/// <summary>The initializer of a facade slot: the configuration names the implementation of the slot's contract.</summary>
public class TypeConfigurableCoreServiceInitializer<T> : CoreServiceInitializer<T> where T : class, ICoreServiceBase
{
    private readonly Type serviceIdentifyingType;
    private readonly PropertyTree? config;
    private Type? serviceType;

    public TypeConfigurableCoreServiceInitializer(Type serviceIdentifyingType, PropertyTree? config)
    {
        this.serviceIdentifyingType = serviceIdentifyingType ?? throw new ArgumentNullException(nameof(serviceIdentifyingType));
        this.config = config;
    }

    public override Type? ServiceType => serviceType;

    public override Type ServiceIdentifyingType => serviceIdentifyingType;

    public virtual Type TypeDefiningAttributeType => typeof(ServiceTypeKeyAttribute);

    public override void Initialize()
    {
        serviceType = ResolveServiceType();
        if (serviceType is not null)
            InitializeRequiredServicesTypesList();
    }

    /// <summary>
    /// The configured type, else the contract's default. A configured name that resolves to no implementation
    /// of the contract is refused and the default is not tried.
    /// </summary>
    public virtual Type? ResolveServiceType()
    {
        var key = serviceIdentifyingType.GetCustomAttribute<ServiceTypeKeyAttribute>(false);
        if (key is null)
        {
            Log.ErrorFormat("Cannot Initialize Service of type {0}. No 'ServiceTypeKeyAttribute' found on it.", serviceIdentifyingType);
            return null;
        }

        var configured = config?.GetProperty(key.TypeKey)?.Value;
        if (!string.IsNullOrEmpty(configured))
        {
            var type = ReflectionUtility.GetTypeIncludingFormerNames(configured);
            if (type is null)
            {
                Log.ErrorFormat(
                    "The reflected type {0} was not found in Assembly. This might have happened because of namespace change. Please verify your 'Services Facade Config'",
                    configured);
                return null;
            }

            if (IsImplementation(type))
                return type;
            // An old class name may now be borne by an obsolete contract; the configuration still means the class.
            return ReflectionUtility.GetTypeByFormerName(configured) is { } former && IsImplementation(former)
                ? former
                : RefuseImplementation(type);
        }

        if (string.IsNullOrEmpty(key.DefaultType) || ReflectionUtility.GetTypeIncludingFormerNames(key.DefaultType) is not { } fallback)
            return null;
        return IsImplementation(fallback) ? fallback : RefuseImplementation(fallback);
    }

    private bool IsImplementation(Type type) =>
        serviceIdentifyingType.IsAssignableFrom(type) && !type.IsAbstract && !type.IsInterface;

    // Refused, never created; the slot stays empty and the start-up goes on without it.
    private Type? RefuseImplementation(Type type)
    {
        Log.ErrorFormat("'{0}' is not an implementation of '{1}'. Invalid 'Services Facade Config'.", type, serviceIdentifyingType);
        return null;
    }
}
