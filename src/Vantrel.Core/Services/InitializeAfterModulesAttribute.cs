/*
 * Holds the dependency names declared on a class, with types turned into names by
 * ServiceDependencyNames.
 */
namespace Vantrel;

[Obsolete("InitializeAfterModulesAttribute is obsolete. Use InitializeAfterServicesAttribute instead.")]
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class InitializeAfterModulesAttribute : Attribute
{
    /// <summary>
    /// Needed for a use without arguments, which would otherwise fit both params constructors
    /// equally and not compile.
    /// </summary>
    public InitializeAfterModulesAttribute()
    {
        ModulesTypeNames = [];
    }

    public InitializeAfterModulesAttribute(params string[] typeNames)
    {
        ModulesTypeNames = typeNames;
    }

    public InitializeAfterModulesAttribute(params Type[] types)
    {
        ModulesTypeNames = ServiceDependencyNames.Of(types);
    }

    public string[] ModulesTypeNames { get; }
}
