/*
 * Follows popups from showing to destruction and watches what they do to the time scale. The
 * constructor starts a full game; tests then open popups through the service or by clicking, and
 * step time to land inside or after the appear and disappear phases. Closing is gradual, so a
 * popup can be on its way out and still alive, and the checks keep those two states apart.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Resort.Game.Framework.Menus;
using Resort.Game.Framework.Services;
using Resort.Game.Framework.Settings;
using Resort.Game.Tests.Support;
using TestSupport;

namespace Resort.Game.Tests.Framework;

public class PopupTests : IDisposable
{
    private readonly GameHost _game = new();
    private readonly UiDriver _ui;

    public PopupTests()
    {
        _ui = new UiDriver(_game.Host);
        _game.StartGame();
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Looked up on each use, so it works only once the constructor has started the game.
    /// </summary>
    private static PopupService Popups => ServiceLocator.GetService<PopupService>()!;

    [Fact]
    public void The_settings_popup_stops_time_only_once_up_and_restarts_it_at_once_on_close()
    {
        _ui.Click("SettingsButton");
        var popup = Popups.Get<SettingsPopup>()!;
        Assert.True(EngineObject.IsAlive(popup));

        // Two steps of 0.15 s bracket the appear: time still runs after the first and has stopped
        // after the second.
        _game.StepSeconds(0.15f);
        Assert.Equal(1f, Time.TimeScale);
        _game.StepSeconds(0.15f);
        Assert.Equal(0f, Time.TimeScale);
        _game.StepSeconds(1f);
        Assert.Equal(0f, Time.TimeScale);

        _ui.Press("CloseButton");
        _ui.Release();
        // Time is back with the click itself, while the popup lives on and is gone between 0.15
        // and 0.3 s later.
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(EngineObject.IsAlive(popup));
        _game.StepSeconds(0.15f);
        Assert.True(EngineObject.IsAlive(popup));
        _game.StepSeconds(0.15f);
        Assert.False(EngineObject.IsAlive(popup));
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void A_popup_closed_before_its_appear_ends_leaves_the_game_running()
    {
        var popup = Popups.Show<SettingsPopup>()!;
        // Still inside the appear, which the test above shows lasts more than 0.15 s.
        _game.StepSeconds(0.1f);

        Popups.Hide<SettingsPopup>();
        // Long enough for a stop left over from the cut-off appear to take effect, if there were
        // one.
        _game.StepSeconds(0.5f);

        Assert.Equal(1f, Time.TimeScale);
        Assert.False(EngineObject.IsAlive(popup));
    }

    [Fact]
    public void Each_show_makes_a_new_popup_and_get_returns_the_later_even_once_gone()
    {
        var first = Popups.Show<SettingsPopup>()!;
        var second = Popups.Show<SettingsPopup>()!;
        Assert.NotSame(first, second);
        Assert.Same(second, Popups.Get<SettingsPopup>());

        second.Disappear();
        first.Disappear();
        _game.StepSeconds(0.4f);

        // Get can hand back a popup that has already been destroyed, so a non-null result is not
        // enough; callers must ask IsAlive.
        Assert.Same(second, Popups.Get<SettingsPopup>());
        Assert.False(EngineObject.IsAlive(Popups.Get<SettingsPopup>()));
    }

    [Fact]
    public void A_popup_without_a_template_is_reported_and_none_is_made()
    {
        Popups.popupTemplateArray = [];

        Assert.Null(Popups.Show<SettingsPopup>());
        Assert.Equal(1, _game.Logs.Count(Engine.Logging.LogType.Error));
    }

    [Fact]
    public void A_warning_that_does_not_rise_still_fades_and_closes()
    {
        var popup = Popups.Show<WarningMessagePopup>()!;
        var panel = popup.warningParent!;
        var start = panel.AnchoredPosition;

        // The second value is what differs from the rising test: with -1 the panel stays put, but
        // the fade and the close must still run.
        popup.SetWarning("No Room Available", -1f, 250f, 0.5f, 1f);
        // Partway through: at 1.2 s the fade has begun and the popup still exists, and by 1.8 s it
        // is gone.
        _game.StepSeconds(1.2f);
        Assert.Equal(start, panel.AnchoredPosition);
        Assert.True(panel.GetComponent<CanvasGroup>()!.Alpha < 1f);
        Assert.Equal("No Room Available", popup.warningText!.Value);

        _game.StepSeconds(0.6f);
        Assert.False(EngineObject.IsAlive(popup));
    }

    [Fact]
    public void A_warning_rises_by_its_up_value()
    {
        var popup = Popups.Show<WarningMessagePopup>()!;

        popup.SetWarning("No Room Available", 1.5f, 250f, 0.5f, 1f);
        // Read at 1.45 s, before the popup is expected to close; the comparer accepts a panel
        // within 2 units of its full rise of 250.
        _game.StepSeconds(1.45f);

        Assert.Equal(new Vector2(0, 250), popup.warningParent!.AnchoredPosition, new Vector2Comparer(2f));
    }
}
