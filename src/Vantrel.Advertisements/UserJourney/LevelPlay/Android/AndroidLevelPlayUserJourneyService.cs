/*
 * Drives the Java ad-quality SDK through JNI wrappers, while the base class keeps the user id and
 * the levelPlayStarted flag. An id set before the start is only stored and goes into the start
 * configuration; one set later is also forwarded to the running SDK.
 */
using Engine.Android;
using Vantrel.Attribution;

namespace Vantrel.Advertisements.UserJourney.LevelPlay.Android;

/// <summary>Starts the ad-quality SDK through the Android classes, with the current activity, the app key and the user id.</summary>
[RequiredServices(typeof(IAttributionService))]
public class AndroidLevelPlayUserJourneyService : LevelPlayUserJourneyService
{
    /// <summary>
    /// Both classes are looked up by name at run time, so the built app must keep these names.
    /// </summary>
    private const string AdQualityClassName = "com.ironsource.adqualitysdk.sdk.IronSourceAdQuality";
    private const string ConfigBuilderClassName = "com.ironsource.adqualitysdk.sdk.ISAdQualityConfig$Builder";

    public override void StartUserJourney(string appKey)
    {
        // Must come first: it fills an empty UserId from the attribution service, and the builder
        // below reads that value.
        base.StartUserJourney(appKey);
        using var adQualityClass = new AndroidJavaClass(AdQualityClassName);
        using var adQuality = adQualityClass.CallStatic<AndroidJavaObject>("getInstance");
        using var player = new AndroidJavaClass(AndroidPlayer.ClassName);
        using var activity = player.GetStatic<AndroidJavaObject>(AndroidPlayer.CurrentActivityField);
        using var builder = new AndroidJavaObject(ConfigBuilderClassName);
        using var withUserId = builder.Call<AndroidJavaObject>("setUserId", UserId);
        using var config = withUserId.Call<AndroidJavaObject>("build");
        adQuality.Call("initialize", activity, appKey, config);
    }

    public override void ChangeUserId(string userId)
    {
        base.ChangeUserId(userId);
        // Before the start the stored id is enough, since StartUserJourney passes it on.
        if (!levelPlayStarted)
            return;
        using var adQualityClass = new AndroidJavaClass(AdQualityClassName);
        using var adQuality = adQualityClass.CallStatic<AndroidJavaObject>("getInstance");
        adQuality.Call("changeUserId", userId);
    }
}
