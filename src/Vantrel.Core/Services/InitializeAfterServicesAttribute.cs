namespace Vantrel;

/// <summary>Services that start before this one when they exist. An empty list names no dependency, unlike no declaration at all.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class InitializeAfterServicesAttribute : Attribute
{
    public InitializeAfterServicesAttribute()
    {
        ServicesTypeNames = [];
    }

    public InitializeAfterServicesAttribute(params string[] typeNames)
    {
        ServicesTypeNames = typeNames;
    }

    public InitializeAfterServicesAttribute(params Type[] types)
    {
        ServicesTypeNames = ServiceDependencyNames.Of(types);
    }

    public string[] ServicesTypeNames { get; }
}
