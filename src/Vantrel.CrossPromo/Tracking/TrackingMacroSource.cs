using Engine.App;

namespace Vantrel.CrossPromo;

/// <summary>Where the tracking macros take their values; read at every expansion, so a later value is seen.</summary>
internal sealed class TrackingMacroSource
{
    /// <summary>The device's advertising identifier as the cross-promotion service last cached it; absent until it is set.</summary>
    public static Func<string?> CachedAdvertisingId { get; set; } = () => null;

    public static TrackingMacroSource Engine { get; } = new(
        // Asking Core for a service would load the whole SDK; a tracking address never starts it.
        () => Core.IsLoaded ? Core.GetService<IApplicationMetadataService>()?.StoreApplicationIdentifier : null,
        () => SystemInfo.DeviceModel,
        () => SystemLocaleProvider.RegionInfo.TwoLetterISORegionName,
        () => SystemInfo.OperatingSystem,
        () => CachedAdvertisingId());

    public TrackingMacroSource(
        Func<string?> storeApplicationIdentifier,
        Func<string?> deviceModel,
        Func<string?> region,
        Func<string?> operatingSystem,
        Func<string?> advertisingId)
    {
        StoreApplicationIdentifier = storeApplicationIdentifier;
        DeviceModel = deviceModel;
        Region = region;
        OperatingSystem = operatingSystem;
        AdvertisingId = advertisingId;
    }

    public Func<string?> StoreApplicationIdentifier { get; }

    public Func<string?> DeviceModel { get; }

    public Func<string?> Region { get; }

    public Func<string?> OperatingSystem { get; }

    public Func<string?> AdvertisingId { get; }
}
