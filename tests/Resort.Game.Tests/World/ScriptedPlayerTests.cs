/*
 * Runs two long play-throughs in which a bot acts through input while WorldProbe reads the
 * resulting state. Each stage builds on what the one before left behind, so steps cannot be
 * reordered, and waits have a time limit and most failures a message that tells where the player
 * stood. In the quest run, Held and Paid keep the books: what the player carries plus what the
 * site has taken must come to 40, before and after the restart.
 */
using System.Numerics;
using Engine;
using Resort.Game.Framework.Pools;
using Resort.Game.Framework.WorldUI;
using Resort.Game.Tests.Support;
using Resort.Game.Content.Templates;
using Resort.Game.Framework.Saves;
using Resort.Game.Framework.Services;
using Resort.Game.World.Construction;
using Resort.Game.World.Resources;
using Resort.Game.World.Rooms;
using Resort.Game.World.TimedTasks;

namespace Resort.Game.Tests.World;

/// <summary>
/// A player that plays through the joystick and taps alone: clears the bushes, gathers wood at the palms, tries the
/// rocks; and plays the first quests from the control tutorial to the first bungalow built.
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
            // Looked up again on each pass from where the player now stands. The filter is needed
            // because broken bushes can still be in the list.
            var bush = WorldProbe.NodesOf("Node_Bush", WorldProbe.PlayerPosition).First(n => !n.IsDead);
            Assert.True(bot.Break(bush), $"the bush at {bush.Transform.Position} still stands; the player is at {WorldProbe.PlayerPosition}");
        }
        _game.StepSeconds(1f);
        Assert.Equal(5, broken.Count);
        // Two logs from each of the five bushes.
        Assert.Equal(10, WorldProbe.Count(PoolKey.WoodLog));

        // The ten logs already held count toward the 22, so the palms must supply at least twelve.
        Assert.True(bot.GatherUntil("Node_PalmTree", () => WorldProbe.Count(PoolKey.WoodLog) >= 22), $"wood {WorldProbe.Count(PoolKey.WoodLog)}");
        var row = EngineObject.FindObjectOfType<InventoryHUD>()!;
        // Compared with the current stock instead of 22, since the last palm can push the count
        // past the goal.
        Assert.Equal(WorldProbe.Count(PoolKey.WoodLog).ToString(System.Globalization.CultureInfo.InvariantCulture), row.Slots[PoolKey.WoodLog]._amountText!.Value);

        var rock = WorldProbe.NodesOf("Node_Rock", WorldProbe.PlayerPosition)[0];
        // Stops at 1.3 units so that the rock is near enough to bring up the warning without a
        // tap.
        Assert.True(bot.WalkTo(rock.Transform.Position, 1.3f, timeoutSeconds: 30f), $"stuck at {WorldProbe.PlayerPosition}");
        _game.Host.WaitUntil("the tool level warning", () => EngineObject.FindObjectOfType<ToolLevelRequirementsWarning>() is not null, 2f, WorldProbe.Situation);
        Assert.Equal("Tool LVL 2 required", EngineObject.FindObjectOfType<ToolLevelRequirementsWarning>()!.levelText!.Value);
        _game.StepSeconds(2f);
        // Full health after two more seconds beside the rock shows that the refused tool did no
        // damage.
        Assert.Equal(rock.Data!.MaxHealth, rock.CurrentHealth);
        // Anything logged above plain level during the run fails the test, and the messages appear
        // in the failure.
        Assert.Empty(_game.Logs.Entries.Where(e => e.Type != Engine.Logging.LogType.Log).Select(e => e.Message));
    }

    [Fact]
    public void Plays_the_first_quests_from_the_control_tutorial_through_the_first_bungalow()
    {
        _game.StartGame(withQuests: true);
        var bot = new PlayerBot(_game.Host);
        // A tap sent before the tutorial takes taps could be lost, so the click waits for it.
        _game.Host.WaitUntil("the control tutorial to take taps", () => WorldProbe.TutorialWaitsForTap, 1f);

        bot.Stick.Ui.Click("Content");
        _game.StepSeconds(0.5f);
        Assert.Equal("Clear the Bushes", WorldProbe.CurrentQuest!.questName);

        // The bot goes where the clear-area arrows point, nearest first.
        for (var broken = 0; broken < 5; broken++)
        {
            // The arrow nearest to the player is chosen first, then a living bush is looked up
            // from the arrow's position. The arrows are read again on each pass.
            var marked = WorldProbe.ClearAreaArrowPositions.OrderBy(p => Vector3.Distance(p, WorldProbe.PlayerPosition)).First();
            var bush = WorldProbe.NodesOf("Node_Bush", marked).First(n => !n.IsDead);
            Assert.True(bot.Break(bush), $"the bush at {bush.Transform.Position} still stands; the player is at {WorldProbe.PlayerPosition}");
            _game.StepSeconds(0.6f);
        }
        _game.StepSeconds(3f);

        Assert.Equal("Build a Bungalow", WorldProbe.CurrentQuest!.questName);
        Assert.Equal(30, WorldProbe.Experience);
        Assert.Empty(WorldProbe.ClearAreaArrowPositions);
        // The plot shows up under the player, who pays into it at once: the 30 money of the reward and the 10 wood
        // of the bushes are either still held or owed no more.
        Assert.Equal(40, Held() + Paid(WorldProbe.Site("Bungalow_1")));
        // Between 1 and 39 means that paying has begun but is not finished, so the restart below
        // falls in the middle of it.
        Assert.InRange(Paid(WorldProbe.Site("Bungalow_1")), 1, 39);

        // A restart finds the quest and the payments where they were.
        _game.Restart();
        _game.StartGame(withQuests: true);
        _game.StepSeconds(1f);
        Assert.Equal("Build a Bungalow", WorldProbe.CurrentQuest!.questName);
        // The tutorial was finished before the restart and must not come back.
        Assert.False(WorldProbe.TutorialWaitsForTap);
        // Looked up again because the restart built a new scene, and the earlier site belongs to
        // the old one.
        var site = WorldProbe.Site("Bungalow_1");
        Assert.Equal(40, Held() + Paid(site));

        // Gathers the wood still owed, pays the rest, skips the build timer and lets it claim itself.
        bot = new PlayerBot(_game.Host);
        // Read once before gathering, so the goal stays at the amount owed when the bot sets out.
        var owedWood = site.RemainingCosts[PoolKey.WoodLog];
        Assert.True(bot.GatherUntil("Node_PalmTree", () => WorldProbe.Count(PoolKey.WoodLog) >= owedWood), $"wood {WorldProbe.Count(PoolKey.WoodLog)} of {owedWood}");
        Assert.True(bot.WalkTo(site.Transform.Position, 1f, timeoutSeconds: 40f), $"stuck at {WorldProbe.PlayerPosition}");
        // Standing at the plot is enough to pay, with no tap. The message tells what is still owed
        // if five seconds do not suffice.
        _game.Host.WaitUntil("the bungalow to be paid", () => site.IsFullyPaid, 5f,
            () => $"{site.RemainingMoney} money and {site.RemainingCosts[PoolKey.WoodLog]} wood still owed; the player at {WorldProbe.PlayerPosition}");
        _game.Host.WaitUntil("the timer popup", () => bot.Stick.Ui.Exists(TimerTemplates.SkipButtonName), 1f);
        _game.StepSeconds(0.5f);
        bot.Stick.Ui.Click(TimerTemplates.SkipButtonName);
        // Skipping ends the timer but does not complete the building in the same call. That
        // follows within five seconds, without another tap.
        Assert.False(site.IsCompleted);
        _game.Host.WaitUntil("the skipped timer to complete the bungalow", () => site.IsCompleted, 5f);
        _game.StepSeconds(3f);

        Assert.Equal("Build the Dock", WorldProbe.CurrentQuest!.questName);
        Assert.True(SaveService.Get("Bungalow_1_Completed", false));
        // Completion replaces the partial payment: both keys for remaining costs are gone and only
        // the completed flag stays.
        Assert.False(SaveService.Has("Bungalow_1_Remaining"));
        Assert.False(SaveService.Has("Bungalow_1_Remaining_Money"));
        Assert.False(ServiceLocator.GetService<TimeTaskService>()!.IsTaskActive("Build_Bungalow_1"));
        // The finished building is matched through its parent, which must be this very site.
        Assert.Contains(ServiceLocator.GetService<BuildingManager>()!.GetAllBuildings(), b => b.GetComponentInParent<ConstructionSite>() == site);
    }

    /// <summary>
    /// Money and logs are added one for one, which lets the sum be set against Paid.
    /// </summary>
    private static int Held() => WorldProbe.Money + WorldProbe.Count(PoolKey.WoodLog);

    /// <summary>
    /// The site costs 20 money and 20 wood. With 5 money and 12 wood still owed, 15 plus 8 gives 23
    /// paid.
    /// </summary>
    private static int Paid(ConstructionSite site) => 20 - site.RemainingMoney + 20 - site.RemainingCosts[PoolKey.WoodLog];
}
