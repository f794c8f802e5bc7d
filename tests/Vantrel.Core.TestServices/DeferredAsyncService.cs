namespace Vantrel.TestServices;

/// <summary>
/// Starts after the input service and reports its start from a worker thread when <see cref="CompleteOnWorker"/>
/// is set, so the start-up has to wait for it; at once otherwise.
/// </summary>
[RequiredServices]
[InitializeAfterServices("Vantrel.Input.IInputService", "Vantrel.IEngineHostService")]
public class DeferredAsyncService : AsyncCoreService
{
    public DeferredAsyncService() => StartLog.Instances.Add(this);

    public static bool CompleteOnWorker { get; set; }

    public static ManualResetEventSlim? Release { get; set; }

    /// <summary>Set once the worker's report has returned.</summary>
    public static ManualResetEventSlim Reported { get; } = new();

    protected override void Initialize(Action<bool> callback)
    {
        StartLog.Add("start " + nameof(DeferredAsyncService));
        if (!CompleteOnWorker)
        {
            callback(true);
            return;
        }

        var release = Release;
        Reported.Reset();
        new Thread(() =>
        {
            release?.Wait();
            callback(true);
            Reported.Set();
        }) { IsBackground = true }.Start();
    }

    protected override void Deinitialize(Action callback)
    {
        StartLog.Add("stop " + nameof(DeferredAsyncService));
        callback();
    }
}
