namespace Vantrel.Input;

/// <summary>Gives the SDK and the game one persistent event system for UI input.</summary>
[ServiceTypeKey("servicesFacade/servicesConfig/inputServiceType", "Vantrel.Input.InputService")]
[ServiceInitializationConfiguration(FailCoreInitializationOnServiceInitializationFail = true)]
public interface IInputService : ICoreService
{
    InputEventSystem? EventSystem { get; }
}
