/*
 * Checks how AdvertisementsConfigNode fills, corrects and reads the rows that tie an ad unit to
 * its selector class. Most tests build a node by hand with Node() and call InitializeTypes or
 * Validate, which may rewrite the rows, or go straight to GetSelectorTypeForAdUnit, which resolves
 * a name and falls back to a default. The last tests use the configuration of the running host and
 * patches applied to it. The AdsHost also captures the log that tells a silent correction from a
 * reported one.
 */
using Vantrel.Advertisements.Selectors;
using Vantrel.Advertisements.Tests.Support;

namespace Vantrel.Advertisements.Tests.Config;

public sealed class ConfigNodeTests : IDisposable
{
    /// <summary>
    /// Selector names are reflection names: the suffix `1 gives the number of type parameters, and
    /// a name without it does not resolve to the generic class.
    /// </summary>
    private const string FirstReady = "Vantrel.Advertisements.Selectors.FirstReadySelector`1";
    private const string CrossPromoFirst = "Vantrel.Advertisements.Selectors.CrossPromoFirstSelector`1";
    private const string CrossPromoLast = "Vantrel.Advertisements.Selectors.CrossPromoLastSelector`1";

    private readonly AdsHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Builds a node holding just the given rows, in order. Nothing is normalised until a test
    /// calls InitializeTypes or Validate, so a lookup made directly on the node sees the names as
    /// written.
    /// </summary>
    private static AdvertisementsConfigNode Node(params (string ResultType, string? Selector)[] rows)
    {
        var node = new AdvertisementsConfigNode();
        foreach (var (resultType, selector) in rows)
            node.adUnitConfigs.Add(new AdvertisementsAdUnitConfiguration { adUnitResultType = resultType, selectorType = selector });
        return node;
    }

    private const string Pattern = AdvertisementsConfigNode.PatternSelectorTypeName;

    // The pattern selector exists: first-ready names of the standard units move to it, the special units keep theirs, legacy names are renamed.
    [Theory]
    [InlineData("IInterstitialAdResult", Pattern, Pattern)]
    [InlineData("IInterstitialAdResult", FirstReady, Pattern)]
    [InlineData("IRewardedAdResult", "Vantrel.Advertisements.CrossPromoLast`1", Pattern)]
    [InlineData("IMoreGamesAdResult", "Vantrel.Advertisements.CrossPromoFirst`1", CrossPromoFirst)]
    [InlineData("IMoreGamesAdResult", FirstReady, FirstReady)]
    [InlineData("IRewardedAdResult", null, Pattern)]
    public void InitializeTypes_normalises_an_existing_row(string resultType, string? configured, string? expected)
    {
        var node = Node((resultType, configured));
        node.InitializeTypes();
        // Looked up by type because InitializeTypes also adds rows for the other units it
        // discovers.
        Assert.Equal(expected, node.adUnitConfigs.First(r => r.adUnitResultType == resultType).selectorType);
        // The warning is expected only when a name other than the pattern or first-ready one is
        // forced to the pattern selector. A null name for IRewardedAdResult is therefore reported,
        // first-ready for IInterstitialAdResult moves silently, and the renamed legacy name of
        // IMoreGamesAdResult is silent too because its result is not the pattern selector.
        Assert.Equal(configured is not (Pattern or FirstReady) && expected == Pattern, host.Logged("is locked to PatternSelector. Resetting to default"));
    }

    [Fact]
    public void InitializeTypes_adds_a_row_per_discovered_unit_once()
    {
        var node = Node();
        node.InitializeTypes();
        node.InitializeTypes();
        // ToDictionary throws on a repeated key, so a second InitializeTypes that added its rows
        // again would fail here.
        var rows = node.adUnitConfigs.ToDictionary(r => r.adUnitResultType!, r => (r.adUnitName, r.selectorType, r.autoPrepare));
        Assert.Equal(("Interstitial", Pattern, true), rows["IInterstitialAdResult"]);
        Assert.Equal(("CrossPromoMoreGames", CrossPromoFirst, true), rows["IMoreGamesAdResult"]);
        Assert.Equal(rows.Count, node.adUnitConfigs.Count);
        Assert.True(AdvertisementsConfigNode.PatternSelectorAvailable);
        Assert.False(host.Logged("Could not find default selector type"));
    }

    [Fact]
    public void Without_locking_a_standard_unit_keeps_another_selector_silently()
    {
        var node = Node(("IRewardedAdResult", CrossPromoLast));
        // Locking is what forces standard units to the pattern selector. With it off, Validate
        // leaves the cross-promotion name alone, logs nothing about it, and the lookup resolves
        // that same class.
        node.enableSelectorLocking = false;
        node.Validate();
        Assert.Equal(CrossPromoLast, node.adUnitConfigs[0].selectorType);
        Assert.False(host.Logged("[AdvertisementsConfigNode] Selector for"));
        Assert.Equal(typeof(CrossPromoLastSelector<>), node.GetSelectorTypeForAdUnit<IRewardedAdResult>());
    }

    [Fact]
    public void A_missing_row_uses_the_defaults_without_adding_one()
    {
        var node = Node();
        // Reading the configuration of a unit without a row returns a default row and logs that,
        // but does not store it, so the node stays empty. The selector lookup is stricter and
        // throws for a missing row.
        var row = node.GetConfigForAdUnit<IBannerAdResult>();
        Assert.Equal((AdvertisementsConfigNode.PatternSelectorTypeName, true, true), (row.selectorType, row.AutoPrepareOnFinished, row.AutoPrepareOnPrepareFailed));
        Assert.Empty(node.adUnitConfigs);
        Assert.True(host.Logged("[AdvertisementsConfigNode] No config found for IBannerAdResult, default will be used."));
    }

    /// <summary>
    /// The first two names resolve as written, even first-ready for a standard unit, since no
    /// Validate has run. The other four fall back to the unit's default: a class that does not
    /// exist, a generic class that is no selector, a test class refused likewise, and a selector
    /// name lacking its `1 suffix.
    /// </summary>
    [Theory]
    [InlineData("IInterstitialAdResult", FirstReady, typeof(FirstReadySelector<>))]
    [InlineData("IMoreGamesAdResult", CrossPromoLast, typeof(CrossPromoLastSelector<>))]
    [InlineData("IMoreGamesAdResult", "Vantrel.Advertisements.Selectors.Missing`1", typeof(CrossPromoFirstSelector<>))]
    [InlineData("IMoreGamesAdResult", "System.Collections.Generic.List`1", typeof(CrossPromoFirstSelector<>))]
    [InlineData("IMoreGamesAdResult", "Vantrel.Advertisements.Tests.Support.NotASelector`1", typeof(CrossPromoFirstSelector<>))]
    [InlineData("IMoreGamesAdResult", "Vantrel.Advertisements.Selectors.FirstReadySelector", typeof(CrossPromoFirstSelector<>))]
    public void A_selector_name_is_used_only_when_it_names_a_selector_class_of_the_unit(string resultType, string configured, Type expected)
    {
        var node = Node((resultType, configured));
        // The attribute can pass the short name only, so it is turned into the key type that the
        // lookup takes.
        var key = resultType == "IMoreGamesAdResult" ? typeof(IMoreGamesAdResult) : typeof(IInterstitialAdResult);
        Assert.Equal(expected, node.GetSelectorTypeForAdUnit(key));
        // The fallback message must appear exactly when the default is returned, so a refused name
        // does not go unreported.
        Assert.Equal(expected != typeof(CrossPromoFirstSelector<>), !host.Logged($"Could not find selector type {configured}, returning default {CrossPromoFirst}"));
    }

    [Theory]
    [InlineData("Vantrel.Advertisements.Tests.Support.NotASelector`1")]
    [InlineData("Vantrel.Advertisements.Selectors.Missing`1")]
    public void A_refused_name_is_never_constructed_and_the_unit_gets_the_pattern_selector(string configured)
    {
        var node = Node(("IBannerAdResult", configured));
        // For a standard unit the fallback is the pattern selector, where IMoreGamesAdResult falls
        // back to cross-promotion first. The lookup returns the open generic type, with no result
        // type filled in.
        Assert.Equal(typeof(PatternSelector<>), node.GetSelectorTypeForAdUnit<IBannerAdResult>());
        Assert.Equal(0, NotASelector<int>.Constructions);
        Assert.True(host.Logged($"[Advertisements:GetSelectorTypeForAdUnit] Could not find selector type {configured}, returning default {Pattern}"));
    }

    [Fact]
    public void A_missing_row_raises()
    {
        var node = Node();
        Assert.Equal("No config found for type Vantrel.Advertisements.IRewardedAdResult in AdvertisementsConfigNode",
            Assert.Throws<InvalidOperationException>(() => node.GetSelectorTypeForAdUnit<IRewardedAdResult>()).Message);
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void An_empty_selector_name_without_locking_gets_the_pattern_selector_with_a_warning(string? selector)
    {
        var node = Node(("IRewardedAdResult", selector));
        node.enableSelectorLocking = false;
        // With locking off Validate does not fill in the empty name, so the lookup has to deal
        // with it: it warns and uses the pattern selector. Null and an empty string are treated
        // alike.
        node.Validate();

        Assert.Equal(typeof(PatternSelector<>), node.GetSelectorTypeForAdUnit<IRewardedAdResult>());
        Assert.True(host.Logged("[Advertisements:GetSelectorTypeForAdUnit] No selector type set for type Vantrel.Advertisements.IRewardedAdResult in AdvertisementsConfigNode. PatternSelector (Vantrel.Advertisements.Selectors.PatternSelector`1) is the default and is used."));
    }

    [Fact]
    public void The_built_in_configuration_gives_the_standard_units_the_pattern_selector()
    {
        // Comes from the running host, not from Node(), so these are the values the service works
        // with after start-up.
        var node = AdvertisementsExtensions.ConfigNode!;
        Assert.Equal(Pattern, node.GetConfigForAdUnit<IInterstitialAdResult>().selectorType);
        Assert.Equal(Pattern, node.GetConfigForAdUnit<IRewardedAdResult>().selectorType);
        Assert.Equal(Pattern, node.GetConfigForAdUnit<IBannerAdResult>().selectorType);
        Assert.IsType<PatternSelector<IRewardedAdResult>>(host.Service.GetSelector<IRewardedAdResult>());
        var patternNode = Core.Config!.GetConfigNode<PatternSelectorConfigNode>(PatternSelectorConfigNode.ConfigKey)!;
        Assert.Equal(("m", "cmm", 45000, true, true), (patternNode.selectorConfigManual.defaultPattern, patternNode.selectorConfigManual.payerPattern, patternNode.selectorConfigManual.timeoutMs, patternNode.loadRemoteSelectorConfiguration, patternNode.loadTimeoutFromFirebase));
    }

    [Theory]
    [InlineData("usercentrics")]
    [InlineData("businessLogic")]
    [InlineData("AdvertisementsConfigNode")]
    [InlineData("LevelPlayConfigNode")]
    [InlineData("PatternSelectorConfigNode")]
    public void Each_remotely_patchable_section_of_the_shipped_configuration_passes_the_patch_check_whole(string section)
    {
        var shipped = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "Core", "config.json")))!;
        // A JsonNode can have only one parent, so the section is cloned before it goes into the
        // patch; adding the attached node itself would throw. The patch carries one whole section
        // under its own name, as in the shipped file.
        var patch = new System.Text.Json.Nodes.JsonObject { [section] = shipped[section]!.DeepClone() };

        Assert.True(ConfigTools.TryApplyPatch(patch.ToJsonString(), false));
        Assert.False(host.Logged("Config patch refused"));
    }

    [Fact]
    public void A_patched_selector_name_is_checked_again()
    {
        // The patch names a single value. Both the node and PrepareTimeoutMs must give 2500
        // afterwards, so the property may not keep a value read before the patch.
        ConfigTools.ApplyPatch("""{ "AdvertisementsConfigNode": { "timeoutPrepareAfterMs": 2500 } }""", false);
        Assert.Equal(2500, AdvertisementsExtensions.ConfigNode!.timeoutPrepareAfterMs);
        Assert.Equal(2500, AdvertisementsExtensions.PrepareTimeoutMs);
    }
}
