using Engine;
using Engine.Logging;

namespace Platform.Device;

/// <summary>
/// Work the device does later: due work is released each frame by the device's clock, to the platform
/// thread or on the main thread. Scheduling is thread-safe.
/// </summary>
internal sealed class DeviceTimers(DeviceClock clock, PlatformWorker worker) : IEngineSystem
{
    private readonly List<Due> _pending = [];
    private readonly List<Due> _released = [];
    private readonly Lock _gate = new();

    /// <summary>Runs <paramref name="work"/> on the platform thread after <paramref name="delaySeconds"/>; at once when there is no delay.</summary>
    public void OnWorker(double delaySeconds, Action work)
    {
        if (!(delaySeconds > 0)) worker.Post(work);
        else Add(new Due(clock.Seconds + delaySeconds, work, OnMainThread: false));
    }

    /// <summary>Runs <paramref name="work"/> on the platform thread in the first frame at or after <paramref name="atSeconds"/> of the device's clock.</summary>
    public void OnWorkerAt(double atSeconds, Action work) => Add(new Due(atSeconds, work, OnMainThread: false));

    /// <summary>Runs <paramref name="work"/> on the main thread in the first frame after <paramref name="delaySeconds"/>.</summary>
    public void OnMain(double delaySeconds, Action work) =>
        Add(new Due(clock.Seconds + Math.Max(0, delaySeconds), work, OnMainThread: true));

    public void OnUpdate()
    {
        var now = clock.Seconds;
        lock (_gate)
        {
            for (var i = 0; i < _pending.Count; i++)
            {
                if (_pending[i].AtSeconds > now) continue;
                _released.Add(_pending[i]);
                _pending.RemoveAt(i--);
            }
        }
        foreach (var due in _released)
        {
            if (!due.OnMainThread)
            {
                worker.Post(due.Work);
                continue;
            }
            try
            {
                due.Work();
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
        _released.Clear();
    }

    public void OnRemoved()
    {
        lock (_gate) _pending.Clear();
    }

    private void Add(Due due)
    {
        lock (_gate) _pending.Add(due);
    }

    private readonly record struct Due(double AtSeconds, Action Work, bool OnMainThread);
}
