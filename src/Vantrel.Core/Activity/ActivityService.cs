/*
 * Counts nested Enter and Exit calls and reports their results through callbacks. Initialize
 * creates the counter and Deinitialize drops it; outside that span both calls are ignored and
 * answer false. Enter answers its caller at once, whereas Exit collects callbacks and runs them
 * together when the count is back at zero. The shorter overloads all end in the two full ones.
 */
using Vantrel.Logging;
using Vantrel.Utility;

namespace Vantrel;

/// <summary>
/// The counted activity lock. This build has no state machine, UI or plugins service, so there is no activity
/// window to show: the first entry and the last exit complete at once with success, nested ones only count.
/// </summary>
[RequiredServices]
[InitializeAfterServices(typeof(ILoggerConfiguratorService), typeof(IStateService), typeof(IUIService))]
public class ActivityService : AsyncCoreService, IActivityService
{
    private ActivityConfig? config;
    /// <summary>
    /// Null outside the initialized span, which is how Enter and Exit tell that they must refuse.
    /// </summary>
    private Utility.Semaphore? entered;
    /// <summary>
    /// Callbacks of nested exits, held until the last exit or a failed one.
    /// </summary>
    private Action<bool>? exitCallback;

    public bool IsEntered => entered is { IsLocked: true };

    public void Enter(bool withTransition, Action<bool>? callback)
    {
        if (entered is not { } counter)
        {
            Log.Warning("Activity service is not initialized. Enter ignored.");
            callback?.Invoke(false);
            return;
        }

        Log.Info("Activity Enter");
        counter.Raise();
        // The counter is already raised here, so 1 means this is the first entry and 2 or more a
        // nested one.
        if (counter.Value < 2)
        {
            Log.Info("Activity cannot show ActivityWindow. Reporting successful show anyways.");
            Log.InfoFormat("Activity finish entering with result '{0}'", true);
            callback?.Invoke(true);
            return;
        }

        Log.InfoFormat("Activity was already entered. Raising entered state to '{0}'", counter.Value);
        callback?.Invoke(true);
    }

    public void Enter(bool withTransition) => Enter(withTransition, null);

    public void Enter(Action<bool>? callback) => Enter(true, callback);

    public void Enter() => Enter(true, null);

    public void Exit(bool withTransition, Action<bool>? callback)
    {
        if (entered is not { } counter)
        {
            Log.Warning("Activity service is not initialized. Exit ignored.");
            callback?.Invoke(false);
            return;
        }

        Log.Info("Activity Exit");
        // After two entries, the first Exit leaves the count at 1 and its callback waiting; the
        // second brings it to 0 and runs both callbacks with true.
        exitCallback += callback;
        if (counter.Value == 0)
        {
            try
            {
                // There is no entry to undo at zero, so an InvalidOperationException from the
                // release becomes a false result instead of reaching the caller.
                counter.Release();
            }
            catch (InvalidOperationException e)
            {
                CallExitCallback(false);
                Log.ErrorFormat("Trying to exit Activity when it was not entered.\n {0}", e.Message);
                return;
            }
        }
        else
        {
            counter.Release();
        }

        if (counter.Value > 0)
        {
            Log.InfoFormat("Activity entered state released. Current entered state is '{0}'", counter.Value);
            return;
        }

        Log.Info("Activity cannot hide ActivityWindow. Reporting successful hide anyways.");
        Log.InfoFormat("Hide Activity Window Success. Leaving ActivityState '{0}'", config?.activityStateKey);
        CallExitCallback(true);
    }

    public void Exit(Action<bool>? callback) => Exit(true, callback);

    public void Exit(bool withTransition) => Exit(withTransition, null);

    public void Exit() => Exit(true, null);

    protected override void Initialize(Action<bool> callback)
    {
        // Without a configured node the defaults apply, so the logged key is "activity".
        config = Core.Config?.GetConfigNode<ActivityConfig>(ActivityConfig.ConfigKey) ?? new ActivityConfig();
        entered = new Utility.Semaphore();
        callback(true);
    }

    protected override void Deinitialize(Action callback)
    {
        entered = null;
        config = null;
        // Callbacks still waiting for a last exit are dropped without being called.
        exitCallback = null;
        callback();
    }

    private void CallExitCallback(bool result)
    {
        Log.InfoFormat("Activity call exit callback with result '{0}'", result);
        // The field is cleared before the call, so a callback that calls Exit itself starts a new
        // list and no old callback runs twice.
        var pending = exitCallback;
        exitCallback = null;
        pending?.Invoke(result);
    }
}
