/*
 * Checks the reception's coin stack through its slots, its saved count and the money paid out.
 * Push adds coins, placing the player at the stack starts a collection, and stepped time lets
 * coins land or leave. Each coin is worth 5 money, and the saved count falls as the money rises,
 * so the two agree at any moment the run may be cut off. Several tests restart the game on the
 * same save to see the pile rebuilt.
 */
using System.Numerics;
using Resort.Game.Content.Scenes;
using Resort.Game.Framework.Saves;
using Resort.Game.Tests.Support;
using Resort.Game.World.Reception;

namespace Resort.Game.Tests.Guests;

/// <summary>The reception's coin stack: its grid, its saved count, and a collection paying coin by coin.</summary>
public class CoinStackTests : IDisposable
{
    private readonly GameHost _game = new();

    public void Dispose() => _game.Dispose();

    private static CoinStack Coins => GuestProbe.Coins;

    private static void Push(int count)
    {
        for (var i = 0; i < count; i++) Coins.PushCoin();
    }

    /// <summary>
    /// A row has 7 places along x, a layer has 4 rows along z, and 5 layers of 28 make 140. Index
    /// 139 is 4 * 28 + 27: layer 4 at 4 * 0.144 = 0.576, last row, last place.
    /// </summary>
    [Theory]
    [InlineData(0, -0.8f, 0f, -0.8f)]
    [InlineData(6, 0.8f, 0f, -0.8f)]
    [InlineData(7, -0.8f, 0f, -0.8f + 1.6f / 3f)]
    [InlineData(27, 0.8f, 0f, 0.8f)]
    [InlineData(28, -0.8f, 0.144f, -0.8f)]
    [InlineData(139, 0.8f, 0.576f, 0.8f)]
    public void Places_fill_a_layer_row_by_row_before_the_next_layer(int index, float x, float y, float z)
    {
        _game.StartGame();
        Assert.Equal(140, Coins.SlotCount);
        Assert.Equal($"Slot_{index:000}", Coins.Slot(index).GameObject.Name);
        Assert.Equal(new Vector3(x, y, z), Coins.Slot(index).LocalPosition, new Vector3Comparer(1e-5f));
    }

    [Fact]
    public void A_full_stack_keeps_no_further_coin()
    {
        _game.StartGame();
        // One coin more than there are slots; the extra one must raise neither the live count nor
        // the saved one.
        Push(141);
        _game.StepSeconds(0.5f);

        Assert.Equal(140, Coins.Count);
        Assert.Equal(140, SaveService.Get("CoinStack_Count", 0));
        Assert.Equal(Vector3.Zero, Coins.Slot(139).GetChild(0).LocalPosition);
    }

    [Fact]
    public void Walking_in_collects_every_coin_one_after_another_each_paying_as_it_leaves()
    {
        _game.StartGame();
        Push(10);
        _game.StepSeconds(0.5f);
        var collected = new RaiseCounter(_game.Assets!.Events["Evt_CoinsCollected"]);
        var money = WorldProbe.Money;

        WorldProbe.Place(ReceptionArea.CoinStackPosition);
        _game.StepSeconds(0.1f);
        Assert.True(Coins.IsCollecting);
        Assert.InRange(WorldProbe.Money - money, 5, 15);
        // Money and save change together: with 2 coins paid, 10 money has come in and 8 coins are
        // left in the save.
        Assert.Equal((WorldProbe.Money - money) / 5, 10 - SaveService.Get("CoinStack_Count", 0));

        _game.StepSeconds(0.6f);
        Assert.Equal(50, WorldProbe.Money - money);
        // The default of -1 tells a stored zero from a missing entry.
        Assert.Equal(0, SaveService.Get("CoinStack_Count", -1));
        Assert.Equal(1, collected.Count);
        Assert.False(Coins.IsCollecting);
        Assert.Equal(0, Coins.Count);
    }

    [Fact]
    public void A_run_killed_while_coins_fly_loses_no_money_and_rebuilds_the_rest_of_the_pile()
    {
        _game.StartGame();
        Push(30);
        _game.StepSeconds(0.5f);
        var money = WorldProbe.Money;
        WorldProbe.Place(ReceptionArea.CoinStackPosition);
        // Long enough for some of the 30 coins to be paid and too short for all, so the kill falls
        // in the middle of the collection.
        _game.StepSeconds(0.3f);

        _game.KillAndRestart();
        _game.StartGame();
        _game.Step();

        Assert.InRange(Coins.Count, 1, 29);
        // Coins missing from the rebuilt pile must have been paid: if 18 are left, 12 were paid
        // and the money is up by 60.
        Assert.Equal(money + 5 * (30 - Coins.Count), WorldProbe.Money);
        Assert.All(Enumerable.Range(0, Coins.Count), i => Assert.Equal(1, Coins.Slot(i).ChildCount));
        Assert.Equal(0, Coins.Slot(Coins.Count).ChildCount);
    }

    [Fact]
    public void A_restart_shows_the_saved_coins_in_their_places_at_once_and_an_empty_stack_is_not_collected()
    {
        SaveService.Set("CoinStack_Count", 30);
        _game.StartGame();
        // One frame is all the rebuilt coins get, so they have to be in their slots at once
        // instead of flying in.
        _game.Step();

        Assert.Equal(30, Coins.Count);
        Assert.Equal(1, Coins.Slot(29).ChildCount);
        Assert.Equal(Vector3.Zero, Coins.Slot(29).GetChild(0).LocalPosition);
        Assert.Equal(0, Coins.Slot(30).ChildCount);

        SaveService.Set("CoinStack_Count", 0);
        _game.Restart();
        _game.StartGame();
        WorldProbe.Place(ReceptionArea.CoinStackPosition);
        _game.StepSeconds(0.5f);
        Assert.False(Coins.IsCollecting);
    }
    [Fact]
    public void The_collected_event_comes_in_the_frame_the_last_coin_is_paid_so_a_kill_after_it_cannot_lose_it()
    {
        _game.StartGame();
        Push(3);
        _game.StepSeconds(0.5f);
        var collected = new RaiseCounter(_game.Assets!.Events["Evt_CoinsCollected"]);

        WorldProbe.Place(ReceptionArea.CoinStackPosition);
        // Returns in the frame the count reaches zero. The event must already have been raised by
        // then, though IsCollecting stays true until the collection has run out.
        _game.Host.WaitUntil("the coins to leave the stack", () => Coins.Count == 0, 1f, () => $"{Coins.Count} coins");

        Assert.Equal(1, collected.Count);
        Assert.True(Coins.IsCollecting);
        // Letting the collection finish must not raise the event a second time.
        _game.StepSeconds(0.5f);
        Assert.Equal(1, collected.Count);
        Assert.False(Coins.IsCollecting);
    }
}
