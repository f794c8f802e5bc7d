/*
 * Checks the DisplayedAdInfo handed out for a shown ad: what it takes from AdData, how its copies
 * behave and how it prints. MakeAd supplies a split ad for the first two tests, while the text
 * test fills the fields directly. Flags belong to each copy, whereas the set of clicked split apps
 * is shared between copies.
 */
namespace Vantrel.CrossPromo.Tests.Data;

public class DisplayedAdInfoTests
{
    /// <summary>
    /// The page alone makes the content, with isSplitScreen set so that the split flag has
    /// something to carry over.
    /// </summary>
    private static AdData MakeAd() => new()
    {
        internalIdentifier = "com.example.game",
        name = "Game",
        contents = [new Content(new Asset { RemoteUri = "p", AssetInfo = new AssetInfo { isSplitScreen = true } }, null)],
        clickUrlsRaw = ["http://t/c1", "http://t/c2"],
        impressionUrlsRaw = ["http://t/i"],
        storeUrl = "http://store/game",
        directClickLink = "http://t/direct",
    };

    [Fact]
    public void Built_from_an_ad_it_carries_the_ad_and_starts_unflagged()
    {
        var adData = MakeAd();

        var info = DisplayedAdInfo.FromAdData(adData, "level_end");

        Assert.Equal(("level_end", "com.example.game", "Game", "http://store/game", "http://t/direct"),
            (info.PlacementIdentifier, info.PromotedAppId, info.promotedAppName, info.StoreUrl, info.DirectClickLink));
        Assert.Equal((true, false, false, false), (info.isSplitAd, info.isMoreGames, info.AlreadyClicked, info.IsInstalled));
        Assert.Same(adData, info.AdData);
        Assert.Empty(info.AlreadyClickedSplit!);
        // Clicks is not the raw list: each address here, having no query, comes out ending in "?",
        // in the same order.
        Assert.Equal(["http://t/c1?", "http://t/c2?"], info.Clicks);
    }

    [Fact]
    public void Flags_set_through_one_hand_over_stay_in_that_copy_while_the_click_set_is_shared()
    {
        var info = DisplayedAdInfo.FromAdData(MakeAd(), "default");
        // Each assignment to the interface boxes a separate copy of the value, so first, second
        // and info hold independent flags.
        IAdInfo first = info;
        IAdInfo second = info;

        first.AlreadyClicked = true;
        first.SchemaUri = "game://";
        // The copies refer to the same set object, so an app added through first is also seen
        // through second.
        first.AlreadyClickedSplit!.Add("com.example.other");

        Assert.Equal((false, null), (second.AlreadyClicked, second.SchemaUri));
        Assert.False(info.AlreadyClicked);
        Assert.Contains("com.example.other", second.AlreadyClickedSplit!);
    }

    [Fact]
    public void The_text_form_lists_the_public_fields_with_lists_in_brackets()
    {
        var info = new DisplayedAdInfo
        {
            placementIdentifier = "default",
            clickTrackingUrls = ["a", "b"],
            useDefaultPage = true,
        };

        var text = info.ToString();

        // The expected prefix fixes the field order. Null prints as "(null)", a list has a space
        // before each item inside its brackets, and each field ends with a comma and a space, the
        // last one included.
        Assert.StartsWith("placementIdentifier: default, creationId: (null), promotedAppId: (null), promotedAppName: (null), clickTrackingUrls [ a, b], impressionTrackingUrls: (null), promotedMediaType: (null), ", text);
        Assert.Contains("useDefaultPage: True, storeUrl: (null), ", text);
        Assert.EndsWith("isInstalled: False, isSplitAd: False, isMoreGames: False, ", text);
        Assert.DoesNotContain("Deeplink", text);
    }
}
