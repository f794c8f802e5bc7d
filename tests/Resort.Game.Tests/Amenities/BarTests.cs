/*
 * Runs the bar's rules inside a started game: handing out trays, keeping cups, binning a drink and
 * sending guests to sunbeds. Each test calls BarWorld.Save before StartGame, so the game comes up
 * with the sunbeds built and the bar built or not. The tests then place the player or a guest,
 * step the game, and read the result from the player's ActionItemManager, from event counters and
 * from BarWorld. CupsOut is the shared measure for the tray tests, since it counts cups that have
 * left their pools wherever they ended up.
 */
using System.Numerics;
using Engine;
using Resort.Game.Content.Scenes;
using Resort.Game.Framework.Events;
using Resort.Game.Tests.Support;
using Resort.Game.World.Bar;
using Resort.Game.World.Guests;
using Resort.Game.World.Items;
using Resort.Game.World.Sunbeds;

namespace Resort.Game.Tests.Amenities;

/// <summary>The bar: the tray handed out at its counter, its cup, the bin that takes it, and which bar sends a guest to which sunbed.</summary>
public class BarTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for every test case, so each case gets its own
    /// host and Dispose ends it.
    /// </summary>
    private readonly GameHost _game = new();

    public void Dispose() => _game.Dispose();

    private static ActionItemManager Items => WorldProbe.Player.ActionItemManager!;

    [Fact]
    public void Standing_at_the_counter_hands_a_tray_every_one_to_two_seconds_with_one_cup_on_it()
    {
        BarWorld.Save();
        _game.StartGame();
        var picked = new RaiseCounter(_game.Assets!.Events["Evt_DrinkPickedUp"]);
        WorldProbe.Place(BarWorld.CounterSpot);
        var times = new List<double>();
        var start = _game.Host.Clock.Seconds;
        // At most one time is noted per frame, as the count of raises runs ahead of the list.
        // Intervals of two seconds give pickups at 2 and 4, intervals of one second give up to
        // five, hence the range of 2 to 5 below.
        while (_game.Host.Clock.Seconds - start < 5f)
        {
            _game.Step();
            if (picked.Count > times.Count) times.Add(_game.Host.Clock.Seconds - start);
        }

        Assert.InRange(times.Count, 2, 5);
        Assert.InRange(times[0], 1d, 2.05d);
        // Times are only seen at frame ends, so the gaps get a small margin on both sides of one
        // to two seconds.
        foreach (var (earlier, later) in times.Zip(times.Skip(1))) Assert.InRange(later - earlier, 0.98d, 2.05d);
        Assert.Equal(ActionItemType.Tray, Items.CurrentType);
        Assert.Same(Items.trayItemHolderPoint, Items.TrayItem!.Transform.Parent);
        // Several trays were handed out by now, yet one cup is out: a repeated handout reuses the
        // cup already on the tray.
        Assert.Equal(1, BarWorld.CupsOut);
    }

    [Fact]
    public void Walking_through_the_counter_in_under_a_second_gives_no_tray_and_the_timer_starts_again_on_return()
    {
        BarWorld.Save();
        _game.StartGame();
        var picked = new RaiseCounter(_game.Assets!.Events["Evt_DrinkPickedUp"]);
        // Three stays of 0.9 seconds add up to 2.7. A timer that kept its value between visits
        // would pass even the two second maximum during the third stay, so zero pickups shows that
        // leaving resets it.
        for (var pass = 0; pass < 3; pass++)
        {
            WorldProbe.Place(BarWorld.CounterSpot);
            _game.StepSeconds(0.9f);
            WorldProbe.Place(BarWorld.CounterSpot + new Vector3(0, 0, -4));
            _game.StepSeconds(0.2f);
        }

        Assert.Equal(0, picked.Count);
        Assert.Equal(ActionItemType.None, Items.CurrentType);
        Assert.Equal(0, BarWorld.CupsOut);
        // Leaving before a tray is due must not leave the player locked in place.
        Assert.True(WorldProbe.Player.PlayerMovement!.CanMove);
    }

    [Fact]
    public void A_tray_handed_out_again_keeps_its_cup_and_a_cup_taken_off_it_is_replaced_by_a_new_one()
    {
        BarWorld.Save();
        _game.StartGame();
        Items.ShowItem(ActionItemType.Tray);
        var cup = Items.TrayItem;
        Assert.NotNull(cup);

        Items.ShowItem(ActionItemType.Tray);
        Items.HideAllItems();
        Items.ShowItem(ActionItemType.Tray);
        Assert.Same(cup, Items.TrayItem);
        Assert.Equal(1, BarWorld.CupsOut);

        var taken = Items.GetItemFromTray();
        Assert.Same(cup, taken);
        Assert.Null(Items.TrayItem);
        // The taken cup is detached from the player but not returned to its pool, so it still
        // counts as out and the replacement brings CupsOut to 2.
        taken!.Transform.SetParent(null, true);
        Items.ShowItem(ActionItemType.Tray);
        Assert.NotSame(cup, Items.TrayItem);
        Assert.Equal(2, BarWorld.CupsOut);

        // Put away, the tray keeps its cup; once that is taken, asking again makes a new one.
        var second = Items.TrayItem;
        Items.HideAllItems();
        Assert.Same(second, Items.GetItemFromTray());
        // The call before this one emptied the tray, so this one has to make a cup. Three are now
        // out: the first, the second and this one.
        var made = Items.GetItemFromTray();
        Assert.NotNull(made);
        Assert.NotSame(second, made);
        Assert.Equal(3, BarWorld.CupsOut);
    }

    [Fact]
    public void The_bin_takes_the_drink_off_the_tray_back_to_its_pool_and_empties_the_hands()
    {
        BarWorld.Save();
        _game.StartGame();
        Items.ShowItem(ActionItemType.Tray);
        Assert.Equal(1, BarWorld.CupsOut);

        WorldProbe.Place(RightWingArea.TrashTrigger + new Vector3(0, 0, -0.9f));
        // A short step catches the throw while it is running: the hands are already empty and the
        // player is held. The cup's return is checked only after the throw has ended.
        _game.StepSeconds(0.1f);
        var trash = EngineObject.FindObjectOfType<ResetStationInteraction>()!;
        Assert.True(trash.IsThrowing);
        Assert.False(WorldProbe.Player.PlayerMovement!.CanMove);
        Assert.Equal(ActionItemType.None, Items.CurrentType);

        _game.StepSeconds(0.5f);
        Assert.False(trash.IsThrowing);
        Assert.True(WorldProbe.Player.PlayerMovement.CanMove);
        Assert.Equal(0, BarWorld.CupsOut);
    }

    [Fact]
    public void The_nearest_bar_that_is_unlocked_takes_the_guest_and_gives_it_the_first_sunbed()
    {
        // With the bar revealed but not built, the scene's own bar is locked and the first request
        // is refused.
        BarWorld.Save(barBuilt: false);
        _game.StartGame();
        var guest = GuestProbe.StandingAt(new Vector3(24, 0, 21));
        Assert.False(BarWorld.Bar.IsUnlocked);
        Assert.False(BarManager.Instance!.TrySendAfterPoolForced(guest, guest.LeaveResort));

        var farEvent = new GameEvent("FarBarArrived", false);
        var far = new GameObject("FarBar");
        far.Transform.Position = new Vector3(-20, 0, -5);
        // The second bar gets an event of its own, so the two counters tell which bar took the
        // guest.
        far.AddComponent<BarBuilding>()._onCustomerArrived = farEvent;
        var arrivedFar = new RaiseCounter(farEvent);
        var arrivedNear = new RaiseCounter(_game.Assets!.Events["Evt_GuestToSunbed"]);
        // The manager has to look for bars again before it can choose the one just added. It
        // stands far from the guest, at x -20 against 24, and wins only because the nearer bar is
        // locked.
        BarManager.Instance.Refresh();
        _game.Step();

        Assert.True(BarManager.Instance.TrySendAfterPoolForced(guest, guest.LeaveResort));
        Assert.Equal(1, arrivedFar.Count);
        Assert.Equal(0, arrivedNear.Count);
        Assert.Same(guest, BarWorld.Sunbeds[0].CurrentCustomer);
        Assert.Equal(CustomerState.DoingActivity, guest.CurrentState);
    }

    [Fact]
    public void With_every_sunbed_taken_the_bar_takes_no_guest()
    {
        BarWorld.Save();
        _game.StartGame();
        // ToArray sends the guests once, here; a lazy query would send new ones when compared. The
        // comparison is by position, so the first guest must hold the first sunbed and so on.
        var guests = BarWorld.Sunbeds.Select(_ => BarWorld.SendGuest()).ToArray();
        Assert.Equal(guests, BarWorld.Sunbeds.Select(s => s.CurrentCustomer));

        var late = GuestProbe.StandingAt(new Vector3(24, 0, 12));
        Assert.False(BarManager.Instance!.TrySendAfterPoolForced(late, late.LeaveResort));
        // A refusal must leave the guest untouched, with no sunbed handler added and no activity
        // begun.
        Assert.Null(late.GetComponent<CustomerSunbedHandler>());
        Assert.NotEqual(CustomerState.DoingActivity, late.CurrentState);
    }

    /// <summary>
    /// The two cases are the ways a guest's stay can end: it leaves the resort, or its object is
    /// switched off without leaving. Both must run the continuation.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_bar_calls_the_continuation_once_its_guest_has_set_off_or_is_gone(bool leaves)
    {
        BarWorld.Save();
        _game.StartGame();
        var guest = GuestProbe.StandingAt(new Vector3(24, 0, 14));
        var calls = 0;
        Assert.True(BarManager.Instance!.TrySendAfterPoolForced(guest, () => calls++));
        _game.StepSeconds(1f);
        Assert.Equal(0, calls);

        if (leaves) guest.LeaveResort();
        else guest.GameObject.SetActive(false);
        _game.Step(2);
        Assert.Equal(1, calls);
        // Another second of play shows that the continuation is not called again.
        _game.StepSeconds(1f);
        Assert.Equal(1, calls);
    }
}
