/*
 * Turns the proxy's callbacks into tasks that ConsentService can await. Show and
 * ShowLegalConsentManagement refuse to start while a request is pending, then pass the proxy
 * method of their choice to Request. The pending completion source is the shared state that links
 * the callback to the awaiting caller and marks the instance as busy.
 */
using Vantrel.Utility;

namespace Vantrel.Privacy;

/// <summary>The legal consent view: the consent platform's first screen, and its second for consent management.</summary>
public class UsercentricsConsentView : IConsentView
{
    public const string BusyError = "Unable to show Usercentrics consent view: another view is already showing.";

    /// <summary>
    /// Created on first use and then reused. If creation throws, Lazy keeps the exception and
    /// rethrows it on later uses of this instance.
    /// </summary>
    private readonly Lazy<UsercentricsNativeProxyWrapper> lazyNativeProxy = new(CreateNativeProxy, LazyThreadSafetyMode.ExecutionAndPublication);
    private TaskCompletionSource<ConsentViewResult>? taskCompletionSource;

    public ConsentType SupportedConsentTypes => ConsentType.Legal;

    public Task<ConsentViewResult> Show()
    {
        Log.InfoFormat("{0}::Show", GetType().Name);
        if (taskCompletionSource is not null)
        {
            Log.Error("UsercentricsConsentView is unable to show consent view, this instance is already busy showing another view.");
            return Task.FromResult(new ConsentViewResult(BusyError));
        }

        return Request(proxy => proxy.ShowFirstLayerIfNeeded);
    }

    public Task<ConsentViewResult> ShowLegalConsentManagement()
    {
        Log.InfoFormat("{0}::ShowConsentManagement", GetType().Name);
        if (taskCompletionSource is not null)
        {
            Log.Error("UsercentricsConsentView is unable to show consent management view, this instance is already busy showing another view.");
            return Task.FromResult(new ConsentViewResult(BusyError));
        }

        return Request(proxy => proxy.ShowSecondLayer);
    }

    public void ReinitializeConsent()
    {
        Log.InfoFormat("{0}::ReinitializeConsent", GetType().Name);
        lazyNativeProxy.Value.ReinitializeConsent();
    }

    private async Task<ConsentViewResult> Request(Func<UsercentricsNativeProxyWrapper, Action<Action<ConsentViewResult>>> operation)
    {
        var pending = new TaskCompletionSource<ConsentViewResult>();
        // Set before the proxy is called, because a callback that arrives synchronously would
        // otherwise find null and its answer would be lost.
        taskCompletionSource = pending;
        try
        {
            // TrySetResult ignores a repeated answer where SetResult would throw inside the
            // proxy's callback.
            operation(lazyNativeProxy.Value)(result => taskCompletionSource?.TrySetResult(result));
            return await pending.Task;
        }
        finally
        {
            // Runs on failure too, so an exception from the proxy does not leave the instance
            // busy.
            taskCompletionSource = null;
        }
    }

    private static UsercentricsNativeProxyWrapper CreateNativeProxy()
    {
        var type = ReflectionUtility.GetInheritingTypes(typeof(UsercentricsNativeProxyWrapper)).FirstOrDefault()
            ?? throw new InvalidOperationException($"No implementation of {nameof(UsercentricsNativeProxyWrapper)} found.");
        return (UsercentricsNativeProxyWrapper)ReflectionUtility.CreateInstance(type)!;
    }
}
