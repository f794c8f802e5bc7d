/*
 * Records requested vibrations in the current context's DeviceState and tells subscribers about
 * them; it drives no hardware itself. Play updates the history, count and last pattern under one
 * lock, then raises Played. Stop only raises Stopped and leaves the record alone.
 */
namespace Engine.Devices;

/// <summary>Vibration patterns. Played patterns are recorded (and announced) when the device has a vibrator; otherwise nothing happens.</summary>
public static class Haptics
{
    public const int HistoryCapacity = 64;

    private static DeviceState State => EngineContext.Current.Devices;
    private static Queue<HapticPattern> Recent => State.RecentHaptics;
    private static Lock Gate => State.HapticsGate;

    public static bool IsSupported
    {
        get => State.HapticsSupported;
        set => State.HapticsSupported = value;
    }

    /// <summary>
    /// Counts plays since the last ClearHistory and isn't capped: after 70 plays it reads 70 while
    /// History holds 64.
    /// </summary>
    public static int PlayCount => State.HapticPlayCount;

    /// <summary>
    /// Null until something is played, and again after ClearHistory.
    /// </summary>
    public static HapticPattern? LastPattern => State.LastHapticPattern;

    /// <summary>The latest patterns, oldest first, at most <see cref="HistoryCapacity"/>.</summary>
    public static IReadOnlyList<HapticPattern> History
    {
        // Copied under the lock, so the caller's list doesn't change with later plays.
        get { lock (Gate) return Recent.ToArray(); }
    }

    public static event Action<HapticPattern>? Played
    {
        add => State.HapticPlayed += value;
        remove => State.HapticPlayed -= value;
    }

    public static event Action? Stopped
    {
        add => State.HapticStopped += value;
        remove => State.HapticStopped -= value;
    }

    public static void Play(HapticPattern pattern)
    {
        if (!IsSupported) return;
        lock (Gate)
        {
            // Dropping the oldest before adding keeps the queue within its capacity.
            if (Recent.Count == HistoryCapacity) Recent.Dequeue();
            Recent.Enqueue(pattern);
            State.HapticPlayCount++;
            State.LastHapticPattern = pattern;
        }
        // Raised outside the lock, so a slow handler doesn't hold up other threads. An exception
        // from a handler reaches the caller with the pattern already recorded.
        State.HapticPlayed?.Invoke(pattern);
    }

    public static void Vibrate() => Play(HapticPattern.Vibrate);

    public static void Stop()
    {
        if (!IsSupported) return;
        State.HapticStopped?.Invoke();
    }

    public static void ClearHistory()
    {
        lock (Gate)
        {
            Recent.Clear();
            State.HapticPlayCount = 0;
            State.LastHapticPattern = null;
        }
    }
}
