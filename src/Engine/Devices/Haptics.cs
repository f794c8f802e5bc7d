namespace Engine.Devices;

/// <summary>Vibration patterns. Played patterns are recorded (and announced) when the device has a vibrator; otherwise nothing happens.</summary>
public static class Haptics
{
    public const int HistoryCapacity = 64;

    private static readonly Queue<HapticPattern> Recent = new();
    private static readonly Lock Gate = new();

    public static bool IsSupported { get; set; } = true;

    public static int PlayCount { get; private set; }

    public static HapticPattern? LastPattern { get; private set; }

    /// <summary>The latest patterns, oldest first, at most <see cref="HistoryCapacity"/>.</summary>
    public static IReadOnlyList<HapticPattern> History
    {
        get { lock (Gate) return Recent.ToArray(); }
    }

    public static event Action<HapticPattern>? Played;

    public static event Action? Stopped;

    public static void Play(HapticPattern pattern)
    {
        if (!IsSupported) return;
        lock (Gate)
        {
            if (Recent.Count == HistoryCapacity) Recent.Dequeue();
            Recent.Enqueue(pattern);
            PlayCount++;
            LastPattern = pattern;
        }
        Played?.Invoke(pattern);
    }

    public static void Vibrate() => Play(HapticPattern.Vibrate);

    public static void Stop()
    {
        if (!IsSupported) return;
        Stopped?.Invoke();
    }

    public static void ClearHistory()
    {
        lock (Gate)
        {
            Recent.Clear();
            PlayCount = 0;
            LastPattern = null;
        }
    }
}
