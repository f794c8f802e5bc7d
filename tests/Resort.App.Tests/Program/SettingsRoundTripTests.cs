/*
 * Switches the sound off through the settings menu, ends the game, boots it again on the same host
 * and reads the button once more. Both launches go through StartAndOpenSettings, so they differ
 * only in what the first one stored. The game has to end before its host is restarted or disposed.
 */
using Resort.App.Startup;
using Resort.App.Tests.Support;
using Resort.Game.Framework.Menus;
using Resort.Game.Framework.Services;
using TestSupport;

namespace Resort.App.Tests.Program;

/// <summary>The program's own start-up and UI, driven as a player would, with a restart in between.</summary>
public sealed class SettingsRoundTripTests : IDisposable
{
    private readonly HeadlessHost _host = new(directory => ResortProgram.EngineOptions(directory, headless: true));

    public void Dispose()
    {
        ResortProgram.EndGame();
        _host.Dispose();
    }

    [Fact]
    public void Sound_switched_off_in_the_settings_still_reads_off_after_quitting_and_starting_again()
    {
        var ui = StartAndOpenSettings();
        Assert.True(Shows(ui, "SoundButton", "On"));
        ui.Click("SoundButton");
        Assert.True(Shows(ui, "SoundButton", "Off"));

        ResortProgram.EndGame();
        _host.Restart();
        ui = StartAndOpenSettings();

        // The two looks are separate child objects, so Off being active does not by itself prove
        // that On is hidden.
        Assert.True(Shows(ui, "SoundButton", "Off") && !Shows(ui, "SoundButton", "On"));
    }

    private UiDriver StartAndOpenSettings()
    {
        // The answer must be on disk before the boot, so that no consent layer covers the settings
        // button.
        ConsentPreset.Write(_host.DataDirectory, granted: true);
        ResortProgram.BootGame(window: null, SharedDemoServer.Url);
        _host.WaitUntil("the gameplay menu", () => ServiceLocator.HasService<MenuService>() && ServiceLocator.GetService<MenuService>()!.activeMenu is GameplayMenu,
            seen: () => _host.LogTail());
        var ui = new UiDriver(_host);
        DismissControlTutorial(ui);
        ui.Click("SettingsButton");
        _host.StepSeconds(0.4f);
        return ui;
    }

    // The first launch greets the player with the control tutorial, which takes the first tap.
    private void DismissControlTutorial(UiDriver ui)
    {
        // Returns at once when no tutorial is up. Otherwise the popup gets 0.4 seconds before the
        // tap and again after it, so that the next click reaches the settings button.
        if (!ui.Exists("ControlTutorialPopup(Clone)") && !ui.Exists("ControlTutorialPopup")) return;
        _host.StepSeconds(0.4f);
        ui.Click("Content");
        _host.StepSeconds(0.4f);
    }

    private static bool Shows(UiDriver ui, string button, string look) => ui.Find(button).Transform.Find(look)!.GameObject.ActiveSelf;
}
