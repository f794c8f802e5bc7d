namespace Vantrel;

/// <summary>Contract of the state machine slot. No implementation ships with this build, so the slot stays empty.</summary>
[ServiceTypeKey("servicesFacade/servicesConfig/stateServiceType", "Vantrel.States.StateService")]
public interface IStateService : ICoreService
{
    /// <summary>Enters the first state once the SDK has started.</summary>
    void StartUp();

    /// <summary>Leaves every state before the SDK stops; calls back when done.</summary>
    void ShutDown(Action callback);
}
