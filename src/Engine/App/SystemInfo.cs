namespace Engine.App;

/// <summary>What the device says about itself; the device profile overrides the defaults.</summary>
public static class SystemInfo
{
    public static string DeviceModel { get; set; } = "Simulated Phone";
    public static string DeviceName { get; set; } = "Simulated Phone";
    public static string OperatingSystem { get; set; } = "Android OS 14 / API-34";
    public static string DeviceUniqueIdentifier { get; set; } = "00000000000000000000000000000000";
    public static int ProcessorCount { get; set; } = Environment.ProcessorCount;
    public static int SystemMemorySizeMegabytes { get; set; } = 4096;
}
