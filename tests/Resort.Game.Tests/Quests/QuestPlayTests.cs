/*
 * Plays the opening of the real quest chain in the real scene with simulated touches, and resumes
 * a later quest from prepared saves. StartAtTutorial starts the game and waits until the control
 * tutorial accepts taps; clicking "Content" then closes it and starts the clear quest, which most
 * tests examine through the card, the arrows and the camera focus. Saves that describe earlier
 * play are written before the game starts, so that the quests find them. Services and the tutorial
 * are looked up on each use, so the helpers reflect the scene as it is now.
 */
using System.Numerics;
using Engine;
using Engine.Logging;
using Engine.UI;
using Engine.UIToolkit;
using Resort.Game.Framework.Guidance;
using Resort.Game.Framework.QuestHud;
using Resort.Game.Framework.Quests;
using Resort.Game.Framework.Saves;
using Resort.Game.Framework.Services;
using Resort.Game.Framework.Tutorials;
using Resort.Game.Tests.Support;
using Resort.Game.World.Gathering;

namespace Resort.Game.Tests.Quests;

/// <summary>The real chain in the real scene: the control tutorial, the first quest card, the clear-area arrows.</summary>
public class QuestPlayTests : IDisposable
{
    /// <summary>
    /// ID of the quest that follows the tutorial in the shipped chain; it has to match the quest
    /// file.
    /// </summary>
    private const string ClearQuestId = "b7568677-8e67-472e-88e4-07b31829b6a8";

    private readonly GameHost _game = new();

    public void Dispose() => _game.Dispose();

    private static QuestSystem Quests => ServiceLocator.GetService<QuestSystem>()!;

    /// <summary>
    /// Searches the scene on each read, so it turns null once the popup is gone and can be used as
    /// the test for its closing.
    /// </summary>
    private static ControlTutorialPopup? Tutorial => EngineObject.FindObjectOfType<ControlTutorialPopup>();

    /// <summary>
    /// Leaves the game with the tutorial up and game time stopped. The wait is needed because the
    /// popup exists before it takes taps; the last callback only words the failure.
    /// </summary>
    private StickDriver StartAtTutorial()
    {
        _game.StartGame(withQuests: true);
        var stick = new StickDriver(_game.Host);
        _game.Host.WaitUntil("the control tutorial to take taps", () => Tutorial is { CanInteract: true }, 1f, () => Tutorial is null ? "no tutorial" : "the tutorial not taking taps");
        return stick;
    }

    [Fact]
    public void The_tutorial_takes_only_a_fresh_press_inside_it_and_then_the_clear_quest_shows_its_card()
    {
        _game.StartGame(withQuests: true);
        var stick = new StickDriver(_game.Host);
        // The finger goes down before the tutorial takes taps and stays down, so this press must
        // not count once it does.
        stick.Ui.PressAt(new Vector2(270, 300));
        _game.Host.WaitUntil("the control tutorial to take taps", () => Tutorial is { CanInteract: true }, 1f, () => Tutorial is null ? "no tutorial" : "the tutorial not taking taps");
        Assert.Equal(0f, Time.TimeScale);
        _game.Step(5);
        Assert.NotNull(Tutorial);

        stick.Ui.Release();
        _game.Step();
        // A fresh press, but outside the tutorial's content: the popup and the first quest both
        // have to stay.
        stick.Ui.PressAt(new Vector2(270, 930));
        _game.Step();
        stick.Ui.Release();
        _game.Step();
        Assert.NotNull(Tutorial);
        Assert.Equal("9167653f-d5d9-4307-8590-db0983b46dd9", Quests.CurrentQuest!.ID);

        stick.Ui.Click("Content");
        // Leaves time for the popup to close and the next quest's card to come in.
        _game.StepSeconds(0.5f);

        Assert.Null(Tutorial);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(ClearQuestId, Quests.CurrentQuest!.ID);
        var list = ServiceLocator.GetService<QuestListUI>()!;
        Assert.Same(Quests.CurrentQuest, list.ShownQuest);
        Assert.True(list.IsShowing);
        var card = list.questUI!;
        Assert.Equal("Clear the Bushes", card.questNameText!.Value);
        Assert.Equal("0 / 5", card.progressBarText!.Value);
        Assert.Equal("Quest_Clear", card.questIcon!.SpriteName);
        Assert.False(_game.Logs.Contains(LogType.Error, "Quest"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tap_on_what_covers_the_tutorial_leaves_it_up_until_the_next_tap_on_it(bool overlayPanel)
    {
        var stick = StartAtTutorial();
        // Measured before the cover goes up, so both taps land on the same spot, first on the
        // cover and then on the tutorial.
        var content = stick.Ui.CenterOf("Content");
        var cover = overlayPanel ? CoverWithPanel() : CoverWithLayer();
        _game.Step();

        stick.Ui.ClickAt(content);
        _game.StepSeconds(0.5f);
        Assert.NotNull(Tutorial);

        Engine.EngineObject.Destroy(cover);
        // The panel variant switched the routing off, and destroying its object does not go
        // through anything here that switches it back on. For the layer variant this changes
        // nothing.
        EventSystem.Enabled = true;
        _game.Step();
        stick.Ui.ClickAt(content);
        _game.StepSeconds(0.5f);
        Assert.Null(Tutorial);
    }

    /// <summary>A phone's layer over the whole game, as the consent platform draws it, with a button where the tutorial takes taps.</summary>
    private static GameObject CoverWithLayer()
    {
        // The high sorting order and DrawsAbovePanels put the layer over both the canvases and the
        // panels; the stretched image with a button gives the tap something to land on.
        var layer = UIObjects.CreateScreenCanvas("Layer", 30000);
        layer.DrawsAbovePanels = true;
        var scrim = UIObjects.Create<Image>("Scrim", layer.RectTransform);
        scrim.RectTransform.Stretch();
        scrim.GameObject.AddComponent<Engine.UI.Button>();
        return layer.GameObject;
    }

    /// <summary>An overlay panel over the whole screen that switches the game's routing off while it is open, as the tester overlay does.</summary>
    private static GameObject CoverWithPanel()
    {
        var holder = new GameObject("Overlay");
        var document = holder.AddComponent<UIDocument>();
        // Kept off until the tree and the panel settings are both assigned, so that enabling it
        // finds them in place.
        document.Enabled = false;
        document.visualTreeAsset = VisualTreeAsset.Parse("<UXML><Button name='sheet' style='position: absolute; left: 0px; top: 0px; right: 0px; bottom: 0px'/></UXML>", "Cover");
        document.panelSettings = new PanelSettings { Name = "Cover" };
        document.Enabled = true;
        EventSystem.Enabled = false;
        return holder;
    }

    [Fact]
    public void The_clear_quest_marks_the_three_nearest_bushes_and_counts_those_broken_before()
    {
        // Two of the five bushes are saved as broken, which leaves three to mark and a progress of
        // 2. The position is given along with the ID because the save key is made from both
        // arguments.
        var bushes = new (string Id, Vector2 At)[] { ("ClearBush_2", new(-10.5f, 11.8f)), ("ClearBush_4", new(-13.8f, 14.8f)) };
        foreach (var (id, at) in bushes) SaveService.Set(GatherableNode.NodeSaveKeyFor(id, new Vector3(at.X, 0, at.Y)), true);
        var stick = StartAtTutorial();

        stick.Ui.Click("Content");
        _game.StepSeconds(0.6f);

        var quest = Quests.CurrentQuest!;
        Assert.Equal(ClearQuestId, quest.ID);
        Assert.Equal(2, quest.CurrentProgress);
        // Sorted by X, so the comparison does not depend on the order in which the arrows are
        // found. The arrows stand at height 2 over the bushes still there.
        var marked = EngineObject.FindObjectsOfType<ClearAreaArrow>().Select(a => a.Transform.Position).OrderBy(p => p.X).ToArray();
        Assert.Equal([new Vector3(-13.5f, 2, 11.5f), new Vector3(-12, 2, 13.5f), new Vector3(-10.2f, 2, 14.9f)], marked);
        Assert.Equal("2 / 5", ServiceLocator.GetService<QuestListUI>()!.questUI!.progressBarText!.Value);
    }

    [Fact]
    public void A_clear_quest_whose_bushes_are_all_broken_completes_at_its_start_and_leaves_the_guidance_to_the_next_quest()
    {
        for (var bush = 1; bush <= 5; bush++) SaveService.Set(GatherableNode.NodeSaveKeyFor($"ClearBush_{bush}", Vector3.Zero), true);
        var stick = StartAtTutorial();
        var focus = ServiceLocator.GetService<Resort.Game.Framework.Focus.TargetFocusService>()!;
        var focused = new List<string>();

        stick.Ui.Click("Content");
        // Looks at the cameras after each frame, not just at the end, because a short focus on the
        // cleared area would be over by then. The names of followed objects are collected and
        // checked last.
        for (var frame = 0; frame < 8 * 60; frame++)
        {
            _game.Step();
            foreach (var camera in focus.focusCameras)
                if (camera.Enabled && camera.Follow is { } followed) focused.Add(followed.GameObject.Name);
        }

        var quest = Quests.CurrentQuest!;
        Assert.Equal("Build a Bungalow", quest.questName);
        // The arrow must already belong to the bungalow quest: the clear quest, complete at its
        // start, may not set its own target after the next quest has set its one.
        Assert.Equal("Bungalow_1", ServiceLocator.GetService<QuestArrow>()!.Target!.GameObject.Name);
        Assert.Same(quest, ServiceLocator.GetService<QuestListUI>()!.ShownQuest);
        Assert.DoesNotContain("ClearArea_Plot1", focused);
    }

    /// <summary>The toilet quest's phases: the paper stand, the first toilet, the second.</summary>
    [Fact]
    public void The_toilet_quest_resumed_after_a_restart_passes_over_the_toilet_already_clean()
    {
        var ids = GameHost.QuestIds().ToArray();
        const int toiletQuest = 11;
        // Builds a save that stands at quest index 11: the eleven before it completed, the timer
        // tutorial finished, the four sites in place and the first toilet already available.
        foreach (var id in ids.Take(toiletQuest)) SaveService.Set("IsQuestCompleted_" + id, true);
        SaveService.Set("CurrentQuestIndex", toiletQuest);
        SaveService.Set(SkipTimerTutorial.FinishedKey, true);
        foreach (var site in (string[])["Bungalow_1", "Dock", "Bungalow_2", "ToiletBlock"]) ResortSave.Site(site);
        SaveService.Set(Resort.Game.World.Toilets.ToiletBuilding.SaveKeyPrefix + "1", (int)Resort.Game.World.Toilets.ToiletBuilding.ToiletState.Available);
        _game.StartGame(withQuests: true);
        var arrow = ServiceLocator.GetService<QuestArrow>()!;
        Assert.Equal("Clean the Toilets", Quests.CurrentQuest!.questName);
        _game.Host.WaitUntil("the arrow to get a target", () => arrow.Target is not null, seen: WorldProbe.Situation);
        Assert.Equal("PaperStand", arrow.Target!.GameObject.Name);

        WorldProbe.Player.ActionItemManager!.TryAddSupply(3);
        // Ends the paper stand phase. Toilet_1 comes next in the list but is already clean, so the
        // arrow has to go on to Toilet_2, and within this call, as no frame is stepped before the
        // check.
        _game.Assets!.Events["Evt_PaperTaken"].Raise();

        Assert.Equal("Toilet_2", arrow.Target!.GameObject.Name);
    }

    [Fact]
    public void The_arrow_and_marker_point_at_the_plot_while_the_focus_holds_the_player_still()
    {
        var stick = StartAtTutorial();
        stick.Ui.Click("Content");
        _game.Step();
        var start = WorldProbe.PlayerPosition;

        // Two seconds of walking that must not move the player, because the focus on the plot is
        // still running.
        stick.Walk(new Vector2(1, 0), 2f);

        Assert.Equal(start.X, WorldProbe.PlayerPosition.X, 0.01f);
        var arrow = ServiceLocator.GetService<QuestArrow>()!;
        Assert.Equal("ClearArea_Plot1", arrow.Target!.GameObject.Name);
        Assert.Equal(new Vector3(-12, 4, 13), arrow.targetQuestArrow!.Position);
        // The focus has to be over by now, so the same stick movement carries the player more than
        // 2 units in one second.
        _game.StepSeconds(1.5f);
        stick.Walk(new Vector2(1, 0), 1f);
        Assert.True(WorldProbe.PlayerPosition.X > start.X + 2f);
    }

    [Fact]
    public void Breaking_a_marked_bush_moves_its_arrow_to_the_nearest_unmarked_one_and_an_unmarked_break_moves_none()
    {
        var stick = StartAtTutorial();
        stick.Ui.Click("Content");
        _game.StepSeconds(0.6f);
        Assert.Equal([new Vector3(-13.5f, 2, 11.5f), new Vector3(-12, 2, 13.5f), new Vector3(-10.5f, 2, 11.8f)], Marked());

        // This bush carries the arrow at (-10.5, 11.8), which moves to the unmarked bush at
        // (-10.2, 14.9).
        Break("ClearBush_2");
        Assert.Equal([new Vector3(-13.5f, 2, 11.5f), new Vector3(-12, 2, 13.5f), new Vector3(-10.2f, 2, 14.9f)], Marked());
        // This bush carries no arrow, so the three marks stay, though the break still counts as
        // progress.
        Break("ClearBush_4");
        Assert.Equal([new Vector3(-13.5f, 2, 11.5f), new Vector3(-12, 2, 13.5f), new Vector3(-10.2f, 2, 14.9f)], Marked());
        // Only two bushes are left and both are marked, so this arrow has nowhere to go and
        // disappears.
        Break("ClearBush_1");
        Assert.Equal([new Vector3(-12, 2, 13.5f), new Vector3(-10.2f, 2, 14.9f)], Marked());
        Assert.Equal(3, Quests.CurrentQuest!.CurrentProgress);
    }

    [Fact]
    public void The_cards_info_button_shows_the_target_again()
    {
        var stick = StartAtTutorial();
        stick.Ui.Click("Content");
        // Waits out the focus that the quest's own start brings, so that the one seen below can
        // only come from the button.
        _game.StepSeconds(4f);
        var focus = ServiceLocator.GetService<Resort.Game.Framework.Focus.TargetFocusService>()!;
        Assert.False(focus.IsFocusActive);

        stick.Ui.Click("InfoButton");

        Assert.True(focus.IsFocusActive);
        // The repeated focus ends by itself within this time.
        _game.StepSeconds(3.1f);
        Assert.False(focus.IsFocusActive);
    }

    /// <summary>
    /// Deals 100 damage in one blow, then steps 0.6 s so that the break and the move of the arrows
    /// are done before the caller looks.
    /// </summary>
    private void Break(string bush)
    {
        var node = WorldProbe.Node(bush);
        node.TakeDamage(100, node.Transform.Position);
        _game.StepSeconds(0.6f);
    }

    private static Vector3[] Marked() =>
        EngineObject.FindObjectsOfType<ClearAreaArrow>().Select(a => a.Transform.Position).OrderBy(p => p.X).ToArray();
}
