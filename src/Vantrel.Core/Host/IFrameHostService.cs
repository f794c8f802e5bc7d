namespace Vantrel;

/// <summary>
/// The per-frame host under the other name some modules give it: the same service as
/// <see cref="IEngineHostService"/>. It is marked obsolete because that mark is what lets a dependency declared
/// on it reach the host; its uses report VANTREL0001 rather than the general obsolete warning, so a module that
/// uses the name allows exactly that one.
/// </summary>
[Obsolete("IFrameHostService is another name of IEngineHostService. Use IEngineHostService instead.", DiagnosticId = "VANTREL0001")]
public interface IFrameHostService : IEngineHostService
{
}
