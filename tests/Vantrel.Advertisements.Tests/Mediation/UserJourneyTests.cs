/*
 * Checks which user id AndroidLevelPlayUserJourneyService holds and when it reaches the ad quality
 * SDK. The host's journal records the SDK calls in order, so the tests can tell an id that was
 * only stored from one that was sent on.
 */
using Vantrel.Advertisements.Tests.Support;
using Vantrel.Advertisements.UserJourney.LevelPlay.Android;
using Vantrel.Attribution;

namespace Vantrel.Advertisements.Tests.Mediation;

public sealed class UserJourneyTests
{
    [Fact]
    public void An_id_given_before_the_start_is_kept_and_only_a_change_after_the_start_reaches_the_ad_quality_sdk()
    {
        using var host = new MediationHost("{}");
        host.Add<IAttributionService, FakeAttributionService>(new FakeAttributionService { UniqueDeviceId = "device-7" });
        var journey = new AndroidLevelPlayUserJourneyService();

        Assert.Equal("", journey.UserId);
        journey.ChangeUserId("chosen-1");
        Assert.Empty(host.Journal());
        journey.StartUserJourney("app-key");
        journey.ChangeUserId("chosen-2");

        // ChangeUserId ran twice but is journalled once: the call before StartUserJourney touched
        // no SDK.
        Assert.Equal(["AdQuality.initialize", "AdQuality.changeUserId"], host.Journal());
        Assert.Equal("chosen-2", host.Device.Mediation.AdQualityUserId);
    }

    [Fact]
    public void Without_an_attribution_service_the_ad_quality_sdk_starts_without_a_user_id()
    {
        using var host = new MediationHost("{}");
        var journey = new AndroidLevelPlayUserJourneyService();

        journey.StartUserJourney("app-key");

        // Starting turns the id into null here, whereas the other test reads an empty string
        // before its start.
        Assert.Null(journey.UserId);
        Assert.True(host.Device.Mediation.AdQualityStarted);
        Assert.Null(host.Device.Mediation.AdQualityUserId);
    }
}
