/*
 * Drives the static FB facade against a DeviceHost whose profile scripts the delays and the
 * player's answers. Each test sets up the profile, initialises FB and then advances the host with
 * Settle, because results arrive through callbacks once the scripted time has passed. The outcome
 * is read from those callbacks, from the device's notices and recorder, and from the social file
 * on disk, which must not contain the app id, the client token or the access token.
 */
using Platform.Device;
using Platform.Tests.Support;
using Platform.Vendors.Social;

namespace Platform.Tests.Vendors;

public sealed class SocialSdkTests
{
    [Fact]
    public void Init_completes_on_the_main_thread_after_the_delay_and_an_empty_app_id_is_an_invalid_argument()
    {
        using var host = new DeviceHost(p => p.Social.InitDelaySeconds = 0.5);
        var completedOn = new List<int>();

        // The empty id throws out of the call itself, so the valid Init that follows still finds
        // an SDK that has not been initialised.
        Assert.Throws<ArgumentException>(() => FB.Init(""));
        FB.Init("1234567890", "client-token-abc", onInitComplete: () => completedOn.Add(Environment.CurrentManagedThreadId));
        // 0.4 s falls short of the 0.5 s delay, so logging an event must still throw; the later
        // 0.2 s brings the total to 0.6 s and passes it.
        host.Settle(0.4);
        Assert.False(FB.IsInitialized);
        Assert.Throws<InvalidOperationException>(() => FB.LogAppEvent("fb_mobile_level_achieved"));
        host.Settle(0.2);

        Assert.True(FB.IsInitialized);
        // A list holding just the main thread's id shows both that the callback ran once and that
        // it ran on that thread.
        Assert.Equal([host.MainThreadId], completedOn);
        var file = File.ReadAllText(host.PathOf(DeviceFiles.Social));
        Assert.DoesNotContain("1234567890", file);
        Assert.DoesNotContain("client-token-abc", file);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_login_shows_a_notice_covers_the_game_and_answers_from_the_profile(bool accepted)
    {
        using var host = new DeviceHost(p =>
        {
            p.Social.InitDelaySeconds = 0;
            p.Social.ViewSeconds = 1;
            p.Social.LoginAccepted = accepted;
        });
        var hidden = new List<bool>();
        ILoginResult? answer = null;
        FB.Init("1234567890", onHideUnity: hidden.Add);
        host.Settle();

        FB.LogInWithReadPermissions(["public_profile", "email"], result => answer = result);
        // True has to arrive during the login call, before time moves on; false follows only after
        // the view's one second is over.
        Assert.Equal([true], hidden);
        Assert.Contains("Would ask the player to log in (public_profile, email)", host.Device.Notices.History);
        host.Settle(1.1);

        Assert.Equal([true, false], hidden);
        Assert.Equal(accepted, FB.IsLoggedIn);
        Assert.Equal(!accepted, answer!.Cancelled);
        Assert.Equal(accepted, answer.AccessToken is not null);
        if (accepted)
        {
            Assert.Equal(["public_profile", "email"], answer.AccessToken!.Permissions);
            Assert.DoesNotContain(answer.AccessToken.TokenString, File.ReadAllText(host.PathOf(DeviceFiles.Social)));
        }
    }

    [Fact]
    public void Shares_requests_events_and_the_mobile_switches_answer_and_are_recorded()
    {
        using var host = new DeviceHost(p =>
        {
            p.Social.InitDelaySeconds = 0;
            p.Social.ViewSeconds = 0.5;
            p.Social.RequestSent = false;
        });
        IShareResult? share = null;
        IAppRequestResult? request = null;
        FB.Init("1234567890");
        host.Settle();

        FB.ShareLink(new Uri("https://example.org/island"), callback: r => share = r);
        FB.AppRequest("Come build an island", callback: r => request = r);
        FB.LogAppEvent("fb_mobile_tutorial_completion", null, new() { ["fb_content_id"] = "tutorial", ["fb_success"] = 1 });
        FB.Mobile.SetDataProcessingOptions([]);
        FB.Mobile.SetAdvertiserTrackingEnabled(false);
        host.Settle(0.6);

        // RequestSent = false cancels the app request alone; the share made beside it still
        // succeeds and carries a post id.
        Assert.False(share!.Cancelled);
        Assert.False(string.IsNullOrEmpty(share.PostId));
        Assert.True(request!.Cancelled);
        Assert.Contains("Would share https://example.org/island", host.Device.Notices.History);
        Assert.Equal(false, host.Device.Social.AdvertiserTrackingEnabled);
        Assert.Empty(host.Device.Social.DataProcessingOptions!);
        var events = host.Device.Social.Recorder.ReadAll().Where(c => (string)c["call"]! == "LogAppEvent").ToArray();
        // Comparing the JSON text also pins the value types: the 1 must stay a number and not turn
        // into "1" or true.
        Assert.Equal("{\"fb_content_id\":\"tutorial\",\"fb_success\":1}", events.Single()["parameters"]!.ToJsonString());
    }
}
