/*
 * Checks how a LevelPlayConfigNode turns comma-separated id texts into lists, chooses a list by ad
 * result type and orders its segments. The tests build their nodes in memory, without a host or a
 * running SDK. They share no state, so their order does not matter.
 */
using Vantrel.Advertisements.Mediation;

namespace Vantrel.Advertisements.Tests.Mediation;

public sealed class MediationConfigTests
{
    /// <summary>
    /// The first text splits into a1, b2, an empty piece, c3, a1 and a blank; the blanks and the
    /// second a1 go, and first-seen order stays.
    /// </summary>
    [Theory]
    [InlineData(" a1, b2 ,, c3 ,a1,  ", new[] { "a1", "b2", "c3" })]
    [InlineData("", new string[0])]
    [InlineData(null, new string[0])]
    [InlineData(" , ,", new string[0])]
    public void Id_lists_are_trimmed_without_empty_pieces_or_repeats(string? ids, string[] expected)
    {
        var node = new LevelPlayConfigNode { adUnitsConfiguration = new AdUnitsConfiguration { rewardedIds = ids } };

        Assert.Equal(expected, node.GetAdUnitIds<IRewardedAdResult>());
    }

    [Fact]
    public void Ids_are_picked_by_the_result_type_rewarded_first_and_another_type_is_refused()
    {
        var node = new LevelPlayConfigNode { adUnitsConfiguration = new AdUnitsConfiguration { interstitialIds = "i", rewardedIds = "r", bannerIds = "b" } };

        // The last "r" comes from IBothResult, which fits both formats: "i" there would mean
        // interstitial was tested first.
        Assert.Equal(["i", "r", "b", "r"], node.GetAdUnitIds<IInterstitialAdResult>().Concat(node.GetAdUnitIds<IRewardedAdResult>())
            .Concat(node.GetAdUnitIds<IBannerAdResult>()).Concat(node.GetAdUnitIds<IBothResult>()));
        var refused = Assert.Throws<ArgumentException>(() => node.GetAdUnitIds<IAppOpenAdResult>());
        Assert.StartsWith("Invalid type provided IAppOpenAdResult", refused.Message, StringComparison.Ordinal);
        Assert.Throws<ArgumentException>(() => WrapperCreator.GetWrapper<IAppOpenAdResult>("x", null));
    }

    [Fact]
    public void A_node_without_ad_unit_ids_gets_an_empty_record_and_its_defaults_hold()
    {
        var node = new LevelPlayConfigNode { adUnitsConfiguration = null };

        Assert.Empty(node.GetAdUnitIds<IBannerAdResult>());
        // Holds only after the GetAdUnitIds call above, which replaces the null record.
        Assert.NotNull(node.adUnitsConfiguration);
        // This is 0.001f widened to double; the double 0.001 would not compare equal.
        Assert.Equal(0.0010000000474974513, new AdUnitManagerConfiguration().fixedRevenue);
        Assert.False(new AdUnitsConfiguration().Validate());
        Assert.True(new AdUnitsConfiguration { bannerIds = "b" }.Validate());
    }

    [Fact]
    public void Validate_orders_the_segments_by_the_running_platforms_threshold()
    {
        var node = new LevelPlayConfigNode
        {
            dynamicSegments = [new("A", 10, 50), new("B", 100, 5), new("C", 40, 90)],
        };

        // The expected order follows the last argument downwards: 90, 50, 5.
        node.Validate();

        // The device is an Android phone: its column decides, not the other platform's.
        Assert.Equal(["C", "A", "B"], node.dynamicSegments.Select(s => s.segmentName));
    }

    public interface IBothResult : IRewardedAdResult, IInterstitialAdResult
    {
    }
}
