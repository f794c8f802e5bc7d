/*
 * Lets a routine wait for a scene or asset package load while listeners follow its progress. Both
 * public constructors reduce their operation to two delegates, so the rest of the code does not
 * depend on the operation's type. Each KeepWaiting check first refreshes the progress, then asks
 * whether the operation is done.
 */
using Engine;
using Engine.Assets;

namespace Vantrel.Utility;

/// <summary>A routine wait step over an engine asynchronous operation that reports its progress as it changes.</summary>
public class AsyncOperationYieldInstruction : CustomYieldInstruction
{
    private readonly Func<float>? progress;
    private readonly Func<bool>? isDone;
    private float lastCheckedProgress;

    public AsyncOperationYieldInstruction(SceneLoadOperation? asyncOperation)
        : this(asyncOperation is null ? null : () => asyncOperation.Progress, asyncOperation is null ? null : () => asyncOperation.IsDone)
    {
    }

    public AsyncOperationYieldInstruction(AssetPackageLoadOperation? asyncOperation)
        : this(asyncOperation is null ? null : () => asyncOperation.Progress, asyncOperation is null ? null : () => asyncOperation.IsDone)
    {
    }

    private AsyncOperationYieldInstruction(Func<float>? progress, Func<bool>? isDone)
    {
        this.progress = progress;
        this.isDone = isDone;
        if (progress is null)
            Log.Error("AsyncOperation that is assigned in the constructor is null. This is not supported.");
    }

    public event Action<float>? ProgressChangedTo;

    /// <summary>
    /// The value stored by the last accepted update, not a fresh reading; it is 0 before the first
    /// one.
    /// </summary>
    public float Progress => lastCheckedProgress;

    public override bool KeepWaiting
    {
        get
        {
            if (progress is null || isDone is null)
            {
                Log.Error("AsyncOperation has to be set in the constructor of the AsyncOperationYieldInstruction.");
                // Without an operation the wait ends at once instead of holding the routine
                // forever.
                return false;
            }

            // Updating before the done check lets the check that ends the wait still report the
            // final progress.
            UpdateProgress();
            return !isDone();
        }
    }

    public void UpdateProgress()
    {
        if (progress is null)
            return;
        var now = progress();
        // The tolerance grows with the values: near 0.5 it is about 0.0000005, so a step of
        // 0.0000001 is ignored. The small floor keeps it above zero, so 0 compared with 0 counts
        // as unchanged.
        var tolerance = Math.Max(0.000001f * Math.Max(Math.Abs(now), Math.Abs(lastCheckedProgress)), float.Epsilon * 8);
        if (Math.Abs(now - lastCheckedProgress) < tolerance)
            return;
        lastCheckedProgress = now;
        ProgressChangedTo?.Invoke(now);
    }
}
