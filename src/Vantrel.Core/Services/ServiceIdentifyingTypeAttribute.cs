namespace Vantrel;

/// <summary>On a contract: a plain service implementing it is known to the others by this contract.</summary>
[AttributeUsage(AttributeTargets.Interface | AttributeTargets.Class, Inherited = false)]
public sealed class ServiceIdentifyingTypeAttribute : Attribute
{
}
