/*
 * Holds the mutable fields behind Clipboard, DebugOptions and Haptics, which reach them through
 * the current engine context, so each context has its own device. The rules for access, such as
 * which lock to take, are kept by those classes and not enforced here.
 */
using System.Collections.Concurrent;
using Engine.Android;

namespace Engine.Devices;

/// <summary>The simulated device of one engine context: what it says about itself, its Android classes, debug options, vibrator and clipboard.</summary>
internal sealed class DeviceState
{
    public string DeviceModel = "Simulated Phone";
    public string DeviceName = "Simulated Phone";
    public string OperatingSystem = "Android OS 14 / API-34";
    public string DeviceUniqueIdentifier = "00000000000000000000000000000000";
    /// <summary>
    /// Read from the host machine, unlike the fixed values around it.
    /// </summary>
    public int ProcessorCount = Environment.ProcessorCount;
    public int SystemMemorySizeMegabytes = 4096;

    public readonly ConcurrentDictionary<string, IAndroidClass> AndroidClasses = new(StringComparer.Ordinal);

    public readonly List<DebugOption> DebugOptions = [];
    /// <summary>
    /// Held while the option list is read or changed, but released before DebugOptionsChanged is
    /// raised.
    /// </summary>
    public readonly Lock DebugOptionsGate = new();
    public bool DebugOptionsVisible;
    public Action? DebugOptionsChanged;

    public readonly Queue<HapticPattern> RecentHaptics = new();
    /// <summary>
    /// Covers the recent queue together with the play count and last pattern, so that Play and
    /// ClearHistory update all three as one step.
    /// </summary>
    public readonly Lock HapticsGate = new();
    public bool HapticsSupported = true;
    public int HapticPlayCount;
    public HapticPattern? LastHapticPattern;
    public Action<HapticPattern>? HapticPlayed;
    public Action? HapticStopped;

    /// <summary>
    /// Stays a field because Clipboard passes it by reference to Volatile and Interlocked.
    /// </summary>
    public string ClipboardText = "";
    public Action<string>? ClipboardChanged;
}
