/*
 * Checks the rooms of a running game: which one is offered to a guest, how a stay runs and ends,
 * and what a restart brings back. The constructor puts Bungalow_1 into the save, and a test that
 * needs more saved state adds it before StartGame, because the rooms take their state from the
 * save as the game starts. From there a test hands a guest to StartActivity, steps the game's
 * clock and reads the room, the guest, the money and the save. First looks the room up anew at
 * each use, so it still gives the current room after a restart.
 */
using System.Numerics;
using Engine;
using Resort.Game.Framework.Saves;
using Resort.Game.Tests.Support;
using Resort.Game.World.Guests;
using Resort.Game.World.Rooms;

namespace Resort.Game.Tests.Guests;

/// <summary>Rooms: which one is free, a stay from the door to the reward, the dirt it leaves and its restore.</summary>
public class RoomTests : IDisposable
{
    private readonly GameHost _game = new();

    public RoomTests() => ResortSave.Site("Bungalow_1");

    public void Dispose() => _game.Dispose();

    private static ResortBuilding First => GuestProbe.Room("Bungalow_1");

    [Fact]
    public void The_first_free_room_is_the_first_ready_one_that_is_clean()
    {
        ResortSave.Site("Bungalow_2");
        // Saved before the start so that Bungalow_1 comes up dirty; Bungalow_2 is then the first
        // clean room although it stands second in the list.
        SaveService.Set("ResortBuilding_Bungalow_1_NeedsCleaning", true);
        _game.StartGame();
        var second = GuestProbe.Room("Bungalow_2");

        Assert.Equal([First, second], GuestProbe.Rooms.GetAllBuildings());
        Assert.Same(second, GuestProbe.Rooms.GetFirstAvailableBuilding());
        Assert.Null(GuestProbe.Rooms.GetAvailableBuilding(BuildingType.Toilet));

        First.CleanRoom();

        Assert.Same(First, GuestProbe.Rooms.GetFirstAvailableBuilding());
        // The fallback is true, so this passes only if CleanRoom stored an explicit false; a key
        // that was merely removed would fail.
        Assert.False(SaveService.Get("ResortBuilding_Bungalow_1_NeedsCleaning", true));
    }

    [Fact]
    public void A_full_room_is_free_again_once_a_guest_inside_is_gone()
    {
        _game.StartGame();
        var guest = GuestProbe.StandingAt(First.InteractionPoint.Position + new Vector3(0, 0, -6));
        First.StartActivity(guest);
        Assert.False(First.IsAvailable());

        // No game step follows, so the room must drop the inactive guest at once or at the moment
        // IsAvailable asks.
        guest.GameObject.SetActive(false);

        Assert.True(First.IsAvailable());
        Assert.Empty(First.CustomersInside);
    }

    [Fact]
    public void A_stay_sleeps_the_guest_for_the_rooms_time_then_pays_leaves_the_room_dirty_and_sends_the_guest_away()
    {
        _game.StartGame();
        // The counter has to listen before the stay starts, and money and clock are read
        // beforehand too, so that the later checks compare differences and not totals.
        var dirty = new RaiseCounter(_game.Assets!.Events["Evt_RoomBecameDirty"]);
        var guest = GuestProbe.StandingAt(First.InteractionPoint.Position);
        var money = WorldProbe.Money;
        var start = _game.Host.Clock.Seconds;
        First.StartActivity(guest);

        _game.StepSeconds(1f);
        Assert.Equal(CustomerState.DoingActivity, guest.CurrentState);
        Assert.True(guest.GetComponentInChildren<Engine.Animation.Animator>()!.GetBool("isSleeping"));
        Assert.False(First.IsAvailable());

        _game.Host.WaitUntil("the guest's pay", () => WorldProbe.Money > money, 15f, () => $"{WorldProbe.Money} money");
        var took = _game.Host.Clock.Seconds - start;
        // In bed, asleep, awake, out of bed: 0.5 + 8 + 1 + 0.5 s and a few frames between the steps.
        Assert.InRange(took, 10f, 10.3f);
        Assert.Equal(15, WorldProbe.Money - money);
        Assert.True(First.NeedsCleaning);
        // With false as the fallback, true can only come from a value the room saved itself at the
        // end of the stay.
        Assert.True(SaveService.Get(First.NeedsCleaningSaveKey, false));
        Assert.Equal(1, dirty.Count);
        Assert.True(First._cleaningSign!.ActiveSelf);
        Assert.Equal(CustomerState.Leaving, guest.CurrentState);
        Assert.Empty(First.CustomersInside);
        Assert.False(First.IsAvailable());
    }

    [Fact]
    public void A_guest_that_never_reaches_the_door_falls_asleep_after_twenty_seconds_anyway()
    {
        _game.StartGame();
        var guest = GuestProbe.StandingAt(First.InteractionPoint.Position + new Vector3(0, 0, -8));
        // Without its agent the guest cannot walk the 8 units to the door, so only the time limit
        // can put it to bed. The checks at 19.5 and 20.5 seconds lie on either side of the 20.
        guest.Agent!.Enabled = false;
        First.StartActivity(guest);

        _game.StepSeconds(19.5f);
        Assert.NotEqual(CustomerState.DoingActivity, guest.CurrentState);
        _game.StepSeconds(1f);
        Assert.Equal(CustomerState.DoingActivity, guest.CurrentState);
    }

    [Fact]
    public void A_room_left_dirty_is_dirty_again_after_a_restart_and_takes_no_guest()
    {
        _game.StartGame();
        First.SetDirty();
        _game.Restart();
        _game.StartGame();
        _game.Step();

        Assert.True(First.NeedsCleaning);
        Assert.False(First.IsAvailable());
        // Bungalow_1 is the only bungalow this test saved, so null shows that a dirty room is not
        // offered even when there is no other.
        Assert.Null(GuestProbe.Rooms.GetFirstAvailableBuilding());
        Assert.True(First.Transform.Find("Bed")!.Find("Stain")!.GameObject.ActiveSelf);
    }
}
