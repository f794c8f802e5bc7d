/*
 * Follows single guests through a visit and through reuse from the pool, and checks when boats
 * stop coming. xUnit builds a new instance per test, so each test has its own GameHost, disposed
 * afterwards. The save is prepared before StartGame, then guests are placed through GuestProbe and
 * game time is stepped until the expected state shows.
 */
using System.Numerics;
using Engine;
using Engine.Storage;
using Resort.Game.Content.Scenes;
using Resort.Game.Framework.Pools;
using Resort.Game.Framework.Services;
using Resort.Game.Tests.Support;
using Resort.Game.World.Guests;

namespace Resort.Game.Tests.Guests;

/// <summary>A guest's whole visit, and the boats that bring guests up to the guest limit.</summary>
public class GuestVisitTests : IDisposable
{
    private readonly GameHost _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void A_guest_walks_in_queues_sleeps_pays_leaves_and_goes_back_to_its_pool()
    {
        ResortSave.Site("Bungalow_1");
        _game.StartGame();
        var pools = ServiceLocator.GetService<PoolService>()!;
        var waiting = pools.CountWaiting(PoolKey.CustomerFemale);
        WorldProbe.Place(ReceptionArea.DeskPosition);
        var guest = GuestProbe.Arrive(PoolKey.CustomerFemale);
        // Starts with the present state, so states[^1] is valid on the first check and only
        // changes get appended.
        var states = new List<CustomerState> { guest.CurrentState };
        var money = WorldProbe.Money;

        _game.Host.WaitUntil("the guest to go home", () =>
        {
            if (guest.CurrentState != states[^1]) states.Add(guest.CurrentState);
            return !guest.GameObject.ActiveSelf;
        }, 90f, () => $"the guest {guest.CurrentState} at {guest.Transform.Position}, through {string.Join(", ", states)}");
        // The closing OnArrivalPath is the state the guest already has when it is found inactive.
        Assert.Equal([CustomerState.OnArrivalPath, CustomerState.InQueue, CustomerState.DoingActivity, CustomerState.Leaving, CustomerState.OnArrivalPath], states);
        Assert.Equal(waiting, pools.CountWaiting(PoolKey.CustomerFemale));
        Assert.Equal(15, WorldProbe.Money - money);
        Assert.Equal(1, GuestProbe.Coins.Count);
        Assert.True(GuestProbe.Room("Bungalow_1").NeedsCleaning);
        Assert.Empty(_game.Logs.Entries.Where(e => e.Type != Engine.Logging.LogType.Log).Select(e => e.Message));
    }

    [Fact]
    public void A_guest_from_the_pool_starts_its_walk_at_the_dock_again()
    {
        ResortSave.Site("Bungalow_1");
        _game.StartGame();
        var guest = GuestProbe.Arrive();
        _game.StepSeconds(4f);
        ServiceLocator.GetService<PoolService>()!.Despawn(PoolKey.CustomerMale, guest.GameObject);
        GameObject again;
        // The pool may hand out other guests first, so this spawns until the despawned object
        // itself comes back; only that one can show leftovers of its earlier walk.
        do again = ServiceLocator.GetService<PoolService>()!.Spawn(PoolKey.CustomerMale, Vector3.Zero, Quaternion.Identity)!;
        while (again != guest.GameObject);

        guest.Setup(GuestArrival.GuestSpawn, PoolKey.CustomerMale);
        guest.HandleArrivalPath();
        _game.Step();

        Assert.Equal(CustomerState.OnArrivalPath, guest.CurrentState);
        // One step has already moved the guest, hence a small tolerance instead of an exact match.
        Assert.True(Vector3.Distance(GuestArrival.GuestSpawn, guest.Transform.Position) < 0.2f, $"the walk starts at {guest.Transform.Position}");
    }

    [Fact]
    public void Boats_bring_guests_only_up_to_the_limit_and_the_first_one_is_shown_once()
    {
        ResortSave.DockAndFirstBungalow();
        _game.StartGame();
        // Nine guests leave room for one below the limit of ten, so a single boat is still due and
        // must bring exactly one.
        for (var i = 0; i < 9; i++) GuestProbe.StandingAt(new Vector3(-20 + i, 0, -4));

        _game.Host.WaitUntil("a boat", () => GuestProbe.Spawner.CurrentBoat is not null, 5f, () => $"{GuestProbe.Guests.Length} guests");
        var boat = GuestProbe.Spawner.CurrentBoat!;
        Assert.Same(boat.Transform, GuestProbe.FocusedOn);
        // The stored flag marks the first boat's focus as done.
        Assert.Equal(1, Prefs.GetInt("FirstBoatFocusDone", 0));
        _game.Host.WaitUntil("the boat to leave", () => GuestProbe.Spawner.CurrentBoat is null, 15f, () => $"{GuestProbe.Guests.Length} guests");
        Assert.Equal(10, GuestProbe.Guests.Length);

        // With ten guests present, no boat may show up during these 20 seconds.
        _game.Host.StepSecondsWithout("a boat with the resort full", () => GuestProbe.Spawner.CurrentBoat is not null, 20f);
    }
}
