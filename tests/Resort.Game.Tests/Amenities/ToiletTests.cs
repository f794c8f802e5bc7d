/*
 * Follows a toilet through its states: Available until a guest takes it, InUse during the visit,
 * Dirty afterwards, and Available again once the player has spent three papers on it. Tests write
 * their saves, start the game, put a guest or the player on a spot and step time. ToiletsManager
 * picks the toilet for a guest, while the player's cleaning and restocking begin just by standing
 * in the right place. Results are read from the toilet, its saved value, where 0 is clean and 2 is
 * dirty, and the player's supplies.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Resort.Game.Content.Scenes;
using Resort.Game.Framework.Pools;
using Resort.Game.Framework.Saves;
using Resort.Game.Framework.Services;
using Resort.Game.Tests.Support;
using Resort.Game.World.Guests;
using Resort.Game.World.Items;
using Resort.Game.World.Toilets;
using static Resort.Game.World.Toilets.ToiletBuilding;
using TestSupport;

namespace Resort.Game.Tests.Amenities;

/// <summary>Toilets: their saved state, a guest's use, the manager's choice, cleaning with paper and the paper stand.</summary>
public class ToiletTests : IDisposable
{
    private readonly GameHost _game = new();

    public void Dispose() => _game.Dispose();

    private static ToiletBuilding First => AmenityProbe.Toilet(1);

    private static ToiletBuilding Second => AmenityProbe.Toilet(2);

    private static ActionItemManager Items => WorldProbe.Player.ActionItemManager!;

    /// <summary>
    /// Counts from 0, while AmenityProbe.Toilet counts from 1: SpotOf(0) belongs to First.
    /// </summary>
    private static Vector3 SpotOf(int index) => ToiletBlockFurnisher.CleaningSpot(index);

    [Theory]
    [InlineData(null, ToiletState.Dirty)]
    [InlineData(0, ToiletState.Available)]
    [InlineData(1, ToiletState.Available)]
    [InlineData(2, ToiletState.Dirty)]
    public void A_built_toilet_loads_its_saved_state_and_without_one_starts_dirty_unsaved(int? stored, ToiletState expected)
    {
        ResortSave.Site("ToiletBlock");
        if (stored is { } value) SaveService.Set("Toilet_1", value);
        _game.StartGame();
        _game.Step();

        Assert.Equal(expected, First.State);
        // The default dirty state must not be written, so the key exists only where the test
        // stored it.
        Assert.Equal(stored is not null, SaveService.Has("Toilet_1"));
        Assert.Equal(expected == ToiletState.Dirty, First.outOfBusinessIcon!.ActiveSelf);
        // The second toilet has no saved state and starts dirty, so it cannot take the guest
        // instead. A clean first toilet must therefore accept and turn InUse, and a dirty one must
        // make the whole expression false.
        Assert.Equal(expected == ToiletState.Available, ToiletsManager.Instance!.TrySendAfterHutForced(GuestProbe.StandingAt(new Vector3(9.6f, 0, 20)), null) && First.State == ToiletState.InUse);
    }

    [Fact]
    public void Two_toilets_without_an_id_and_of_one_name_are_reported_and_keep_their_states_apart()
    {
        _game.StartGame();
        // Same name and no id, so both would arrive at the same save key; the later one gets the
        // suffix _2.
        var cabins = Enumerable.Range(0, 2).Select(_ => new GameObject("Cabin").AddComponent<ToiletBuilding>()).ToArray();

        Assert.Equal(cabins[0].SaveKey + "_2", cabins[1].SaveKey);
        Assert.True(_game.Logs.Contains(Engine.Logging.LogType.Warning, cabins[0].SaveKey), string.Join("\n", _game.Logs.Messages));
        // Cleaning saves the state. The first cabin's key must stay unwritten, or the two would
        // share one state after all.
        cabins[1].CleanToilet();
        Assert.False(SaveService.Has(cabins[0].SaveKey));
    }

    [Fact]
    public void An_unbuilt_toilet_takes_no_guest_and_is_saved_dirty_once_its_block_is_built()
    {
        ResortSave.Site("ToiletBlock", built: false);
        _game.StartGame();
        _game.Step();
        var guest = GuestProbe.StandingAt(new Vector3(9.6f, 0, 20));

        Assert.False(First.IsUnlocked);
        Assert.False(ToiletsManager.Instance!.TrySendAfterHutForced(guest, null));
        // The toilet is asked directly as well, so the refusal does not depend on the manager
        // having passed it over.
        Assert.False(First.TryUse(guest, null));

        WorldProbe.Site("ToiletBlock").CompleteBuilding();
        _game.Step();

        Assert.True(First.IsUnlocked);
        Assert.Equal(ToiletState.Dirty, First.State);
        // A toilet built during play writes its dirty state at once, unlike one that is loaded
        // without a state. The fallback of -1 keeps a missing key from passing as a value.
        Assert.Equal(2, SaveService.Get("Toilet_1", -1));
        Assert.True(First.outOfBusinessIcon!.ActiveSelf);
    }

    [Fact]
    public void A_guest_goes_in_hidden_for_the_use_and_leaves_the_toilet_dirty_then_goes_on_once()
    {
        ResortSave.Site("ToiletBlock");
        SaveService.Set("Toilet_1", 0);
        // With the second toilet dirty the first is the only choice, and while it is in use the
        // next guest has nowhere to go.
        SaveService.Set("Toilet_2", 2);
        _game.StartGame();
        var guest = GuestProbe.StandingAt(new Vector3(11f, 0, 19));
        // A count and not a flag, so that going on twice would be noticed.
        var onwards = 0;

        Assert.True(ToiletsManager.Instance!.TrySendAfterHutForced(guest, () => onwards++));
        Assert.Equal(ToiletState.InUse, First.State);
        Assert.Equal(CustomerState.DoingActivity, guest.CurrentState);
        Assert.False(ToiletsManager.Instance.TrySendAfterHutForced(GuestProbe.StandingAt(new Vector3(9f, 0, 19)), null));

        _game.Host.WaitUntil("the guest inside the toilet", () => Vector3.Distance(guest.Transform.Position, First.insidePoint!.Position) < 0.05f, 10f, () => $"the guest at {guest.Transform.Position}");
        _game.StepSeconds(1f);
        // The guest is hidden by switching off its renderers, and each of them must be off,
        // including those on inactive children.
        Assert.All(guest.GetComponentsInChildren<MeshRenderer>(true), r => Assert.False(r.Enabled));
        // A visit under way is not saved: the value stays 0 until the guest comes out and then
        // becomes 2.
        Assert.Equal(0, SaveService.Get("Toilet_1", -1));

        _game.Host.WaitUntil("the guest to go on from the toilet", () => onwards > 0, 6f, () => $"the toilet {First.State}, the guest at {guest.Transform.Position}");
        Assert.Equal(ToiletState.Dirty, First.State);
        Assert.Equal(2, SaveService.Get("Toilet_1", -1));
        // Agent, renderers and position are all restored by the time the guest goes on; without
        // its agent it could not walk to the next place.
        Assert.True(guest.Agent!.Enabled);
        Assert.True(guest.GetComponentInChildren<MeshRenderer>()!.Enabled);
        Assert.True(Vector3.Distance(guest.Transform.Position, First.entryPoint!.Position) < 0.3f);
        _game.StepSeconds(2f);
        Assert.Equal(1, onwards);
    }

    /// <summary>
    /// At offset 0 the guest is equally far from both cabins and the first one wins. At 0.4 to the
    /// east the second is nearer, but if that one is dirty the choice falls back to the first. A
    /// chosen value of 0 means that neither takes the guest.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0f, 1)]
    [InlineData(0, 0, 0.4f, 2)]
    [InlineData(0, 2, 0.4f, 1)]
    [InlineData(2, 2, 0f, 0)]
    public void The_nearest_clean_built_toilet_is_chosen_and_a_tie_goes_to_the_earlier_one(int firstState, int secondState, float eastOfMiddle, int chosen)
    {
        ResortSave.Site("ToiletBlock");
        SaveService.Set("Toilet_1", firstState);
        SaveService.Set("Toilet_2", secondState);
        _game.StartGame();
        var guest = GuestProbe.StandingAt(new Vector3(ToiletBlockFurnisher.BlockPosition.X + eastOfMiddle, 0, 20));

        Assert.Equal(chosen != 0, ToiletsManager.Instance!.TrySendAfterHutForced(guest, null));
        Assert.Equal(chosen == 1, First.State == ToiletState.InUse);
        Assert.Equal(chosen == 2, Second.State == ToiletState.InUse);
    }

    [Fact]
    public void Three_papers_clean_a_dirty_toilet_and_fly_back_to_their_pool()
    {
        ResortSave.Site("ToiletBlock");
        _game.StartGame();
        var delivered = new RaiseCounter(_game.Assets!.Events["Evt_ToiletPaperDelivered"]);
        var pools = ServiceLocator.GetService<PoolService>()!;
        // Five rolls for a cleaning that takes three, so exactly two must be left.
        Items.TryAddSupply(5);
        // Counted with the five rolls already in hand. A lower number at the end would mean that a
        // roll taken out for the flight is still missing.
        var waiting = pools.CountWaiting(PoolKey.ToiletPaper);

        WorldProbe.Place(SpotOf(0));
        // Early enough to catch the cleaning under way, with the player held in place; movement
        // must be back once it is done.
        _game.StepSeconds(0.1f);
        Assert.True(AmenityProbe.CleaningOf(First).IsCleaning);
        Assert.False(WorldProbe.Player.PlayerMovement!.CanMove);

        _game.StepSeconds(0.8f);
        Assert.Equal(ToiletState.Available, First.State);
        Assert.Equal(0, SaveService.Get("Toilet_1", -1));
        Assert.False(First.outOfBusinessIcon!.ActiveSelf);
        Assert.Equal(2, Items.SupplyCount);
        // The event is raised once for the cleaned toilet, not once for each of the three papers.
        Assert.Equal(1, delivered.Count);
        Assert.True(WorldProbe.Player.PlayerMovement.CanMove);
        Assert.Equal(ToiletState.Dirty, Second.State);
        Assert.True(pools.CountWaiting(PoolKey.ToiletPaper) >= waiting, "a flying roll never went back");
    }

    [Fact]
    public void Two_papers_leave_the_toilet_dirty_and_after_stepping_out_the_next_cleaning_needs_three_again()
    {
        ResortSave.Site("ToiletBlock");
        _game.StartGame();
        var cleaning = AmenityProbe.CleaningOf(First);
        Items.TryAddSupply(2);

        WorldProbe.Place(SpotOf(0));
        _game.StepSeconds(0.6f);
        Assert.Equal(0, Items.SupplyCount);
        // Both papers are spent although they do not suffice; the toilet stays dirty and remembers
        // two while the player stands there.
        Assert.Equal(2, cleaning.PapersUsed);
        Assert.Equal(ToiletState.Dirty, First.State);
        Assert.Equal(ActionItemType.None, Items.CurrentType);

        // Stepping out drops the progress. If the two papers still counted, the one brought next
        // would make three and clean the toilet; instead the count is 1.
        WorldProbe.Place(SpotOf(0) + new Vector3(0, 0, -4));
        _game.StepSeconds(0.2f);
        Items.TryAddSupply(1);
        WorldProbe.Place(SpotOf(0));
        _game.StepSeconds(0.5f);

        Assert.Equal(ToiletState.Dirty, First.State);
        Assert.Equal(1, cleaning.PapersUsed);
    }

    [Fact]
    public void The_paper_stand_gives_a_roll_at_the_first_step_then_one_every_interval_until_the_stack_is_full()
    {
        ResortSave.Site("ToiletBlock");
        _game.StartGame();
        var taken = new RaiseCounter(_game.Assets!.Events["Evt_PaperTaken"]);
        // Leaves room for exactly three rolls: the one at the first step, the one after the
        // interval, and a last one that fills the stack.
        Items.TryAddSupply(Items.MaxSupplyCount - 3);

        WorldProbe.Place(ToiletBlockFurnisher.PaperStandPosition);
        // Stopping at the first roll fixes where the interval begins, so the short steps below can
        // be measured against it.
        _game.Host.WaitUntil("a roll from the paper stand", () => Items.SupplyCount > Items.MaxSupplyCount - 3, 10 * HeadlessHost.DefaultDelta, () => $"{Items.SupplyCount} carried");
        Assert.Equal(1, taken.Count);

        // Three physics steps of 0.02 s pass before the next 0.05 s are full.
        _game.Host.StepSeconds(0.04f, 0.02f);
        Assert.Equal(Items.MaxSupplyCount - 2, Items.SupplyCount);
        _game.Host.StepSeconds(0.02f, 0.02f);
        Assert.Equal(Items.MaxSupplyCount - 1, Items.SupplyCount);

        // Time for about twenty intervals of 0.05 s, but only one more roll fits.
        _game.StepSeconds(1f);
        Assert.Equal(Items.MaxSupplyCount, Items.SupplyCount);
        Assert.Equal(3, taken.Count);
        Assert.Equal(ActionItemType.StackableSupply, Items.CurrentType);
        Assert.True(WorldProbe.Player.PlayerMovement!.CanMove);
        // Standing at the stand with a full stack must stay quiet: a warning or an error fails the
        // test and is shown by its message.
        Assert.Empty(_game.Logs.Entries.Where(e => e.Type != Engine.Logging.LogType.Log).Select(e => e.Message));
    }
    [Theory]
    [InlineData(11f, 25f)]
    [InlineData(10.9f, 24.5f)]
    [InlineData(11.1f, 25.5f)]
    [InlineData(9.6f, 25f)]
    [InlineData(12.4f, 24f)]
    public void A_player_who_paid_anywhere_in_the_plot_stands_clear_of_the_finished_cabins_and_walks_on(float x, float z)
    {
        ResortSave.Site("ToiletBlock", built: false);
        _game.StartGame();
        _game.StepSeconds(1f);
        WorldProbe.Place(new Vector3(x, 0, z));
        _game.Step();

        // Finishes the block at once while the player is standing in its plot, so the player has
        // to be moved clear of it.
        WorldProbe.Site("ToiletBlock").InstantComplete();
        _game.StepSeconds(1f);

        // Not in among the cabins (0.4 u apart were they two boxes), but outside their one body.
        var block = ToiletBlockFurnisher.Block;
        var at = WorldProbe.PlayerPosition;
        // The block is widened by 0.3 on each side, so a player whose centre is outside but who
        // still stands against the wall counts as inside.
        var inside = at.X > block.MinX - 0.3f && at.X < block.MaxX + 0.3f && at.Z > block.MinZ - 0.3f && at.Z < block.MaxZ + 0.3f;
        Assert.False(inside, $"the player stands at {at}, in the block");
        // Being outside is not enough; the player must also find a way to the paper stand, which
        // shows that it is not wedged in.
        Assert.True(new PlayerBot(_game.Host).GoTo(ToiletBlockFurnisher.PaperStandPosition, 0.4f, timeoutSeconds: 10f), $"stuck at {WorldProbe.PlayerPosition}");
    }
}
