namespace Vantrel.CrossPromo;

/// <summary>Supplies the ad queues: asks the server and hands each unit's entries to its controller.</summary>
public interface IWaterfallsSource
{
    /// <summary>True once an answer was processed.</summary>
    bool IsInitialized { get; }

    /// <summary>Starts the source; <paramref name="getAdController"/> finds the controller that takes a unit's entries.</summary>
    void Initialize(Func<AdUnit, IAdUnitController?> getAdController);

    /// <summary>Asks the server for one queue, keeping its answer on disk when <paramref name="cache"/> is set.</summary>
    void PrepareQueueByName(string queueName, bool cache);

    void Deinitialize();

    Task<IAdSignature> GetSkAdNetworkSignatureAsync(string promotedAppId, AdUnit adUnit, ushort fidelityType);

    /// <summary>The unit's selector data of that queue once its answer is in; null on time-out (30 s by default), cancellation or none in the answer.</summary>
    Task<SelectorData?> GetPatternSelectorDataAsync(AdUnit adUnit, string queueName, CancellationToken cancellationToken, TimeSpan? timeout = null);
}
