namespace Vantrel;

/// <summary>On a slot contract: where the configuration names its implementation, and the type used when it names none.</summary>
[AttributeUsage(AttributeTargets.Interface | AttributeTargets.Class, Inherited = false)]
public sealed class ServiceTypeKeyAttribute(string typeKey, string defaultType) : Attribute
{
    public ServiceTypeKeyAttribute(string typeKey)
        : this(typeKey, "")
    {
    }

    public ServiceTypeKeyAttribute(string typeKey, Type defaultType)
        : this(typeKey, defaultType.FullName ?? "")
    {
    }

    /// <summary>Configuration path of the implementation's type name.</summary>
    public string TypeKey { get; } = typeKey;

    public string DefaultType { get; } = defaultType;
}
