namespace CrossPromoDemoServer;

/// <summary>One fictional game the demo server promotes; its creatives are drawn from its colours and shape.</summary>
public sealed record DemoGame(string Slug, string Name, string BundleId, uint Background, uint Foreground, PictureShape Shape)
{
    /// <summary>Store page, only ever opened, never fetched: a fictional host of the reserved example domain.</summary>
    public string StoreUrl => $"https://play.example.com/store/apps/details?id={BundleId}";

    public string AmazonStoreUrl => $"https://apps.example.com/amazon/{BundleId}";

    public string WebUrl => $"https://games.example.com/{Slug}";
}
