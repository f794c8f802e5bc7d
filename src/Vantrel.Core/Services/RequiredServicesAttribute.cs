namespace Vantrel;

/// <summary>The services that must exist and start before this one. An empty list names no dependency, unlike no declaration at all.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class RequiredServicesAttribute : Attribute
{
    public RequiredServicesAttribute()
    {
        RequiredServicesTypeNames = [];
    }

    public RequiredServicesAttribute(params string[] typeNames)
    {
        RequiredServicesTypeNames = typeNames;
    }

    public RequiredServicesAttribute(params Type[] types)
    {
        RequiredServicesTypeNames = ServiceDependencyNames.Of(types);
    }

    public string[] RequiredServicesTypeNames { get; }
}
