namespace Engine;

/// <summary>Source of real time for the engine; swapped for a stepped clock in tests.</summary>
public interface IClock
{
    /// <summary>Monotonic seconds since an arbitrary origin.</summary>
    double Seconds { get; }
}
