namespace Vantrel;

/// <summary>Keeps dependency declarations written against the host's former class compiling and resolving.</summary>
[Obsolete("EngineHostModule is obsolete. Use IEngineHostService instead.")]
public interface EngineHostModule : IEngineHostService
{
}
