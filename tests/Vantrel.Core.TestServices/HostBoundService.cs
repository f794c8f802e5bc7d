namespace Vantrel.TestServices;

/// <summary>Needs the per-frame host and starts after the asynchronous test service.</summary>
[RequiredServices(typeof(IEngineHostService))]
[InitializeAfterServices(typeof(DeferredAsyncService))]
public class HostBoundService : CoreService
{
    public HostBoundService() => StartLog.Instances.Add(this);

    protected override void Initialize() => StartLog.Add("start " + nameof(HostBoundService));

    protected override void Deinitialize() => StartLog.Add("stop " + nameof(HostBoundService));
}
