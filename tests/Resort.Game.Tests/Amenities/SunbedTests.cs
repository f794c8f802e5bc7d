/*
 * Drives guests and the player around the bar's sunbeds and checks what is left on the sunbed, the
 * guest, its CustomerSunbedHandler and the player's carried items. The constructor saves a built
 * bar before each test, and the test must then call StartGame before it uses First, Items or a
 * guest. Most tests get a guest from LyingGuest, which steps until it waits for a drink, and then
 * serve it with ServeWithTray, let it run out of patience or take it away. Times are read from the
 * host's clock, which moves only as the tests step it.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Resort.Game.Tests.Support;
using Resort.Game.World.Guests;
using Resort.Game.World.Items;
using Resort.Game.World.Sunbeds;

namespace Resort.Game.Tests.Amenities;

/// <summary>Sunbeds: lying down, the drink request, the give-up window, serving from a tray, and releasing a sunbed.</summary>
public class SunbedTests : IDisposable
{
    private readonly GameHost _game = new();

    public SunbedTests() => BarWorld.Save();

    public void Dispose() => _game.Dispose();

    private static ActionItemManager Items => WorldProbe.Player.ActionItemManager!;

    /// <summary>
    /// The sunbed that is offered before the others while it is free, which is why a lone guest
    /// sent by the bar ends up here.
    /// </summary>
    private static SunbedBuilding First => BarWorld.Sunbeds[0];

    private static Vector3 ServeSpot(SunbedBuilding sunbed) => sunbed.GetComponentInChildren<SunbedInteractTrigger>()!.Transform.Position;

    private static Animator AnimatorOf(CustomerController guest) => guest.GetComponentInChildren<Animator>()!;

    private static bool ClothesOn(CustomerController guest) => guest.Visuals!._clothRenderer!.Enabled;

    /// <summary>A guest sent by the bar, stepped until it lies on its sunbed and waits.</summary>
    private CustomerController LyingGuest()
    {
        var guest = BarWorld.SendGuest();
        // Waiting for a drink is the sign that the guest has arrived and lain down; it is still
        // false on the way there.
        _game.Host.WaitUntil("the guest to lie down", () => guest.WaitingForDrink, 15f, () => $"the guest {guest.CurrentState} at {guest.Transform.Position}");
        return guest;
    }

    /// <summary>Takes a tray, walks into the sunbed's serving spot and stays until the bar is full; the cup that was on the tray.</summary>
    private GameObject? ServeWithTray(SunbedBuilding sunbed)
    {
        Items.ShowItem(ActionItemType.Tray);
        // Read before the serving, because afterwards the player carries nothing and the cup hangs
        // on the guest's hand.
        var cup = Items.TrayItem;
        WorldProbe.Place(ServeSpot(sunbed));
        // Long enough for the bar to fill; after 0.6 s it is still running.
        _game.StepSeconds(1.1f);
        return cup;
    }

    [Fact]
    public void A_guest_sent_by_the_bar_lies_down_on_the_first_sunbed_under_a_drink_bubble()
    {
        _game.StartGame();
        var guest = LyingGuest();
        var handler = guest.GetComponent<CustomerSunbedHandler>()!;

        Assert.Same(guest, First.CurrentCustomer);
        Assert.Equal(CustomerState.DoingActivity, guest.CurrentState);
        // Only the distance along the ground counts, so the height of the sunbed does not matter.
        var offset = First.EntryPoint.Position - guest.Transform.Position;
        Assert.True(new Vector2(offset.X, offset.Z).Length() < 0.35f, $"the guest lies at {guest.Transform.Position}");
        Assert.Equal(90f, EulerMath.ToEuler(guest.Transform.Rotation).Y, 1f);
        Assert.True(AnimatorOf(guest).GetBool("isSunbed"));
        Assert.True(handler.Bubble!.GameObject.ActiveInHierarchy);
        // The bubble hangs on the sunbed and not on the guest, so it has to be given back
        // separately when the guest goes.
        Assert.Same(First.BubbleTransform, handler.Bubble.Transform.Parent);
        Assert.False(First.IsAvailable);
    }

    [Fact]
    public void An_unserved_guest_gives_up_after_45_to_50_seconds_and_leaves_in_the_clothes_it_came_in()
    {
        _game.StartGame();
        var guest = LyingGuest();
        // Kept in a local because the handler that leads to it is gone by the end of the test.
        var bubble = guest.GetComponent<CustomerSunbedHandler>()!.Bubble!;
        var clothes = ClothesOn(guest);
        var lay = _game.Host.Clock.Seconds;

        // Stops just short of the earliest give-up at 45 s. The 6 s allowed next reach 50.9 s,
        // past the latest one at 50 s.
        _game.StepSeconds(44.9f);
        Assert.True(guest.WaitingForDrink);
        _game.Host.WaitUntil("the guest to stop waiting for a drink", () => !guest.WaitingForDrink, 6f, () => $"the guest {guest.CurrentState}");

        Assert.InRange(_game.Host.Clock.Seconds - lay, 45d, 50.05d);
        Assert.Equal(CustomerState.Leaving, guest.CurrentState);
        Assert.True(First.IsAvailable);
        Assert.False(bubble.GameObject.ActiveSelf);
        Assert.False(AnimatorOf(guest).GetBool("isSunbed"));
        Assert.Equal(clothes, ClothesOn(guest));
        // The handler's removal is checked one step later, as it need not be gone in the very step
        // in which the guest gives up.
        _game.Step();
        Assert.Null(guest.GetComponent<CustomerSunbedHandler>());
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(44f)]
    public void A_served_guest_drinks_from_the_trays_cup_for_five_seconds_then_leaves_and_the_sunbed_is_free_at_once(float servedAfter)
    {
        _game.StartGame();
        var guest = LyingGuest();
        var clothes = ClothesOn(guest);
        // Serving itself takes 1.1 s, so that is taken off the wait. For 44 the guest lies 42.9 s
        // first and has its drink by 44 s, just before the earliest give-up at 45 s.
        _game.StepSeconds(servedAfter - 1.1f);
        var cup = ServeWithTray(First);

        var handler = guest.GetComponent<CustomerSunbedHandler>()!;
        Assert.NotNull(cup);
        // The very cup from the tray changes hands, not a second one, so one cup is out and the
        // player is left with nothing.
        Assert.Same(cup, handler.Cup);
        Assert.Same(guest.handTransform, cup!.Transform.Parent);
        Assert.Equal(ActionItemType.None, Items.CurrentType);
        Assert.False(guest.WaitingForDrink);
        Assert.True(AnimatorOf(guest).GetBool("isSunbedDrink"));
        Assert.Null(handler.Bubble);

        // Past any give-up time the guest could have drawn, it still drinks.
        _game.StepSeconds(4.5f);
        Assert.Equal(CustomerState.DoingActivity, guest.CurrentState);
        Assert.Equal(1, BarWorld.CupsOut);
        // Together with the 4.5 s above this brackets the drinking time: still busy after 4.5 s,
        // on its way by 5.5 s.
        _game.Host.WaitUntil("the guest to leave", () => guest.CurrentState == CustomerState.Leaving, 1f, () => $"the guest {guest.CurrentState}");

        Assert.True(First.IsAvailable);
        Assert.Equal(0, BarWorld.CupsOut);
        // A guest that has drunk leaves with its cloth renderer switched the other way, unlike one
        // that gave up, so the state noted while it lay there must differ.
        Assert.NotEqual(clothes, ClothesOn(guest));
        Assert.False(AnimatorOf(guest).GetBool("isSunbed"));
        // Sent without another step, so the sunbed must be free in the same step in which the
        // first guest turns to leave.
        var next = BarWorld.SendGuest();
        Assert.Same(next, First.CurrentCustomer);
    }

    [Fact]
    public void Serving_needs_a_tray_and_the_full_bar_leaving_early_cancels_and_the_guest_keeps_waiting()
    {
        _game.StartGame();
        var guest = LyingGuest();
        var away = ServeSpot(First) + new Vector3(-3, 0, 0);

        WorldProbe.Place(ServeSpot(First));
        // Longer than a full bar takes, so an empty-handed player has had every chance to serve
        // and still has not.
        _game.StepSeconds(1.5f);
        Assert.Null(First.ServeBar);
        Assert.True(guest.WaitingForDrink);

        // Stepping out first makes the next arrival a new entry into the spot, this time with the
        // tray in hand.
        WorldProbe.Place(away);
        _game.StepSeconds(0.2f);
        Items.ShowItem(ActionItemType.Tray);
        WorldProbe.Place(ServeSpot(First));
        // Part of the way through: the bar has appeared but is not full, so leaving now has
        // something to cancel.
        _game.StepSeconds(0.6f);
        Assert.NotNull(First.ServeBar);
        WorldProbe.Place(away);
        // A bar that kept running after the player left would have filled by now, 1.6 s after it
        // began.
        _game.StepSeconds(1f);
        Assert.Null(First.ServeBar);
        Assert.True(guest.WaitingForDrink);
        Assert.Equal(ActionItemType.Tray, Items.CurrentType);

        WorldProbe.Place(ServeSpot(First));
        _game.StepSeconds(1.1f);
        Assert.False(guest.WaitingForDrink);
        Assert.NotNull(guest.GetComponent<CustomerSunbedHandler>()!.Cup);
    }

    [Fact]
    public void A_sunbed_held_by_the_quest_guest_goes_to_no_resort_guest_and_serves_the_quest_guest()
    {
        _game.StartGame();
        var quest = new GameObject("QuestGuest").AddComponent<FakeQuestGuest>();
        First.SetQuestCustomer(quest);
        // The quest guest alone blocks the first sunbed, so the search passes on to the second.
        Assert.Same(BarWorld.Sunbeds[1], SunbedBuilding.FirstAvailable());
        var guest = BarWorld.SendGuest();
        Assert.Same(guest, BarWorld.Sunbeds[1].CurrentCustomer);

        // The fake guest does not ask by itself; the test sets the request, and the serving is
        // then counted in DrinksReceived.
        quest.WaitingForDrink = true;
        ServeWithTray(First);
        Assert.Equal(1, quest.DrinksReceived);

        First.ClearCustomer();
        Assert.True(First.IsAvailable);
        First.SetQuestCustomer(quest);
        // No ClearCustomer this time: a quest guest that is switched off must stop holding the
        // sunbed by itself.
        quest.GameObject.SetActive(false);
        Assert.True(First.IsAvailable);
    }

    [Theory]
    [InlineData("approaching")]
    [InlineData("waiting")]
    [InlineData("drinking")]
    public void A_guest_taken_away_while_using_its_sunbed_frees_it_and_gives_back_its_bubble_and_cup(string phase)
    {
        _game.StartGame();
        CustomerController guest;
        if (phase == "approaching")
        {
            guest = BarWorld.SendGuest();
            _game.StepSeconds(0.5f);
            // Proves that the guest is still on its way, so that this phase does not turn into the
            // waiting one unnoticed.
            Assert.False(guest.WaitingForDrink);
        }
        else
        {
            guest = LyingGuest();
            if (phase == "drinking") ServeWithTray(First);
        }
        // Handler and bubble are fetched before the guest is switched off, as the handler no
        // longer exists afterwards.
        var handler = guest.GetComponent<CustomerSunbedHandler>()!;
        var bubble = handler.Bubble;

        guest.GameObject.SetActive(false);
        _game.Step();

        Assert.True(First.IsAvailable);
        Assert.Null(First.CurrentCustomer);
        Assert.Equal(0, BarWorld.CupsOut);
        // A served guest has no bubble any more, so null counts as given back.
        Assert.False(bubble?.GameObject.ActiveSelf ?? false);
        Assert.Null(guest.GetComponent<CustomerSunbedHandler>());
        var next = BarWorld.SendGuest();
        Assert.Same(next, First.CurrentCustomer);
    }

    [Fact]
    public void A_guest_that_never_reaches_its_sunbed_is_laid_down_on_it_after_twelve_seconds()
    {
        _game.StartGame();
        var guest = GuestProbe.StandingAt(new Vector3(20, 0, 6));
        // Without its agent the guest cannot walk, so only the time limit can bring it to the
        // sunbed.
        guest.Agent!.Enabled = false;
        Assert.True(Resort.Game.World.Bar.BarManager.Instance!.TrySendAfterPoolForced(guest, guest.LeaveResort));

        // Just short of the limit of twelve seconds; the next second carries the clock to 12.8 s,
        // past it.
        _game.StepSeconds(11.8f);
        Assert.False(guest.WaitingForDrink);
        _game.StepSeconds(1f);
        Assert.True(guest.WaitingForDrink);
        var offset = First.EntryPoint.Position - guest.Transform.Position;
        // Much tighter than the 0.35 allowed to a guest that walked, because this one is put right
        // on the entry point.
        Assert.True(new Vector2(offset.X, offset.Z).Length() < 0.05f, $"the guest lies at {guest.Transform.Position}");
    }
}
