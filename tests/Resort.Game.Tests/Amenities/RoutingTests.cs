/*
 * Checks where a guest goes once its room is done, by building a resort from saved state,
 * releasing one guest and watching which facilities become occupied. Saves must be written first,
 * since StartResort starts the game from them, and only then is a guest placed. Occupancy is read
 * from the live toilets, pools and sunbeds through the nested Occupied helpers, so a visit can be
 * seen only while it lasts. Two further tests cover a departure asked for twice and a guest
 * despawned in the middle of a visit.
 */
using System.Numerics;
using Engine;
using Resort.Game.Framework.Pools;
using Resort.Game.Framework.Saves;
using Resort.Game.Framework.Services;
using Resort.Game.Tests.Support;
using Resort.Game.World.Guests;
using Resort.Game.World.Pool;
using Resort.Game.World.Sunbeds;
using Resort.Game.World.Toilets;

namespace Resort.Game.Tests.Amenities;

/// <summary>A guest's way after its room: toilet, pool, bar and leaving in turn, each skipped when it cannot take the guest; and a departure that counts once.</summary>
public class RoutingTests : IDisposable
{
    private readonly GameHost _game = new();

    public void Dispose() => _game.Dispose();

    private static readonly Vector3 NearTheWing = new(10f, 0, 19f);

    /// <summary>
    /// The toilet block built with both toilets clean or dirty, or not built when <paramref name="toilets"/> is none;
    /// the pool built or not; no bar, the bar with its four sunbeds, or the bar alone (<paramref name="bar"/> 0, 1, 2).
    /// </summary>
    private void StartResort(int? toilets, bool pool, int bar = 0)
    {
        if (bar == 1) BarWorld.Save();
        if (bar == 2) ResortSave.Site("Bar");
        // State 0 is a clean toilet and 2 a dirty one. With null neither the site nor the states
        // are written, so there is no block to visit.
        if (toilets is { } state)
        {
            ResortSave.Site("ToiletBlock");
            SaveService.Set("Toilet_1", state);
            SaveService.Set("Toilet_2", state);
        }
        if (pool)
        {
            ResortSave.Site("WaterPump");
            ResortSave.Site("Pool");
        }
        _game.StartGame();
        _game.Step();
    }

    /// <summary>Steps until the guest sets off home and tells which facilities took it, in order.</summary>
    private List<string> FollowUntilLeaving(CustomerController guest, int maxSeconds)
    {
        var visited = new List<string>();
        // Adds a facility at its first sighting, so the list holds no repeats and keeps the order
        // of the visits.
        void Look()
        {
            if (Occupied.Toilet && !visited.Contains("toilet")) visited.Add("toilet");
            if (Occupied.Pool && !visited.Contains("pool")) visited.Add("pool");
            if (Occupied.SunbedOf(guest) && !visited.Contains("bar")) visited.Add("bar");
        }
        // Looks once before time moves, so that a facility already taken by the call before this
        // one is noted.
        Look();
        _game.Host.WaitUntil("the guest to leave", () =>
        {
            // Sampling inside the condition ties it to the stepping; one look after the wait would
            // find the facilities empty again.
            Look();
            return guest.HasLeft;
        }, maxSeconds, () => $"the guest {guest.CurrentState} at {guest.Transform.Position}, visited {string.Join(", ", visited)}");
        // Leaving comes before OnArrivalPath, so this shows that the wait ended as the guest set
        // off and not later on its way.
        Assert.Equal(CustomerState.Leaving, guest.CurrentState);
        return visited;
    }

    /// <summary>
    /// In the third row both toilets are dirty (2), so only the pool takes the guest. In the last
    /// one the bar stands without sunbeds, so the guest leaves straight from the pool.
    /// </summary>
    [Theory]
    [InlineData(null, false, 0, new string[0])]
    [InlineData(0, false, 0, new[] { "toilet" })]
    [InlineData(2, true, 0, new[] { "pool" })]
    [InlineData(0, true, 0, new[] { "toilet", "pool" })]
    [InlineData(null, false, 1, new[] { "bar" })]
    [InlineData(0, true, 1, new[] { "toilet", "pool", "bar" })]
    [InlineData(null, true, 2, new[] { "pool" })]
    public void After_its_room_a_guest_visits_the_toilet_the_pool_and_the_bar_that_take_it_and_then_leaves(int? toilets, bool pool, int bar, string[] expected)
    {
        StartResort(toilets, pool, bar);
        var guest = GuestProbe.StandingAt(NearTheWing);

        guest.ContinueAfterRoom();

        Assert.Equal(expected, FollowUntilLeaving(guest, 120));
        // One guest dirties one toilet of a clean pair. The other rows have no toilets, or toilets
        // that were dirty from the start.
        if (toilets == 0) Assert.Single(new[] { AmenityProbe.Toilet(1), AmenityProbe.Toilet(2) }, t => t.NeedsCleaning);
    }

    [Fact]
    public void A_guest_out_of_its_bungalow_goes_on_to_the_toilet_and_the_pool_before_it_leaves()
    {
        ResortSave.Site("Bungalow_1");
        StartResort(0, pool: true);
        var room = GuestProbe.Room("Bungalow_1");
        var guest = GuestProbe.StandingAt(room.InteractionPoint.Position);
        // Starts the stay in the room itself, so the onward route has to follow from the stay
        // ending and not from a direct call to ContinueAfterRoom.
        room.StartActivity(guest);

        Assert.Equal(["toilet", "pool"], FollowUntilLeaving(guest, 90));
        Assert.True(room.NeedsCleaning);
    }

    [Fact]
    public void Leaving_counts_once_a_stay_so_a_guest_walking_home_is_not_stopped_and_goes_back_to_its_pool_once()
    {
        StartResort(null, pool: false);
        var pools = ServiceLocator.GetService<PoolService>()!;
        var guest = GuestProbe.StandingAt(new Vector3(2f, 0, 8f));
        // Counted while the guest is out of its pool, so a single return raises the number by
        // exactly one.
        var waiting = pools.CountWaiting(PoolKey.CustomerMale);
        var start = _game.Host.Clock.Seconds;

        guest.LeaveResort();
        _game.Host.WaitUntil("the guest on the path", () => guest.CurrentState == CustomerState.OnArrivalPath, 10f, () => $"the guest {guest.CurrentState} at {guest.Transform.Position}");
        // Gets the guest moving along the path, so that a halt caused by the second call would
        // show as too short a distance over the next second.
        _game.StepSeconds(0.5f);
        var walking = guest.Transform.Position;
        guest.LeaveResort();
        _game.StepSeconds(1f);

        Assert.Equal(CustomerState.OnArrivalPath, guest.CurrentState);
        Assert.True(Vector3.Distance(walking, guest.Transform.Position) > 1f, "a second departure stopped the guest on the path");
        _game.Host.WaitUntil("the guest to despawn", () => !guest.GameObject.ActiveSelf, 25f, () => $"the guest {guest.CurrentState} at {guest.Transform.Position}");
        // Measured from the first departure. The second comes at least 0.5 s later, so a restarted
        // delay would overshoot the 0.1 s allowed.
        Assert.InRange(_game.Host.Clock.Seconds - start, CustomerController.DespawnDelay, CustomerController.DespawnDelay + 0.1f);
        // Gives a second return to the pool time to happen, which would make the count waiting +
        // 2.
        _game.StepSeconds(2f);
        Assert.Equal(waiting + 1, pools.CountWaiting(PoolKey.CustomerMale));
    }

    [Fact]
    public void A_guest_taken_back_to_its_pool_during_a_visit_is_not_sent_on_and_the_toilet_is_free_again()
    {
        StartResort(0, pool: true);
        var pools = ServiceLocator.GetService<PoolService>()!;
        var guest = GuestProbe.StandingAt(NearTheWing);
        guest.ContinueAfterRoom();
        _game.StepSeconds(1f);
        Assert.True(Occupied.Toilet);

        pools.Despawn(PoolKey.CustomerMale, guest.GameObject);
        // Read after the despawn, so it already includes this guest; the same number 30 s later
        // shows that the broken-off visit did not return it again.
        var waiting = pools.CountWaiting(PoolKey.CustomerMale);
        _game.StepSeconds(30f);

        Assert.False(Occupied.Toilet);
        Assert.False(Occupied.Pool);
        Assert.False(guest.HasLeft);
        Assert.Equal(waiting, pools.CountWaiting(PoolKey.CustomerMale));
    }

    /// <summary>
    /// Each read queries the objects as they are now, so these work only after the game has
    /// started. Toilet and Pool answer for any guest at all, while SunbedOf answers for the given
    /// one.
    /// </summary>
    private static class Occupied
    {
        public static bool Toilet => ToiletsManager.Instance!.Toilets.Any(t => t.State == ToiletBuilding.ToiletState.InUse);

        public static bool Pool => PoolManager.Instance!.Pools.Any(p => p.State == PoolBuilding.PoolState.InUse);

        public static bool SunbedOf(CustomerController guest) => EngineObject.FindObjectsOfType<SunbedBuilding>().Any(s => s.CurrentCustomer == guest);
    }
}
