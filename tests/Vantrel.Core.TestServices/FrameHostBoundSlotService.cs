namespace Vantrel.TestServices;

/// <summary>Declares its need of the per-frame host by the host's other name, as some modules do.</summary>
#pragma warning disable VANTREL0001 // Declaring the need by the host's other name is what this service exists to test.
[RequiredServices(typeof(IFrameHostService))]
#pragma warning restore VANTREL0001
public class FrameHostBoundSlotService : CoreService, ITestSlotService
{
    protected override void Initialize() =>
        StartLog.Add("start " + nameof(FrameHostBoundSlotService) + (Core.EngineHost is { IsInitialized: true } ? " after the host" : " before the host"));

    protected override void Deinitialize()
    {
    }
}
