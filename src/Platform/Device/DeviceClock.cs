using Engine;

namespace Platform.Device;

/// <summary>
/// The device's time: seconds for delays and a UTC now for stamps and the fetch interval. Both follow the
/// engine's clock, so stepped runs move them as far as they step.
/// </summary>
public sealed class DeviceClock
{
    private readonly DateTime _startUtc = DateTime.UtcNow;
    private readonly double _startSeconds = Time.Clock.Seconds;

    public double Seconds => Time.Clock.Seconds;

    public DateTime UtcNow => _startUtc.AddSeconds(Seconds - _startSeconds);
}
