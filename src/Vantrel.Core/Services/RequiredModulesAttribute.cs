/*
 * Holds the required type names declared on a class, with types turned into names by
 * ServiceDependencyNames.
 */
namespace Vantrel;

[Obsolete("RequiredModulesAttribute is obsolete. Use RequiredServicesAttribute instead.")]
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class RequiredModulesAttribute : Attribute
{
    /// <summary>
    /// Needed for a use without arguments, which would otherwise fit both params constructors
    /// equally and not compile.
    /// </summary>
    public RequiredModulesAttribute()
    {
        RequiredModulesTypeNames = [];
    }

    public RequiredModulesAttribute(params string[] typeNames)
    {
        RequiredModulesTypeNames = typeNames;
    }

    public RequiredModulesAttribute(params Type[] types)
    {
        RequiredModulesTypeNames = ServiceDependencyNames.Of(types);
    }

    public string[] RequiredModulesTypeNames { get; }
}
