using System.Globalization;
using Resort.Game.Content.Templates;
using Resort.Game.Framework.Focus;
using Resort.Game.Framework.Pools;
using Resort.Game.Framework.Quests;
using Resort.Game.Framework.Services;
using Resort.Game.Tests.Support;
using Resort.Game.World.TimedTasks;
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
        var player = new ChainPlayer(_game.Host);

        player.PlayToEnd();

        Report(player);
        Assert.Equal(Chain.Select(q => q.questName), player.Times.Select(t => t.Quest));
        Assert.All(Chain, q => Assert.True(q.IsCompleted, q.questName));
        Assert.Equal(Chain.Sum(q => q.xpReward), WorldProbe.Experience);
        Assert.Empty(_game.GameErrors());
        // The card and the arrow were looked at on the way: every building quest has both long enough to be seen.
        string[] builds = ["Q03_BuildABungalow", "Q04_BuildTheDock", "Q10_ASecondBungalow", "Q11_BuildTheToilets", "Q15_BuildThePool", "Q17_BuildTheBeachBar"];
        Assert.All(builds, q => Assert.Contains(q, player.Guidance.CardsChecked));
        Assert.All(builds, q => Assert.Contains(q, player.Guidance.ArrowsChecked));
    }

    private static BaseQuestSO Quest(string name) => Chain.Single(q => q.Name == name);

    /// <summary>The five worst moments to lose the game, in the order the chain meets them.</summary>
    private static (string Point, Func<bool> Now)[] KillPoints() =>
    [
        // The last coin has left the stack and is paid; the stack's collected event is still to come.
        ("mid-flow of coins", () => GuestProbe.Coins is { IsCollecting: true, Count: 0 }),
        // The level is reached; the info popup whose closing raises the quest's event is open.
        ("with a popup open", () => Quest("Q08_UpgradeTheHammer") is { IsCompleted: false } && WorldProbe.Player.ToolManager!.CurrentToolLevel == 2
            && EngineObjectExists(ToolPopupTemplates.ToolUpgradeInfoPopupName)),
        // The second bungalow's money is paid and part of its wood.
        ("mid-payment", () => WorldProbe.Site("Bungalow_2") is { RemainingMoney: 0, IsPlayerInside: true } site
            && site.RemainingCosts.GetValueOrDefault(PoolKey.WoodLog) is > 0 and < 25),
        // The pool's build timer half run.
        ("mid-timer", () => ServiceLocator.GetService<TimeTaskService>()!.GetRemainingTime("Build_Pool") is > 0f and < 7f),
        // The sunbeds' quest is done and paid; its completion action is showing the drink guest.
        ("during completion actions", () => Quest("Q18_BuildTheSunbeds").IsCompleted && ServiceLocator.GetService<TargetFocusService>()!.IsFocusActive),
    ];

    private static bool EngineObjectExists(string name) => Engine.UI.UISystem.FindElement(name) is not null;

    [Fact]
    public void A_run_killed_at_its_five_worst_points_resumes_each_time_and_completes_the_chain_with_nothing_paid_twice_or_lost()
    {
        _game.StartGame(withQuests: true);
        // A player who lets the pool's timer run out rather than skipping it.
        var player = new ChainPlayer(_game.Host) { SkipsTimer = q => q.Name != "Q15_BuildThePool" };
        var points = new Queue<(string Point, Func<bool> Now)>(KillPoints());
        var killed = new List<string>();
        player.Interrupt = () =>
        {
            if (points.Count == 0 || !points.Peek().Now()) return;
            var point = points.Dequeue().Point;
            var before = ResortLedger.Read();
            _game.KillAndRestart();
            _game.StartGame(withQuests: true);
            var after = ResortLedger.Read();
            Assert.True(before.SequenceEqual(after),
                $"killed {point}: {string.Join(", ", before.Where(e => after.GetValueOrDefault(e.Key, -1) != e.Value).Select(e => $"{e.Key} {e.Value} -> {after.GetValueOrDefault(e.Key, -1)}"))}");
            killed.Add(point);
            _output.WriteLine($"killed {point} in \"{WorldProbe.CurrentQuest?.questName}\"");
            throw new RunResumed();
        };

        player.PlayToEnd();

        Report(player);
        Assert.Equal(KillPoints().Select(k => k.Point), killed);
        Assert.Equal(Chain.Select(q => q.questName), player.Times.Select(t => t.Quest));
        Assert.All(Chain, q => Assert.True(q.IsCompleted, q.questName));
        // Each quest paid its experience once, kills or not.
        Assert.Equal(Chain.Sum(q => q.xpReward), WorldProbe.Experience);
    }
}
