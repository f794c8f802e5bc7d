namespace Engine;

/// <summary>Resumes the routine once this many seconds of game (scaled) time have passed; frozen at time scale 0.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
