using System.Globalization;
using Resort.Game.Framework.Quests;
using Resort.Game.Framework.Services;
using Resort.Game.Tests.Support;
using Xunit.Abstractions;

namespace Resort.Game.Tests.Quests;

/// <summary>The whole chain from a fresh save to its end, played through the joystick and taps alone.</summary>
public class ChainPlaythroughTests : IDisposable
{
    private readonly GameHost _game = new();
    private readonly ITestOutputHelper _output;

    public ChainPlaythroughTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => _game.Dispose();

    private static BaseQuestSO[] Chain => ServiceLocator.GetService<QuestSystem>()!.mainQuestList!.questArray;

    private void Report(ChainPlayer player)
    {
        foreach (var (quest, seconds) in player.Times)
            _output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{quest,-24} {seconds / 60,5:0.0} min"));
        _output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{"chain",-24} {player.Times.Sum(t => t.Seconds) / 60,5:0.0} min"));
    }

    [Fact]
    public void A_new_player_completes_every_quest_in_order_from_a_fresh_save()
    {
        _game.StartGame(withQuests: true);
        var player = new ChainPlayer(_game);

        player.PlayToEnd();

        Report(player);
        Assert.Equal(Chain.Select(q => q.questName), player.Times.Select(t => t.Quest));
        Assert.All(Chain, q => Assert.True(q.IsCompleted, q.questName));
        Assert.Equal(Chain.Sum(q => q.xpReward), WorldProbe.Experience);
        Assert.Empty(_game.GameErrors());
    }
}
