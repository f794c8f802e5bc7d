/*
 * Gives start-up tests a slot service whose one requirement cannot be met; its hooks do nothing.
 */
namespace Vantrel.TestServices;

/// <summary>Requires a contract that nothing implements.</summary>
[RequiredServices(typeof(IUnimplementedTestService))]
public class MissingRequirementSlotService : CoreService, ITestSlotService
{
    protected override void Initialize()
    {
    }

    protected override void Deinitialize()
    {
    }
}
