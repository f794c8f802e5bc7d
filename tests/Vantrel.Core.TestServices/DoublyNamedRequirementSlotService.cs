namespace Vantrel.TestServices;

/// <summary>Names the per-frame host both as a requirement and as a service to start after, so it counts twice.</summary>
[RequiredServices(typeof(IEngineHostService))]
[InitializeAfterServices(typeof(IEngineHostService))]
public class DoublyNamedRequirementSlotService : CoreService, ITestSlotService
{
    protected override void Initialize()
    {
    }

    protected override void Deinitialize()
    {
    }
}
