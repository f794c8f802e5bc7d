namespace Vantrel.CrossPromo.Tests.Support;

/// <summary>A waterfall source the service creates by its type name; it records what it is asked and answers as scripted.</summary>
public sealed class RecordingWaterfallSource : IWaterfallsSource
{
    public static RecordingWaterfallSource? Last { get; private set; }

    public RecordingWaterfallSource()
    {
        Last = this;
        // The services the cross-promotion service starts after are up when it makes its source.
        StartedAfter = Core.GetService<Privacy.IConsentService>()?.IsInitialized == true
            && Core.GetService<Privacy.IAdvertisingIdService>()?.IsInitialized == true
            && Core.GetService<IApplicationMetadataService>()?.IsInitialized == true
            && Core.Assets?.IsInitialized == true;
    }

    public bool StartedAfter { get; }

    /// <summary>Initialisation, queue requests ("name" or "name (cached)") and the stop, in order.</summary>
    public List<string> Calls { get; } = [];

    /// <summary>Selector-data requests as "unit queue".</summary>
    public List<string> SelectorRequests { get; } = [];

    public Func<AdUnit, IAdUnitController?>? GetAdController { get; private set; }

    /// <summary>What the selector-data request waits for.</summary>
    public TaskCompletionSource<SelectorData?> SelectorData { get; } = new();

    public bool IsInitialized { get; set; }

    public void Initialize(Func<AdUnit, IAdUnitController?> getAdController)
    {
        GetAdController = getAdController;
        Calls.Add("Initialize");
    }

    public void PrepareQueueByName(string queueName, bool cache) => Calls.Add(cache ? queueName + " (cached)" : queueName);

    public void Deinitialize() => Calls.Add("Deinitialize");

    public Task<IAdSignature> GetSkAdNetworkSignatureAsync(string promotedAppId, AdUnit adUnit, ushort fidelityType) => throw new NotSupportedException();

    public async Task<SelectorData?> GetPatternSelectorDataAsync(AdUnit adUnit, string queueName, CancellationToken cancellationToken, TimeSpan? timeout = null)
    {
        SelectorRequests.Add($"{adUnit} {queueName}");
        // Like a source polling on a worker: the answer comes off the caller's context; a cancellation gives none.
        var cancelled = Task.Delay(Timeout.Infinite, cancellationToken);
        var first = await Task.WhenAny(SelectorData.Task, cancelled).ConfigureAwait(false);
        return first == SelectorData.Task ? await SelectorData.Task.ConfigureAwait(false) : null;
    }
}
