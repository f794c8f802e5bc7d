using System.Numerics;
using Engine;
using Resort.Game.Framework.Pools;
using Resort.Game.Framework.WorldUI;
using Resort.Game.Tests.Support;
using Resort.Game.World.Resources;

namespace Resort.Game.Tests.World;

/// <summary>
/// A player that plays through the joystick and taps alone: clears the bushes, gathers wood at the palms, tries the
/// rocks; and plays the first quests from the control tutorial on.
/// </summary>
public class ScriptedPlayerTests : IDisposable
{
    private readonly GameHost _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Clears_the_bushes_gathers_wood_at_the_palms_and_is_refused_at_the_rocks()
    {
        _game.StartGame();
        var bot = new PlayerBot(_game.Host);
        var broken = new RaiseCounter(_game.Assets!.Events["Evt_ClearBushBroken"]);

        foreach (var _ in Enumerable.Range(0, 5))
        {
            var bush = WorldProbe.NodesOf("Node_Bush", WorldProbe.PlayerPosition).First(n => !n.IsDead);
            Assert.True(bot.Break(bush), $"the bush at {bush.Transform.Position} still stands; the player is at {WorldProbe.PlayerPosition}");
        }
        _game.StepSeconds(1f);
        Assert.Equal(5, broken.Count);
        Assert.Equal(10, WorldProbe.Count(PoolKey.WoodLog));

        Assert.True(bot.GatherUntil("Node_PalmTree", () => WorldProbe.Count(PoolKey.WoodLog) >= 22), $"wood {WorldProbe.Count(PoolKey.WoodLog)}");
        var row = EngineObject.FindObjectOfType<InventoryHUD>()!;
        Assert.Equal(WorldProbe.Count(PoolKey.WoodLog).ToString(System.Globalization.CultureInfo.InvariantCulture), row.Slots[PoolKey.WoodLog]._amountText!.Value);

        var rock = WorldProbe.NodesOf("Node_Rock", WorldProbe.PlayerPosition)[0];
        Assert.True(bot.WalkTo(rock.Transform.Position, 1.3f, timeoutSeconds: 30f), $"stuck at {WorldProbe.PlayerPosition}");
        Assert.True(_game.Host.StepUntil(() => EngineObject.FindObjectOfType<ToolLevelRequirementsWarning>() is not null, 120));
        Assert.Equal("Tool LVL 2 required", EngineObject.FindObjectOfType<ToolLevelRequirementsWarning>()!.levelText!.Value);
        _game.StepSeconds(2f);
        Assert.Equal(rock.Data!.MaxHealth, rock.CurrentHealth);
        Assert.Empty(_game.Logs.Entries.Where(e => e.Type != Engine.Logging.LogType.Log).Select(e => e.Message));
    }

    [Fact]
    public void Plays_the_first_quests_from_the_control_tutorial_to_the_first_building_quest()
    {
        _game.StartGame(withQuests: true);
        var bot = new PlayerBot(_game.Host);
        Assert.True(_game.Host.StepUntil(() => WorldProbe.TutorialWaitsForTap, 60), "the control tutorial never took taps");

        bot.Stick.Ui.Click("Content");
        _game.StepSeconds(0.5f);
        Assert.Equal("Clear the Bushes", WorldProbe.CurrentQuest!.questName);

        // The bot goes where the clear-area arrows point, nearest first.
        for (var broken = 0; broken < 5; broken++)
        {
            var marked = WorldProbe.ClearAreaArrowPositions.OrderBy(p => Vector3.Distance(p, WorldProbe.PlayerPosition)).First();
            var bush = WorldProbe.NodesOf("Node_Bush", marked).First(n => !n.IsDead);
            Assert.True(bot.Break(bush), $"the bush at {bush.Transform.Position} still stands; the player is at {WorldProbe.PlayerPosition}");
            _game.StepSeconds(0.6f);
        }
        _game.StepSeconds(3f);

        Assert.Equal("Build a Bungalow", WorldProbe.CurrentQuest!.questName);
        Assert.Equal(30, WorldProbe.Money);
        Assert.Equal(30, WorldProbe.Experience);
        Assert.Empty(WorldProbe.ClearAreaArrowPositions);

        // The bungalow quest waits for its site; a restart finds it where it was.
        _game.Restart();
        _game.StartGame(withQuests: true);
        _game.StepSeconds(1f);
        Assert.Equal("Build a Bungalow", WorldProbe.CurrentQuest!.questName);
        Assert.False(WorldProbe.TutorialWaitsForTap);
        Assert.Equal(30, WorldProbe.Money);
    }
}
