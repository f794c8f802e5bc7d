using Vantrel.Utility;

namespace Vantrel.Attribution.AppsFlyer;

/// <summary>
/// Gathers the pairs of every enabled additional-data source in parallel, each bounded by one shared deadline,
/// and hands the merged dictionary once to a callback on the main thread.
/// </summary>
public class AppsFlyerAdditionalDataController
{
    private readonly float timeout;
    private List<IAttributionAdditionalDataSource>? attributionDataSources;

    public AppsFlyerAdditionalDataController(float timeout)
    {
        this.timeout = timeout;
    }

    /// <summary>The latest gathering's wait for its reads, which ends once the callback is queued for the main thread.</summary>
    internal Task? Gathering { get; private set; }

    public void CreateDataSources()
    {
        if (attributionDataSources is not null)
            return;
        attributionDataSources = [];
        foreach (var type in ReflectionUtility.GetInheritingTypes(typeof(IAttributionAdditionalDataSource)))
        {
            if (Activator.CreateInstance(type) is IAttributionAdditionalDataSource { Enabled: true } source)
                attributionDataSources.Add(source);
        }

        Log.InfoFormat("{0} :: {1} :: Created '{2}' data sources", nameof(AppsFlyerAdditionalDataController), nameof(CreateDataSources), attributionDataSources.Count);
    }

    public void GetAdditionalData(Action<Dictionary<string, string>> callback)
    {
        CreateDataSources();
        GetAdditionalData(attributionDataSources!, callback);
    }

    /// <summary>Starts on the main thread; the reads' continuations come back to it, so only it writes the dictionary.</summary>
    public void GetAdditionalData(IReadOnlyList<IAttributionAdditionalDataSource> sources, Action<Dictionary<string, string>> callback)
    {
        Log.InfoFormat("{0} :: {1}", nameof(AppsFlyerAdditionalDataController), nameof(GetAdditionalData));
        var gathered = new Dictionary<string, string>(StringComparer.Ordinal);
        var reads = new List<Task>();
        Task? deadline = null;
        foreach (var source in sources)
        {
            try
            {
                source.Initialize();
            }
            catch (Exception e)
            {
                Log.ErrorFormat("Exception when getting additional data from data source '{0}':'{1}'", source.GetType().Name, e);
                continue;
            }

            // Every read, plain ones too, ends at the one deadline: a source that never answers cannot hold the start.
            deadline ??= Deadline();
            reads.Add(source is IAttributionAdditionalDataSourceWithTimeout timed ? ReadTimed(timed, deadline, gathered) : ReadPlain(source, deadline, gathered));
        }

        var pending = callback;
        Gathering = Task.WhenAll(reads).ContinueWith(
            all =>
            {
                if (all.Exception is { } failure)
                    Log.ErrorFormat("Failed to fetch additional data from attribution data source: {0}. Calling callback with whatever data was successfully fetched", failure.GetBaseException());
                var taken = Interlocked.Exchange(ref pending, null);
                ThreadUtility.ExecuteOnMainThread(() => RunCallback(taken, gathered));
            },
            CancellationToken.None,
            TaskContinuationOptions.None,
            TaskScheduler.Default);
    }

    private static void RunCallback(Action<Dictionary<string, string>>? callback, Dictionary<string, string> gathered)
    {
        Log.InfoFormat("{0} :: {1} :: Running callback", nameof(AppsFlyerAdditionalDataController), nameof(GetAdditionalData));
        try
        {
            callback?.Invoke(gathered);
        }
        catch (Exception e)
        {
            Log.ErrorFormat("{0} exception while executing callback of {1}: {2}", nameof(AppsFlyerAdditionalDataController), nameof(GetAdditionalData), e);
            throw;
        }
    }

    private static async Task ReadPlain(IAttributionAdditionalDataSource source, Task deadline, Dictionary<string, string> gathered)
    {
        var data = source.GetAdditionalDataAsync();
        if (await Task.WhenAny(data, deadline) != data)
        {
            LogTimeout(source);
            return;
        }

        List<(string Key, string Value)> pairs;
        try
        {
            pairs = await data;
        }
        catch (Exception e)
        {
            Log.ErrorFormat("Exception when getting additional data from data source '{0}':'{1}'", source.GetType().Name, e);
            return;
        }

        LogRetrieved(source);
        Add(pairs, gathered);
    }

    private static async Task ReadTimed(IAttributionAdditionalDataSourceWithTimeout source, Task deadline, Dictionary<string, string> gathered)
    {
        var data = source.GetAdditionalDataAsync();
        await Task.WhenAny(data, deadline);
        if (data.IsCompletedSuccessfully)
        {
            LogRetrieved(source);
            Add(data.Result, gathered);
            return;
        }

        Add(source.GetAdditionalDataAfterTimeout(), gathered);
        LogTimeout(source);
    }

    private static void Add(List<(string Key, string Value)> pairs, Dictionary<string, string> gathered)
    {
        foreach (var (key, value) in pairs)
        {
            if (!gathered.TryAdd(key, value))
                Log.WarningFormat("{0} failed to add additional data key '{1}' with value '{2}' to dictionary because key was already added", nameof(AppsFlyerAdditionalDataController), key, value);
        }
    }

    private static void LogRetrieved(IAttributionAdditionalDataSource source) =>
        Log.InfoFormat("{0} additional data retrieved successfully from '{1}'", nameof(AppsFlyerAdditionalDataController), source);

    private static void LogTimeout(IAttributionAdditionalDataSource source) =>
        Log.WarningFormat("{0} additional data retrieval failed from '{1}' - timeout", nameof(AppsFlyerAdditionalDataController), source);

    /// <summary>Ends after <see cref="timeout"/> seconds of the engine's unscaled time, so a stepped clock drives it too.</summary>
    private Task Deadline()
    {
        // Completed in a frame; the reads' continuations then go straight to the main thread's queue.
        var reached = new TaskCompletionSource();
        var scheduled = Core.GetService<IEngineHostService>()?.InvokeAfterRealtime(() => reached.TrySetResult(), timeout);
        return scheduled is null ? Task.Delay(TimeSpan.FromSeconds(timeout)) : reached.Task;
    }
}
