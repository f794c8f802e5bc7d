using System.Globalization;
using Engine;
using Resort.Game.Tests.Support;

namespace Resort.Game.Tests.World;

/// <summary>The whole game twice from one seed and one input: every object ends where it ended the first time.</summary>
public class SeededRunTests
{
    [Fact]
    public void The_same_seed_and_the_same_input_give_the_same_run()
    {
        Assert.Equal(Run(), Run());
    }

    /// <summary>Breaks two bushes (their loot flies on random arcs) and returns where every object then stands.</summary>
    private static string Run()
    {
        using var game = new GameHost();
        game.StartGame();
        var bot = new PlayerBot(game.Host);
        for (var i = 0; i < 2; i++)
        {
            var bush = WorldProbe.NodesOf("Node_Bush", WorldProbe.PlayerPosition).First(n => !n.IsDead);
            Assert.True(bot.Break(bush));
        }
        game.StepSeconds(0.3f);
        var transforms = EngineObject.FindObjectsOfType<Transform>();
        return string.Join('\n', transforms.Select(t => string.Create(CultureInfo.InvariantCulture, $"{t.Name} {t.Position} {t.Rotation}")));
    }
}
