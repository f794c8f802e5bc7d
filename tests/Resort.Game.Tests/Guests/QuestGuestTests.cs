/*
 * Drives the drink guest, its spawn action and spawner, and the water guest, mostly by calling
 * their methods directly and stepping game time. The constructor builds the sunbeds into the save
 * and starts the game before every test. Names such as Sunbeds, Pickups, Pools and SpawnDrinkGuest
 * come unqualified from QuestGuestProbe through the static using. Many checks sit just before and
 * just after a timer's end, so the step lengths add up and must be changed together.
 */
using System.Numerics;
using Engine;
using Engine.Logging;
using Engine.Physics;
using Resort.Game.Content.Templates;
using Resort.Game.Framework.Pools;
using Resort.Game.Framework.Quests;
using Resort.Game.Framework.Quests.Actions;
using Resort.Game.Framework.Services;
using Resort.Game.Tests.Support;
using Resort.Game.World.Items;
using Resort.Game.World.QuestGuests;
using static Resort.Game.Tests.Support.QuestGuestProbe;

namespace Resort.Game.Tests.Guests;

/// <summary>The drink guest's visit and payment, the action and spawner that bring it, and the water-supply guest.</summary>
public class QuestGuestTests : IDisposable
{
    private static readonly Vector3 Beach = new(20, 0, 8);
    private readonly GameHost _game = new();

    public QuestGuestTests()
    {
        // The sunbeds have to be in place before the game starts, since a guest claims one as soon
        // as it is spawned.
        SunbedsBuilt();
        _game.StartGame();
    }

    public void Dispose() => _game.Dispose();

    private void WaitUntilLying(QuestDrinkCustomer guest, float seconds) =>
        _game.Host.WaitUntil("the drink guest to lie down and ask", () => guest.IsWaitingForDrink, seconds, () => $"the guest at {guest.Transform.Position}");

    /// <summary>The guest lying on its sunbed, asking.</summary>
    private QuestDrinkCustomer WaitingGuest()
    {
        var guest = SpawnDrinkGuest(Beach);
        WaitUntilLying(guest, 20f);
        return guest;
    }

    [Fact]
    public void The_guest_takes_the_first_free_sunbed_lies_down_and_asks_after_its_turn()
    {
        var guest = SpawnDrinkGuest(Beach);
        var sunbed = Sunbeds[0];
        // The claim is checked without a step in between: spawning alone reserves the sunbed,
        // before the guest has walked anywhere.
        Assert.Same(sunbed, guest.TargetSunbed);
        Assert.False(sunbed.IsAvailable);

        WaitUntilLying(guest, 20f);
        // The exact match, without a tolerance, requires the guest to sit precisely on the entry
        // point and not merely near it.
        Assert.Equal(sunbed.EntryPoint.Position, guest.Transform.Position);
        var sign = guest.Transform.Find(QuestGuestTemplates.RequestSignName)!.GameObject;
        Assert.False(sign.ActiveSelf);
        // IsWaitingForDrink is already true while the guest still turns on the bed; the sign
        // follows once the turn is over.
        _game.StepSeconds(sunbed.RotationDuration + 0.1f);
        Assert.True(sign.ActiveSelf);
        Assert.True(guest.GetComponentInChildren<Engine.Animation.Animator>()!.GetBool(QuestDrinkCustomer.IsSunbedHash));
        // It never gives up waiting.
        _game.StepSeconds(60f);
        Assert.True(guest.IsWaitingForDrink);
    }

    [Fact]
    public void Served_it_drinks_for_five_seconds_then_pays_three_or_four_pickups_raises_its_event_and_walks_back_to_its_pool()
    {
        var paid = new RaiseCounter(_game.Assets!.Events["Evt_QuestGuestPaid"]);
        var guest = WaitingGuest();
        var sunbed = guest.TargetSunbed!;
        CarriedItems.ShowItem(ActionItemType.Tray);
        // Keeps hold of the cup now, because serving empties the player's hands and moves the cup
        // to the guest.
        var cup = CarriedItems.TrayItem!;

        guest.ReceiveDrink();
        Assert.True(guest.IsDrinking);
        Assert.Same(guest._cupHolderPoint, cup.Transform.Parent);
        Assert.Equal(ActionItemType.None, CarriedItems.CurrentType);
        // A second serving while the guest drinks must neither restart the five seconds nor lead
        // to a second payment.
        guest.ReceiveDrink();
        _game.StepSeconds(4.9f);
        Assert.Equal(0, paid.Count);
        Assert.Empty(Pickups);

        // Brings the total to 5.1 seconds, just past the drinking time, where 4.9 had paid
        // nothing.
        _game.StepSeconds(0.2f);
        Assert.Equal(1, paid.Count);
        Assert.InRange(Pickups.Length, QuestDrinkCustomer.MinPieces, QuestDrinkCustomer.MaxPieces);
        Assert.False(cup.ActiveSelf);
        // The sunbed is free as soon as the guest pays, while the guest is still on its way out.
        Assert.True(sunbed.IsAvailable);
        Assert.True(guest.IsLeaving);

        _game.Host.WaitUntil("the guest to go", () => !guest.GameObject.ActiveSelf, 30f, () => $"the guest at {guest.Transform.Position}");
        // The guest leaves by walking back to where it was spawned, so it is switched off near
        // Beach.
        Assert.True(Vector3.Distance(Beach, guest.Transform.Position) < 1f);
        Assert.Equal(1, Pools.CountWaiting(PoolKey.DrinkCustomer));
    }

    [Fact]
    public void The_pickups_fly_up_spin_land_on_the_sand_and_pay_ten_each_when_the_player_walks_over_them()
    {
        var centre = new Vector3(20, 0.45f, 10);
        // Throws the money straight away, without a visit, so the flight can be checked by itself.
        DrinkGuestFor(centre).SpawnScatteredMoney(centre);
        var pieces = Pickups;
        Assert.InRange(pieces.Length, 3, 4);
        foreach (var piece in pieces)
        {
            var body = piece.GetComponent<Rigidbody>()!;
            // The thousandth on both ends allows for float rounding in the length of the velocity.
            Assert.InRange(body.Velocity.Length(), QuestDrinkCustomer.MinThrow - 0.001f, QuestDrinkCustomer.MaxThrow + 0.001f);
            Assert.True(body.Velocity.Y > 0f);
            Assert.True(body.AngularVelocity.Length() > 0f);
        }

        // Gives the pieces time to fall; afterwards they must rest at height 0, within 6 units of
        // the point below the throw.
        _game.StepSeconds(4f);
        foreach (var piece in pieces)
        {
            Assert.Equal(0f, piece.Transform.Position.Y, 0.01f);
            Assert.True(Vector3.Distance(piece.Transform.Position, centre with { Y = 0 }) < 6f, $"flew to {piece.Transform.Position}");
        }
        var money = WorldProbe.Money;
        var bot = new PlayerBot(_game.Host);
        foreach (var piece in pieces)
            Assert.True(bot.WalkTo(piece.Transform.Position, 0.2f) || !piece.GameObject.ActiveSelf);
        _game.StepSeconds(0.5f);
        Assert.Equal(money + pieces.Length * QuestGuestTemplates.PickupValue, WorldProbe.Money);
        Assert.Empty(Pickups);
        // Four are expected whether three or four were thrown, so pieces that stayed in the pool
        // count too.
        Assert.Equal(4, Pools.CountWaiting(PoolKey.MoneyCollectible));
    }

    private static QuestDrinkCustomer DrinkGuestFor(Vector3 at) => Pools.Spawn(PoolKey.DrinkCustomer, at, Quaternion.Identity)!.GetComponent<QuestDrinkCustomer>()!;

    [Fact]
    public void A_drink_served_during_the_last_turn_is_drunk_and_the_sign_stays_down()
    {
        var guest = SpawnDrinkGuest(Beach);
        WaitUntilLying(guest, 20f);
        CarriedItems.ShowItem(ActionItemType.Tray);
        // Serves in the very moment the guest starts waiting, while its turn is still running and
        // the sign is not up yet.
        guest.ReceiveDrink();
        _game.StepSeconds(1f);
        Assert.True(guest.IsDrinking);
        // The end of the turn must not raise the sign for a guest that already has its drink.
        Assert.False(guest.Transform.Find(QuestGuestTemplates.RequestSignName)!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_served_guest_whose_tray_had_no_cup_gets_a_new_one()
    {
        var guest = WaitingGuest();
        // No tray was shown, so there is no cup to hand over and the one in the holder must come
        // from the guest's side.
        Assert.Null(CarriedItems.TrayItem);
        guest.ReceiveDrink();
        Assert.True(guest.IsDrinking);
        Assert.Equal(1, guest._cupHolderPoint!.ChildCount);
    }

    [Fact]
    public void A_sunbed_it_cannot_reach_is_let_go_and_the_guest_takes_the_next()
    {
        var blocked = Sunbeds[0];
        // Far out at sea: no path leads there.
        blocked.EntryPoint.Position = new Vector3(80, 0, 80);
        var guest = SpawnDrinkGuest(Beach);
        Assert.Same(blocked, guest.TargetSunbed);

        // Covers the start, all path attempts with their delay, and a margin of 0.3 seconds, after
        // which the claim must be dropped.
        _game.StepSeconds(0.2f + QuestDrinkCustomer.PathAttempts * QuestDrinkCustomer.ApproachDelay + 0.3f);
        Assert.True(blocked.IsAvailable, "the unreachable sunbed is still held");
        _game.StepSeconds(QuestDrinkCustomer.SearchInterval);
        // The next search has to pass over the sunbed that just failed, although it is free again
        // and first in the list.
        Assert.Same(Sunbeds[1], guest.TargetSunbed);
        WaitUntilLying(guest, 20f);
        Assert.True(blocked.IsAvailable);
    }

    [Fact]
    public void A_guest_off_the_walkable_ground_lets_its_sunbed_go_after_five_seconds_and_keeps_trying()
    {
        // The guest claims a sunbed even here; being off the walkable ground only shows when it
        // tries to set off.
        var guest = SpawnDrinkGuest(new Vector3(0, 0, -60));
        var sunbed = guest.TargetSunbed!;
        _game.StepSeconds(5f);
        Assert.False(sunbed.IsAvailable);
        // At 5 seconds the claim still stands, at 5.5 it is gone; all sunbeds are checked, so no
        // other one may have been claimed meanwhile.
        _game.StepSeconds(0.5f);
        Assert.True(Sunbeds.All(s => s.IsAvailable), "a sunbed is still held");

        // Back on the sand, the next search walks it to a sunbed.
        guest.Transform.Position = Beach;
        WaitUntilLying(guest, 30f);
    }

    [Fact]
    public void The_spawn_and_focus_action_brings_the_guest_shows_it_three_seconds_and_ends_with_that_focus()
    {
        var done = 0;
        // The callback counts completions, which tells ending early, ending once and never ending
        // apart.
        new SpawnAndFocusCustomerAction { customerPoolKey = PoolKey.DrinkCustomer, spawnPointID = "DrinkGuestSpawn", focusDuration = 3f }.Execute(null, () => done++);
        var guest = DrinkGuest!;
        // No step has run yet, so the guest still stands exactly on the spawn point.
        Assert.Equal(new Vector3(2.5f, 0, -16), guest.Transform.Position);
        Assert.Same(Sunbeds[0], guest.TargetSunbed);
        _game.Step(2);
        Assert.Same(guest.Transform, GuestProbe.FocusedOn);
        Assert.Same(guest.Transform.Find(QuestGuestTemplates.DrinkGuestTarget), ServiceLocator.GetService<QuestTargetRegistry>()!.GetTargetSafe("DrinkGuest"));

        // Two steps and 2.5 seconds stay below the focus duration of 3; the next 1.5 seconds go
        // past it.
        _game.StepSeconds(2.5f);
        Assert.Equal(0, done);
        _game.StepSeconds(1.5f);
        Assert.Equal(1, done);

        // With an unknown spawn point the action completes at once, without a step, and adds no
        // guest, so whatever waits on the callback still goes on.
        new SpawnAndFocusCustomerAction { customerPoolKey = PoolKey.DrinkCustomer, spawnPointID = "Nowhere", focusDuration = 3f }.Execute(null, () => done++);
        Assert.Equal(2, done);
        Assert.Single(EngineObject.FindObjectsOfType<QuestDrinkCustomer>());
    }

    [Fact]
    public void The_spawner_brings_one_guest_per_start_of_its_quest_and_none_while_one_is_about()
    {
        var spawner = EngineObject.FindObjectOfType<QuestCustomerSpawner>()!;
        spawner.HandleQuestStarted();
        var guest = DrinkGuest!;
        // A repeated start without a reset is ignored.
        spawner.HandleQuestStarted();
        Assert.Single(EngineObject.FindObjectsOfType<QuestDrinkCustomer>());

        spawner.ResetSpawner();
        spawner.HandleQuestStarted();
        // After the reset the spawner counts as having spawned again, although the guest still
        // about kept it from adding another.
        Assert.True(spawner.hasSpawned);
        Assert.Single(EngineObject.FindObjectsOfType<QuestDrinkCustomer>());
        Assert.Same(guest, DrinkGuest);
    }

    [Fact]
    public void The_water_guest_walks_to_the_pump_asks_announces_itself_and_is_parked_when_the_pump_is_built()
    {
        var arrived = new RaiseCounter(_game.Assets!.Events["Evt_WaterGuestArrived"]);
        // The water guest is brought in by activating its root, not by a pool spawn, which matters
        // for how it is put away below.
        new SetActiveAction { targetPointID = "WaterGuestRoot", active = true }.Execute(null, () => { });
        var guest = WaterGuest;
        _game.Host.WaitUntil("the water guest to arrive", () => guest.HasReachedTarget, 15f, () => $"the guest at {guest.Transform.Position}");
        Assert.True(Vector3.Distance(guest.Transform.Position, new Vector3(18.8f, 0, 4)) < 0.5f);
        Assert.True(guest.requestSign!.ActiveSelf);
        // The announcement comes about 1.5 seconds after arrival: nothing at 1.4, one raise at
        // 1.6.
        _game.StepSeconds(1.4f);
        Assert.Equal(0, arrived.Count);
        _game.StepSeconds(0.2f);
        Assert.Equal(1, arrived.Count);

        _game.Assets.Events["Evt_WaterPumpBuilt"].Raise();
        Assert.False(guest.GameObject.ActiveSelf);
        Assert.Same(Pools.Root, guest.Transform.Parent);
        // The guest's key is None, which has no pool: it is switched off and parked under the pool
        // root with a warning, and not counted as waiting.
        Assert.Equal(0, Pools.CountWaiting(PoolKey.None));
        Assert.True(_game.Logs.Contains(LogType.Warning, "There is no pool for None"));
        // Raising the event again must leave the parked guest as it is.
        _game.Assets.Events["Evt_WaterPumpBuilt"].Raise();
        Assert.False(guest.GameObject.ActiveSelf);
    }
}
