namespace Platform.Device;

public sealed class AdvertisingIdProfile
{
    public double DelaySeconds { get; set; } = 0.1;

    /// <summary>Error text sent with every answer; null for none.</summary>
    public string? ErrorMessage { get; set; }
}
