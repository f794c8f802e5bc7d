namespace Vantrel.TestServices;

/// <summary>Requires its own slot: a dependency cycle.</summary>
[RequiredServices(typeof(ITestSlotService))]
public class SelfRequiringSlotService : CoreService, ITestSlotService
{
    protected override void Initialize()
    {
    }

    protected override void Deinitialize()
    {
    }
}
