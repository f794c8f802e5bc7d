/*
 * Pins when a Content counts as valid and where its split and more-games flags come from. The
 * theory combines a Page kind with a File kind, and MakePage and MakeFile turn each into an asset,
 * or null for None. The remaining tests cover an emptied asset list and the flags read from the
 * page's info.
 */
namespace Vantrel.CrossPromo.Tests.Data;

public class ContentTests
{
    /// <summary>
    /// Covers a missing page, an asset without an address, and pages whose AssetInfo marks them as
    /// split or more games.
    /// </summary>
    public enum Page
    {
        None,
        WithoutUrl,
        WithUrl,
        SplitWithUrl,
        SplitWithoutUrl,
        MoreGamesWithUrl,
    }

    public enum File
    {
        None,
        WithoutUrl,
        WithUrl,
    }

    /// <summary>
    /// A content file with an address is enough unless a page exists without one. Without such a
    /// file, only a split or more-games page with its own address is valid, so WithUrl plus None
    /// fails while SplitWithUrl plus None passes.
    /// </summary>
    [Theory]
    [InlineData(Page.None, File.WithUrl, true)]
    [InlineData(Page.WithUrl, File.WithUrl, true)]
    [InlineData(Page.WithoutUrl, File.WithUrl, false)]
    [InlineData(Page.None, File.None, false)]
    [InlineData(Page.None, File.WithoutUrl, false)]
    [InlineData(Page.WithUrl, File.None, false)]
    [InlineData(Page.SplitWithUrl, File.None, true)]
    [InlineData(Page.MoreGamesWithUrl, File.WithoutUrl, true)]
    [InlineData(Page.SplitWithoutUrl, File.None, false)]
    [InlineData(Page.SplitWithoutUrl, File.WithUrl, false)]
    public void Content_is_valid_with_a_content_file_or_as_a_split_or_more_games_page(Page page, File file, bool valid)
    {
        var content = new Content(MakePage(page), MakeFile(file));

        Assert.Equal(valid, content.IsValid);
    }

    [Fact]
    public void Content_without_any_asset_entry_is_not_valid()
    {
        var content = new Content(null, new Asset { RemoteUri = "http://127.0.0.1/v.mp4" });
        // The video has an address and would be valid by itself; emptying Assets shows that
        // validity is read from that collection when asked.
        content.Assets.Clear();

        Assert.False(content.IsValid);
    }

    [Fact]
    public void Split_and_more_games_flags_come_from_the_page_info_only()
    {
        var page = new Asset { RemoteUri = "p", AssetInfo = new AssetInfo { isSplitScreen = true } };
        // isMoreGames is set on the file rather than the page, so the IsMoreGames flag must stay
        // false.
        var file = new Asset { RemoteUri = "v", AssetInfo = new AssetInfo { isMoreGames = true } };

        var content = new Content(page, file);

        Assert.Equal((true, false), (content.IsSplitAd, content.IsMoreGames));
        // The page is keyed "Html" and the file "video", in exactly that casing.
        Assert.Equal(new Dictionary<string, string> { ["Html"] = "p", ["video"] = "v" }, content.RemoteAssets);
    }

    private static Asset? MakePage(Page page) => page switch
    {
        Page.None => null,
        Page.WithoutUrl => new Asset(),
        Page.WithUrl => new Asset { RemoteUri = "http://127.0.0.1/page.html" },
        Page.SplitWithUrl => new Asset { RemoteUri = "http://127.0.0.1/split.html", AssetInfo = new AssetInfo { isSplitScreen = true } },
        Page.SplitWithoutUrl => new Asset { AssetInfo = new AssetInfo { isSplitScreen = true } },
        Page.MoreGamesWithUrl => new Asset { RemoteUri = "http://127.0.0.1/more.html", AssetInfo = new AssetInfo { isMoreGames = true } },
        _ => throw new ArgumentOutOfRangeException(nameof(page)),
    };

    private static Asset? MakeFile(File file) => file switch
    {
        File.None => null,
        File.WithoutUrl => new Asset(),
        File.WithUrl => new Asset { RemoteUri = "http://127.0.0.1/video.mp4" },
        _ => throw new ArgumentOutOfRangeException(nameof(file)),
    };
}
