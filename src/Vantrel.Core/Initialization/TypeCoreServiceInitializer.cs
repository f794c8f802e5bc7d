/*
 * Serves a class that is known from the start, so its contract and dependency lists are settled in
 * the constructor.
 */
using System.Reflection;

namespace Vantrel.Initialization;

/// <summary>The initializer of a plain service: a class found in the type table.</summary>
public class TypeCoreServiceInitializer<T> : CoreServiceInitializer<T> where T : class, ICoreServiceBase
{
    private readonly Type serviceType;
    private readonly Type serviceIdentifyingType;

    public TypeCoreServiceInitializer(Type serviceType)
    {
        ArgumentNullException.ThrowIfNull(serviceType);
        this.serviceType = serviceType;
        // Takes an interface that itself bears the attribute, else the class. Reflection promises
        // no interface order, so a class should have one marked contract.
        serviceIdentifyingType = serviceType.GetInterfaces()
            .FirstOrDefault(contract => contract.IsDefined(typeof(ServiceIdentifyingTypeAttribute), false)) ?? serviceType;
        InitializeRequiredServicesTypesList();
    }

    public override Type? ServiceType => serviceType;

    public override Type ServiceIdentifyingType => serviceIdentifyingType;
}
