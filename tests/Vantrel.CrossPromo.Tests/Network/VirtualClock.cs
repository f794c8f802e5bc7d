namespace Vantrel.CrossPromo.Tests.Network;

/// <summary>A transport clock that moves only by the waits asked of it, and records them; held waits end only when cancelled.</summary>
internal sealed class VirtualClock : ITransportClock
{
    public double Now { get; private set; }

    public List<double> Waits { get; } = [];

    public bool HoldWaits { get; set; }

    /// <summary>Runs at each wait, with the number of waits so far.</summary>
    public Action<int>? OnWait { get; set; }

    public Task Delay(double seconds, CancellationToken cancellation)
    {
        Waits.Add(seconds);
        Now += seconds;
        OnWait?.Invoke(Waits.Count);
        if (!HoldWaits)
            return Task.CompletedTask;
        var ended = new TaskCompletionSource();
        cancellation.Register(ended.SetResult);
        return ended.Task;
    }
}
