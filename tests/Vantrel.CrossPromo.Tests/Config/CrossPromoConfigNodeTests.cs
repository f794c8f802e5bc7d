/*
 * Checks how the cross-promotion settings are read from a JSON property tree, which defaults fill
 * the gaps, and how values such as the refresh period and the list of distinct queues are derived.
 * Tests of reading go through Read and the whole config path; tests of derived values set the
 * fields on a new node directly.
 */
using Vantrel.Serialization;

namespace Vantrel.CrossPromo.Tests.Config;

public class CrossPromoConfigNodeTests
{
    /// <summary>
    /// The settings sit under the "CrossPromo" key of the root object. A tree without that key
    /// still gives a node, filled with defaults.
    /// </summary>
    private static CrossPromoConfigNode Read(string json) =>
        new Vantrel.Config(Json.GetPropertyTreeFromJson(json)).GetConfigNode<CrossPromoConfigNode>()!;

    /// <summary>
    /// Each unit has its own configuration type, matched exactly by IsType. The embedded square is
    /// the one that downloads two ads in advance; the others default to one.
    /// </summary>
    [Theory]
    [InlineData(AdUnit.EmbeddedSquare, typeof(EmbeddedSquareAdUnitConfiguration), 2)]
    [InlineData(AdUnit.Banner, typeof(BannerAdUnitConfiguration), 1)]
    [InlineData(AdUnit.Interstitial, typeof(InterstitialConfiguration), 1)]
    [InlineData(AdUnit.Rewarded, typeof(RewardedConfiguration), 1)]
    [InlineData(AdUnit.MoreGames, typeof(MoreGamesConfiguration), 1)]
    [InlineData(AdUnit.InteractiveIcon, typeof(InteractiveIconsConfiguration), 1)]
    public void A_tree_without_the_section_gives_every_unit_its_defaults(AdUnit unit, Type record, int ahead)
    {
        var node = Read("{}");

        var configuration = node.GetAdUnitConfiguration(unit);

        Assert.IsType(record, configuration);
        Assert.Equal(("default", ahead), (configuration.defaultPlacementIdentifier, configuration.adsDownloadedInAdvance));
        Assert.Equal((TimeSpan.FromHours(12), 3, true), (node.WaterfallsRefreshPeriod, node.maximumConcurrentDownloads, node.prepareQueuesOnInit));
        Assert.Equal(CrossPromoConfigNode.DefaultCrossPromoWaterfallSourceType, node.waterfallsSource);
        Assert.Empty(node.additionalQueues);
    }

    [Fact]
    public void Entries_of_the_section_fill_their_fields_and_absent_ones_keep_the_unit_defaults()
    {
        var node = Read("""
            {"CrossPromo": {
              "prepareQueuesOnInit": false,
              "maximumConcurrentDownloads": 5,
              "additionalQueues": ["level_end", "shop"],
              "embeddedSquareConfiguration": {"behaviourOnClick": 2, "defaultPlacementIdentifier": "menu"},
              "rewardedConfiguration": {"adsDownloadedInAdvance": 4}
            }}
            """);

        Assert.Equal((false, 5), (node.prepareQueuesOnInit, node.maximumConcurrentDownloads));
        Assert.Equal(["level_end", "shop"], node.additionalQueues);
        // Defaults apply field by field: the section sets the click behaviour, given as the number
        // 2 for Hide, and the placement, while the 2 ads in advance and the 0.5 delay remain from
        // the unit's defaults.
        var square = node.embeddedSquareConfiguration;
        Assert.Equal((EmbeddedSquareBehaviourOnClick.Hide, "menu", 2, 0.5f), (square.behaviourOnClick, square.defaultPlacementIdentifier, square.adsDownloadedInAdvance, square.nextVideoDelay));
        Assert.Equal(("default", 4), (node.rewardedConfiguration.defaultPlacementIdentifier, node.rewardedConfiguration.adsDownloadedInAdvance));
        Assert.Equal(1, node.bannerConfiguration.adsDownloadedInAdvance);
    }

    /// <summary>
    /// Hours become a time span, so 0.5 gives 0.5 × 3600 = 1800 seconds. Zero and below give null,
    /// meaning no refresh, and not a period of zero length.
    /// </summary>
    [Theory]
    [InlineData(-1f, null)]
    [InlineData(0f, null)]
    [InlineData(0.5f, 1800.0)]
    [InlineData(12f, 43200.0)]
    public void The_refresh_period_follows_the_hours_and_is_off_at_zero_or_below(float hours, double? seconds)
    {
        var node = new CrossPromoConfigNode { waterfallsRefreshDelayHours = hours };
        Assert.Equal(seconds, node.WaterfallsRefreshPeriod?.TotalSeconds);
    }

    [Fact]
    public void An_unknown_unit_is_refused_naming_the_argument_and_the_value()
    {
        // The cast makes a value outside the six units tested above; it must throw and not fall
        // back to some unit's configuration.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => new CrossPromoConfigNode().GetAdUnitConfiguration((AdUnit)6));
        Assert.Equal(("adUnit", (AdUnit)6), (error.ParamName, error.ActualValue));
    }

    [Fact]
    public void Additional_queues_are_taken_once_each_in_first_seen_order()
    {
        // The empty name is dropped and the second "shop" is ignored, so the first position of
        // each name sets the order.
        var node = new CrossPromoConfigNode { additionalQueues = ["shop", "", "level_end", "shop"] };
        Assert.Equal(["shop", "level_end"], node.DistinctAdditionalQueues);
    }

    /// <summary>
    /// Null and empty both return to the default type name. Any other text is kept, with no check
    /// here that such a type exists.
    /// </summary>
    [Theory]
    [InlineData("", CrossPromoConfigNode.DefaultCrossPromoWaterfallSourceType)]
    [InlineData(null, CrossPromoConfigNode.DefaultCrossPromoWaterfallSourceType)]
    [InlineData("Game.CustomSource", "Game.CustomSource")]
    public void Validating_restores_only_an_empty_source_type(string? configured, string expected)
    {
        var node = new CrossPromoConfigNode { waterfallsSource = configured! };
        node.OnValidate();
        Assert.Equal(expected, node.waterfallsSource);
    }
}
