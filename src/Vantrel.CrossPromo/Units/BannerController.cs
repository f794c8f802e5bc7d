namespace Vantrel.CrossPromo;

/// <summary>The banner unit's queue side: its web view cannot play MP4 files, so those creatives never enter its queues.</summary>
public class BannerController : AdUnitControllerBase
{
    private const string Mp4Extension = ".mp4";

    public BannerController(CrossPromoService service)
        : base(service)
    {
    }

    public override AdUnit SupportedAdUnit => AdUnit.Banner;

    public override void SetWaterfallsData(List<WaterfallEntry> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        var kept = new List<WaterfallEntry>(entries.Count);
        foreach (var entry in entries)
        {
            if (entry.contents is { } contents)
            {
                var playable = contents.Where(content => !IsMp4(content.VideoAsset?.RemoteUri)).ToList();
                if (playable.Count > 0)
                    kept.Add(entry with { contents = playable });
            }
            else if (entry.contentAssetsUrl is not { } urls || !urls.TryGetValue(Content.VideoAssetKey, out var video) || !IsMp4(video))
            {
                kept.Add(entry);
            }
        }

        base.SetWaterfallsData(kept);
    }

    // Exactly the path extension of the whole address: ".MP4" or a query after it lets the creative stay.
    private static bool IsMp4(string? url) => url is not null && Path.GetExtension(url) == Mp4Extension;
}
