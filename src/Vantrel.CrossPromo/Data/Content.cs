namespace Vantrel.CrossPromo;

/// <summary>One creative variant of an ad: a host page and the content file it shows (for icons, an image).</summary>
public class Content
{
    public const string HtmlAssetKey = "Html";
    public const string VideoAssetKey = "video";

    public Content(Asset? htmlAsset, Asset? videoAsset)
    {
        Assets[HtmlAssetKey] = htmlAsset;
        Assets[VideoAssetKey] = videoAsset;
    }

    public Dictionary<string, Asset?> Assets { get; } = new(StringComparer.Ordinal);

    public Asset? HtmlAsset => Assets.GetValueOrDefault(HtmlAssetKey);

    public Asset? VideoAsset => Assets.GetValueOrDefault(VideoAssetKey);

    public bool IsSplitAd => HtmlAsset?.AssetInfo?.isSplitScreen == true;

    public bool IsMoreGames => HtmlAsset?.AssetInfo?.isMoreGames == true;

    /// <summary>
    /// Whether the content can be shown: a split or more-games page needs only its page; anything else needs a
    /// content file with an address and, when it has a host page, a page with an address too.
    /// </summary>
    public bool IsValid
    {
        get
        {
            if (Assets.Count == 0)
                return false;
            var html = HtmlAsset;
            if (html != null && !string.IsNullOrEmpty(html.RemoteUri) && (IsSplitAd || IsMoreGames))
                return true;
            var video = VideoAsset;
            if (video == null || string.IsNullOrEmpty(video.RemoteUri))
                return false;
            return html == null || !string.IsNullOrEmpty(html.RemoteUri);
        }
    }

    /// <summary>Each key's download address; keys without an asset are left out.</summary>
    public Dictionary<string, string> RemoteAssets =>
        Assets.Where(pair => pair.Value != null).ToDictionary(pair => pair.Key, pair => pair.Value!.RemoteUri, StringComparer.Ordinal);
}
