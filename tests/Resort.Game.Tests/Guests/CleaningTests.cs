/*
 * Runs room cleaning and the trash bin in a headless game, with the player teleported instead of
 * walked. The constructor saves Bungalow_1 as built and dirty; saves have to be written before
 * StartGame, which is why some tests add or override entries first. After that a test places the
 * player, steps simulated time and reads the room, the quest service or the carried items. The
 * step lengths are chosen to land between two events, so changing a cleaning or throwing time
 * means changing them too.
 */
using System.Numerics;
using Engine;
using Resort.Game.Content.Scenes;
using Resort.Game.Framework.Guidance;
using Resort.Game.Framework.Quests;
using Resort.Game.Framework.Quests.Actions;
using Resort.Game.Framework.Saves;
using Resort.Game.Framework.Services;
using Resort.Game.Tests.Support;
using Resort.Game.World.Effects;
using Resort.Game.World.Items;
using Resort.Game.World.Rooms;

namespace Resort.Game.Tests.Guests;

/// <summary>Sweeping a dirty room item by item, the room-cleaning quest's choice of room, and the trash bin.</summary>
public class CleaningTests : IDisposable
{
    private readonly GameHost _game = new();

    public CleaningTests()
    {
        ResortSave.Site("Bungalow_1");
        SaveService.Set("ResortBuilding_Bungalow_1_NeedsCleaning", true);
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Looked up anew on each use, so it works only once the game has started.
    /// </summary>
    private static ResortBuilding First => GuestProbe.Room("Bungalow_1");

    private static Vector3 Spot => First.Transform.Position + BungalowFurnisher.CleaningSpot;

    /// <summary>
    /// An item's bar is shown while the item is dirty and hidden once it has been swept, so this
    /// serves as the per-item state.
    /// </summary>
    private static bool BarShown(int index) => First._itemCleaningBars[index]!._canvas!.Enabled;

    [Fact]
    public void Standing_at_a_dirty_room_cleans_its_three_items_one_a_second_and_then_the_room()
    {
        _game.StartGame();
        var cleaned = new RaiseCounter(_game.Assets!.Events["Evt_RoomCleaned"]);
        WorldProbe.Place(Spot);

        // At 1.2 s the first item, done at 1 s, is clean and the second is under way. The later
        // 2.2 s bring the total to 3.4 s, past the third item at 3 s.
        _game.StepSeconds(1.2f);
        Assert.Equal(ActionItemType.Broom, WorldProbe.Player.ActionItemManager!.CurrentType);
        Assert.False(BarShown(0));
        Assert.True(BarShown(1));
        Assert.True(First.NeedsCleaning);

        _game.StepSeconds(2.2f);
        Assert.False(First.NeedsCleaning);
        Assert.Equal(1, cleaned.Count);
        // The default is true, so this passes only if false was really written; a missing key
        // would fail it.
        Assert.False(SaveService.Get(First.NeedsCleaningSaveKey, true));
        Assert.False(First._cleaningSign!.ActiveSelf);
        Assert.Equal(ActionItemType.None, WorldProbe.Player.ActionItemManager!.CurrentType);
        Assert.All(Enumerable.Range(0, 3), i => Assert.False(BarShown(i)));
        // A cleaned room has to be on offer to guests again, not merely look clean.
        Assert.Same(First, GuestProbe.Rooms.GetFirstAvailableBuilding());
    }

    [Fact]
    public void Leaving_half_way_makes_every_item_dirty_again_and_the_next_visit_starts_from_the_first()
    {
        _game.StartGame();
        WorldProbe.Place(Spot);
        // Stops halfway through the second item, so there is both a finished item and a started
        // one to undo.
        _game.StepSeconds(1.5f);
        Assert.False(BarShown(0));

        WorldProbe.Place(Spot + new Vector3(0, 0, -4));
        _game.StepSeconds(0.2f);
        Assert.True(First.NeedsCleaning);
        Assert.All(Enumerable.Range(0, 3), i => Assert.True(BarShown(i)));
        Assert.True(First.Transform.Find("Bed")!.Find("Stain")!.GameObject.ActiveSelf);

        WorldProbe.Place(Spot);
        // Only the first item is clean after 1.2 s. Had the earlier 1.5 s been kept, the total of
        // 2.7 s would have finished the second item as well.
        _game.StepSeconds(1.2f);
        Assert.False(BarShown(0));
        Assert.True(BarShown(1));
        Assert.True(First.NeedsCleaning);
    }

    [Fact]
    public void The_sparkles_of_a_cleaned_room_go_back_to_their_pool_when_they_are_done()
    {
        _game.StartGame();
        WorldProbe.Place(Spot);
        _game.StepSeconds(3.4f);
        var sparkles = EngineObject.FindObjectsOfType<Engine.Particles.ParticleEmitter>().Where(e => e.GameObject.Name.Contains("BuildingCleaned", StringComparison.Ordinal)).ToArray();
        Assert.Single(sparkles);

        // The emitter is switched off and not destroyed, so the same object can still be read here
        // and used again by the pool.
        _game.StepSeconds(1.5f);
        Assert.False(sparkles[0].GameObject.ActiveSelf);
    }

    [Fact]
    public void The_cleaning_quest_points_at_the_first_dirty_room_in_the_registry_and_moves_on_to_the_next()
    {
        ResortSave.Site("Bungalow_2");
        SaveService.Set("ResortBuilding_Bungalow_2_NeedsCleaning", true);
        // Marks the six quests before the cleaning quest as completed, so that it is the current
        // one when the game starts.
        foreach (var id in GameHost.QuestIds().Take(6)) SaveService.Set("IsQuestCompleted_" + id, true);
        _game.StartGame(withQuests: true);
        _game.StepSeconds(1f);
        var rooms = ServiceLocator.GetService<CleanRoomQuestService>()!;
        var arrow = ServiceLocator.GetService<QuestArrow>()!;

        var quest = WorldProbe.CurrentQuest!;
        Assert.Equal("Clean the Room", quest.questName);
        Assert.False(quest.IsVisualsDeferred);
        Assert.Equal("Room_Bungalow_1", rooms.targetID);
        Assert.Same(First.Transform.Find("Room_Bungalow_1"), arrow.Target);

        // Cleans the room directly and then tells the service, without the player. The target and
        // arrow move on to the second room, but the camera stays where it is.
        First.CleanRoom();
        rooms.OnRoomClean();
        Assert.Equal("Room_Bungalow_2", rooms.targetID);
        Assert.Same(GuestProbe.Room("Bungalow_2").Transform.Find("Room_Bungalow_2"), arrow.Target);
        Assert.Null(GuestProbe.FocusedOn);

        // Starting the quest does move the camera, for FocusSeconds; once that has run out,
        // FocusOnTarget can show the same target again.
        Assert.True(rooms.QuestStart(quest));
        Assert.Same(arrow.Target, GuestProbe.FocusedOn);
        _game.StepSeconds(CleanRoomQuestService.FocusSeconds + 0.5f);
        Assert.Null(GuestProbe.FocusedOn);
        quest.FocusOnTarget();
        Assert.Same(arrow.Target, GuestProbe.FocusedOn);
    }

    [Fact]
    public void Without_a_dirty_room_the_cleaning_quest_waits_and_a_room_without_a_target_is_passed_over()
    {
        // Overrides the dirty flag from the constructor, so the quest starts with no room to point
        // at: its visuals are deferred and QuestStart returns false.
        SaveService.Set("ResortBuilding_Bungalow_1_NeedsCleaning", false);
        foreach (var id in GameHost.QuestIds().Take(6)) SaveService.Set("IsQuestCompleted_" + id, true);
        _game.StartGame(withQuests: true);
        _game.StepSeconds(1f);
        var quest = WorldProbe.CurrentQuest!;
        var rooms = ServiceLocator.GetService<CleanRoomQuestService>()!;
        Assert.True(quest.IsVisualsDeferred);
        Assert.False(rooms.QuestStart(quest));

        First.SetDirty();
        // The one dirty room now has no target to point at. The argument true makes the search
        // include inactive objects.
        EngineObject.Destroy(First.GetComponentInChildren<QuestTarget>(true)!.GameObject);
        _game.Step();
        var action = new FocusDirtyRoom();
        var done = false;
        // Even with nothing to focus on, the action has to call back, or whatever waits for its
        // completion would never go on.
        action.Execute(quest, () => done = true);
        Assert.True(done);
        Assert.Equal("", rooms.targetID);
    }

    // Against the bin from the south, the north, the east and the west.
    [Theory]
    [InlineData(0f, -0.9f)]
    [InlineData(0f, 0.9f)]
    [InlineData(0.9f, 0f)]
    [InlineData(-0.9f, 0f)]
    public void A_stack_of_supplies_is_thrown_into_the_bin_piece_by_piece_while_the_player_stands_still(float x, float z)
    {
        _game.StartGame();
        var items = WorldProbe.Player.ActionItemManager!;
        items.TryAddSupply(4);
        Assert.Equal(4, items.SupplyStack!.Count);

        WorldProbe.Place(RightWingArea.TrashTrigger + new Vector3(x, 0, z));
        // After 0.1 s the throw is under way and the player is held still. By 0.55 s in total all
        // four pieces are gone, and movement has to be given back.
        _game.StepSeconds(0.1f);
        var trash = EngineObject.FindObjectOfType<ResetStationInteraction>()!;
        Assert.True(trash.IsThrowing);
        Assert.False(WorldProbe.Player.PlayerMovement!.CanMove);

        _game.StepSeconds(0.45f);
        Assert.False(trash.IsThrowing);
        Assert.True(WorldProbe.Player.PlayerMovement.CanMove);
        Assert.Equal(0, items.SupplyCount);
        Assert.Equal(ActionItemType.None, items.CurrentType);
    }

    [Fact]
    public void The_bin_takes_nothing_from_empty_hands_or_a_broom()
    {
        _game.StartGame();
        var items = WorldProbe.Player.ActionItemManager!;
        // A broom is carried but is no supply, so the bin must neither start a throw, lock the
        // player nor take it away.
        items.ShowItem(ActionItemType.Broom);
        WorldProbe.Place(RightWingArea.TrashTrigger + new Vector3(0, 0, -0.9f));
        _game.StepSeconds(0.2f);

        Assert.False(EngineObject.FindObjectOfType<ResetStationInteraction>()!.IsThrowing);
        Assert.True(WorldProbe.Player.PlayerMovement!.CanMove);
        Assert.Equal(ActionItemType.Broom, items.CurrentType);
    }
}
