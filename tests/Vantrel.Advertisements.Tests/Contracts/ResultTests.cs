/*
 * Pins the plain data contracts of the ad results: their printed text, the defaults of a new
 * result, the argument order of an impression and the names given to ad unit keys. These tests
 * need no host, as they only construct objects and compare values.
 */
using Vantrel.Advertisements.Rewarded;

namespace Vantrel.Advertisements.Tests.Contracts;

public class ResultTests
{
    /// <summary>
    /// The error has its own slot before a closing space, so an empty error leaves two spaces at
    /// the end and a filled one leaves a single space. The provider is printed by its short type
    /// name, or as null. A rewarded result prints WasRewarded instead and leaves its error out.
    /// </summary>
    public static TheoryData<IAdResult, string> TextForms => new()
    {
        { new InterstitialAdResult("default"), "Result: WasSuccess: False Type: InterstitialAdResult Provider: null  " },
        { new BannerAdResult("top") { WasSuccess = true, ProviderType = typeof(RewardedController) }, "Result: WasSuccess: True Type: BannerAdResult Provider: RewardedController  " },
        { new AppOpenAdResult("p") { ErrorDescription = "No provider available" }, "Result: WasSuccess: False Type: AppOpenAdResult Provider: null Error: No provider available " },
        { new RewardedAdResult("p") { WasRewarded = true, ErrorDescription = "never printed" }, "Result: WasSuccess: False WasRewarded: True Type: RewardedAdResult Provider: null  " },
    };

    [Theory]
    [MemberData(nameof(TextForms))]
    public void A_result_prints_its_success_type_provider_and_error(IAdResult result, string expected) =>
        Assert.Equal(expected, result.ToString());

    [Fact]
    public void A_new_result_keeps_only_its_placement()
    {
        var result = new RewardedAdResult("shop");
        Assert.Equal(("shop", false, false, false, null, null), (result.Placement, result.WasSuccess, result.WasClicked, result.WasRewarded, result.ErrorDescription, result.ProviderType));
    }

    [Fact]
    public void An_impression_takes_placement_second_and_revenue_third()
    {
        // Several arguments are strings, so swapping two of them would still compile; distinct
        // values make such a swap visible.
        var info = new AdImpressionInfo("LevelPlay", "level_end", 0.0125, "network", "INTERSTITIAL", "unit-7");
        Assert.Equal(("LevelPlay", "level_end", 0.0125, "network", "INTERSTITIAL", "unit-7"),
            (info.Mediation, info.Placement, info.Revenue, info.AdNetwork, info.AdFormat, info.AdUnitId));
    }

    [Theory]
    [InlineData(typeof(IInterstitialAdResult), "Interstitial")]
    [InlineData(typeof(IRewardedAdResult), "Rewarded")]
    [InlineData(typeof(IBannerAdResult), "Banner")]
    [InlineData(typeof(IAppOpenAdResult), "AppOpen")]
    [InlineData(typeof(IAdResult), "IAdResult")]
    public void A_key_names_its_ad_unit_or_falls_back_to_its_type_name(Type key, string name) =>
        Assert.Equal(name, AdvertisementsExtensions.GetAdUnitName(key));
}
