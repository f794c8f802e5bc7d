using Engine;

namespace Platform.Device;

/// <summary>
/// The device's time: the engine clock's seconds for delays, and the engine's wall clock for stamps and the fetch
/// interval. Both move as far as a stepped run steps.
/// </summary>
public sealed class DeviceClock
{
    public double Seconds => Time.Clock.Seconds;

    public DateTime UtcNow => Time.UtcNow;
}
