namespace Vantrel;

/// <summary>
/// A former qualified name of the type ("Namespace.OldName", optionally followed by ", Module"), so that
/// names stored in configuration and JSON before a rename still resolve.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct | AttributeTargets.Interface | AttributeTargets.Enum, AllowMultiple = true, Inherited = false)]
public sealed class FormerlyKnownAsAttribute(string previousName) : Attribute
{
    public string PreviousName { get; } = previousName;
}
