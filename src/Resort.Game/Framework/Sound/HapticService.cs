/*
 * Checks the saved setting on each GenerateHaptic call, while the stop and plain vibrate calls go
 * straight to the device.
 */
using Engine.Devices;
using Resort.Game.Framework.Startup;

namespace Resort.Game.Framework.Sound;

/// <summary>Plays the device's vibration patterns, gated by the player's haptics setting.</summary>
public static class HapticService
{
    public enum HapticType
    {
        Selection = 0,
        Success = 1,
        Warning = 2,
        Failure = 3,
        LightImpact = 4,
        MediumImpact = 5,
        HeavyImpact = 6,
        RigidImpact = 7,
        SoftImpact = 8,
        None = 9,
    }

    public static void GenerateHaptic(HapticType type)
    {
        if (!DataService.IsHapticEnabled || type == HapticType.None) return;
        // The number passes over unchanged, so these values must match those of HapticPattern;
        // None, 9, has returned above.
        Haptics.Play((HapticPattern)(int)type);
    }

    public static void StopHaptic() => Haptics.Stop();

    public static void NecessaryAndroidCall() => Haptics.Vibrate();
}
