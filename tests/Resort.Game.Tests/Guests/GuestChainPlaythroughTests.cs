using System.Numerics;
using Resort.Game.Content.Scenes;
using Resort.Game.Content.Templates;
using Resort.Game.Framework.Currency;
using Resort.Game.Framework.Pools;
using Resort.Game.Framework.Saves;
using Resort.Game.Framework.Services;
using Resort.Game.Framework.Tutorials;
using Resort.Game.Tests.Support;
using Resort.Game.World.Resources;

namespace Resort.Game.Tests.Guests;

/// <summary>
/// A player that plays through the joystick and taps alone carries the chain on from the dock: builds it, checks
/// the first guest in at the desk, collects the coins and cleans the room the guest left; and, from a save near the
/// chain's end, hires the receptionist.
/// </summary>
public class GuestChainPlaythroughTests : IDisposable
{
    private readonly GameHost _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>The chain played up to <paramref name="questsDone"/> quests, the first bungalow built and the skip tutorial seen.</summary>
    private void PlayedUpTo(int questsDone)
    {
        foreach (var id in GameHost.QuestIds().Take(questsDone)) SaveService.Set("IsQuestCompleted_" + id, true);
        SaveService.Set(SkipTimerTutorial.FinishedKey, true);
        ResortSave.Site("Bungalow_1");
        ResortSave.Site("Dock", built: false);
    }

    private bool WalkVia(PlayerBot bot, params Vector3[] points) => points.All(p => bot.WalkTo(p, 0.3f, timeoutSeconds: 40f));

    [Fact]
    public void Builds_the_dock_checks_the_first_guest_in_collects_the_coins_and_cleans_the_room()
    {
        PlayedUpTo(3);
        _game.StartGame(withQuests: true);
        ServiceLocator.GetService<CurrencyService>()!.AddCurrency(CurrencyType.Money, 15, false);
        ServiceLocator.GetService<InventoryService>()!.AddItem(PoolKey.WoodLog, 25);
        _game.StepSeconds(4f);
        Assert.Equal("Build the Dock", WorldProbe.CurrentQuest!.questName);
        var bot = new PlayerBot(_game.Host);

        var dock = WorldProbe.Site("Dock");
        Assert.True(bot.WalkTo(dock.Transform.Position, 0.5f, timeoutSeconds: 40f), $"stuck at {WorldProbe.PlayerPosition}");
        Assert.True(_game.Host.StepUntil(() => bot.Stick.Ui.Exists(TimerTemplates.SkipButtonName), 60 * 10), "no timer popup");
        _game.StepSeconds(0.5f);
        bot.Stick.Ui.Click(TimerTemplates.SkipButtonName);
        Assert.True(_game.Host.StepUntil(() => dock.IsCompleted, 60 * 20), "the dock was never built");
        Assert.True(_game.Host.StepUntil(() => WorldProbe.CurrentQuest?.questName == "Check In a Guest", 60 * 10));

        // Round the hut's east side to the desk, and wait there for the first guest.
        Assert.True(WalkVia(bot, new Vector3(5, 0, 8), new Vector3(5, 0, 15), ReceptionArea.DeskPosition), $"stuck at {WorldProbe.PlayerPosition}");
        Assert.True(_game.Host.StepUntil(() => WorldProbe.CurrentQuest?.questName == "Collect the Coins", 60 * 60),
            $"no check-in: guests {string.Join(", ", GuestProbe.Guests.Select(g => g.CurrentState + "@" + g.Transform.Position))}");
        var money = WorldProbe.Money;

        Assert.True(WalkVia(bot, new Vector3(-4.4f, 0, 15), ReceptionArea.CoinStackPosition), $"stuck at {WorldProbe.PlayerPosition}");
        Assert.True(_game.Host.StepUntil(() => WorldProbe.CurrentQuest?.questName == "Clean the Room", 60 * 10), "the coins were never collected");
        Assert.True(WorldProbe.Money >= money + 5);

        var room = GuestProbe.Room("Bungalow_1");
        Assert.True(_game.Host.StepUntil(() => room.NeedsCleaning, 60 * 40), "the room never became dirty");
        Assert.True(bot.WalkTo(room.Transform.Position + BungalowFurnisher.CleaningSpot, 0.3f, timeoutSeconds: 40f), $"stuck at {WorldProbe.PlayerPosition}");
        Assert.True(_game.Host.StepUntil(() => WorldProbe.CurrentQuest?.questName == "Upgrade the Hammer", 60 * 15), "the room was never cleaned");
        Assert.False(room.NeedsCleaning);
        Assert.Empty(_game.Logs.Entries.Where(e => e.Type != Engine.Logging.LogType.Log).Select(e => e.Message));
    }

    [Fact]
    public void Hires_the_receptionist_on_the_last_quest_from_a_prepared_save()
    {
        PlayedUpTo(19);
        ResortSave.Site("Dock");
        ResortSave.Site("ReceptionistUnlock", built: false);
        _game.StartGame(withQuests: true);
        ServiceLocator.GetService<CurrencyService>()!.AddCurrency(CurrencyType.Money, 300, false);
        _game.StepSeconds(4f);
        Assert.Equal("Hire a Receptionist", WorldProbe.CurrentQuest!.questName);
        var bot = new PlayerBot(_game.Host);

        Assert.True(bot.WalkTo(ReceptionArea.UnlockPosition, 0.3f, timeoutSeconds: 40f), $"stuck at {WorldProbe.PlayerPosition}");
        Assert.True(_game.Host.StepUntil(() => WorldProbe.CurrentQuest?.questName != "Hire a Receptionist", 60 * 15), "the receptionist was never hired");
        _game.StepSeconds(2f);
        // The 300 of the price went into the hire; what is held now is the quest's reward.
        Assert.Equal(100, WorldProbe.Money);
        Assert.True(SaveService.Get("Receptionist_1_Unlocked", false));
    }
}
