namespace Vantrel;

/// <summary>A counted "busy" lock: while anyone holds it, the application shows its activity window.</summary>
[ServiceTypeKey("servicesFacade/servicesConfig/activityModuleType", "Vantrel.ActivityService")]
[ServiceInitializationConfiguration(FailCoreInitializationOnServiceInitializationFail = true)]
public interface IActivityService : IAsyncCoreService
{
    bool IsEntered { get; }

    void Enter(bool withTransition, Action<bool>? callback);

    void Enter(bool withTransition);

    void Enter(Action<bool>? callback);

    void Enter();

    void Exit(bool withTransition, Action<bool>? callback);

    void Exit(Action<bool>? callback);

    void Exit(bool withTransition);

    void Exit();
}
