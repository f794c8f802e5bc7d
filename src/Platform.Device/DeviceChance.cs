using Engine;

namespace Platform.Device;

/// <summary>
/// The device's source of chance, for identifiers made once per install and tokens: a stream of its own, seeded
/// from the engine's chance when the device is installed, so a seeded run makes the same ones. Thread-safe.
/// </summary>
public sealed class DeviceChance
{
    private readonly Random _random = new(Chance.NextSeed());
    private readonly Lock _gate = new();

    public Guid NextGuid()
    {
        Span<byte> bytes = stackalloc byte[16];
        lock (_gate) _random.NextBytes(bytes);
        // Version 4, variant 1: the form advertising and instance ids take.
        bytes[7] = (byte)((bytes[7] & 0x0F) | 0x40);
        bytes[8] = (byte)((bytes[8] & 0x3F) | 0x80);
        return new Guid(bytes);
    }

    public long NextLong(long minimum, long maximum)
    {
        lock (_gate) return _random.NextInt64(minimum, maximum);
    }
}
