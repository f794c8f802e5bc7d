/*
 * Builds cross-promotion queue entries for the panel tests and puts them into a unit's queue.
 * Entry writes a small page and a picture into the cache directory and points both assets at those
 * files; Fill then hands the entries to the unit's controller.
 */
using Vantrel.CrossPromo;

namespace Vantrel.TesterGUI.Tests.CrossPromo;

/// <summary>Queue entries whose page and picture already lie in the asset cache, so a unit hands them out at once.</summary>
internal static class HouseAds
{
    private const string Picture = "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mNk+M9QDwADhgGAWjR9awAAAABJRU5ErkJggg==";

    private static string CacheDirectory => Path.Combine(Vantrel.Application.PersistentDataPath, Vantrel.Assets.AssetsUtility.TemporaryDirectory);

    /// <summary>
    /// The service must be running: without it, or without a controller for the unit, the call
    /// fails with a null reference.
    /// </summary>
    public static void Fill(AdUnit unit, params WaterfallEntry[] entries) =>
        Core.GetService<CrossPromoService>()!.GetAdUnitController(unit)!.SetWaterfallsData([.. entries]);

    /// <summary>
    /// The name serves as file name, page title and the end of both ids, so entries used together
    /// need different names.
    /// </summary>
    public static WaterfallEntry Entry(string name, string placement = "default")
    {
        var page = new Asset
        {
            RemoteUri = $"http://127.0.0.1/{name}.html",
            LocalUri = Write(name + ".html", System.Text.Encoding.UTF8.GetBytes($"<html><head><title>{name}</title></head><body></body></html>")),
        };
        var picture = new Asset { RemoteUri = $"http://127.0.0.1/{name}.png", LocalUri = Write(name + ".png", Convert.FromBase64String(Picture)) };
        return new WaterfallEntry
        {
            internalId = "com.example." + name,
            bundleId = "com.example." + name,
            displayName = name,
            targetPlacement = placement,
            contents = [new Content(page, picture)],
        };
    }

    /// <summary>
    /// Creating a directory that exists does nothing, and a file of the same name is overwritten,
    /// so repeated runs are no problem.
    /// </summary>
    private static string Write(string fileName, byte[] bytes)
    {
        var path = Path.Combine(CacheDirectory, fileName);
        Directory.CreateDirectory(CacheDirectory);
        File.WriteAllBytes(path, bytes);
        return path;
    }
}
