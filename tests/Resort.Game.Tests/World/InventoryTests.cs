/*
 * Checks the inventory's counts, its change events and the JSON it stores in Prefs, then two users
 * of the started game: the HUD slots and the search for the nearest node. The storage tests load a
 * lone InventoryService through Open, which records its events in _changes. The others start the
 * whole game, and a save they depend on must be written before that, because it is read on
 * loading.
 */
using Engine;
using Engine.Logging;
using Engine.Storage;
using Resort.Game.Framework.Pools;
using Resort.Game.Framework.Services;
using Resort.Game.Tests.Support;
using Resort.Game.World.Resources;

namespace Resort.Game.Tests.World;

public class InventoryTests : IDisposable
{
    private readonly GameHost _game = new();
    /// <summary>
    /// Holds the new total after each change, not the amount added or removed.
    /// </summary>
    private readonly List<(PoolKey Key, int Count)> _changes = new();

    public void Dispose() => _game.Dispose();

    private InventoryService Open()
    {
        InventoryService? inventory = null;
        _game.Host.Load(() => inventory = new GameObject("Inventory").AddComponent<InventoryService>());
        // Subscribes after loading, so events raised during the load would not be recorded.
        inventory!.OnItemChanged += (key, count) => _changes.Add((key, count));
        return inventory;
    }

    [Fact]
    public void Adds_removes_and_spends_and_saves_the_whole_table_after_every_change()
    {
        var inventory = Open();
        inventory.AddItem(PoolKey.WoodLog, 3);
        inventory.AddItem(PoolKey.StoneChunk, 3);
        // Asks for more than the 3 held: the count stops at 0 and the change is still raised.
        // TrySpendItem, by contrast, refuses 4 of 3 outright, takes nothing and raises nothing.
        inventory.RemoveItem(PoolKey.WoodLog, 5);

        Assert.Equal(0, inventory.GetItemCount(PoolKey.WoodLog));
        Assert.False(inventory.TrySpendItem(PoolKey.StoneChunk, 4));
        Assert.True(inventory.TrySpendItem(PoolKey.StoneChunk, 2));
        Assert.True(inventory.HasEnough(PoolKey.StoneChunk, 1));
        Assert.False(inventory.HasItem(PoolKey.StoneChunk, 2));
        Assert.Equal([(PoolKey.WoodLog, 3), (PoolKey.StoneChunk, 3), (PoolKey.WoodLog, 0), (PoolKey.StoneChunk, 1)], _changes);
        // An item that has run out keeps its key with a zero.
        Assert.Equal("""{"WoodLog":0,"StoneChunk":1}""", Prefs.GetString(InventoryService.INVENTORY_SAVE_KEY));

        // The new session knows only what Prefs kept. Stone comes back as 1, and an item never
        // stored reads as 0.
        _game.Restart();
        var reopened = Open();
        Assert.Equal(1, reopened.GetItemCount(PoolKey.StoneChunk));
        Assert.Equal(0, reopened.GetItemCount(PoolKey.Metal));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void Adding_or_removing_zero_or_less_changes_nothing_and_raises_nothing(int amount)
    {
        var inventory = Open();
        inventory.AddItem(PoolKey.WoodLog, 2);
        // Drops the event of the setup, so the list shows only what the calls below raise.
        _changes.Clear();

        inventory.AddItem(PoolKey.WoodLog, amount);
        inventory.RemoveItem(PoolKey.WoodLog, amount);
        // A positive amount of an item never held: it must raise nothing and leave no zero entry
        // in the save.
        inventory.RemoveItem(PoolKey.Metal, 3);

        Assert.Equal(2, inventory.GetItemCount(PoolKey.WoodLog));
        Assert.Empty(_changes);
        Assert.DoesNotContain("Metal", Prefs.GetString(InventoryService.INVENTORY_SAVE_KEY), StringComparison.Ordinal);
    }

    [Fact]
    public void A_save_that_cannot_be_read_is_kept_aside_before_the_inventory_starts_empty()
    {
        // Well-formed JSON, but with text where a count belongs.
        const string damaged = """{"WoodLog":"lots"}""";
        Prefs.SetString(InventoryService.INVENTORY_SAVE_KEY, damaged);

        var inventory = Open();
        // This change saves over the damaged text, so the copy under the other key must have been
        // made by then.
        inventory.AddItem(PoolKey.Plastic, 1);

        Assert.Equal(0, inventory.GetItemCount(PoolKey.WoodLog));
        Assert.Equal(damaged, Prefs.GetString(InventoryService.UnreadableSaveKey));
        Assert.True(_game.Logs.Contains(LogType.Warning, InventoryService.UnreadableSaveKey));
        Assert.Equal("""{"Plastic":1}""", Prefs.GetString(InventoryService.INVENTORY_SAVE_KEY));
    }

    [Fact]
    public void The_hud_makes_a_slot_when_an_item_first_counts_and_hides_it_at_zero()
    {
        Prefs.SetString(InventoryService.INVENTORY_SAVE_KEY, """{"Metal":0,"Plastic":4}""");
        _game.StartGame();
        var hud = EngineObject.FindObjectOfType<InventoryHUD>()!;
        var inventory = ServiceLocator.GetService<InventoryService>()!;
        // Metal is in the save with 0 and so gets no slot.
        Assert.Equal([PoolKey.Plastic], hud.Slots.Keys);
        Assert.Equal("4", hud.Slots[PoolKey.Plastic]._amountText!.Value);

        inventory.AddItem(PoolKey.WoodLog, 1);
        var wood = hud.Slots[PoolKey.WoodLog];
        Assert.True(wood.GameObject.ActiveSelf);
        Assert.Equal("WoodLog", wood._iconImage!.SpriteName);
        _game.Step();
        Assert.True(wood.Transform.LocalScale.X > 1f, "the slot pops");

        inventory.RemoveItem(PoolKey.WoodLog, 1);
        // The slot is hidden but kept, and the next add shows the same object again instead of
        // making a second one.
        Assert.False(wood.GameObject.ActiveSelf);
        inventory.AddItem(PoolKey.WoodLog, 2);
        Assert.Same(wood, hud.Slots[PoolKey.WoodLog]);
        Assert.True(wood.GameObject.ActiveSelf);
        Assert.Equal("2", wood._amountText!.Value);
    }

    [Fact]
    public void The_nearest_node_for_an_item_skips_nodes_the_tool_cannot_hit()
    {
        _game.StartGame();
        var resources = ServiceLocator.GetService<ResourceService>()!;
        WorldProbe.Place(new System.Numerics.Vector3(-22, 0, 24));

        // The stone node about 2.8 away needs tool level 2, so at the starting level there is no
        // result at all. Raising the level makes the same search find it.
        Assert.Null(resources.GetNearestGatherable(PoolKey.StoneChunk));
        WorldProbe.Player.ToolManager!.SetToolLevel(2);
        Assert.Equal(new System.Numerics.Vector3(-24, 0, 26), resources.GetNearestGatherable(PoolKey.StoneChunk)!.Transform.Position);
        Assert.Equal("Node_BeachLitter", resources.GetNearestGatherable(PoolKey.Plastic)!.Data!.Name);
    }
}
