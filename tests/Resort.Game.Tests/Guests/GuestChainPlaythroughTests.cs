using System.Numerics;
using Resort.Game.Content.Scenes;
using Resort.Game.Content.Templates;
using Resort.Game.Framework.Currency;
using Resort.Game.Framework.Pools;
using Resort.Game.Framework.Quests.Actions;
using Resort.Game.Framework.Saves;
using Resort.Game.Framework.Services;
using Resort.Game.Framework.Tutorials;
using Resort.Game.Tests.Support;
using Resort.Game.World.Construction;
using Resort.Game.World.Resources;

namespace Resort.Game.Tests.Guests;

/// <summary>
/// A player that plays through the joystick and taps alone carries the chain on from the dock: builds it, checks
/// the first guest in at the desk, collects the coins and cleans the room the guest left; from later saves it plays
/// the amenity quests (water guest, pump, pipes and pool); and, from a save near the chain's end, hires the
/// receptionist.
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

    /// <summary>The sites a save at <paramref name="questsDone"/> quests has built, and the tool level it reached.</summary>
    private static void BuiltUpTo(int questsDone)
    {
        ResortSave.Site("Dock");
        Engine.Storage.Prefs.SetInt(SetActiveAction.KeyPrefix + ToolStationArea.RevealId, 1);
        SaveService.Set(Resort.Game.World.Tools.ToolManager.SAVE_KEY_TOOL_LEVEL, 2);
        ResortSave.Site("Bungalow_2");
        if (questsDone == 10) ResortSave.Site("ToiletBlock", built: false);
        if (questsDone >= 12)
        {
            ResortSave.Site("ToiletBlock");
            ResortSave.Site("WaterPump", built: questsDone >= 13);
            SaveService.Set(SetActiveAction.KeyPrefix + QuestGuestArea.WaterGuestRoot, questsDone == 12);
        }
        if (questsDone >= 15) SaveService.Set("Pool_Completed", true);
    }

    private static void Give(int money, params (PoolKey Key, int Count)[] items)
    {
        ServiceLocator.GetService<CurrencyService>()!.AddCurrency(CurrencyType.Money, money, false);
        foreach (var (key, count) in items) WorldProbe.Inventory.AddItem(key, count);
    }

    /// <summary>Walks into the plot by way of <paramref name="via"/>, pays it, skips its timer and waits for the next quest.</summary>
    private void Build(PlayerBot bot, ConstructionSite site, params Vector3[] via)
    {
        var quest = WorldProbe.CurrentQuest!.questName;
        Assert.True(WalkVia(bot, [.. via, site.Transform.Position]), $"stuck at {WorldProbe.PlayerPosition} on the way to {site.BuildingID}");
        Assert.True(_game.Host.StepUntil(() => site.IsFullyPaid, 60 * 20), $"{site.BuildingID} still owes {site.RemainingMoney} money");
        Assert.True(_game.Host.StepUntil(() => bot.Stick.Ui.Exists(TimerTemplates.SkipButtonName), 60 * 10), $"no timer popup over {site.BuildingID}");
        _game.StepSeconds(0.5f);
        bot.Stick.Ui.Click(TimerTemplates.SkipButtonName);
        Assert.True(_game.Host.StepUntil(() => site.IsCompleted, 60 * 20), $"{site.BuildingID} was never built");
        Assert.True(_game.Host.StepUntil(() => WorldProbe.CurrentQuest?.questName != quest, 60 * 15), $"\"{quest}\" never completed");
    }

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
        // Each run starts its own SDK, whose calls into the phone this host does not simulate fail; those are not the game's.
        Assert.Empty(_game.Logs.Entries
            .Where(e => e.Type != Engine.Logging.LogType.Log && !e.Message.Contains(nameof(Engine.Android.AndroidJavaException), StringComparison.Ordinal))
            .Select(e => e.Message));
    }

    [Fact]
    public void Builds_the_toilets_and_cleans_both_with_paper_from_the_stand_which_calls_the_water_guest()
    {
        PlayedUpTo(10);
        BuiltUpTo(10);
        _game.StartGame(withQuests: true);
        Give(40, (PoolKey.WoodLog, 15), (PoolKey.StoneChunk, 15), (PoolKey.Plastic, 6));
        _game.StepSeconds(4f);
        Assert.Equal("Build the Toilets", WorldProbe.CurrentQuest!.questName);
        var bot = new PlayerBot(_game.Host);

        Build(bot, WorldProbe.Site("ToiletBlock"), new Vector3(5, 0, 8), new Vector3(6, 0, 21));
        Assert.Equal("Clean the Toilets", WorldProbe.CurrentQuest!.questName);
        _game.StepSeconds(4f);

        // Paper from the stand east of the cabins, three rolls into each dirty toilet from its front.
        var toilets = ToiletBlockFurnisher.ToiletX.Select((_, i) => ToiletBlockFurnisher.CleaningSpot(i)).ToArray();
        // The finished cabins pushed the player out of the plot: out to the front first.
        Assert.True(WalkVia(bot, WorldProbe.PlayerPosition with { Z = 22 }, new Vector3(16, 0, 22), ToiletBlockFurnisher.PaperStandPosition), $"stuck at {WorldProbe.PlayerPosition}");
        Assert.True(_game.Host.StepUntil(() => QuestGuestProbe.CarriedItems.SupplyCount == QuestGuestProbe.CarriedItems.MaxSupplyCount, 60 * 3), "no paper from the stand");
        foreach (var spot in toilets)
        {
            var delivered = WorldProbe.CurrentQuest!.CurrentProgress;
            Assert.True(WalkVia(bot, new Vector3(spot.X, 0, 21.5f), spot), $"stuck at {WorldProbe.PlayerPosition}");
            Assert.True(_game.Host.StepUntil(() => WorldProbe.CurrentQuest!.CurrentProgress > delivered || WorldProbe.CurrentQuest.questName != "Clean the Toilets", 60 * 3), $"no paper went into the toilet at {spot}");
        }
        Assert.True(_game.Host.StepUntil(() => WorldProbe.CurrentQuest?.questName == "Water for the Resort", 60 * 5), "the toilets quest never completed");
        Assert.All(Engine.EngineObject.FindObjectsOfType<Resort.Game.World.Toilets.ToiletBuilding>(), t => Assert.False(t.NeedsCleaning));
        Assert.Equal(QuestGuestProbe.CarriedItems.MaxSupplyCount - 6, QuestGuestProbe.CarriedItems.SupplyCount);
        Assert.True(QuestGuestProbe.WaterGuest.GameObject.ActiveInHierarchy);
        Assert.True(WorldProbe.Site("WaterPump").GameObject.ActiveInHierarchy);
        Assert.Empty(_game.GameErrors());
    }

    [Fact]
    public void The_water_guest_asks_at_the_pump_which_the_player_builds_then_the_pipes_fill_and_the_pool_is_built()
    {
        PlayedUpTo(12);
        BuiltUpTo(12);
        _game.StartGame(withQuests: true);
        ServiceLocator.GetService<CurrencyService>()!.AddCurrency(CurrencyType.Money, 140, false);
        foreach (var (key, count) in new[] { (PoolKey.StoneChunk, 35), (PoolKey.Metal, 8), (PoolKey.Plastic, 16) }) WorldProbe.Inventory.AddItem(key, count);
        var quest = WorldProbe.CurrentQuest!;
        Assert.Equal("Water for the Resort", quest.questName);

        // Its guidance waits for the water guest, who walks to the pump's place and asks.
        var guest = QuestGuestProbe.WaterGuest;
        Assert.True(guest.GameObject.ActiveInHierarchy);
        Assert.False(quest.IsVisualsActivated);
        Assert.True(_game.Host.StepUntil(() => guest.HasReachedTarget, 60 * 15), $"the water guest is stuck at {guest.Transform.Position}");
        Assert.True(guest.requestSign!.ActiveSelf);
        Assert.True(_game.Host.StepUntil(() => quest.IsVisualsActivated, 60 * 3), "the water guest's call never showed the quest");
        _game.StepSeconds(4f);

        var bot = new PlayerBot(_game.Host);
        Build(bot, WorldProbe.Site("WaterPump"), new Vector3(15, 0, 7));
        Assert.False(guest.GameObject.ActiveInHierarchy);
        Assert.Equal("Water Flows", WorldProbe.CurrentQuest!.questName);

        // The pipes are shown while they fill, then the pool's plot is there to build.
        Assert.True(_game.Host.StepUntil(() => GuestProbe.FocusedOn?.GetComponent<Resort.Game.Framework.Quests.QuestTarget>()?.TargetID == "WaterPipes", 60 * 5), "the pipes were never shown");
        Assert.True(_game.Host.StepUntil(() => WorldProbe.CurrentQuest?.questName == "Build the Pool", 60 * 10));
        _game.StepSeconds(4f);
        Build(bot, WorldProbe.Site("Pool"), new Vector3(18, 0, 9));
        Assert.Equal("Hammer Level 3", WorldProbe.CurrentQuest!.questName);
        Assert.Empty(_game.GameErrors());

        // The water guest stays gone after a restart.
        _game.Restart();
        _game.StartGame(withQuests: true);
        _game.StepSeconds(1f);
        Assert.False(QuestGuestProbe.WaterGuest.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void Upgrades_the_hammer_builds_the_bar_and_the_sunbeds_and_serves_the_drink_guest_who_pays_in_pickups()
    {
        PlayedUpTo(15);
        BuiltUpTo(15);
        _game.StartGame(withQuests: true);
        Give(280, (PoolKey.StoneChunk, 20), (PoolKey.Metal, 22), (PoolKey.WoodLog, 41), (PoolKey.Wheel, 4), (PoolKey.Plastic, 12));
        _game.StepSeconds(4f);
        Assert.Equal("Hammer Level 3", WorldProbe.CurrentQuest!.questName);
        var bot = new PlayerBot(_game.Host);

        Assert.True(bot.WalkTo(ToolStationArea.Position, 1.4f, timeoutSeconds: 40f), $"stuck at {WorldProbe.PlayerPosition}");
        _game.StepSeconds(0.5f);
        var station = Engine.EngineObject.FindObjectOfType<Resort.Game.World.Tools.ToolUpgradeStation>()!;
        Assert.True(station.IsPopupOpen);
        foreach (var slot in station.Popup!.SlotContainer!.Children.ToArray())
            bot.Stick.Ui.ClickAt(Engine.UI.RectTransformUtility.CenterScreenPoint(slot.Find("AddButton")!.GetComponent<Engine.UI.RectTransform>()!));
        Assert.True(station.IsUpgrading);
        _game.StepSeconds(0.5f);
        bot.Stick.Ui.Click(TimerTemplates.SkipButtonName);
        Assert.True(_game.Host.StepUntil(() => bot.Stick.Ui.Exists(ToolPopupTemplates.ToolUpgradeInfoPopupName), 60 * 5), "no info popup after the claim");
        _game.StepSeconds(1f);
        bot.Stick.Ui.Click("CloseButton");
        Assert.True(_game.Host.StepUntil(() => WorldProbe.CurrentQuest?.questName == "Build the Beach Bar", 60 * 5));
        Assert.Equal(3, WorldProbe.Player.ToolManager!.CurrentToolLevel);
        _game.StepSeconds(4f);

        Build(bot, WorldProbe.Site("Bar"), new Vector3(10, 0, 8), new Vector3(23, 0, 10), new Vector3(23, 0, 21));
        Assert.Equal("Build the Sunbeds", WorldProbe.CurrentQuest!.questName);
        _game.StepSeconds(4f);

        // The four sunbeds are bought together at the group's long plot beside them.
        var group = Engine.EngineObject.FindObjectOfType<ConstructionGroup>()!;
        // The finished hut pushed the player out of the plot; round its east side.
        Assert.True(WalkVia(bot, WorldProbe.PlayerPosition with { X = 27.4f }, new Vector3(26.8f, 0, 21), new Vector3(26.8f, 0, 15.5f)), $"stuck at {WorldProbe.PlayerPosition}");
        Assert.True(_game.Host.StepUntil(() => bot.Stick.Ui.Exists(TimerTemplates.SkipButtonName), 60 * 20), "no timer popup over the sunbeds");
        _game.StepSeconds(0.5f);
        bot.Stick.Ui.Click(TimerTemplates.SkipButtonName);
        Assert.True(_game.Host.StepUntil(() => group.IsCompleted, 60 * 20), "the sunbeds were never built");

        // Their quest's end brings the drink guest and shows it; the next quest points at it.
        Assert.True(_game.Host.StepUntil(() => QuestGuestProbe.DrinkGuest is not null, 60 * 10), "no drink guest");
        var guest = QuestGuestProbe.DrinkGuest!;
        Assert.True(_game.Host.StepUntil(() => GuestProbe.FocusedOn == guest.Transform, 60 * 5), "the drink guest was never shown");
        Assert.True(_game.Host.StepUntil(() => WorldProbe.CurrentQuest?.questName == "Serve a Drink", 60 * 10));

        // Resumed inside that quest, the spawner brings the guest back on the first frame.
        _game.KillAndRestart();
        _game.StartGame(withQuests: true);
        Assert.True(_game.Host.StepUntil(() => QuestGuestProbe.DrinkGuest is not null, 5), "no drink guest after the restart");
        guest = QuestGuestProbe.DrinkGuest!;
        Assert.Equal(QuestGuestArea.DrinkGuestSpawnPosition, guest.Transform.Position);
        Assert.Equal("Serve a Drink", WorldProbe.CurrentQuest!.questName);
        bot = new PlayerBot(_game.Host);

        // A tray from the counter, then the serving spot beside the guest's sunbed once it lies there asking.
        Assert.True(WalkVia(bot, new Vector3(-2, 0, 8), new Vector3(10, 0, 8), new Vector3(23, 0, 10), new Vector3(23, 0, 21), new Vector3(24, 0, 23.2f)), $"stuck at {WorldProbe.PlayerPosition}");
        Assert.True(_game.Host.StepUntil(() => QuestGuestProbe.CarriedItems.CurrentType == Resort.Game.World.Items.ActionItemType.Tray, 60 * 3), "no tray at the counter");
        var sunbed = guest.TargetSunbed!;
        Assert.True(_game.Host.StepUntil(() => guest.IsWaitingForDrink, 60 * 30), $"the drink guest never lay down: at {guest.Transform.Position}");
        var money = WorldProbe.Money;
        var spot = sunbed.Transform.Position + Resort.Game.Content.Scenes.SunbedFurnisher.ServeSpot;
        Assert.True(WalkVia(bot, new Vector3(23, 0, spot.Z), spot), $"stuck at {WorldProbe.PlayerPosition}");
        Assert.True(_game.Host.StepUntil(() => guest.IsDrinking, 60 * 3), "the drink was never served");
        Assert.True(_game.Host.StepUntil(() => WorldProbe.CurrentQuest?.questName == "Hire a Receptionist", 60 * 10), "the drink guest never paid");

        // It pays with three or four pickups on the sand, ten each when the player walks over them.
        var pickups = QuestGuestProbe.Pickups;
        Assert.InRange(pickups.Length, 3, 4);
        _game.StepSeconds(3f);
        // Along the serving spots' column, clear of the sunbed frames, then across to each one.
        foreach (var pickup in pickups.Where(p => p.GameObject.ActiveSelf))
            WalkVia(bot, WorldProbe.PlayerPosition with { X = 26.6f }, pickup.Transform.Position with { X = 26.6f }, pickup.Transform.Position);
        _game.StepSeconds(1f);
        Assert.True(QuestGuestProbe.Pickups.Length == 0, string.Join(" ", QuestGuestProbe.Pickups.Select(p => p.Transform.Position)) + " player " + WorldProbe.PlayerPosition + " all " + string.Join(" ", pickups.Select(p => p.Transform.Position)));
        Assert.Equal(money + 10 * pickups.Length + 50, WorldProbe.Money);
        Assert.True(_game.Host.StepUntil(() => !guest.GameObject.ActiveSelf, 60 * 40), $"the drink guest never went home: at {guest.Transform.Position}");
        Assert.True(sunbed.IsAvailable);
        Assert.Empty(_game.GameErrors());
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
