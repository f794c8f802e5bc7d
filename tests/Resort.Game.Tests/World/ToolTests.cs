/*
 * Checks the player's tool level (loading, clamping, saving, the shown model, the icon lookup) and
 * the damage in the price list. Each test gets its own GameHost, disposed afterwards. A stored
 * level has to be in Prefs before StartGame, because it is read at start. The icon test builds a
 * bare ToolManager of its own instead of using the player's.
 */
using Engine;
using Engine.Storage;
using Resort.Game.Tests.Support;
using Resort.Game.World.Tools;

namespace Resort.Game.Tests.World;

public class ToolTests : IDisposable
{
    private readonly GameHost _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Looked up anew on each use, so it belongs after StartGame, once there is a player.
    /// </summary>
    private static ToolManager Tools => WorldProbe.Player.ToolManager!;

    [Fact]
    public void The_level_is_saved_on_upgrade_read_at_start_and_clamped_to_the_highest_level()
    {
        // 9 is above the highest level, so the start must bring it down to 4, and an upgrade from
        // there must change nothing.
        Prefs.SetInt(ToolManager.SAVE_KEY_TOOL_LEVEL, 9);
        _game.StartGame();
        Assert.Equal(4, Tools.CurrentToolLevel);
        Assert.True(Tools.IsMaxLevel);
        Tools.UpgradeTool();
        Assert.Equal(4, Tools.CurrentToolLevel);

        // From 2 the upgrade gives 3, which must be both stored and in force: 3 can be gathered, 4
        // cannot.
        Tools.SetToolLevel(2);
        Tools.UpgradeTool();
        Assert.Equal(3, Prefs.GetInt(ToolManager.SAVE_KEY_TOOL_LEVEL));
        Assert.True(Tools.CanGather(3));
        Assert.False(Tools.CanGather(4));
    }

    [Fact]
    public void The_model_of_the_highest_level_reached_shows_and_hides_while_an_item_is_held()
    {
        _game.StartGame();
        Tools.SetToolLevel(3);

        Assert.Equal([false, false, true, false], Tools._tools.Select(t => t.ToolObject!.ActiveSelf));
        Tools.SetToolHidden(true);
        Assert.All(Tools._tools, t => Assert.False(t.ToolObject!.ActiveSelf));
    }

    [Theory]
    [InlineData(0, null)]
    [InlineData(1, "Tool_Hammer_1")]
    [InlineData(2, "Tool_Hammer_2")]
    [InlineData(3, null)]
    public void Tool_icons_are_looked_up_within_the_list(int level, string? sprite)
    {
        ToolManager? tools = null;
        _game.Host.Load(() =>
        {
            tools = new GameObject("Tools").AddComponent<ToolManager>();
            tools._tools.Add(new ToolEntry { Level = 1, ToolSprite = "Tool_Hammer_1" });
            tools._tools.Add(new ToolEntry { Level = 2, ToolSprite = "Tool_Hammer_2" });
            tools._startingLevel = 0;
        });
        // With two entries, levels 0 and 3 fall just outside the list and must give null, not
        // throw.
        tools!.CurrentToolLevel = level;

        Assert.Equal(sprite, tools.GetCurrentToolSprite());
    }

    [Theory]
    [InlineData(1, 10)]
    [InlineData(2, 18)]
    [InlineData(4, 40)]
    [InlineData(5, 0)]
    public void The_shown_damage_comes_from_the_price_list(int level, int damage)
    {
        var costs = _game.StartGame().Tools.Costs!;
        Assert.Equal(damage, costs.GetDamageForLevel(level));
        // Only the step up from level 4 is free; a level without a cost entry counts as not free.
        Assert.Equal(level == 4, costs.GetCostForFromLevel(level)?.IsFree ?? false);
    }
}
