/*
 * Names the vibrations that Haptics.Play records and passes to its listeners.
 */
namespace Engine.Devices;

public enum HapticPattern
{
    Selection,
    Success,
    Warning,
    Failure,
    LightImpact,
    MediumImpact,
    HeavyImpact,
    RigidImpact,
    SoftImpact,
    /// <summary>One plain device vibration.</summary>
    Vibrate,
}
