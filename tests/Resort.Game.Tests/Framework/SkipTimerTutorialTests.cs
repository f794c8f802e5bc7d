/*
 * Follows the tutorial that points at the skip button of the first timer popup. OpenTimer starts a
 * task and shows its popup, which is enough to trigger the tutorial: the game pauses, the button
 * is highlighted and a tap on it completes the task. Finishing is remembered under FinishedKey,
 * which the constructor deletes after StartGame so that the tutorial can run. The test then checks
 * that everything borrowed from the popup is given back.
 */
using System.Numerics;
using Engine;
using Engine.Storage;
using Engine.UI;
using Resort.Game.Content.Templates;
using Resort.Game.Framework.Menus;
using Resort.Game.Framework.Saves;
using Resort.Game.Framework.Services;
using Resort.Game.Framework.Tutorials;
using Resort.Game.Tests.Support;
using Resort.Game.World.TimedTasks;
using TestSupport;

namespace Resort.Game.Tests.Framework;

public class SkipTimerTutorialTests : IDisposable
{
    private readonly GameHost _game = new();
    private readonly UiDriver _ui;

    public SkipTimerTutorialTests()
    {
        _ui = new UiDriver(_game.Host);
        _game.StartGame();
        // A fresh player: the tutorial has not been seen.
        SaveService.Delete<bool>(SkipTimerTutorial.FinishedKey);
    }

    public void Dispose() => _game.Dispose();

    private static TimeTaskService Tasks => ServiceLocator.GetService<TimeTaskService>()!;

    private static TutorialService Tutorials => ServiceLocator.GetService<TutorialService>()!;

    /// <summary>Opens a timer popup on a new task the way a building site does, over a point near the player.</summary>
    private static ProcessTimerPopup OpenTimer(string taskId)
    {
        Tasks.StartTask(taskId, 10f, null);
        var popup = ServiceLocator.GetService<PopupService>()!.Show<ProcessTimerPopup>()!;
        popup.Setup(taskId, "Money");
        var anchor = new GameObject("Anchor");
        anchor.Transform.Position = WorldProbe.PlayerPosition + new Vector3(0, 2.5f, 2f);
        popup.BindToWorld(anchor.Transform);
        return popup;
    }

    [Fact]
    public void The_first_timer_popup_points_at_skip_and_the_tap_skips_resumes_and_finishes_the_tutorial_for_good()
    {
        var popup = OpenTimer("Build_Bungalow_1");
        var skip = popup.SkipButton!;
        // Remembered because the tutorial moves the button to another parent while it is
        // highlighted, and must return it.
        var home = skip.Transform.Parent;
        _game.StepSeconds(0.3f);

        Assert.Same(skip.Transform, Tutorials.CurrentTarget);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(Tutorials.tutorialBackground!.GameObject.ActiveSelf);
        _game.StepSeconds(2f);
        // Only 2.3 s of stepping have gone into a 10 s task, so the readiness seen after the click
        // can come only from the skip.
        Assert.False(Tasks.IsTaskReady("Build_Bungalow_1"));
        // Includes the tutorial's own listener, which must be gone after the tap. Hence the
        // expected count of one less.
        var listeners = skip.OnClick.ListenerCount;

        _ui.Click(TimerTemplates.SkipButtonName);

        Assert.True(Tasks.IsTaskReady("Build_Bungalow_1"));
        Assert.Equal(1f, Time.TimeScale);
        Assert.Null(Tutorials.CurrentTarget);
        Assert.Same(home, skip.Transform.Parent);
        Assert.Equal(1, Prefs.GetInt(SkipTimerTutorial.FinishedKey));
        Assert.Equal(listeners - 1, skip.OnClick.ListenerCount);

        // Gives the first popup time to close, so that the second timer opens on its own.
        _game.StepSeconds(3.5f);
        Assert.False(EngineObject.IsAlive(popup));
        OpenTimer("Build_Dock");
        _game.StepSeconds(0.3f);
        Assert.Null(Tutorials.CurrentTarget);
        Assert.Equal(1f, Time.TimeScale);

        // A kill drops uncommitted writes, so finding the key afterwards shows that finishing was
        // committed.
        _game.KillAndRestart();
        Assert.Equal(1, Prefs.GetInt(SkipTimerTutorial.FinishedKey));
    }

    [Fact]
    public void Without_an_open_timer_popup_the_start_is_refused_and_the_game_keeps_running()
    {
        Assert.False(Tutorials.TryToStartTutorial<SkipTimerTutorial>());

        Assert.Equal(1f, Time.TimeScale);
        // A refused start must not use up the tutorial: it can still be shown when a timer popup
        // opens.
        Assert.False(Tutorials.GetTutorial<SkipTimerTutorial>()!.IsFinished);
        Assert.Null(Tutorials.CurrentTarget);
    }
}
