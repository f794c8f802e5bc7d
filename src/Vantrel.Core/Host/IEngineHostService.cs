using System.Collections;
using Engine;

namespace Vantrel;

/// <summary>
/// The SDK's per-frame host: frame, pause, focus and quit events, delayed calls and routines resumed once per
/// frame, for services that are not engine objects themselves. The events exist once the host is initialised.
/// </summary>
[ServiceTypeKey("servicesFacade/servicesConfig/engineHostServiceType", typeof(EngineHostService))]
[ServiceInitializationConfiguration(FailCoreInitializationOnServiceInitializationFail = true)]
public interface IEngineHostService : ICoreService
{
    event Action Update;

    event Action AfterUpdate;

    event Action<bool> ApplicationPause;

    event Action<bool> ApplicationFocus;

    event Action ApplicationQuit;

    event Action Disable;

    /// <summary>Calls back in the first frame in which the unscaled frame times summed reach <paramref name="time"/>.</summary>
    Routine? InvokeAfterRealtime(Action callback, float time);

    /// <summary>Calls back in the first frame in which the scaled frame times summed reach <paramref name="time"/>.</summary>
    Routine? InvokeAfter(Action callback, float time);

    void CancelInvokeAfter(Action callback);

    Routine? StartRoutine(IEnumerator routine);

    Routine? StartRoutine(IEnumerator routine, Action<IEnumerator>? callback);

    void StopRoutine(IEnumerator routine);
}
