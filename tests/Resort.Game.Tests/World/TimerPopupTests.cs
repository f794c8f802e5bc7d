/*
 * Runs the timer popup inside a hosted game and checks its countdown text, its free skip, its
 * automatic claim and what hiding it leaves running. The constructor starts the game first,
 * because the task and popup services come from the ServiceLocator. The tests on a live popup
 * start a task, open a popup on the same task id, then step the game and compare the popup with
 * the task service.
 */
using System.Numerics;
using Engine;
using Resort.Game.Content.Templates;
using Resort.Game.Framework.Menus;
using Resort.Game.Framework.Services;
using Resort.Game.Tests.Support;
using Resort.Game.World.TimedTasks;
using TestSupport;

namespace Resort.Game.Tests.World;

public class TimerPopupTests : IDisposable
{
    private readonly GameHost _game = new();
    private readonly UiDriver _ui;

    public TimerPopupTests()
    {
        _ui = new UiDriver(_game.Host);
        _game.StartGame();
    }

    public void Dispose() => _game.Dispose();

    private static TimeTaskService Tasks => ServiceLocator.GetService<TimeTaskService>()!;

    /// <summary>
    /// Ties the popup to its task by id alone, so the callers start the task under that id first.
    /// The anchor is a bare object that only supplies a world position.
    /// </summary>
    private static ProcessTimerPopup Open(string taskId, Vector3 anchor)
    {
        var popup = ServiceLocator.GetService<PopupService>()!.Show<ProcessTimerPopup>()!;
        popup.Setup(taskId, "Building_Bungalow_1");
        var target = new GameObject("Anchor");
        target.Transform.Position = anchor;
        popup.BindToWorld(target.Transform);
        return popup;
    }

    /// <summary>
    /// Minutes do not roll over into hours: 3725 s is 62 x 60 + 5, so "62:05". Fractions are cut,
    /// not rounded, so 59.9 reads "00:59".
    /// </summary>
    [Theory]
    [InlineData(3725f, "62:05")]
    [InlineData(59.9f, "00:59")]
    [InlineData(6000f, "100:00")]
    [InlineData(0f, "00:00")]
    public void The_countdown_shows_whole_minutes_and_seconds(float remaining, string text) =>
        Assert.Equal(text, ProcessTimerPopup.FormatTime(remaining));

    [Fact]
    public void The_popup_counts_down_over_its_anchor_skips_for_free_and_claims_the_task_three_real_seconds_later()
    {
        var appeared = new List<ProcessTimerPopup>();
        ProcessTimerPopup.Appeared += appeared.Add;
        var claimed = 0;
        Tasks.StartTask("Build_Bungalow_1", 10f, () => claimed++);
        var popup = Open("Build_Bungalow_1", new Vector3(-12, 2.5f, 13));
        // Opening alone does not raise Appeared; it takes stepped frames.
        Assert.Empty(appeared);

        _game.StepSeconds(2f);
        Assert.Equal([popup], appeared);
        Assert.Equal("00:08", _ui.ReadText(TimerTemplates.TimeTextName));
        Assert.True(_ui.IsInteractable(TimerTemplates.SkipButtonName));
        var money = WorldProbe.Money;

        _ui.Click(TimerTemplates.SkipButtonName);
        // Skipping makes the task ready but does not claim it, so the callback count is still 0
        // further down.
        Assert.True(Tasks.IsTaskReady("Build_Bungalow_1"));
        Assert.Equal(money, WorldProbe.Money);
        Assert.Equal("00:00", _ui.ReadText(TimerTemplates.TimeTextName));
        // The claim runs on real time: a stopped game still claims.
        Time.TimeScale = 0f;
        // 2.9 s stops just short of the three-second claim delay, and the next 0.2 s crosses it.
        _game.StepSeconds(2.9f);
        Assert.Equal(0, claimed);
        Assert.Equal(0f, popup.timerCanvasGroup!.Alpha);
        _game.StepSeconds(0.2f);
        Assert.Equal(1, claimed);
        Assert.False(Tasks.IsTaskActive("Build_Bungalow_1"));
        _game.StepSeconds(0.5f);
        Assert.False(EngineObject.IsAlive(popup));
        Time.TimeScale = 1f;
    }

    [Fact]
    public void A_popup_set_up_on_a_ready_task_goes_straight_to_its_finish_and_claims_it()
    {
        // A zero duration makes the task ready before the popup is set up, so there is no
        // countdown to show.
        Tasks.StartTask("Build_Dock", 0f, null);
        var completed = new List<string>();
        Tasks.OnTaskCompleted += completed.Add;
        var popup = Open("Build_Dock", new Vector3(0, 2.5f, -17.5f));

        _game.StepSeconds(0.5f);
        Assert.Equal(0f, popup.timerCanvasGroup!.Alpha);
        Assert.False(popup.timerCanvasGroup.Interactable);
        _game.StepSeconds(2.6f);

        Assert.Equal(["Build_Dock"], completed);
        _game.StepSeconds(0.5f);
        Assert.False(EngineObject.IsAlive(popup));
    }

    [Fact]
    public void Hiding_the_popup_keeps_the_countdown_and_its_claim()
    {
        var claimed = 0;
        Tasks.StartTask("Build_Pool", 1f, () => claimed++);
        var popup = Open("Build_Pool", new Vector3(17, 2.5f, 15));
        _game.StepSeconds(0.5f);

        popup.SetVisible(false);
        Assert.Equal(0f, popup.mainCanvasGroup!.Alpha);
        Assert.False(popup.mainCanvasGroup.BlocksRaycasts);
        // With the 0.5 s above this makes 4.1 s, enough for the 1 s task and the 3 s claim delay.
        _game.StepSeconds(3.6f);

        Assert.Equal(1, claimed);
    }
}
