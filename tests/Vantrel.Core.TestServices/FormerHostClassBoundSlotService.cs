namespace Vantrel.TestServices;

/// <summary>Declares its need of the per-frame host through the contract named after the host's former class, as code written before the rename did.</summary>
#pragma warning disable CS0618 // The former name is obsolete: declaring a need through it is what this service exists to test.
[RequiredServices(typeof(EngineHostModule))]
#pragma warning restore CS0618
public class FormerHostClassBoundSlotService : CoreService, ITestSlotService
{
    protected override void Initialize() =>
        StartLog.Add("start " + nameof(FormerHostClassBoundSlotService) + (Core.EngineHost is { IsInitialized: true } ? " after the host" : " before the host"));

    protected override void Deinitialize()
    {
    }
}
