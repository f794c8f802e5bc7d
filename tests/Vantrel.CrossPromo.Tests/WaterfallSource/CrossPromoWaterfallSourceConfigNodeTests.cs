/*
 * Checks the settings that decide which server the waterfall source asks and for which ad units.
 * Some tests read the configuration file that ships with the app and compare it with expected
 * values or with the defaults in code; the others build nodes by hand. ServiceUrl picks between
 * the production and the custom address, and HoldServerToRule then replaces a custom address that
 * is neither https nor on the loopback interface.
 */
using Engine.Logging;
using Vantrel.CrossPromo.WaterfallSource;
using Vantrel.Firebase.Configuration;
using Vantrel.Serialization;

namespace Vantrel.CrossPromo.Tests.WaterfallSource;

public class CrossPromoWaterfallSourceConfigNodeTests
{
    /// <summary>
    /// Reads the file from the test's output directory and parses it afresh on each call, so no
    /// test sees a node another one has changed.
    /// </summary>
    private static Vantrel.Config BuiltIn() =>
        new(Json.GetPropertyTreeFromJson(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "Core", "config.json"))));

    [Fact]
    public void The_built_in_configuration_aims_the_source_at_the_demo_server_with_more_games()
    {
        var node = BuiltIn().GetConfigNode<CrossPromoWaterfallSourceConfigNode>()!;

        Assert.Equal("http://127.0.0.1:5080", node.ServiceUrl);
        Assert.Equal("http://127.0.0.1:5080/templates/banner-container.html", node.bannerHtmlContainer);
        Assert.True(node.queryForMoreGames);
        Assert.Equal(["banner", "embedded", "rewarded", "interstitial", "interactiveIcons"], node.GetSupportedAdUnits());
    }

    [Fact]
    public void The_built_in_cross_promotion_section_holds_the_code_defaults_and_both_sections_are_patchable()
    {
        var config = BuiltIn();
        var node = config.GetConfigNode<CrossPromoConfigNode>()!;
        var defaults = new CrossPromoConfigNode();

        // Comparing the serialized text covers all serialized fields at once: a default changed in
        // the code but not in the file, or the other way round, fails here.
        Assert.Equal(Json.SerializeToString(defaults), Json.SerializeToString(node));
        // Checks the patchable list twice, as shipped in the file and as a fresh node has it,
        // because the two are kept separately.
        foreach (var patchable in new[] { config.GetConfigNode<FirebaseRemoteConfigConfigNode>()!.patchableSections, new FirebaseRemoteConfigConfigNode().patchableSections })
        {
            Assert.Contains("CrossPromo", patchable);
            Assert.Contains("CrossPromoWaterfallSourceConfigNode", patchable);
        }
    }

    /// <summary>
    /// The production switch wins over a given custom address without a warning. With the switch
    /// off, an empty or null custom address falls back to production, and only then is the warning
    /// logged.
    /// </summary>
    [Theory]
    [InlineData(true, "http://127.0.0.1:9", "https://crosspromo.publisher.example", false)]
    [InlineData(false, "http://127.0.0.1:9", "http://127.0.0.1:9", false)]
    [InlineData(false, "", "https://crosspromo.publisher.example", true)]
    [InlineData(false, null, "https://crosspromo.publisher.example", true)]
    public void The_service_address_is_the_custom_one_only_when_chosen_and_given(bool production, string? custom, string expected, bool warned)
    {
        using var logs = new LogCapture();
        var node = new CrossPromoWaterfallSourceConfigNode { useProductionServer = production, customServerUrl = custom };

        Assert.Equal(expected, node.ServiceUrl);
        Assert.Equal(expected, node.MoreGamesServiceUrl);
        Assert.Equal(warned, logs.Contains(LogType.Warning, "Custom server url is empty. Will use production server url instead."));
    }

    [Fact]
    public void Only_the_units_switched_on_are_asked_for_in_the_server_order()
    {
        // The flags not set here keep their defaults, which are on for the three units expected
        // below. Asking for more games adds no entry, as it is not an ad unit.
        var node = new CrossPromoWaterfallSourceConfigNode { queryForBanners = false, queryForInterstitials = false, queryForMoreGames = true };

        Assert.Equal(["embedded", "rewarded", "interactiveIcons"], node.GetSupportedAdUnits());
    }

    /// <summary>
    /// https is accepted on any host and plain http only on the loopback interface; another scheme
    /// is refused even there, as is text that is no address. With the production switch on, the
    /// custom address is not used, so even a bad one causes no error.
    /// </summary>
    [Theory]
    [InlineData(false, "https://xp.example.com", "https://xp.example.com", false)]
    [InlineData(false, "http://127.0.0.1:6001", "http://127.0.0.1:6001", false)]
    [InlineData(true, "http://203.0.113.5", "https://crosspromo.publisher.example", false)]
    [InlineData(false, "http://203.0.113.5", "http://127.0.0.1:5080", true)]
    [InlineData(false, "ftp://127.0.0.1", "http://127.0.0.1:5080", true)]
    [InlineData(false, "not an address", "http://127.0.0.1:5080", true)]
    public void A_server_that_is_neither_https_nor_on_this_machine_gives_way_to_the_shipped_one_with_an_error(bool production, string custom, string asked, bool refused)
    {
        using var host = new TestSupport.HeadlessHost();
        var shipped = new CrossPromoWaterfallSourceConfigNode { useProductionServer = false, customServerUrl = "http://127.0.0.1:5080" };
        var node = new CrossPromoWaterfallSourceConfigNode { useProductionServer = production, customServerUrl = custom };

        // The rule changes the node in place and returns the same instance, so callers can chain
        // the call.
        Assert.Same(node, node.HoldServerToRule(shipped));

        Assert.Equal(asked, node.ServiceUrl);
        // The message quotes the refused text with its length, 14 for "not an address". In the
        // accepted cases this same text must be missing from the log.
        Assert.Equal(refused, host.Logs.Contains(LogType.Error, $"[CPWaterfallSource] The queue server \"{custom}\" ({custom.Length} characters) is refused: it must be an https address or one on the loopback interface. Asking the shipped server {asked} instead."));
    }

    [Fact]
    public void A_refused_server_with_a_refused_shipped_one_asks_the_production_server()
    {
        using var host = new TestSupport.HeadlessHost();
        var node = new CrossPromoWaterfallSourceConfigNode { useProductionServer = false, customServerUrl = "http://203.0.113.5" };

        // The fallback has to pass the same rule. When it fails too, or is null as in the last
        // check, production is what remains.
        node.HoldServerToRule(new CrossPromoWaterfallSourceConfigNode { useProductionServer = false, customServerUrl = "http://198.51.100.7" });

        Assert.Equal(CrossPromoWaterfallSourceConfigNode.ProductionServerUrl, node.ServiceUrl);
        Assert.Equal(CrossPromoWaterfallSourceConfigNode.ProductionServerUrl, new CrossPromoWaterfallSourceConfigNode { useProductionServer = false, customServerUrl = "http://203.0.113.5" }.HoldServerToRule(null).ServiceUrl);
    }
}
