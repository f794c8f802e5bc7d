/*
 * Covers the service's generic calls, which choose an ad unit from a type argument. The type is
 * first mapped to its AdUnit, and that unit's queue for the requested placement then supplies the
 * answer. Tests that need ads fill a unit through UnitHost with entries whose files already exist
 * locally, and they also ask before filling to pin down the empty answers.
 */
using Vantrel.CrossPromo.Tests.Support;

namespace Vantrel.CrossPromo.Tests.Service;

public sealed class TypedAdTests
{
    public static TheoryData<Type, AdUnit> AdClasses => new()
    {
        { typeof(Banner), AdUnit.Banner },
        { typeof(EmbeddedSquare), AdUnit.EmbeddedSquare },
        { typeof(Interstitial), AdUnit.Interstitial },
        { typeof(Rewarded), AdUnit.Rewarded },
        { typeof(CrossPromo.MoreGames), AdUnit.MoreGames },
        { typeof(InteractiveIcon), AdUnit.InteractiveIcon },
    };

    [Theory]
    [MemberData(nameof(AdClasses))]
    public void Each_units_ad_class_names_its_unit(Type type, AdUnit unit) =>
        Assert.Equal(unit, CrossPromoService.ConvertTypeToAdUnit(type));

    /// <summary>
    /// The mapping takes only concrete unit classes, so even the interface IAd is refused. The
    /// message ends with the type's full name, for example "Unsupported ad type: System.String".
    /// </summary>
    [Theory]
    [InlineData(typeof(WebViewFullscreenAd))]
    [InlineData(typeof(IAd))]
    [InlineData(typeof(string))]
    public void Any_other_type_is_refused_by_name(Type type)
    {
        var error = Assert.Throws<ArgumentException>(() => CrossPromoService.ConvertTypeToAdUnit(type));

        Assert.Equal("Unsupported ad type: " + type, error.Message);
    }

    [Fact]
    public void Typed_asks_answer_from_their_units_queue_and_placement()
    {
        using var units = new UnitHost();
        var service = units.Service;
        Assert.False(service.IsAdAvailable<Interstitial>());
        Assert.Null(service.GetAd<Interstitial>());

        units.Fill(AdUnit.Interstitial, HouseAdFiles.Entry("reef"), HouseAdFiles.Entry("lagoon", placement: "shop"));

        Assert.True(service.IsAdAvailable<Interstitial>() && service.IsAdAvailable<Interstitial>("shop"));
        // An empty placement name is not read as "default", and filling one unit does not make
        // another available.
        Assert.False(service.IsAdAvailable<Interstitial>("") || service.IsAdAvailable<Rewarded>());
        Assert.Equal("com.example.reef", service.GetAd<Interstitial>()!.DisplayedAdInfo.PromotedAppId);
        Assert.Equal("com.example.lagoon", service.GetAd<Interstitial>("shop")!.DisplayedAdInfo.PromotedAppId);
        Assert.Null(service.GetAd<Rewarded>("shop"));
    }

    [Fact]
    public void A_bulk_ask_gives_one_slot_per_ad_asked_on_the_default_placement()
    {
        using var units = new UnitHost();
        var service = units.Service;
        // Without ads the array still has the requested length, with null in each slot.
        Assert.Equal([null, null], service.GetAdsInBulk<Rewarded>(2));

        units.Fill(AdUnit.Rewarded, HouseAdFiles.Entry("reef"), HouseAdFiles.Entry("lagoon", placement: "shop"));
        var ads = service.GetAdsInBulk<Rewarded>(3);

        Assert.Equal(3, ads.Length);
        // "lagoon" sits in "shop" and must not appear, so the single default entry "reef" fills
        // all three slots.
        Assert.All(ads, ad => Assert.Equal(("com.example.reef", "default"), (ad!.DisplayedAdInfo.PromotedAppId, ad.DisplayedAdInfo.PlacementIdentifier)));
        // The slots hold three separate ads, not one ad repeated, although they promote the same
        // app.
        Assert.Equal(3, ads.Distinct().Count());
        Assert.Empty(service.GetAdsInBulk<Rewarded>(0));
    }
}
