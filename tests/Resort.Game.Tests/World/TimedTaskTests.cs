/*
 * Follows timed tasks from start through countdown and readiness to the claim, and checks what is
 * saved on the way. StartService loads a scene with the service alone and records its events as
 * text, so tests can compare their exact order. A task that runs out only becomes ready; its
 * callback waits for ClaimTask. The restart tests kill the game, move the wall clock and only then
 * start the service again, so that it restores its tasks under the changed clock.
 */
using Engine;
using Engine.Storage;
using Resort.Game.Framework.Saves;
using Resort.Game.Framework.Services;
using Resort.Game.Tests.Support;
using Resort.Game.World.TimedTasks;
using TestSupport;

namespace Resort.Game.Tests.World;

public class TimedTaskTests : IDisposable
{
    private readonly GameHost _game = new();
    private readonly List<string> _events = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Looked up on each use, so after a restart it gives the new service and not one from the old
    /// scene.
    /// </summary>
    private TimeTaskService Tasks => ServiceLocator.GetService<TimeTaskService>()!;

    /// <summary>
    /// The stored JSON as plain text, so tests can compare it character for character.
    /// </summary>
    private static string SavedJson => Prefs.GetString(TimeTaskService.SAVE_KEY, "");

    /// <summary>A scene with the service alone; its events are written to <see cref="_events"/>, ticks only when <paramref name="ticks"/>.</summary>
    private TimeTaskService StartService(bool ticks = false)
    {
        // The handlers are attached after the load, so an event raised while saved tasks are being
        // restored would not be recorded.
        _game.Host.Load(() => new GameObject("TimeTaskService").AddComponent<TimeTaskService>());
        var service = Tasks;
        if (ticks) service.OnTaskUpdated += (id, left, total) => _events.Add($"updated {id} {left:0.#} {total:0.#}");
        service.OnTaskReady += id => _events.Add("ready " + id);
        service.OnTaskCompleted += id => _events.Add("completed " + id);
        return service;
    }

    [Fact]
    public void A_task_counts_down_on_game_time_waits_to_be_claimed_and_runs_its_callback_only_on_the_claim()
    {
        var service = StartService();
        string? savedAtCallback = null;
        var heldBack = false;
        // The callback notes the saved JSON and the unsaved flag in the middle of the claim, where
        // the test could not look from outside.
        service.StartTask("Build_A", 2f, () =>
        {
            savedAtCallback = SavedJson;
            SaveService.Set("Owner_Completed", true);
            heldBack = Prefs.Store.HasUnsavedChanges;
            _events.Add("callback");
        });
        var totals = new List<float>();
        service.OnTaskUpdated += (_, _, total) => totals.Add(total);

        _game.StepSeconds(1f);
        Assert.True(service.IsTaskActive("Build_A"));
        Assert.False(service.IsTaskReady("Build_A"));
        Assert.InRange(service.GetRemainingTime("Build_A"), 0.95f, 1.05f);
        // Claiming a task that is still running does nothing: no event is raised and the callback
        // does not run.
        service.ClaimTask("Build_A");
        Assert.Empty(_events);

        // Game time stopped: the countdown stops with it.
        Time.TimeScale = 0f;
        _game.StepSeconds(5f);
        Assert.False(service.IsTaskReady("Build_A"));
        Time.TimeScale = 1f;
        // One second before the pause and 1.1 after it make 2.1, just past the duration. The five
        // paused seconds add nothing.
        _game.StepSeconds(1.1f);
        Assert.True(service.IsTaskReady("Build_A"));
        Assert.Equal(["ready Build_A"], _events);
        Assert.All(totals, t => Assert.Equal(2f, t));
        // A ready task neither claims itself nor announces itself again, however long it waits.
        _game.StepSeconds(10f);

        service.ClaimTask("Build_A");
        Assert.Equal(["ready Build_A", "callback", "completed Build_A"], _events);
        Assert.False(service.IsTaskActive("Build_A"));
        // The task is gone by the time its owner acts, and what the owner saves commits with the removal.
        Assert.Equal("{}", savedAtCallback);
        Assert.True(heldBack);
        Assert.False(Prefs.Store.HasUnsavedChanges);
        // The identifier is no longer known, so a second claim adds nothing to the three events.
        service.ClaimTask("Build_A");
        Assert.Equal(3, _events.Count);
    }

    [Fact]
    public void On_a_full_disk_a_finished_timer_still_becomes_claimable_and_its_claim_is_saved_once_there_is_room()
    {
        var service = StartService();
        service.StartTask("Build_A", 2f, () => SaveService.Set("Owner_Completed", true));
        Prefs.Store.LimitFileSize(1);
        // Fills the capped store until a save stays unwritten, which the unsaved flag shows. The
        // limit of 1,000 passes keeps the loop from running forever if that never happens.
        for (var i = 0; !Prefs.Store.HasUnsavedChanges; i++)
        {
            Assert.True(i < 1_000, "The capped store never refused a save.");
            SaveService.Set($"Bulk{i}", new string('x', 4_000));
        }

        // The task changes state in memory even though nothing reaches the disk, so both events
        // still come while the store reports a write failure.
        _game.StepSeconds(2.1f);
        Assert.Equal(["ready Build_A"], _events);
        service.ClaimTask("Build_A");
        Assert.Equal(["ready Build_A", "completed Build_A"], _events);
        Assert.NotNull(Prefs.Store.WriteFailure);

        // Zero lifts the cap. The next save then writes all that was pending, so the removed task
        // and the owner's flag reach the store along with the money.
        Prefs.Store.LimitFileSize(0);
        SaveService.Set("Money", 5);
        Assert.False(Prefs.Store.HasUnsavedChanges);
        Assert.Equal("{}", SavedJson);
        Assert.True(SaveService.Get("Owner_Completed", false));
    }

    [Fact]
    public void A_task_of_no_duration_is_saved_and_ready_before_the_start_returns()
    {
        var service = StartService(ticks: true);
        service.StartTask("Build_Zero", 0f, () => _events.Add("callback"));

        // No step has run yet: the tick of 0 out of 0 and the ready event were both raised inside
        // StartTask, in that order. The callback still waits for a claim.
        Assert.Equal(["updated Build_Zero 0 0", "ready Build_Zero"], _events);
        Assert.True(service.IsTaskReady("Build_Zero"));
        Assert.Contains("\"IsReadyToClaim\":true", SavedJson);
    }

    [Fact]
    public void Starting_a_running_or_ready_task_again_only_rebinds_its_callback()
    {
        var service = StartService();
        service.StartTask("Running", 10f, () => _events.Add("first"));
        service.StartTask("Ready", 0f, () => _events.Add("first ready"));
        _game.StepSeconds(4f);
        var saved = SavedJson;

        service.StartTask("Running", 50f, () => _events.Add("second"));
        service.StartTask("Ready", 50f, () => _events.Add("second ready"));

        // Identical JSON shows that the new duration of 50 was ignored and the due instant left
        // alone. After 4 of its 10 seconds the running task still has about 6 left.
        Assert.Equal(saved, SavedJson);
        Assert.InRange(service.GetRemainingTime("Running"), 5.9f, 6.1f);
        Assert.True(service.IsTaskReady("Ready"));
        service.ClaimTask("Ready");
        // Skipping spares the wait for the remaining seconds. Only the second callbacks appear in
        // the events, since each replaced the first.
        service.SkipTask("Running");
        service.ClaimTask("Running");
        Assert.Equal(["ready Ready", "second ready", "completed Ready", "ready Running", "second", "completed Running"], _events);
    }

    [Fact]
    public void Skipping_makes_a_running_task_ready_at_once_and_stops_its_countdown()
    {
        var service = StartService(ticks: true);
        service.StartTask("UpgradeTool_1", 15f, () => _events.Add("callback"));
        _game.Step();
        // Drops the ticks from the start and the first step, so the list begins with the skip.
        _events.Clear();

        service.SkipTask("UpgradeTool_1");
        // An unknown identifier is ignored without an event.
        service.SkipTask("Unknown");
        // The last tick reports 0 left but keeps the full duration of 15 as its total.
        Assert.Equal(["updated UpgradeTool_1 0 15", "ready UpgradeTool_1"], _events);
        _game.StepSeconds(1f);
        // Still two events after a second, so the skipped task no longer ticks.
        Assert.Equal(2, _events.Count);

        service.ClaimTask("UpgradeTool_1");
        Assert.Equal(["updated UpgradeTool_1 0 15", "ready UpgradeTool_1", "callback", "completed UpgradeTool_1"], _events);
    }

    [Fact]
    public void The_saved_tasks_are_one_object_by_identifier_with_the_due_instant_packed_as_utc()
    {
        var service = StartService();
        _game.StepSeconds(1f);
        // No step comes between this reading and the two starts, so the service sees the same
        // instant and the expected ticks can match exactly.
        var now = Time.UtcNow;
        service.StartTask("Build_Dock", 8f, null);
        service.StartTask("BuildGroup_SunbedGroup", 0f, null);

        // Bit 62 marks a DateTime as UTC in its binary form, and the ticks occupy the bits below
        // it. The dock is due 8 seconds from now, the group at once.
        var dock = (now.AddSeconds(8).Ticks | (1L << 62)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var group = (now.Ticks | (1L << 62)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The tasks appear in the order they were started, and a whole duration is written without
        // decimals.
        Assert.Equal(
            "{\"Build_Dock\":{\"Id\":\"Build_Dock\",\"Duration\":8,\"EndTimeBinary\":" + dock + ",\"IsReadyToClaim\":false},"
            + "\"BuildGroup_SunbedGroup\":{\"Id\":\"BuildGroup_SunbedGroup\",\"Duration\":0,\"EndTimeBinary\":" + group + ",\"IsReadyToClaim\":true}}",
            SavedJson);
    }

    /// <summary>
    /// A 120-second task saved with 90 seconds left (another task's start saves it), then the app is killed and its
    /// wall clock moves by <paramref name="closedSeconds"/> before the next start.
    /// </summary>
    [Theory]
    [InlineData(60, 30f, false)]
    [InlineData(100, 0f, true)]
    [InlineData(-3600, 90f, false)]
    [InlineData(0, 90f, false)]
    public void A_restored_task_goes_on_with_the_wall_clock_time_left_and_a_clock_set_back_adds_none(int closedSeconds, float left, bool ready)
    {
        var service = StartService();
        service.StartTask("Build_Bungalow_1", 120f, null);
        // Leaves 90 of the 120 seconds. Closed for 60, the task returns with 30; closed for 100,
        // it is past due and returns ready with 0. An hour set back would give 3,690, but the
        // saved 90 is kept.
        _game.StepSeconds(30f);
        service.StartTask("Other", 1000f, null);

        _game.KillAndRestart();
        // The clock moves after the kill, so the first service never sees the jump; the second
        // meets it when it restores.
        Time.ShiftWallClock(TimeSpan.FromSeconds(closedSeconds));
        var totals = new List<float>();
        service = StartService();
        // The other task is restored and ticks too, so its totals must be kept out.
        service.OnTaskUpdated += (id, _, total) => { if (id == "Build_Bungalow_1") totals.Add(total); };

        Assert.True(service.IsTaskActive("Build_Bungalow_1"));
        Assert.Equal(ready, service.IsTaskReady("Build_Bungalow_1"));
        Assert.InRange(service.GetRemainingTime("Build_Bungalow_1"), left - 0.1f, left + 0.1f);
        // Holds for the overdue task as well: it is found ready, with no event reaching the
        // handlers attached after the load.
        Assert.Empty(_events);
        _game.StepSeconds(1f);
        // Ticks after a restore still report the original 120 as the total, not the time that was
        // left. Single also fails if no tick came at all.
        if (!ready) Assert.Equal(120f, Assert.Single(totals.Distinct()));
        if (ready) Assert.Contains("\"Build_Bungalow_1\",\"Duration\":120,\"EndTimeBinary\":", SavedJson);
        // The other task has hundreds of seconds to go, so only the bungalow's entry can be the
        // one marked ready.
        if (ready) Assert.Contains("\"IsReadyToClaim\":true}", SavedJson);
    }

    [Fact]
    public void A_saved_due_instant_beyond_the_duration_or_outside_the_calendar_restores_as_at_most_the_whole_duration()
    {
        // A due instant a year ahead for a task of 30 seconds. The second entry uses a number
        // whose ticks lie beyond the last date that DateTime can hold.
        var year = (Time.UtcNow.AddYears(1).Ticks | (1L << 62)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        Prefs.SetString(TimeTaskService.SAVE_KEY,
            "{\"Far\":{\"Id\":\"Far\",\"Duration\":30,\"EndTimeBinary\":" + year + ",\"IsReadyToClaim\":false},"
            + "\"Odd\":{\"Id\":\"Odd\",\"Duration\":20,\"EndTimeBinary\":" + long.MaxValue + ",\"IsReadyToClaim\":false}}");
        // The entries have to be stored before the service starts, because it reads them then.
        Prefs.Save();

        var service = StartService();

        Assert.Equal(30f, service.GetRemainingTime("Far"), 0.01f);
        Assert.Equal(20f, service.GetRemainingTime("Odd"), 0.01f);
        // Just past the 20 seconds of the second task, while the first has about 10 of its 30
        // left.
        _game.StepSeconds(20.1f);
        Assert.True(service.IsTaskReady("Odd"));
        Assert.False(service.IsTaskReady("Far"));
    }

    [Fact]
    public void Unreadable_saved_tasks_are_kept_aside_with_a_warning_and_start_the_service_empty()
    {
        // The text breaks off inside an array, so it cannot be parsed as JSON.
        const string damaged = "{\"Build_X\":[1,2";
        Prefs.SetString(TimeTaskService.SAVE_KEY, damaged);
        Prefs.Save();

        var service = StartService();
        // Starting a task writes the main key again. The damaged text therefore has to sit under
        // the suffixed key by now, or it would be lost.
        service.StartTask("Build_Y", 5f, null);

        Assert.False(service.IsTaskActive("Build_X"));
        Assert.Contains(_game.Logs.Entries, e => e.Type == Engine.Logging.LogType.Error);
        Assert.True(_game.Logs.Contains(Engine.Logging.LogType.Warning, TimeTaskService.SAVE_KEY + SaveService.UnreadableSuffix));
        Assert.Equal(damaged, Prefs.GetString(TimeTaskService.SAVE_KEY + SaveService.UnreadableSuffix));
        Assert.Contains("Build_Y", Prefs.GetString(TimeTaskService.SAVE_KEY), StringComparison.Ordinal);
    }

    [Fact]
    public void A_claimed_task_stays_claimed_after_a_kill_and_a_clock_set_back()
    {
        var service = StartService();
        var claims = 0;
        // Both starts count into the same variable, so a total of 1 at the end means that only the
        // claim before the kill ran a callback.
        service.StartTask("UpgradeTool_2", 20f, () => claims++);
        _game.StepSeconds(21f);
        service.ClaimTask("UpgradeTool_2");

        _game.KillAndRestart();
        Time.ShiftWallClock(TimeSpan.FromHours(-2));
        service = StartService();
        // Had the claimed task come back from the save, this start would only rebind its callback.
        // About 19 seconds left after one second shows a new countdown of 20 instead, unaffected
        // by the two hours set back.
        service.StartTask("UpgradeTool_2", 20f, () => claims++);
        _game.StepSeconds(1f);

        Assert.Equal(1, claims);
        Assert.False(service.IsTaskReady("UpgradeTool_2"));
        Assert.InRange(service.GetRemainingTime("UpgradeTool_2"), 18.9f, 19.1f);
        Assert.False(SaveService.Get(TimeTaskService.SAVE_KEY, "").Contains("\"IsReadyToClaim\":true", StringComparison.Ordinal));
    }
}
