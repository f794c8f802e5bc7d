using Vantrel.CrossPromo;

namespace Vantrel.TesterGUI.Tests.CrossPromo;

/// <summary>
/// A waterfall source that asks no server: the tests put their house ads into the units' queues themselves, and
/// nothing here touches the transport's process-wide offline flag.
/// </summary>
public sealed class SilentWaterfallSource : IWaterfallsSource
{
    public bool IsInitialized { get; private set; }

    public void Initialize(Func<AdUnit, IAdUnitController?> getAdController) => IsInitialized = true;

    public void PrepareQueueByName(string queueName, bool cache)
    {
    }

    public void Deinitialize() => IsInitialized = false;

    public Task<IAdSignature> GetSkAdNetworkSignatureAsync(string promotedAppId, AdUnit adUnit, ushort fidelityType) =>
        Task.FromException<IAdSignature>(new NotSupportedException("No server in these tests."));

    public Task<SelectorData?> GetPatternSelectorDataAsync(AdUnit adUnit, string queueName, CancellationToken cancellationToken, TimeSpan? timeout = null) =>
        Task.FromResult<SelectorData?>(null);
}
