namespace Vantrel.TestServices;

/// <summary>Reports a failed start; its failure fails the start-up unless the configuration tolerates it.</summary>
[RequiredServices]
[ServiceInitializationConfiguration(FailCoreInitializationOnServiceInitializationFail = true)]
public class FailingSlotService : AsyncCoreService, ITestSlotService
{
    protected override void Initialize(Action<bool> callback) => callback(false);

    protected override void Deinitialize(Action callback) => callback();
}
