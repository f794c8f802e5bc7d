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
using TestSupport;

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
        _game.Host.WaitUntil($"{site.BuildingID} to be paid", () => site.IsFullyPaid, 20f, () => $"{site.RemainingMoney} money still owed");
        _game.Host.WaitUntil($"the timer popup over {site.BuildingID}", () => bot.Stick.Ui.Exists(TimerTemplates.SkipButtonName), 10f, WorldProbe.Situation);
        _game.StepSeconds(0.5f);
        bot.Stick.Ui.Click(TimerTemplates.SkipButtonName);
        _game.Host.WaitUntil($"{site.BuildingID} to be built", () => site.IsCompleted, 20f, WorldProbe.Situation);
        _game.Host.WaitUntil($"\"{quest}\" to complete", () => WorldProbe.CurrentQuest?.questName != quest, 15f, WorldProbe.Situation);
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
        _game.Host.WaitUntil("the dock's timer popup", () => bot.Stick.Ui.Exists(TimerTemplates.SkipButtonName), 10f, WorldProbe.Situation);
        _game.StepSeconds(0.5f);
        bot.Stick.Ui.Click(TimerTemplates.SkipButtonName);
        _game.Host.WaitUntil("the dock to be built", () => dock.IsCompleted, 20f, WorldProbe.Situation);
        _game.WaitForQuest("Check In a Guest", 10f);

        // Round the hut's east side to the desk, and wait there for the first guest.
        Assert.True(WalkVia(bot, new Vector3(5, 0, 8), new Vector3(5, 0, 15), ReceptionArea.DeskPosition), $"stuck at {WorldProbe.PlayerPosition}");
        _game.Host.WaitUntil("a guest to check in (the quest \"Collect the Coins\")", () => WorldProbe.CurrentQuest?.questName == "Collect the Coins", 60f,
            () => $"guests {string.Join(", ", GuestProbe.Guests.Select(g => g.CurrentState + "@" + g.Transform.Position))}");
        var money = WorldProbe.Money;

        Assert.True(WalkVia(bot, new Vector3(-4.4f, 0, 15), ReceptionArea.CoinStackPosition), $"stuck at {WorldProbe.PlayerPosition}");
        _game.Host.WaitUntil("the coins to be collected (the quest \"Clean the Room\")", () => WorldProbe.CurrentQuest?.questName == "Clean the Room", 10f, WorldProbe.Situation);
        Assert.True(WorldProbe.Money >= money + 5);

        var room = GuestProbe.Room("Bungalow_1");
        _game.Host.WaitUntil("the room to become dirty", () => room.NeedsCleaning, 40f, () => $"guests {string.Join(", ", GuestProbe.Guests.Select(g => g.CurrentState.ToString()))}");
        Assert.True(bot.WalkTo(room.Transform.Position + BungalowFurnisher.CleaningSpot, 0.3f, timeoutSeconds: 40f), $"stuck at {WorldProbe.PlayerPosition}");
        _game.Host.WaitUntil("the room to be cleaned (the quest \"Upgrade the Hammer\")", () => WorldProbe.CurrentQuest?.questName == "Upgrade the Hammer", 15f, () => $"{WorldProbe.Situation()}, room dirty {room.NeedsCleaning}");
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
        _game.Host.WaitUntil("a full load of paper from the stand", () => QuestGuestProbe.CarriedItems.SupplyCount == QuestGuestProbe.CarriedItems.MaxSupplyCount, 3f,
            () => $"{QuestGuestProbe.CarriedItems.SupplyCount} of {QuestGuestProbe.CarriedItems.MaxSupplyCount} carried, {WorldProbe.Situation()}");
        foreach (var spot in toilets)
        {
            var delivered = WorldProbe.CurrentQuest!.CurrentProgress;
            Assert.True(WalkVia(bot, new Vector3(spot.X, 0, 21.5f), spot), $"stuck at {WorldProbe.PlayerPosition}");
            _game.Host.WaitUntil($"paper to go into the toilet at {spot}", () => WorldProbe.CurrentQuest!.CurrentProgress > delivered || WorldProbe.CurrentQuest.questName != "Clean the Toilets", 3f,
                () => $"progress {WorldProbe.CurrentQuest?.CurrentProgress}, {WorldProbe.Situation()}");
        }
        _game.WaitForQuest("Water for the Resort", 5f);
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
        _game.Host.WaitUntil("the water guest to reach its spot", () => guest.HasReachedTarget, 15f, () => $"the guest at {guest.Transform.Position}");
        Assert.True(guest.requestSign!.ActiveSelf);
        _game.Host.WaitUntil("the water guest's call to show the quest", () => quest.IsVisualsActivated, 3f, WorldProbe.Situation);
        _game.StepSeconds(4f);

        var bot = new PlayerBot(_game.Host);
        Build(bot, WorldProbe.Site("WaterPump"), new Vector3(15, 0, 7));
        Assert.False(guest.GameObject.ActiveInHierarchy);
        Assert.Equal("Water Flows", WorldProbe.CurrentQuest!.questName);

        // The pipes are shown while they fill, then the pool's plot is there to build.
        _game.Host.WaitUntil("the camera to show the pipes", () => GuestProbe.FocusedOn?.GetComponent<Resort.Game.Framework.Quests.QuestTarget>()?.TargetID == "WaterPipes", 5f,
            () => "focus on " + (GuestProbe.FocusedOn?.GameObject.Name ?? "nothing"));
        _game.WaitForQuest("Build the Pool", 10f);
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
        _game.Host.WaitUntil("the info popup after the claim", () => bot.Stick.Ui.Exists(ToolPopupTemplates.ToolUpgradeInfoPopupName), 5f, () => $"upgrading {station.IsUpgrading}, {WorldProbe.Situation()}");
        _game.StepSeconds(1f);
        bot.Stick.Ui.Click("CloseButton");
        _game.WaitForQuest("Build the Beach Bar", 5f);
        Assert.Equal(3, WorldProbe.Player.ToolManager!.CurrentToolLevel);
        _game.StepSeconds(4f);

        Build(bot, WorldProbe.Site("Bar"), new Vector3(10, 0, 8), new Vector3(23, 0, 10), new Vector3(23, 0, 21));
        Assert.Equal("Build the Sunbeds", WorldProbe.CurrentQuest!.questName);
        _game.StepSeconds(4f);

        // The four sunbeds are bought together at the group's long plot beside them.
        var group = Engine.EngineObject.FindObjectOfType<ConstructionGroup>()!;
        // The finished hut pushed the player out of the plot; round its east side.
        Assert.True(WalkVia(bot, WorldProbe.PlayerPosition with { X = 27.4f }, new Vector3(26.8f, 0, 21), new Vector3(26.8f, 0, 15.5f)), $"stuck at {WorldProbe.PlayerPosition}");
        _game.Host.WaitUntil("the timer popup over the sunbeds", () => bot.Stick.Ui.Exists(TimerTemplates.SkipButtonName), 20f, () => $"paid {group.AreAllCostsPaid()}, {WorldProbe.Situation()}");
        _game.StepSeconds(0.5f);
        bot.Stick.Ui.Click(TimerTemplates.SkipButtonName);
        _game.Host.WaitUntil("the sunbeds to be built", () => group.IsCompleted, 20f, WorldProbe.Situation);

        // Their quest's end brings the drink guest and shows it; the next quest points at it.
        _game.Host.WaitUntil("the drink guest", () => QuestGuestProbe.DrinkGuest is not null, 10f, WorldProbe.Situation);
        var guest = QuestGuestProbe.DrinkGuest!;
        _game.Host.WaitUntil("the camera to show the drink guest", () => GuestProbe.FocusedOn == guest.Transform, 5f, () => "focus on " + (GuestProbe.FocusedOn?.GameObject.Name ?? "nothing"));
        _game.WaitForQuest("Serve a Drink", 10f);

        // Resumed inside that quest, the spawner brings the guest back on the first frame.
        _game.KillAndRestart();
        _game.StartGame(withQuests: true);
        _game.Host.WaitUntil("the drink guest on the first frames after the restart", () => QuestGuestProbe.DrinkGuest is not null, 5 * HeadlessHost.DefaultDelta, WorldProbe.Situation);
        guest = QuestGuestProbe.DrinkGuest!;
        Assert.Equal(QuestGuestArea.DrinkGuestSpawnPosition, guest.Transform.Position);
        Assert.Equal("Serve a Drink", WorldProbe.CurrentQuest!.questName);
        bot = new PlayerBot(_game.Host);

        // A tray from the counter, then the serving spot beside the guest's sunbed once it lies there asking.
        Assert.True(WalkVia(bot, new Vector3(-2, 0, 8), new Vector3(10, 0, 8), new Vector3(23, 0, 10), new Vector3(23, 0, 21), new Vector3(24, 0, 23.2f)), $"stuck at {WorldProbe.PlayerPosition}");
        _game.Host.WaitUntil("a tray from the counter", () => QuestGuestProbe.CarriedItems.CurrentType == Resort.Game.World.Items.ActionItemType.Tray, 3f,
            () => $"carrying {QuestGuestProbe.CarriedItems.CurrentType}, {WorldProbe.Situation()}");
        var sunbed = guest.TargetSunbed!;
        _game.Host.WaitUntil("the drink guest to lie down and ask", () => guest.IsWaitingForDrink, 30f, () => $"the guest at {guest.Transform.Position}");
        var money = WorldProbe.Money;
        var spot = sunbed.Transform.Position + Resort.Game.Content.Scenes.SunbedFurnisher.ServeSpot;
        Assert.True(WalkVia(bot, new Vector3(23, 0, spot.Z), spot), $"stuck at {WorldProbe.PlayerPosition}");
        _game.Host.WaitUntil("the drink to be served", () => guest.IsDrinking, 3f, () => $"carrying {QuestGuestProbe.CarriedItems.CurrentType}, {WorldProbe.Situation()}");
        _game.Host.WaitUntil("the drink guest to pay (the quest \"Hire a Receptionist\")", () => WorldProbe.CurrentQuest?.questName == "Hire a Receptionist", 10f, WorldProbe.Situation);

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
        _game.Host.WaitUntil("the drink guest to go home", () => !guest.GameObject.ActiveSelf, 40f, () => $"the guest at {guest.Transform.Position}");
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
        _game.Host.WaitUntil("the receptionist to be hired", () => WorldProbe.CurrentQuest?.questName != "Hire a Receptionist", 15f, WorldProbe.Situation);
        _game.StepSeconds(2f);
        // The 300 of the price went into the hire; what is held now is the quest's reward.
        Assert.Equal(100, WorldProbe.Money);
        Assert.True(SaveService.Get("Receptionist_1_Unlocked", false));
    }
}
