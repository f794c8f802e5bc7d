namespace Vantrel.CrossPromo.Tests.Support;

/// <summary>
/// Queue entries whose page and picture are already in the asset cache, so a unit hands them out at once and the
/// device can draw them. The remote addresses are loopback ones that are never fetched.
/// </summary>
public static class HouseAdFiles
{
    public const string Picture = "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mNk+M9QDwADhgGAWjR9awAAAABJRU5ErkJggg==";

    public static string CacheDirectory => Path.Combine(Vantrel.Application.PersistentDataPath, Assets.AssetsUtility.TemporaryDirectory);

    public static string Page(string title, string block = "") =>
        $"""<html><head><title>{title}</title></head><body><script type="application/json" id="house-ad">{(block.Length > 0 ? block : $$"""{"title": "{{title}}"}""")}</script></body></html>""";

    /// <summary>Writes a file into <paramref name="directory"/> (the asset cache by default) and gives its path.</summary>
    public static string Write(string fileName, byte[] bytes, string? directory = null)
    {
        var path = Path.Combine(directory ?? CacheDirectory, fileName);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <param name="pagePath">Where the page is, when not in the asset cache under the ad's name.</param>
    /// <param name="pictureName">The picture's file name in the asset cache; none for an ad without a creative file.</param>
    public static WaterfallEntry Entry(string name, string placement = "default", string? pictureName = "", string? block = null, string? pagePath = null, List<string>? clicks = null)
    {
        var page = new Asset
        {
            RemoteUri = $"http://127.0.0.1/{name}.html",
            LocalUri = pagePath ?? Write(name + ".html", System.Text.Encoding.UTF8.GetBytes(Page(name, block ?? ""))),
        };
        var picture = pictureName is null ? null : new Asset
        {
            RemoteUri = $"http://127.0.0.1/{name}.png",
            LocalUri = Write(pictureName.Length > 0 ? pictureName : name + ".png", Convert.FromBase64String(Picture)),
        };
        return new WaterfallEntry
        {
            internalId = "com.example." + name,
            bundleId = "com.example." + name,
            displayName = name,
            targetPlacement = placement,
            clickUrls = clicks,
            contents = [new Content(page, picture)],
        };
    }
}
