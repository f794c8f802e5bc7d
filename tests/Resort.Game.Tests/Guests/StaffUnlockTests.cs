/*
 * Follows the hiring of the receptionist from the asking price to the first guest he checks in.
 * The constructor saves one finished bungalow and an unbuilt receptionist site; a test may then
 * save a part payment or a finished hire, but must do so before StartGame. Payment happens by
 * standing the player on the unlock position and stepping time, and the tests compare the site,
 * the player's money and the saved keys. Site and Worker search the scene at each use, inactive
 * objects included, so they stay valid after a restart and while the worker is still hidden.
 */
using Engine;
using Resort.Game.Content.Scenes;
using Resort.Game.Framework.Currency;
using Resort.Game.Framework.Saves;
using Resort.Game.Framework.Services;
using Resort.Game.Tests.Support;
using Resort.Game.World.Reception;

namespace Resort.Game.Tests.Guests;

/// <summary>Hiring the receptionist: payment unit by unit, saved as it is paid, and the receptionist at work.</summary>
public class StaffUnlockTests : IDisposable
{
    private readonly GameHost _game = new();

    public StaffUnlockTests()
    {
        ResortSave.Site("Bungalow_1");
        ResortSave.Site("ReceptionistUnlock", built: false);
    }

    public void Dispose() => _game.Dispose();

    private static StaffUnlockSite Site => EngineObject.FindObjectsOfType<StaffUnlockSite>(true).Single();

    private static CheckInWorker Worker => EngineObject.FindObjectsOfType<CheckInWorker>(true).Single();

    private static void Give(int money) => ServiceLocator.GetService<CurrencyService>()!.AddCurrency(CurrencyType.Money, money, false);

    [Fact]
    public void A_fresh_site_asks_the_full_price_under_the_staff_name()
    {
        _game.StartGame();
        _game.Step();

        Assert.Equal(300, Site.RemainingMoney);
        Assert.Equal("Receptionist", Site._groundUI!.buildingName!.Value);
        Assert.False(Worker.GameObject.ActiveSelf);
    }

    [Fact]
    public void What_is_paid_is_saved_at_once_so_a_killed_run_never_charges_it_twice()
    {
        _game.StartGame();
        Give(120);
        WorldProbe.Place(ReceptionArea.UnlockPosition);
        // At this point 100 to 119 of the 120 must have been paid, so the range proves that money
        // flows over time. Half a second later all 120 are gone and 300 - 120 = 180 remain.
        _game.StepSeconds(3.3f);
        Assert.InRange(Site.RemainingMoney, 181, 200);
        _game.StepSeconds(0.5f);
        Assert.Equal(180, Site.RemainingMoney);
        Assert.Equal(0, WorldProbe.Money);
        // The fallback is 0, so reading 180 shows that the part payment is really in the save.
        Assert.Equal(180, SaveService.Get("Receptionist_1_RemainingMoney", 0));

        _game.StepSeconds(1f);
        _game.KillAndRestart();
        _game.StartGame();
        _game.Step();

        Assert.Equal(180, Site.RemainingMoney);
        Assert.Equal(0, WorldProbe.Money);
    }

    [Fact]
    public void The_last_unit_hires_the_receptionist_who_then_checks_guests_in_himself()
    {
        // With 3 left to pay, the 10 given below cover the price within half a second and leave 7.
        SaveService.Set("Receptionist_1_RemainingMoney", 3);
        _game.StartGame();
        var hired = new RaiseCounter(_game.Assets!.Events["Evt_ReceptionistHired"]);
        Give(10);
        WorldProbe.Place(ReceptionArea.UnlockPosition);
        _game.StepSeconds(0.5f);

        Assert.True(Site.IsCompleted);
        Assert.Equal(7, WorldProbe.Money);
        Assert.Equal(1, hired.Count);
        Assert.True(SaveService.Get("Receptionist_1_Unlocked", false));
        // Once the hire is complete the unlocked flag alone carries the state, and the remaining
        // amount must be gone from the save.
        Assert.False(SaveService.Has("Receptionist_1_RemainingMoney"));
        Assert.False(Site._groundUI!.GameObject.ActiveSelf);
        Assert.True(Worker.GameObject.ActiveSelf);

        // The player leaves the reception, so the check-in that follows is the receptionist's own
        // work.
        WorldProbe.Place(IslandLook.PlayerSpawn);
        var guest = GuestProbe.Queue(_game.Host, 1)[0];
        _game.Host.WaitUntil("the receptionist to check the queue in", () => GuestProbe.Station.CustomersInQueue.Count == 0, 5f,
            () => $"{GuestProbe.Station.CustomersInQueue.Count} in the queue, the receptionist at {Worker.Transform.Position}");
        Assert.Contains(guest, GuestProbe.Room("Bungalow_1").CustomersInside);
        Assert.Equal(1, GuestProbe.Coins.Count);
    }

    [Fact]
    public void A_receptionist_hired_in_an_earlier_run_works_from_the_start_and_the_site_is_gone()
    {
        // The flag is the only thing saved about the hire; the finished site, the hidden price and
        // the worker at his post must all follow from it.
        SaveService.Set("Receptionist_1_Unlocked", true);
        _game.StartGame();
        _game.StepSeconds(3f);

        Assert.True(Site.IsCompleted);
        Assert.False(Site._groundUI!.GameObject.ActiveSelf);
        Assert.True(Worker.IsUnlocked);
        Assert.True(System.Numerics.Vector3.Distance(Worker._staffStandPoint!.Position, Worker.Transform.Position) < 0.5f, $"at {Worker.Transform.Position}");
    }
}
