namespace Vantrel.TestServices;

/// <summary>Declares its need of the per-frame host through the host's former contract, as code written before the rename did.</summary>
#pragma warning disable CS0618 // The former name is obsolete: declaring a need through it is what this service exists to test.
[RequiredServices(typeof(IEngineHostModule))]
#pragma warning restore CS0618
public class FormerHostContractBoundSlotService : CoreService, ITestSlotService
{
    protected override void Initialize() =>
        StartLog.Add("start " + nameof(FormerHostContractBoundSlotService) + (Core.EngineHost is { IsInitialized: true } ? " after the host" : " before the host"));

    protected override void Deinitialize()
    {
    }
}
