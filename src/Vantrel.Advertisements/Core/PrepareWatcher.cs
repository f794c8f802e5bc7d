/*
 * Turns a provider's state notifications into one task outcome: true when it is ready, false when
 * it settled otherwise, cancelled or faulted in the remaining cases. The constructor doesn't
 * subscribe, so the creator must add OnProviderStateChanged to the provider; the handler removes
 * itself.
 */
using Vantrel.Utility;

namespace Vantrel.Advertisements;

/// <summary>Watches one provider during one prepare-with-time-out and completes its signal once, on the first outcome.</summary>
internal sealed class PrepareWatcher<T>
    where T : IAdResult
{
    private const string PrepareOrTimeoutName = "PrepareOrTimeout";

    private readonly IAdUnitProvider<T> provider;
    private readonly TaskCompletionSource<bool> signal;
    private readonly TimeTracker tracker;
    private readonly CancellationToken token;

    public PrepareWatcher(IAdUnitProvider<T> provider, TaskCompletionSource<bool> signal, TimeTracker tracker, CancellationToken token)
    {
        this.provider = provider;
        this.signal = signal;
        this.tracker = tracker;
        this.token = token;
    }

    public void OnProviderStateChanged(AdState state)
    {
        // These two states say nothing about the outcome yet, so the watcher stays subscribed and
        // waits for the next one.
        if (state is AdState.Preparing or AdState.Default)
            return;
        // Removed before anything can return or throw, so later changes of the provider, such as
        // those of a show, don't reach this watcher.
        provider.StateChanged -= OnProviderStateChanged;
        var providerName = provider.GetType().Name;
        try
        {
            // Checked before readiness: once the token is cancelled, even a provider that became
            // ready ends as cancelled.
            if (token.IsCancellationRequested)
            {
                Log.InfoFormat("[Advertisements:{0}] Cancellation requested {1}, provider: {2}", "OnProviderStateChanged", typeof(T).Name, providerName);
                signal.TrySetCanceled(token);
                return;
            }

            // IsReady decides, not the state passed in: a Ready notification from a provider whose
            // IsReady is false still ends as false below.
            if (provider.IsReady)
            {
                Log.InfoFormat("[Advertisements:{0}] Prepare SUCCESS for {1}, provider: {2} is ready after {3} {4}",
                    PrepareOrTimeoutName, typeof(T).Name, providerName, tracker, AdvertisementsExtensions.TimeSinceStartup);
                signal.TrySetResult(true);
                return;
            }

            if (state == AdState.PrepareFailed)
            {
                Log.InfoFormat("[Advertisements:{0}] Prepare FAILED for {1}, state:{2} after {3} {4}.",
                    PrepareOrTimeoutName, providerName, state, tracker, AdvertisementsExtensions.TimeSinceStartup);
            }
            else
            {
                Log.InfoFormat("[Advertisements:{0}] Prepare FAILED - didn't result with provider {1}  being ready, state:{2}, returning null after {3} {4}.",
                    PrepareOrTimeoutName, providerName, state, tracker, AdvertisementsExtensions.TimeSinceStartup);
            }

            // The Try forms leave a signal that is already completed as it is, where SetResult
            // would throw.
            signal.TrySetResult(false);
        }
        catch (OperationCanceledException e)
        {
            Log.InfoFormat("[Advertisements] Prepare or timeout was cancelled. {0}", e.Message);
            signal.TrySetCanceled(token);
        }
        catch (Exception e)
        {
            Log.Error("[AdvertisementsExtensions:OnProviderStateChanged] Exception: " + e.Message + ". StackTrace: " + e.StackTrace);
            signal.TrySetException(e);
        }
    }
}
