namespace Platform.Device;

/// <summary>Bounds of the device files' members: beyond them a value is a slip of the hand, not a setting.</summary>
internal static class DeviceLimits
{
    public const double LongestDelaySeconds = 3600;

    public const int LongestText = 1000;

    public const int MostEntries = 1000;
}
