using System.Globalization;
using System.Reflection;
using Engine;
using Vantrel.Utility;

namespace Vantrel.Advertisements;

/// <summary>The prepare-with-time-out operations the controllers and selectors share, the shared configuration access and small texts.</summary>
public static class AdvertisementsExtensions
{
    private const string PrepareOrTimeoutName = "PrepareOrTimeout";

    /// <summary>The engine's real time since start, as "(Realtime=12.34s)".</summary>
    public static string TimeSinceStartup => string.Format(CultureInfo.InvariantCulture, "(Realtime={0:F2}s)", Time.RealtimeSinceStartup);

    /// <summary>The "AdvertisementsConfigNode" node of the running configuration; fetched again whenever the configuration changed.</summary>
    public static AdvertisementsConfigNode? ConfigNode
    {
        get
        {
            var config = Core.Config;
            if (config is null)
                return null;
            var cache = EngineContext.Current.Local<ConfigNodeCache>();
            if (!ReferenceEquals(cache.Config, config) || cache.Node is null)
            {
                cache.Node = config.GetConfigNode<AdvertisementsConfigNode>(AdvertisementsConfigNode.ConfigKey);
                cache.Config = config;
            }

            return cache.Node;
        }
    }

    /// <summary>The ad unit name a result-type key carries, else the key's own name.</summary>
    public static string GetAdUnitName(Type resultType)
    {
        ArgumentNullException.ThrowIfNull(resultType);
        return resultType.GetCustomAttribute<AdUnitNameAttribute>(false)?.adUnitName ?? resultType.Name;
    }

    /// <summary>
    /// The configured preparation time-out; a value that is not positive would make the wait end at once or never,
    /// so it is replaced by the default.
    /// </summary>
    public static int PrepareTimeoutMs => PositiveTimeout(ConfigNode?.timeoutPrepareAfterMs ?? AdvertisementsConfigNode.DefaultTimeoutPrepareAfterMs);

    public static Task<bool> PrepareOrTimeout<T>(IAdUnitProvider<T>? provider, string placement, CancellationToken token)
        where T : IAdResult
    {
        if (provider is null)
            return Task.FromResult(false);
        if (provider.IsReady)
            return Task.FromResult(true);
        return PrepareOrTimeout(provider, placement, PrepareTimeoutMs, token);
    }

    /// <summary>
    /// Asks the provider to prepare and waits until it reports the outcome, the time-out passes or the token is
    /// cancelled. The provider is never told to stop: a late load still makes it ready.
    /// </summary>
    public static async Task<bool> PrepareOrTimeout<T>(IAdUnitProvider<T>? provider, string placement, int timeoutMs, CancellationToken token)
        where T : IAdResult
    {
        if (provider is null)
            return false;
        if (provider.IsReady)
            return true;
        timeoutMs = PositiveTimeout(timeoutMs);
        var tracker = new TimeTracker();
        var signal = new TaskCompletionSource<bool>();
        var providerName = provider.GetType().Name;
        Log.InfoFormat("[Advertisements : {0}] Calling Prepare on {1} with timeout={2} {3}", PrepareOrTimeoutName, providerName, timeoutMs, TimeSinceStartup);
        var watcher = new PrepareWatcher<T>(provider, signal, tracker, token);
        try
        {
            provider.StateChanged += watcher.OnProviderStateChanged;
            provider.Prepare(placement);
            var timer = MainLoop.Delay(timeoutMs, token, signal.Task);
            var first = await Task.WhenAny(signal.Task, timer);
            if (provider.IsReady)
                return true;
            if (token.IsCancellationRequested)
            {
                Log.InfoFormat("[Advertisements : {0}] Cancellation requested  {1}, provider: {2} {3}", PrepareOrTimeoutName, typeof(T).Name, providerName, TimeSinceStartup);
                return false;
            }

            if (first == timer || signal.Task.IsFaulted)
            {
                Log.InfoFormat("[Advertisements:{0}] Prepare TIMEOUT {4}ms passed for {1}, provider: {2} {3} IsReady=false (took {5})",
                    PrepareOrTimeoutName, typeof(T).Name, providerName, TimeSinceStartup, timeoutMs, tracker);
                return false;
            }

            return provider.IsReady;
        }
        catch (OperationCanceledException e)
        {
            Log.InfoFormat("[Advertisements] Prepare or timeout was cancelled. {0}", e.Message);
            signal.TrySetCanceled(token);
            return provider.IsReady;
        }
        catch (Exception e)
        {
            Log.Error("[Advertisements:PrepareOrTimeout] Exception: " + e.Message + ". StackTrace: " + e.StackTrace);
            signal.TrySetException(e);
            return provider.IsReady;
        }
        finally
        {
            provider.StateChanged -= watcher.OnProviderStateChanged;
        }
    }

    public static Task<IAdUnitProvider<T>?> PrepareAsync<T>(IAdUnitProvider<T>? provider, string placement)
        where T : IAdResult => PrepareAsync(provider, placement, CancellationToken.None);

    public static async Task<IAdUnitProvider<T>?> PrepareAsync<T>(IAdUnitProvider<T>? provider, string placement, CancellationToken token)
        where T : IAdResult
    {
        if (provider is null)
            return null;
        if (provider.IsReady)
            return provider;
        return await PrepareOrTimeout(provider, placement, PrepareTimeoutMs, token) ? provider : null;
    }

    private static int PositiveTimeout(int timeoutMs)
    {
        if (timeoutMs > 0)
            return timeoutMs;
        Log.WarningFormat("[Advertisements:{0}] Preparation time-out {1} ms is not positive, using {2} ms.", PrepareOrTimeoutName, timeoutMs, AdvertisementsConfigNode.DefaultTimeoutPrepareAfterMs);
        return AdvertisementsConfigNode.DefaultTimeoutPrepareAfterMs;
    }

    private sealed class ConfigNodeCache
    {
        public Config? Config { get; set; }

        public AdvertisementsConfigNode? Node { get; set; }
    }
}
