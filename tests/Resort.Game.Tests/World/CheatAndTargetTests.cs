/*
 * Checks the debug options and the quest target registry in a started game. The options are
 * invoked by name and category, and their effect is read back from the inventory and the currency
 * service. The registry tests look targets up by id, both ones made here and the fields of the
 * island.
 */
using Engine;
using Engine.Devices;
using Engine.Logging;
using Resort.Game.Framework.Currency;
using Resort.Game.Framework.Pools;
using Resort.Game.Framework.Quests;
using Resort.Game.Framework.Services;
using Resort.Game.Tests.Support;
using Resort.Game.World.Cheats;

namespace Resort.Game.Tests.World;

public class CheatAndTargetTests : IDisposable
{
    private readonly GameHost _game = new();

    public CheatAndTargetTests() => _game.StartGame();

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData("Add100Wood", PoolKey.WoodLog)]
    [InlineData("Add100Stone", PoolKey.StoneChunk)]
    [InlineData("Add100Metal", PoolKey.Metal)]
    [InlineData("Add100Plastic", PoolKey.Plastic)]
    [InlineData("Add100Wheel", PoolKey.Wheel)]
    public void The_debug_options_fill_the_inventory(string option, PoolKey key)
    {
        Assert.True(DebugOptions.Invoke(option, CheatConsoleEntry.Category));

        Assert.Equal(100, WorldProbe.Count(key));
    }

    [Fact]
    public void The_money_option_adds_a_thousand_with_flying_coins()
    {
        var money = ServiceLocator.GetService<CurrencyService>()!;
        Assert.True(DebugOptions.Invoke("Add1000Money", CheatConsoleEntry.Category));
        // One frame passes before the coin pieces are counted.
        _game.Step();

        Assert.Equal(1000, money.GetCurrency(CurrencyType.Money, false));
        Assert.True(money.FlyingPieces() > 0);
    }

    [Fact]
    public void The_first_target_of_an_id_wins_and_only_its_own_disabling_removes_it()
    {
        var registry = ServiceLocator.GetService<QuestTargetRegistry>()!;
        var first = Target("First", "Same");
        var second = Target("Second", "Same");
        Assert.Same(first.Transform, registry.GetTarget("Same"));

        // The second target lost the id to the first, so disabling it must leave the first one
        // registered.
        second.Enabled = false;
        Assert.Same(first.Transform, registry.GetTargetSafe("Same"));
        first.Enabled = false;
        Assert.Null(registry.GetTargetSafe("Same"));
        // A missing id gives null here too, and the log then holds an error that names it.
        Assert.Null(registry.GetTarget("Same"));
        Assert.True(_game.Logs.Contains(LogType.Error, "QuestTargetRegistry: Same"));

        // A forced registration works although the second target's component is still disabled.
        registry.ForceRegister("Same", second.Transform);
        Assert.Same(second.Transform, registry.GetTargetSafe("Same"));
    }

    private static QuestTarget Target(string name, string id)
    {
        var holder = new GameObject(name);
        // The holder stays inactive until the id is set, so the target is not enabled with an
        // empty id.
        holder.SetActive(false);
        var target = holder.AddComponent<QuestTarget>();
        target.TargetID = id;
        holder.SetActive(true);
        return target;
    }

    /// <summary>
    /// The cases give x and z only; the targets are expected at height zero.
    /// </summary>
    [Theory]
    [InlineData("Field_Palms", -21f, -4f)]
    [InlineData("Field_Rocks", -23f, 29f)]
    [InlineData("ClearArea_Plot1", -12f, 13f)]
    [InlineData("Field_Carts", 0f, 31.5f)]
    public void The_fields_are_quest_targets(string id, float x, float z)
    {
        var target = ServiceLocator.GetService<QuestTargetRegistry>()!.GetTarget(id)!;
        Assert.Equal(new System.Numerics.Vector3(x, 0, z), target.Position);
    }
}
