namespace Vantrel.TestServices;

/// <summary>Raises an error from its start work.</summary>
[RequiredServices]
public class ThrowingSlotService : CoreService, ITestSlotService
{
    protected override void Initialize() => throw new InvalidOperationException("The throwing test service failed to start.");

    protected override void Deinitialize()
    {
    }
}
