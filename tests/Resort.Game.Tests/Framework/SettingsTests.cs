/*
 * Drives the settings popup and the HUD button through simulated clicks, and checks the saved
 * values, the audio listener, haptics and the visible switch state. UiDriver acts on the host's
 * interface, so a test starts the game before it clicks. Settings that should already be in force
 * are written before StartGame. Popup and button animations need game time, which is why steps
 * follow the clicks and presses.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Devices;
using Engine.Storage;
using Engine.UI;
using Resort.Game.Framework.Settings;
using Resort.Game.Framework.Startup;
using Resort.Game.Tests.Support;
using TestSupport;

namespace Resort.Game.Tests.Framework;

public class SettingsTests : IDisposable
{
    private readonly GameHost _game = new();
    private readonly UiDriver _ui;

    public SettingsTests()
    {
        _ui = new UiDriver(_game.Host);
        // The haptic history is static, so plays left by an earlier test would otherwise be
        // counted here.
        Haptics.ClearHistory();
    }

    public void Dispose() => _game.Dispose();

    private void OpenSettings()
    {
        _ui.Click("SettingsButton");
        _game.StepSeconds(0.4f);
    }

    /// <summary>
    /// A switch has two children named On and Off, and the active one is what the player sees.
    /// </summary>
    private bool Shows(string button, string look) => _ui.Find(button).Transform.Find(look)!.GameObject.ActiveSelf;

    [Fact]
    public void The_switches_show_the_saved_settings()
    {
        DataService.IsSoundEnabled = false;
        DataService.IsHapticEnabled = true;
        _game.StartGame();

        OpenSettings();

        Assert.True(Shows("SoundButton", "Off") && !Shows("SoundButton", "On"));
        Assert.True(Shows("HapticButton", "On") && !Shows("HapticButton", "Off"));
    }

    [Fact]
    public void The_sound_switch_toggles_the_saved_setting_and_the_listener_and_two_clicks_undo()
    {
        _game.StartGame();
        OpenSettings();

        _ui.Click("SoundButton");
        // The pair checks that the stored setting and the live volume change together on the same
        // click.
        Assert.Equal((0, 0f), (Prefs.GetInt(DataService.SoundKey), AudioListener.Volume));
        Assert.True(Shows("SoundButton", "Off"));

        _ui.Click("SoundButton");
        Assert.Equal((1, 1f), (Prefs.GetInt(DataService.SoundKey), AudioListener.Volume));
        Assert.True(Shows("SoundButton", "On"));
    }

    [Fact]
    public void The_vibration_switch_saves_at_once_and_gates_the_next_clicks()
    {
        _game.StartGame();
        OpenSettings();

        _ui.Click("HapticButton");
        Assert.Equal(0, Prefs.GetInt(DataService.HapticKey));
        Assert.True(Shows("HapticButton", "Off"));
        // Counted after the click that switches vibration off, so only the next click is measured.
        var plays = Haptics.History.Count;

        _ui.Click("SoundButton");
        Assert.Equal(plays, Haptics.History.Count);
    }

    [Fact]
    public void A_button_click_vibrates_and_plays_its_sound()
    {
        _game.StartGame();

        _ui.Click("SettingsButton");

        Assert.Equal(HapticPattern.Selection, Haptics.LastPattern);
        // Single also fails if the click started more than one source.
        var source = EngineObject.FindObjectsOfType<AudioSource>().Single();
        Assert.Same(_game.Assets!.ButtonClickSoundEffect.audioClip, source.Clip);
    }

    [Fact]
    public void A_disabled_button_neither_vibrates_nor_sounds_but_still_scales_on_press_and_release()
    {
        _game.StartGame();
        var settings = _ui.Find("SettingsButton");
        settings.GetComponent<DefaultButton>()!.IsInteractable = false;

        _ui.Press("SettingsButton");
        _game.StepSeconds(0.1f);
        // The press animation should have reached its end scale after 0.1 s, within the tolerance.
        Assert.Equal(DefaultButton.PressedScale, settings.Transform.LocalScale.X, 0.001f);
        _ui.Release();
        _game.StepSeconds(0.1f);

        Assert.Equal(Vector3.One, settings.Transform.LocalScale);
        Assert.Empty(Haptics.History);
        Assert.Empty(EngineObject.FindObjectsOfType<AudioSource>());
        // The click must not open the settings popup either.
        Assert.Null(_game.Host.TryFindPopup());
    }
}
