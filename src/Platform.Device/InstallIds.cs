/*
 * Loads the install's identifiers and makes the missing ones, so that they stay the same from one
 * run to the next. LoadOrCreate reads the file through JsonDataFile, fills only the empty ids and
 * saves once, or returns without writing when all four are present. If the save fails,
 * JsonDataFile logs it and the new ids last only for this run.
 */
using System.ComponentModel.DataAnnotations;
namespace Platform.Device;

/// <summary>Identifiers the device makes once per install and keeps in "device-install.json".</summary>
public sealed class InstallIds
{
    [StringLength(100)]
    public string AdvertisingId { get; set; } = "";

    [StringLength(100)]
    public string AppInstanceId { get; set; } = "";

    [StringLength(100)]
    public string AttributionId { get; set; } = "";

    [StringLength(100)]
    public string SocialUserId { get; set; } = "";

    internal static InstallIds LoadOrCreate(string path, DeviceChance chance, DeviceClock clock)
    {
        var ids = JsonDataFile.Load(path, () => new InstallIds(), DeviceFileTypes.Files.InstallIds, writeWhenMissing: false);
        if (ids.IsComplete) return ids;
        if (ids.AdvertisingId.Length == 0) ids.AdvertisingId = chance.NextGuid().ToString("D");
        if (ids.AppInstanceId.Length == 0) ids.AppInstanceId = chance.NextGuid().ToString("N");
        // Unix milliseconds, a hyphen, then a random number whose lower bound of 10^18 keeps it at
        // 19 digits.
        if (ids.AttributionId.Length == 0)
            ids.AttributionId = $"{new DateTimeOffset(clock.UtcNow).ToUnixTimeMilliseconds()}-{chance.NextLong(1_000_000_000_000_000_000, long.MaxValue)}";
        if (ids.SocialUserId.Length == 0) ids.SocialUserId = chance.NextLong(100_000_000_000_000, 999_999_999_999_999).ToString(System.Globalization.CultureInfo.InvariantCulture);
        JsonDataFile.TrySave(path, ids, DeviceFileTypes.Files.InstallIds);
        return ids;
    }

    private bool IsComplete => AdvertisingId.Length > 0 && AppInstanceId.Length > 0 && AttributionId.Length > 0 && SocialUserId.Length > 0;
}
