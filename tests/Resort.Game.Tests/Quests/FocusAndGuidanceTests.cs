/*
 * Checks what leads the player's eye: camera focuses and their queue, the quest arrow and its
 * marker, phase targets, glow, saved visibility and the follow camera's lean. Most tests open a
 * small QuestWorld, add named targets, and either call a service directly or set questArray and
 * then call Initialize, which starts the quest. A quest reaches its target by id, and raising its
 * events moves it on. Some effects are checked straight after the call and others after stepped
 * time; _log records the order in which callbacks end.
 */
using System.Numerics;
using Engine;
using Engine.Logging;
using Resort.Game.Framework.Events;
using Resort.Game.Framework.Focus;
using Resort.Game.Framework.Guidance;
using Resort.Game.Framework.Quests;
using Resort.Game.Framework.Quests.Actions;
using Resort.Game.Framework.Saves;
using Resort.Game.Tests.Support;

namespace Resort.Game.Tests.Quests;

public class FocusAndGuidanceTests : IDisposable
{
    private readonly GameHost _game = new();
    private readonly List<string> _log = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The world opens without quests; a test assigns its own and calls Initialize afterwards.
    /// Passing false leaves that service out, which shows how callers manage without it.
    /// </summary>
    private QuestWorld Open(bool focus = true, bool arrow = true) => QuestWorld.Open(_game.Host, [], focus, arrow);

    [Fact]
    public void Five_requests_during_a_focus_queue_three_and_drop_two_which_still_end_for_their_callers()
    {
        var world = Open();
        var target = world.Target("Spot", Vector3.Zero);
        world.Focus!.Focus(target, 1f, () => _log.Add("running"), true);
        for (var i = 0; i < 5; i++)
        {
            // Each callback needs its own copy, because a lambda over i would read 5 in every
            // callback that runs after the loop.
            var n = i;
            world.Focus.Focus(target, 1f, () => _log.Add("request " + n), true);
        }

        // Requests 0 to 2 fill the queue. Requests 3 and 4 are turned away, yet their callbacks
        // run at once, so a caller waiting for the end of its focus is not left hanging.
        Assert.Equal(3, world.Focus.WaitingCount);
        Assert.Equal(["request 3", "request 4"], _log);
        // The running focus and the three waiting ones take 1 second each, so 4.1 seconds cover
        // them all.
        _game.StepSeconds(4.1f);
        Assert.Equal(["request 3", "request 4", "running", "request 0", "request 1", "request 2"], _log);
        Assert.False(world.Focus.IsFocusActive);
    }

    [Fact]
    public void Consecutive_focuses_alternate_the_cameras_and_the_player_camera_returns_after_the_last()
    {
        var world = Open();
        var target = world.Target("Spot", Vector3.Zero);
        var used = new List<int>();
        // The callback looks for the enabled camera as its focus ends, so that camera must still
        // be on at that moment; with none enabled the index would be -1.
        for (var i = 0; i < 3; i++)
            world.Focus!.Focus(target, 1f, () => used.Add(Array.FindIndex(world.FocusCameras, c => c.Enabled)), true);
        Assert.False(world.PlayerCamera.Enabled);

        // Focuses must run on unscaled time: with the time scale at 0 all three still have to
        // finish within 3.1 seconds.
        Time.TimeScale = 0f;
        _game.StepSeconds(3.1f);

        Assert.Equal([0, 1, 0], used);
        Assert.True(world.PlayerCamera.Enabled);
        Assert.All(world.FocusCameras, c => Assert.False(c.Enabled));
        Assert.Same(target, world.FocusCameras[0].LookAt);
    }

    [Fact]
    public void A_request_without_queueing_during_a_focus_is_ignored()
    {
        var world = Open();
        var target = world.Target("Spot", Vector3.Zero);
        world.Focus!.Focus(target, 1f, null, true);
        // Had this request been queued, its 2 seconds would still be running at 1.1 seconds; had
        // it replaced the first, the focus would still be active too.
        world.Focus.Focus(target, 2f, null, false);

        _game.StepSeconds(1.1f);

        Assert.False(world.Focus.IsFocusActive);
        Assert.Equal(0, world.Focus.WaitingCount);
    }

    /// <summary>
    /// The threshold of 5 counts as close: 5 and 4 hide the arrow, 5.01 does not.
    /// </summary>
    [Theory]
    [InlineData(5f, ArrowState.Close)]
    [InlineData(4f, ArrowState.Close)]
    [InlineData(5.01f, ArrowState.Distant)]
    public void The_arrow_hides_within_its_threshold_and_the_marker_stands_four_units_over_the_target(float distance, ArrowState state)
    {
        var world = Open();
        var target = world.Target("Spot", new Vector3(distance, 0, 0));
        world.Arrow!.SetTarget(target);
        // Type None hides both models, while the state, the marker's position and the holder's
        // turn towards +X must still be kept up to date.
        world.Arrow.HandleQuestArrowType(QuestArrowType.None);

        _game.Step();

        Assert.Equal(state, world.Arrow.State);
        Assert.Equal(new Vector3(distance, 4, 0), world.Arrow.targetQuestArrow!.Position);
        Assert.Equal(90f, EulerMath.ToEuler(world.Player!.questArrowHolder!.Rotation).Y, 0.1f);
        Assert.False(world.Arrow.playerArrowModel!.ActiveSelf);
        Assert.False(world.Arrow.targetArrowModel!.ActiveSelf);
    }

    [Fact]
    public void A_new_target_while_the_arrow_clears_keeps_it_shown()
    {
        var world = Open();
        world.Arrow!.SetTarget(world.Target("Old", new Vector3(20, 0, 0)));
        _game.StepSeconds(1f);
        // Clearing takes time, and the new target comes 0.2 seconds into it. If the clearing ran
        // on, it would hide the arrow just set, so the arrow must be active and back at full scale
        // a second later.
        world.Arrow.ClearTarget();
        _game.StepSeconds(0.2f);
        world.Arrow.SetTarget(world.Target("New", new Vector3(0, 0, 20)));
        _game.StepSeconds(1f);

        Assert.True(world.Arrow.visualParent!.GameObject.ActiveSelf);
        Assert.True(world.Arrow.targetQuestArrow!.GameObject.ActiveSelf);
        Assert.Equal(1f, world.Arrow.visualParent.LocalScale.X, 0.01f);
        Assert.Equal(ArrowState.Distant, world.Arrow.State);
    }

    [Theory]
    [InlineData(QuestArrowType.Player, true, false)]
    [InlineData(QuestArrowType.Target, false, true)]
    [InlineData(QuestArrowType.Both, true, true)]
    public void The_arrow_type_chooses_the_models(QuestArrowType type, bool player, bool marker)
    {
        var world = Open();
        world.Arrow!.HandleQuestArrowType(type);
        Assert.Equal((player, marker), (world.Arrow.playerArrowModel!.ActiveSelf, world.Arrow.targetArrowModel!.ActiveSelf));
        // A value outside the enum must throw rather than quietly leave the models as they were.
        Assert.Throws<ArgumentOutOfRangeException>(() => world.Arrow.HandleQuestArrowType((QuestArrowType)7));
    }

    [Fact]
    public void A_quest_visual_focuses_its_target_and_points_the_arrow_once_the_target_appears()
    {
        var world = Open();
        var quest = QuestWorld.Quest<GeneralQuestSO>("Late", 1, QuestWorld.Event());
        // No such target exists yet when the quest starts. The quest must keep looking, so a
        // target added after three steps is picked up within two more.
        quest.targetPointID = "Later";
        quest.isSilentQuest = true;
        world.System.mainQuestList!.questArray = [quest];
        world.System.Initialize();
        _game.Step(3);
        Assert.Null(world.Arrow!.Target);

        var target = world.Target("Later", new Vector3(0, 0, 9));
        _game.Step(2);

        Assert.Same(target, world.Arrow.Target);
        Assert.True(world.Focus!.IsFocusActive);
        Assert.Same(target, world.FocusCameras[0].Follow);
    }

    [Fact]
    public void A_multi_phase_quest_moves_its_target_by_phase_and_stops_listening_when_it_completes()
    {
        var world = Open();
        var taken = QuestWorld.Event("Taken");
        var delivered = QuestWorld.Event("Delivered");
        // The quest needs two deliveries. The first phase ends on another event, which moves the
        // target without counting towards the goal.
        var quest = QuestWorld.Quest<MultiPhaseQuestSO>("Phases", 2, delivered);
        quest.isSilentQuest = true;
        // The last phase has no event of its own, since nothing follows it; the second delivery
        // completes the quest instead.
        quest.phases = [new QuestPhase("Stand", taken), new QuestPhase("First", delivered), new QuestPhase("Second", null)];
        var stand = world.Target("Stand", new Vector3(10, 0, 0));
        var first = world.Target("First", new Vector3(0, 0, 10));
        var second = world.Target("Second", new Vector3(-10, 0, 0));
        world.System.mainQuestList!.questArray = [quest];
        world.System.Initialize();
        _game.Step();
        Assert.Same(stand, world.Arrow!.Target);

        taken.Raise();
        Assert.Same(first, world.Arrow.Target);
        delivered.Raise();
        Assert.Same(second, world.Arrow.Target);
        delivered.Raise();

        Assert.True(quest.IsCompleted);
        // Events outlive the quest's run, so a listener left behind would still react to later
        // raises; both counts must drop to zero.
        Assert.Equal(0, taken.ListenerCount);
        Assert.Equal(0, delivered.ListenerCount);
    }

    /// <summary>Phases Stand, First, Second; <paramref name="done"/> names the targets that report their phase done.</summary>
    [Theory]
    [InlineData("", "Stand", "First")]
    [InlineData("Stand", "First", "Second")]
    [InlineData("Stand,First", "Second", "Second")]
    [InlineData("Stand,First,Second", "Second", "Second")]
    [InlineData("First", "Stand", "Second")]
    public void A_multi_phase_quest_starts_and_moves_on_past_the_phases_already_done(string done, string atStart, string afterFirstAdvance)
    {
        // Start and advance both go to the next phase not yet done. With only First done, the
        // quest starts at Stand, and the taken event jumps past First to Second. With all three
        // done it rests on the last phase, Second, and stays there.
        var world = Open();
        var taken = QuestWorld.Event("Taken");
        var delivered = QuestWorld.Event("Delivered");
        var quest = QuestWorld.Quest<MultiPhaseQuestSO>("Phases", 2, delivered);
        quest.isSilentQuest = true;
        quest.phases = [new QuestPhase("Stand", taken), new QuestPhase("First", delivered), new QuestPhase("Second", null)];
        var targets = new[] { ("Stand", new Vector3(10, 0, 0)), ("First", new Vector3(0, 0, 10)), ("Second", new Vector3(-10, 0, 0)) }
            .ToDictionary(t => t.Item1, t => world.Target(t.Item1, t.Item2));
        // An empty list must give no ids, as looking up "" would throw. The conditions are
        // attached before Initialize, so that the quest already sees them when it picks its first
        // phase.
        foreach (var id in done.Split(',', StringSplitOptions.RemoveEmptyEntries)) targets[id].GameObject.AddComponent<DonePhase>();
        world.System.mainQuestList!.questArray = [quest];
        world.System.Initialize();
        _game.Step();
        Assert.Same(targets[atStart], world.Arrow!.Target);

        (atStart == "Stand" ? taken : delivered).Raise();

        Assert.Same(targets[afterFirstAdvance], world.Arrow.Target);
    }

    /// <summary>
    /// Reports its phase as done from the start, so its mere presence on a target makes the quest
    /// skip that phase.
    /// </summary>
    private sealed class DonePhase : Behaviour, IQuestPhaseCondition
    {
        public bool IsPhaseDone => true;
    }

    /// <summary>
    /// Starts as not done and is switched by the test, which lets phases finish out of order.
    /// </summary>
    private sealed class DirtyPhase : Behaviour, IQuestPhaseCondition
    {
        public bool IsPhaseDone { get; set; }
    }

    [Fact]
    public void A_phase_event_for_another_target_leaves_the_arrow_on_the_phase_not_yet_done()
    {
        var world = Open();
        var taken = QuestWorld.Event("Taken");
        var delivered = QuestWorld.Event("Delivered");
        var quest = QuestWorld.Quest<MultiPhaseQuestSO>("Toilets", 2, delivered);
        quest.isSilentQuest = true;
        quest.phases = [new QuestPhase("Stand", taken), new QuestPhase("First", delivered), new QuestPhase("Second", null)];
        world.Target("Stand", new Vector3(10, 0, 0));
        var first = world.Target("First", new Vector3(0, 0, 10));
        var second = world.Target("Second", new Vector3(-10, 0, 0));
        var firstToilet = first.GameObject.AddComponent<DirtyPhase>();
        var secondToilet = second.GameObject.AddComponent<DirtyPhase>();
        world.System.mainQuestList!.questArray = [quest];
        world.System.Initialize();
        _game.Step();
        taken.Raise();

        // The second cabin cleaned first: the marker stays over the first, still dirty, not over the one just cleaned.
        secondToilet.IsPhaseDone = true;
        // This is the first of two deliveries, so the quest stays open. The phase event did fire,
        // but the condition on First still says not done and holds the marker there.
        delivered.Raise();
        Assert.Same(first, world.Arrow!.Target);
        Assert.False(quest.IsCompleted);

        firstToilet.IsPhaseDone = true;
        delivered.Raise();
        Assert.True(quest.IsCompleted);
    }

    [Fact]
    public void Set_active_shows_the_targets_children_and_saves_it_for_the_persistent_state_of_the_next_launch()
    {
        var world = Open();
        var holder = world.Target("Reveal", Vector3.Zero);
        var child = new GameObject("Site");
        child.Transform.SetParent(holder, false);
        // Only the child is hidden; the target itself stays active so that the action can find it
        // by id.
        child.SetActive(false);
        var done = false;

        new SetActiveAction { targetPointID = "Reveal", active = true }.Execute(null, () => done = true);
        // An action whose target does not exist must still call back, or the sequence waiting for
        // it would stop, and it must save no state.
        new SetActiveAction { targetPointID = "Missing", active = true }.Execute(null, () => _log.Add("missing done"));

        Assert.True(done && child.ActiveSelf);
        Assert.True(SaveService.Get("ActiveState_Reveal", false));
        Assert.Equal(["missing done"], _log);
        Assert.False(SaveService.Has("ActiveState_Missing"));

        GameObject? restored = null;
        GameObject? inside = null;
        // Loads a new scene in which no action runs, so the child can become visible only through
        // the saved key.
        _game.Host.Load(() =>
        {
            var again = new GameObject("Reveal");
            restored = new GameObject("Site");
            restored.Transform.SetParent(again.Transform, false);
            restored.SetActive(false);
            // The id is set after the component is added, so the component must read it later than
            // the moment of adding.
            again.AddComponent<PersistentActiveState>().targetPointID = "Reveal";
            var fresh = new GameObject("Fresh");
            inside = new GameObject("Inside");
            inside.Transform.SetParent(fresh.Transform, false);
            // The test leaves Inside alone, so its hidden state comes from the component: a key
            // never saved counts as false.
            fresh.AddComponent<PersistentActiveState>().targetPointID = "NeverSet";
        });
        Assert.True(restored!.ActiveSelf);
        Assert.False(inside!.ActiveSelf);
        Assert.True(_game.Logs.Contains(LogType.Log, "Aranan Key: ActiveState_NeverSet | Hafızadan Çekilen Durum: False"));
    }

    [Fact]
    public void Actions_end_even_when_their_service_is_missing()
    {
        var world = Open(focus: false);
        world.Target("Sight", Vector3.Zero);
        new CameraFocusAction { targetPointID = "Sight", focusDuration = 2f }.Execute(null, () => _log.Add("focus done"));
        new SpawnAndFocusCustomerAction { spawnPointID = "Sight", focusDuration = 2f }.Execute(null, () => _log.Add("spawn done"));
        new ShowControlTutorialAction().Execute(null, () => _log.Add("tutorial done"));
        // Focus and spawn call back within Execute when the focus service is missing. The tutorial
        // keeps trying for a while, then logs an error and calls back too.
        Assert.Equal(["focus done", "spawn done"], _log);

        _game.StepSeconds(3.2f);

        Assert.Equal(["focus done", "spawn done", "tutorial done"], _log);
        Assert.True(_game.Logs.Contains(LogType.Error, "control tutorial could not be shown"));
    }

    [Fact]
    public void Glow_pulses_while_its_quest_shows_and_turns_black_when_it_completes()
    {
        var progress = QuestWorld.Event();
        var quest = QuestWorld.Quest<GeneralQuestSO>("Glowing", 1, progress);
        quest.isSilentQuest = true;
        // Declared out here because the object is built inside the scene callback but checked
        // after it. The quest is made first, so that the glow can be given its target before the
        // quest starts.
        QuestGlowController? glow = null;
        var world = QuestWorld.Open(_game.Host, [quest], extra: () =>
        {
            var bench = new GameObject("Bench");
            bench.AddComponent<Engine.Rendering.MeshRenderer>();
            glow = bench.AddComponent<QuestGlowController>();
            glow.targetQuest = quest;
        });
        world.System.Initialize();
        _game.StepSeconds(0.5f);
        Assert.True(glow!.IsGlowing);
        Assert.True(glow.renderers[0].Material.EmissionColor.R > 1f);

        progress.Raise();

        // No step runs after the raise, so completion itself must switch the glow off and reset
        // the colour, without waiting for the next pulse.
        Assert.False(glow.IsGlowing);
        Assert.Equal(Color.Black, glow.renderers[0].Material.EmissionColor);
    }

    /// <summary>
    /// Being far to the left is not enough for a lean: (-20, 8) keeps the default offset, while
    /// (-7, 8.5) takes the left one of 3.
    /// </summary>
    [Theory]
    [InlineData(-20f, 8f, 0f)]
    [InlineData(-7f, 8.5f, 3f)]
    [InlineData(0f, 20f, 0f)]
    [InlineData(7f, 20f, -3f)]
    public void The_follow_camera_leans_by_the_players_wing(float x, float z, float offsetX)
    {
        CameraOffsetController? offsets = null;
        GameObject? player = null;
        _game.Host.Load(() =>
        {
            player = new GameObject("Player");
            var camera = new GameObject("Follow").AddComponent<Engine.Cameras.VirtualCamera>();
            offsets = camera.GameObject.AddComponent<CameraOffsetController>();
            offsets.target = player.Transform;
            offsets.virtualCamera = camera;
            offsets.defaultOffset = new Vector3(0, 18, -13);
            offsets.leftOffset = new Vector3(3, 18, -13);
            offsets.rightOffset = new Vector3(-3, 18, -13);
            offsets.leftRotation = new Vector3(2, 0, 1.5f);
            offsets.rightRotation = new Vector3(-2, 0, 1.5f);
            offsets.defaultRotation = new Vector3(0, 0, 1.5f);
        });
        player!.Transform.Position = new Vector3(x, 0, z);

        // The camera eases towards its offset, and 3 seconds let it come within the 0.01 that the
        // checks allow.
        _game.StepSeconds(3f);

        Assert.Equal(offsetX, offsets!.virtualCamera!.FollowOffset.X, 0.01f);
        // The rotation vectors end up in LookAtOffset. Their X is two thirds of the follow
        // offset's: 3 gives 2 on the left, -3 gives -2 on the right and 0 stays 0.
        Assert.Equal(offsetX * 2f / 3f, offsets.virtualCamera.LookAtOffset.X, 0.01f);
        // All three rotation settings share Z 1.5, so this holds whichever side is chosen.
        Assert.Equal(1.5f, offsets.virtualCamera.LookAtOffset.Z, 0.01f);
    }
}
