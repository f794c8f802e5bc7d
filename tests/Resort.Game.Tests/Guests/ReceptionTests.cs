/*
 * Checks the queue and check-in by filling the queue through GuestProbe and then either calling
 * the station directly or placing the player at the desk. The constructor writes a save with one
 * bungalow; tests that need another room or a dirty one add to the save before StartGame. With one
 * room, the first check-in uses up the only vacancy, which several tests rely on. Event listeners
 * are registered before the check-in they observe.
 */
using System.Numerics;
using Engine;
using Resort.Game.Content.Scenes;
using Resort.Game.Framework.Events;
using Resort.Game.Framework.Menus;
using Resort.Game.Framework.Saves;
using Resort.Game.Tests.Support;
using Resort.Game.World.Guests;
using Resort.Game.World.Reception;

namespace Resort.Game.Tests.Guests;

/// <summary>The reception's queue, the check-in at the desk and its warnings. No dock is built, so no boat comes.</summary>
public class ReceptionTests : IDisposable
{
    private readonly GameHost _game = new();

    public ReceptionTests() => ResortSave.Site("Bungalow_1");

    public void Dispose() => _game.Dispose();

    private static CheckInStation Station => GuestProbe.Station;

    [Fact]
    public void A_guest_that_finds_the_queue_full_joins_when_a_place_frees_up()
    {
        _game.StartGame();
        // Five guests take all the places, so the next one has to be turned away.
        var queued = GuestProbe.Queue(_game.Host, 5);
        var late = GuestProbe.StandingAt(new Vector3(3, 0, 6));
        Station.AddToQueue(late);
        // A guest refused by the queue wanders and tries again on its own after QueueRetrySeconds.
        Assert.Equal(CustomerState.Wandering, late.CurrentState);
        Assert.DoesNotContain(late, Station.CustomersInQueue);

        // Switching a queued guest off is enough to free its place; the half second after the
        // retry time lets the late guest's next try happen.
        queued[0].GameObject.SetActive(false);
        _game.StepSeconds(CustomerController.QueueRetrySeconds + 0.5f);

        Assert.Equal(CustomerState.InQueue, late.CurrentState);
        // The late guest joins at the end, behind those who moved up.
        Assert.Equal(late, Station.CustomersInQueue[^1]);
    }

    [Fact]
    public void Queued_guests_stand_on_their_places_a_body_and_a_half_apart()
    {
        _game.StartGame();
        var queued = GuestProbe.Queue(_game.Host, 5);
        var points = Station._queuePoints.Select(p => p.Position).ToArray();
        // Measures on the ground only, so a height difference between guest and queue point does
        // not count as distance.
        static float Apart(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

        // Guest i is compared with point i, so standing on a place out of order does not pass.
        _game.Host.WaitUntil("the queued guests on their places", () => queued.Select((g, i) => Apart(g.Transform.Position, points[i])).All(d => d <= Station._arrivalThreshold),
            seen: () => string.Join(", ", queued.Select((g, i) => $"{Apart(g.Transform.Position, points[i]):0.00} from place {i}")));
        for (var i = 1; i < queued.Length; i++)
            // Seen from the follow camera, guests closer than this stand inside each other.
            Assert.True(Apart(queued[i].Transform.Position, queued[i - 1].Transform.Position) >= 1.3f,
                $"guests {i - 1} and {i} stand {Apart(queued[i].Transform.Position, queued[i - 1].Transform.Position):0.00} apart");
    }

    [Fact]
    public void A_guest_that_never_finds_a_place_in_the_queue_leaves_the_resort()
    {
        _game.StartGame();
        GuestProbe.Queue(_game.Host, 5);
        var late = GuestProbe.StandingAt(new Vector3(8, 0, -2));
        Station.AddToQueue(late);

        // Stops one second after the last retry but one, when the guest must still be wandering.
        // One more interval passes the final retry and makes it leave.
        _game.StepSeconds(CustomerController.QueueRetrySeconds * (CustomerController.QueueRetries - 1) + 1f);
        Assert.Equal(CustomerState.Wandering, late.CurrentState);
        _game.StepSeconds(CustomerController.QueueRetrySeconds);
        Assert.Equal(CustomerState.Leaving, late.CurrentState);
        // A guest that gave up is switched off after a fixed delay, even if it has not walked far.
        _game.StepSeconds(CustomerController.DespawnDelay);
        Assert.False(late.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_check_in_raises_the_quest_event_first_then_takes_the_guest_off_the_queue_stacks_a_coin_and_sends_it_to_the_room()
    {
        _game.StartGame();
        var guest = GuestProbe.Queue(_game.Host, 1)[0];
        var room = GuestProbe.Room("Bungalow_1");
        var seen = new List<string>();
        // Records queue, coins and room at the moment of the raise; reading them after the call
        // would show only the end result and hide the order.
        var recorder = new CallbackListener(() => seen.Add($"queued {Station.CustomersInQueue.Count}, coins {GuestProbe.Coins.Count}, in room {room.CustomersInside.Count}"));
        _game.Assets!.Events["Evt_CheckIn"].RegisterListener(recorder);

        Assert.True(Station.IsFrontCustomerReady());
        Assert.True(Station.TryProcessFrontCustomer());

        // One entry proves a single raise, and its values show that nothing had been changed by
        // then. Quest listeners therefore still see the guest in the queue.
        Assert.Equal(["queued 1, coins 0, in room 0"], seen);
        Assert.Empty(Station.CustomersInQueue);
        Assert.Equal(1, GuestProbe.Coins.Count);
        // The coin is written to the save together with the check-in, without a step in between.
        Assert.Equal(1, SaveService.Get("CoinStack_Count", 0));
        Assert.Contains(guest, room.CustomersInside);
        // Being listed inside the room does not mean having arrived: the guest is only on its way,
        // so its destination is compared, leaving out height.
        Assert.Equal(room.InteractionPoint.Position.X, guest.Agent!.Destination.X, 0.3f);
        Assert.Equal(room.InteractionPoint.Position.Z, guest.Agent.Destination.Z, 0.3f);
    }

    [Fact]
    public void A_check_in_without_a_free_room_raises_no_check_in_event_and_changes_nothing()
    {
        // The only room is loaded as dirty, so a ready guest at the desk finds no room to take.
        SaveService.Set("ResortBuilding_Bungalow_1_NeedsCleaning", true);
        _game.StartGame();
        var guest = GuestProbe.Queue(_game.Host, 1)[0];
        var checkIns = new RaiseCounter(_game.Assets!.Events["Evt_CheckIn"]);

        Assert.False(Station.TryProcessFrontCustomer());

        Assert.Equal(0, checkIns.Count);
        Assert.Equal([guest], Station.CustomersInQueue);
        Assert.Equal(0, GuestProbe.Coins.Count);
        Assert.Equal(CustomerState.InQueue, guest.CurrentState);
    }

    [Fact]
    public void Only_the_first_check_in_of_a_game_shows_the_guest_and_the_second_guest_moves_up_to_the_desk()
    {
        // The second check-in needs a room of its own, as the first guest occupies one.
        ResortSave.Site("Bungalow_2");
        _game.StartGame();
        var guests = GuestProbe.Queue(_game.Host, 2);
        Assert.False(Station.IsFrontCustomerReady() && Vector3.Distance(guests[1].Transform.Position, Station._queuePoints[0].Position) < 0.5f);

        Assert.True(Station.TryProcessFrontCustomer());
        Assert.Same(guests[0].Transform, GuestProbe.FocusedOn);
        Assert.True(SaveService.Get(CheckInStation.FirstCheckInKey, false));
        // The guest who moved to the front is not ready until it has walked up to the desk.
        Assert.False(Station.IsFrontCustomerReady());
        _game.Host.WaitUntil("the second guest at the desk", Station.IsFrontCustomerReady, 5f, () => $"the second guest at {guests[1].Transform.Position}");
        // Lets the first focus run out, so the null below shows that the second check-in started
        // none.
        _game.StepSeconds(CheckInStation.FirstCheckInFocusSeconds);

        Assert.True(Station.TryProcessFrontCustomer());
        Assert.Null(GuestProbe.FocusedOn);
    }

    [Fact]
    public void The_desk_checks_the_front_guest_in_after_its_bar_filled_and_warns_once_per_stay_without_a_room()
    {
        _game.StartGame();
        var guests = GuestProbe.Queue(_game.Host, 2);
        var checkedIn = new RaiseCounter(_game.Assets!.Events["Evt_DeskCheckIn"]);
        var tried = new RaiseCounter(_game.Assets.Events["Evt_NoRoomAvailable"]);

        WorldProbe.Place(ReceptionArea.DeskPosition);
        // The bar needs more than 0.3 seconds and at most 0.7 to fill, so placing the player at
        // the desk does not check anyone in at once.
        _game.StepSeconds(0.3f);
        Assert.Equal(0, checkedIn.Count);
        _game.StepSeconds(0.4f);
        Assert.Equal(1, checkedIn.Count);
        Assert.DoesNotContain(guests[0], Station.CustomersInQueue);

        // The one room is taken now: the second guest gets a warning once, however long the player waits.
        _game.Host.WaitUntil("the second guest to try the desk", () => tried.Count > 0, 5f, () => $"{Station.CustomersInQueue.Count} in the queue");
        Assert.Single(EngineObject.FindObjectsOfType<WarningMessagePopup>());
        Assert.Equal(CheckInInteraction.NoRoomText, EngineObject.FindObjectOfType<WarningMessagePopup>()!.warningText!.Value);
        // The player stays at the desk for three more seconds, and the failed try must not be
        // repeated.
        _game.StepSeconds(3f);
        Assert.Equal(1, tried.Count);

        // Stepping four units away and back begins a new stay, which allows one more warning.
        WorldProbe.Place(ReceptionArea.DeskPosition + new Vector3(-4, 0, 0));
        _game.StepSeconds(0.5f);
        WorldProbe.Place(ReceptionArea.DeskPosition);
        _game.StepSeconds(0.5f);
        Assert.Equal(2, tried.Count);
        // Neither failed try may count as a check-in.
        Assert.Equal(1, checkedIn.Count);
    }

    /// <summary>
    /// Runs the given action inside the raise itself, which lets a test look at the game halfway
    /// through a check-in.
    /// </summary>
    private sealed class CallbackListener(Action onRaised) : IGameEventListener
    {
        public void OnEventRaised() => onRaised();
    }
}
