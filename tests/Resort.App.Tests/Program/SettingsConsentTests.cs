/*
 * Clicks the consent button of the settings menu in three situations: with a working SDK, with the
 * SDK shut down, and with the consent platform's class unregistered. Each test boots its own game
 * and opens the settings through the shared helper. The outcome is read from the simulated device,
 * the consent service or the log.
 */
using Engine.Logging;
using Platform.Android;
using Resort.App.Tests.Support;
using Vantrel;
using Vantrel.Privacy;

namespace Resort.App.Tests.Program;

public sealed class SettingsConsentTests
{
    private const string Analytics = "26sOwftuU84L-S";

    private static void OpenSettings(SdkGame game)
    {
        game.Ui.Click("SettingsButton");
        game.Host.StepSeconds(0.4f);
    }

    [Fact]
    public void The_manage_consent_button_opens_the_second_layer_and_what_the_player_changes_applies_at_once()
    {
        // Without a preset the first layer is drawn at start-up. Accepting it sets the granted
        // state that the later denial has to reverse.
        using var game = new SdkGame(presetConsent: null);
        Assert.Equal(ConsentLayer.First, game.Device.Consent.OpenView!.Layer);
        game.Ui.Click("AcceptAllButton");
        game.Settle();
        Assert.True(game.Device.Analytics.Consent);
        OpenSettings(game);

        game.Ui.Click("ManageConsentButton");
        game.Settle();
        Assert.Equal(ConsentLayer.Second, game.Device.Consent.OpenView!.Layer);
        game.Ui.Click("DenyAllButton");
        game.Settle();

        Assert.Null(game.Device.Consent.OpenView);
        Assert.Equal(ConsentStatus.Denied, Core.GetService<IConsentService>()!.GetConsentStatus(Analytics));
        Assert.False(game.Device.Analytics.Consent);
        Assert.False(game.Device.CrashReports.IsCollecting);
    }

    [Fact]
    public void Without_a_consent_service_the_button_does_nothing()
    {
        using var game = new SdkGame(presetConsent: true);
        // Clearing the instances makes the service lookup return null, which the next assertion
        // confirms before the button is clicked.
        Core.ShutDown(clearServiceInstances: true);
        Assert.Null(Core.GetService<IConsentService>());
        OpenSettings(game);

        game.Ui.Click("ManageConsentButton");
        game.Settle();

        Assert.Null(game.Device.Consent.OpenView);
        // The ad framework's providers report the shut-down SDK's missing cross-promotion service on their own.
        Assert.DoesNotContain(game.Host.Logs.Entries, e => e.Type == LogType.Error && e.Message.Contains("onsent", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failing_consent_manager_is_reported_instead_of_lost_with_its_task()
    {
        using var game = new SdkGame(presetConsent: true);
        // The class is removed only after the boot, because the SdkGame constructor waits for the
        // start-up consent request to end.
        Engine.Android.AndroidClassRegistry.Unregister(ConsentPlatform.ClassName);
        OpenSettings(game);

        game.Ui.Click("ManageConsentButton");

        // The failure ends the task after the consent view's own hops between threads.
        game.WaitUntil("the failure to be reported", () => game.Host.Logs.Messages.Any(m => m.StartsWith("Opening the consent manager failed:", StringComparison.Ordinal)), () => game.Host.LogTail());
    }
}
