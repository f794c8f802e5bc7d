/*
 * Drives the quest system through a small test scene and checks how the chain starts, advances,
 * saves, pays and resumes. A test builds its quests, seeds any saved state and subscriptions, then
 * calls Run, which opens a QuestWorld and initializes its system. After that it raises the shared
 * progress event or steps the clock and asserts on the current quest, the save store or the order
 * of lines in the shared log. Saved state has to be written before Run, because initialization
 * reads it to choose the first quest.
 */
using System.Numerics;
using Engine;
using Engine.Logging;
using Resort.Game.Framework.Events;
using Resort.Game.Framework.Quests;
using Resort.Game.Framework.Quests.Actions;
using Resort.Game.Framework.Saves;
using Resort.Game.Tests.Support;

namespace Resort.Game.Tests.Quests;

public class QuestSystemTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case and disposes it afterwards, so
    /// the host, the log and the event are never shared between cases.
    /// </summary>
    private readonly GameHost _game = new();
    private readonly List<string> _log = new();
    /// <summary>
    /// Quests made by the Quest helper all listen for this one event. A raise therefore moves
    /// whichever of them is current, and its listener count shows whether a finished quest has let
    /// go of it.
    /// </summary>
    private readonly GameEvent _progress = QuestWorld.Event();

    public void Dispose() => _game.Dispose();

    private GeneralQuestSO Quest(string name, int target = 1) => QuestWorld.Quest<GeneralQuestSO>(name, target, _progress);

    /// <summary>
    /// World.System is the uninitialized component until the Initialize call here. Handlers that
    /// must see events raised during the start have to be attached to the quests before this method
    /// is called.
    /// </summary>
    private QuestWorld Run(params BaseQuestSO[] quests)
    {
        var world = QuestWorld.Open(_game.Host, quests);
        world.System.Initialize();
        return world;
    }

    /// <summary>
    /// With a target of 2, the first raise takes progress from 0 to 1 and stores it at once while
    /// the quest stays current. The second reaches 2, completes the quest and moves index and ID to
    /// the next one within the same raise, with no frame stepped between.
    /// </summary>
    [Fact]
    public void A_first_launch_starts_the_first_quest_and_progress_events_advance_the_chain()
    {
        var first = Quest("First", target: 2);
        var second = Quest("Second");
        var world = Run(first, second);
        Assert.Same(first, world.System.CurrentQuest);
        Assert.Equal((0, first.ID), (world.System.CurrentQuestIndex, world.System.CurrentQuestID));

        _progress.Raise();
        Assert.Equal(1, first.CurrentProgress);
        Assert.Equal(1, SaveService.Get("CurrentProgress_" + first.ID, 0));
        Assert.Same(first, world.System.CurrentQuest);

        _progress.Raise();
        Assert.True(first.IsCompleted);
        Assert.Same(second, world.System.CurrentQuest);
        Assert.Equal((1, second.ID), (world.System.CurrentQuestIndex, world.System.CurrentQuestID));
    }

    /// <summary>
    /// Pins the order of the completion steps by having each of them write to one log. The reward
    /// line carries a snapshot of state, so it also proves what was already done before payment.
    /// </summary>
    [Fact]
    public void Completion_sends_then_flags_then_pays_then_runs_its_actions_then_clears_the_arrow_then_reports()
    {
        var skip = new SkipConditionSO("Skip", Guid.NewGuid().ToString());
        var quest = Quest("Only");
        quest.skipCondition = skip;
        var world = Run(quest);
        var target = world.Target("Spot", new Vector3(10, 0, 0));
        quest.targetPointID = "Spot";
        world.Arrow!.SetTarget(target);
        // The text is evaluated when the reward is paid. The defaults passed to Get are the
        // opposite of the expected values, so sent=True and visuals=False can only come from keys
        // that were really written.
        var product = new RecordingProduct(_log, () =>
            $"sent={SaveService.Get(quest.ID, false)} completed={quest.IsCompleted} visuals={SaveService.Get("VisualsActive_" + quest.ID, true)} " +
            $"skip={skip.IsComplete} listeners={_progress.ListenerCount}");
        quest.questRewardArray = [new QuestReward(product, 30)];
        // The null entry checks that a gap in the list is passed over and the action after it
        // still runs.
        quest.onCompleteActions = [new RecordingAction(_log, "action"), null, new RecordingAction(_log, "second action")];
        quest.OnCompleted += () => _log.Add($"completed arrow={world.Arrow.Target?.GameObject.Name ?? "none"}");
        quest.OnPermanentCompleted += () => _log.Add("permanent");
        // Set only after the start, so the quest is current first. The skip=False in the reward
        // line then shows that completion cleared the condition before paying.
        skip.SetComplete();

        _progress.Raise();

        Assert.Equal(
            ["reward 30 sent=True completed=True visuals=False skip=False listeners=0", "action", "second action", "completed arrow=none", "permanent"],
            _log);
        // Past the last quest the system holds no quest, index -1 and a null ID.
        Assert.Null(world.System.CurrentQuest);
        Assert.Equal((-1, (string?)null), (world.System.CurrentQuestIndex, world.System.CurrentQuestID));
    }

    /// <summary>
    /// Completion and payment must be saved together: a process that dies in between may leave
    /// neither, so the next run can pay in full.
    /// </summary>
    [Fact]
    public void A_run_killed_while_a_completion_pays_keeps_neither_the_completed_flag_nor_the_reward_and_the_next_run_pays_once()
    {
        var quest = Quest("Paid");
        var next = Quest("Next");
        var paidInLaterRuns = new RecordingProduct(_log);
        // The killing product comes first, so its exception stops the loop before the second
        // reward. The total of 30 checked at the end therefore stems from the second run alone.
        quest.questRewardArray = [new QuestReward(new KillingProduct(_game), 30), new QuestReward(paidInLaterRuns, 30)];
        Run(quest, next);

        // The exception has to travel from the product through the quest code and out of Raise.
        // Were it swallowed on the way, completion would carry on in a process that is meant to be
        // dead.
        Assert.Throws<KillingProduct.Killed>(() => _progress.Raise());
        _game.Host.Restart();
        // The next process loads its quests afresh: nothing of the killed run stays subscribed to them.
        var again = Quest("Paid");
        // Save keys are built from the ID, and the helper generates a new one for each quest.
        // Without this copy the reloaded quest would look like one that had never been played.
        again.ID = quest.ID;
        again.questRewardArray = [new QuestReward(paidInLaterRuns, 30)];
        next = Quest("Next");
        var world = Run(again, next);

        // Nothing raises the event in the second run, so the quest completes during its start,
        // from the progress that was saved before the kill.
        Assert.True(again.IsCompleted);
        Assert.Equal(30, paidInLaterRuns.Paid);
        Assert.Same(next, world.System.CurrentQuest);
    }

    /// <summary>Ends the run the way a killed process ends, in the middle of being paid.</summary>
    private sealed class KillingProduct(GameHost game) : Resort.Game.World.Resources.BaseGameProductSO
    {
        public override void GetProduct(int amount, Transform? flowPointTransform)
        {
            // Kill drops what is unsaved; the throw then unwinds the caller so that no later
            // completion step runs in the dead process.
            game.Host.Kill();
            throw new Killed();
        }

        public sealed class Killed : Exception;
    }

    /// <summary>
    /// Each row is one saved position and the quest it must lead to. For example, index 7 in a list
    /// of three logs an error and walks from the start; A is completed, so B becomes current and
    /// index 1 is stored.
    /// </summary>
    public static TheoryData<string, int, string?, string, string, int, string> StoredStates => new()
    {
        // case, stored index, stored ID (a quest name or an unknown text), completed quests, expected quest, expected stored index, error
        { "first launch", -1, null, "", "A", 0, "" },
        { "running", 1, "B", "A", "B", 1, "" },
        { "stored ID beats the index", 0, "C", "", "C", 0, "" },
        { "unknown ID falls back to the index", 1, "gone", "A", "B", 1, "There is no quest with given ID: gone! Trying with index.." },
        { "index past the list walks from the start", 7, null, "A", "B", 1, "Quest index: 7 out of bounds! Returning.." },
        { "completed quests are passed over", -1, null, "A,B", "C", 2, "" },
        { "a current quest that has paid is passed over", 1, "B", "A,B", "C", 2, "" },
        { "end of the chain", -1, null, "A,B,C", "", -1, "" },
    };

    [Theory]
    [MemberData(nameof(StoredStates))]
    public void The_chain_restarts_where_it_was_saved(string name, int storedIndex, string? storedId, string completed, string expected, int expectedIndex, string error)
    {
        var quests = new[] { Quest("A"), Quest("B"), Quest("C") };
        var product = new RecordingProduct(_log);
        foreach (var quest in quests) quest.questRewardArray = [new QuestReward(product, 10)];
        foreach (var done in completed.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var quest = quests.Single(q => q.Name == done);
            // A finished quest is seeded with both its flag and progress equal to its target of 1,
            // as a real completion would leave it.
            SaveService.Set("IsQuestCompleted_" + quest.ID, true);
            SaveService.Set("CurrentProgress_" + quest.ID, 1);
        }
        SaveService.Set("CurrentQuestIndex", storedIndex);
        // A quest name is translated to that quest's generated ID, while a text matching no quest,
        // such as "gone", is stored as it stands. Null leaves the key unwritten.
        if (storedId is not null) SaveService.Set("CurrentQuestID", quests.FirstOrDefault(q => q.Name == storedId)?.ID ?? storedId);

        var world = Run(quests);

        // The case name is the failure message, which tells the rows apart. An empty expected name
        // stands for no current quest.
        Assert.True(expected == (world.System.CurrentQuest?.Name ?? ""), name);
        Assert.Equal(expectedIndex, world.System.CurrentQuestIndex);
        // Passing over completed quests must not pay their rewards again.
        Assert.Equal(0, product.Paid);
        if (error.Length > 0) Assert.True(_game.Logs.Contains(LogType.Error, error));
        else Assert.Equal(0, _game.Logs.Count(LogType.Error));
    }

    /// <summary>
    /// With A and C completed, the replay covers A, then B starts normally and ends the run. C
    /// stays silent although its flag is set, because B before it is unfinished.
    /// </summary>
    [Fact]
    public void Permanent_events_replay_only_for_the_unbroken_run_of_completed_quests_at_the_head()
    {
        var quests = new[] { Quest("A"), Quest("B"), Quest("C") };
        foreach (var quest in quests)
        {
            quest.OnPermanentStarted += () => _log.Add("start " + quest.Name);
            quest.OnPermanentCompleted += () => _log.Add("complete " + quest.Name);
        }
        SaveService.Set("IsQuestCompleted_" + quests[0].ID, true);
        SaveService.Set("IsQuestCompleted_" + quests[2].ID, true);

        Run(quests);

        Assert.Equal(["start A", "complete A", "start B"], _log);
    }

    /// <summary>
    /// Stored progress 2 meets the target of 2, so the quest finishes during Run without an event
    /// being raised. Its custom start and visuals must not fire, since they would show a quest that
    /// is already over.
    /// </summary>
    [Fact]
    public void A_quest_whose_saved_progress_reached_its_target_completes_inside_its_start_without_visuals()
    {
        var first = Quest("First", target: 2);
        var second = Quest("Second");
        SaveService.Set("CurrentProgress_" + first.ID, 2);
        first.OnCustomStarted += () => _log.Add("custom start");
        first.OnVisualsActivated += () => _log.Add("visuals");
        first.OnCompleted += () => _log.Add("completed");

        var world = Run(first, second);

        Assert.Equal(["completed"], _log);
        Assert.Same(second, world.System.CurrentQuest);
    }

    /// <summary>
    /// One raise brings progress to 1 of 5. After the condition is set, the next raise fills
    /// progress to 5 instead of 2, completes the quest and resets the condition so it can't skip
    /// anything later.
    /// </summary>
    [Fact]
    public void A_skip_condition_completes_the_quest_at_the_next_event_with_full_progress_and_is_cleared()
    {
        var quest = Quest("Skippable", target: 5);
        var skip = new SkipConditionSO("Skip", Guid.NewGuid().ToString());
        quest.skipCondition = skip;
        var world = Run(quest);
        _progress.Raise();

        skip.SetComplete();
        _progress.Raise();

        Assert.True(quest.IsCompleted);
        Assert.Equal(5, quest.CurrentProgress);
        Assert.False(skip.IsComplete);
        Assert.Null(world.System.CurrentQuest);
    }

    /// <summary>
    /// A duration of 2.5 gives a target of 3. Five seconds at time scale 0 add nothing; 2.4 seconds
    /// at scale 1 report 1 and 2; another 0.2 passes 2.5 and jumps to 3, which completes the quest.
    /// </summary>
    [Fact]
    public void A_timed_quest_counts_whole_seconds_of_game_time_and_completes_at_its_end()
    {
        var quest = QuestWorld.Quest<TimedQuestSO>("Timed");
        quest.duration = 2.5f;
        var next = Quest("Next");
        var world = Run(quest, next);
        var seen = new List<int>();
        quest.OnProgressChanged += () => seen.Add(quest.CurrentProgress);
        Assert.Equal(3, quest.targetProgress);

        Time.TimeScale = 0f;
        _game.StepSeconds(5f);
        Assert.Equal(0, quest.CurrentProgress);
        Time.TimeScale = 1f;
        _game.StepSeconds(2.4f);
        Assert.Equal([1, 2], seen);
        Assert.Same(quest, world.System.CurrentQuest);

        _game.StepSeconds(0.2f);
        Assert.Equal(3, quest.CurrentProgress);
        Assert.Same(next, world.System.CurrentQuest);
    }

    /// <summary>
    /// The stored 2 of 3 is discarded at the start. Had the count resumed, the quest would have
    /// ended after about one second, so finding it still current at 2.8 proves the reset; 3.2
    /// seconds in total finish it.
    /// </summary>
    [Fact]
    public void A_timed_quest_stored_in_mid_count_counts_again_from_zero_at_the_next_start()
    {
        var quest = QuestWorld.Quest<TimedQuestSO>("Timed");
        quest.duration = 3f;
        SaveService.Set("CurrentProgress_" + quest.ID, 2);
        var next = Quest("Next");

        var world = Run(quest, next);

        Assert.Same(quest, world.System.CurrentQuest);
        Assert.Equal((0, 3), (quest.CurrentProgress, quest.targetProgress));
        _game.StepSeconds(2.8f);
        Assert.Same(quest, world.System.CurrentQuest);
        _game.StepSeconds(0.4f);
        Assert.Same(next, world.System.CurrentQuest);
    }

    /// <summary>
    /// The recorded start action holds the list open until Finish, so five seconds pass without the
    /// wait beginning. Counted from Finish, the quest is still open at 3.4 seconds and done at 3.6,
    /// with the time scale at 0 throughout.
    /// </summary>
    [Fact]
    public void A_cinematic_quest_completes_its_wait_in_real_time_after_its_start_actions_even_when_paused()
    {
        var quest = QuestWorld.Quest<CinematicQuestSO>("Cinematic");
        var action = new RecordingAction(_log, "start action", waits: true);
        quest.onStartActions = [action];
        var world = Run(quest);
        Assert.True(quest.isSilentQuest);

        Time.TimeScale = 0f;
        _game.StepSeconds(5f);
        Assert.False(quest.IsCompleted);
        action.Finish();
        _game.StepSeconds(3.4f);
        Assert.False(quest.IsCompleted);
        _game.StepSeconds(0.2f);
        Assert.True(quest.IsCompleted);
        Assert.Null(world.System.CurrentQuest);
    }

    /// <summary>
    /// The two actions run one after the other: 2 seconds of focus plus 1 of waiting make 3. At 2.9
    /// the focus is over but the first quest is still current; at 3.1 the second has started, even
    /// with game time stopped.
    /// </summary>
    [Fact]
    public void A_completion_list_waits_on_its_camera_focus_and_its_delay_before_the_next_quest_starts()
    {
        var first = Quest("First");
        var second = Quest("Second");
        // Turned off so that the focus seen after the raise belongs to the completion list and not
        // to the quest's own start.
        first.autoFocusCameraOnStart = false;
        first.onCompleteActions = [new CameraFocusAction { targetPointID = "Sight", focusDuration = 2f }, new WaitAction { waitDuration = 1f }];
        var world = Run(first, second);
        // The target may be added after Run because the focus action needs it only once the
        // completion list runs.
        world.Target("Sight", new Vector3(5, 0, 5));

        _progress.Raise();
        Time.TimeScale = 0f;
        Assert.True(world.Focus!.IsFocusActive);
        _game.StepSeconds(2.9f);
        Assert.Same(first, world.System.CurrentQuest);
        Assert.False(world.Focus.IsFocusActive);
        _game.StepSeconds(0.2f);
        Assert.Same(second, world.System.CurrentQuest);
    }

    /// <summary>
    /// Completing from inside the start list nests the calls: the first quest completes and the
    /// second starts before control returns to the list. The remaining action then runs, and the
    /// first quest reports its start last.
    /// </summary>
    [Fact]
    public void Complete_quest_in_a_start_list_completes_the_quest_while_the_list_runs_on()
    {
        var first = Quest("First");
        var second = Quest("Second");
        // A silent quest does not wait for the quest card, so the whole sequence happens inside
        // Run without a step.
        first.isSilentQuest = true;
        first.onStartActions = [new CompleteQuestAction(), new RecordingAction(_log, "after")];
        first.OnCompleted += () => _log.Add("completed");
        first.OnStarted += () => _log.Add("started");
        second.OnCustomStarted += () => _log.Add("next started");

        Run(first, second);

        Assert.Equal(["completed", "next started", "after", "started"], _log);
    }

    /// <summary>
    /// QuestWorld builds no quest list for the card, so the wait can end only by giving up. Nothing
    /// has run after 2.5 seconds; by 3.5 the error is logged and the start actions and the start
    /// event follow.
    /// </summary>
    [Fact]
    public void A_quest_whose_card_list_never_comes_stops_waiting_with_an_error_and_runs_its_start_actions()
    {
        var quest = Quest("Shown");
        quest.onStartActions = [new RecordingAction(_log, "start action")];
        quest.OnStarted += () => _log.Add("started");
        Run(quest);

        _game.StepSeconds(2.5f);
        Assert.Empty(_log);
        _game.StepSeconds(1f);

        Assert.Equal(["start action", "started"], _log);
        Assert.True(_game.Logs.Contains(LogType.Error, "quest list never appeared"));
    }
}
