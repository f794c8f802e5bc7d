using System.Globalization;
using System.Numerics;
using Engine;
using Resort.Game.Content.Scenes;
using Resort.Game.Content.Templates;
using Resort.Game.Framework.Focus;
using Resort.Game.Framework.Guidance;
using Resort.Game.Framework.Pools;
using Resort.Game.Framework.Quests;
using Resort.Game.Framework.Services;
using Resort.Game.World.Construction;
using Resort.Game.World.Items;
using Resort.Game.World.Reception;
using Resort.Game.World.Rooms;
using Resort.Game.World.Toilets;
using Resort.Game.World.Tools;
using TestSupport;

namespace Resort.Game.Tests.Support;

/// <summary>
/// Plays the quest chain from wherever the save stands to its end, as a hurried player would: it reads the current
/// quest and the world through the probes and acts through the joystick and taps on named UI elements alone. It
/// gathers what a price still lacks, tends the guests (desk, coins, dirty rooms) while money is short, pays, skips
/// the timers and closes what pops up. At every quest it checks what guides a new player (<see cref="Guidance"/>).
/// <see cref="Interrupt"/> runs after every frame; a run killed and resumed there throws <see cref="RunResumed"/>,
/// and the player starts over on the quest the save holds.
/// </summary>
public sealed class ChainPlayer
{
    private static readonly Dictionary<PoolKey, string> Fields = new()
    {
        [PoolKey.WoodLog] = "Node_PalmTree",
        [PoolKey.Plastic] = "Node_BeachLitter",
        [PoolKey.StoneChunk] = "Node_Rock",
        [PoolKey.Metal] = "Node_ScrapPile",
        [PoolKey.Wheel] = "Node_OldCart",
    };

    // The hut is open at both sides behind the counter: the desk is reached from the west.
    private static readonly Vector3 DeskWay = new(-4.2f, 0, 15.2f);
    private static readonly Vector3 TrashSpot = RightWingArea.TrashTrigger + new Vector3(0, 0, -0.9f);
    private static readonly Vector3 ServeColumn = new(26.6f, 0, 0);

    private readonly HeadlessHost _host;
    private readonly List<(string Quest, double Seconds)> _times = new();
    private readonly GuidanceChecks _guidance = new();

    public ChainPlayer(HeadlessHost host)
    {
        _host = host;
        Bot = NewBot();
    }

    public PlayerBot Bot { get; private set; }

    /// <summary>Runs after every frame the player steps; may kill and resume the run (then throw <see cref="RunResumed"/>).</summary>
    public Action? Interrupt { get; set; }

    /// <summary>Whether the timers are skipped; a player who waits lets them run out.</summary>
    public Func<BaseQuestSO, bool> SkipsTimer { get; set; } = _ => true;

    /// <summary>Each quest done and the game time it took, in order.</summary>
    public IReadOnlyList<(string Quest, double Seconds)> Times => _times;

    /// <summary>The bot of the run now going; a resumed run gets a fresh one.</summary>
    public void Resumed() => Bot = NewBot();

    /// <summary>The card's place and the arrow's drawn direction, checked at every quest as it is played.</summary>
    public GuidanceChecks Guidance => _guidance;

    private PlayerBot NewBot() => new(_host)
    {
        AfterFrame = () =>
        {
            _guidance.AfterFrame();
            Interrupt?.Invoke();
        },
    };

    /// <summary>
    /// Plays quest after quest until the chain has none left, or until the quest named <paramref name="stopAt"/>
    /// is the current one; fails naming the quest that stalled.
    /// </summary>
    public void PlayToEnd(string? stopAt = null, double timeoutSeconds = 3600)
    {
        var deadline = Bot.Seconds + timeoutSeconds;
        var started = Bot.Seconds;
        string? current = null;
        while (WorldProbe.CurrentQuest is { } quest && quest.Name != stopAt)
        {
            Assert.True(Bot.Seconds < deadline, $"the chain took too long; stuck at \"{quest.questName}\"");
            if (quest.Name != current)
            {
                current = quest.Name;
                started = Bot.Seconds;
            }
            try
            {
                Play(quest);
                Bot.WaitUntil($"\"{quest.questName}\" to complete", () => WorldProbe.CurrentQuest != quest, 60f,
                    () => $"progress {quest.CurrentProgress}/{quest.targetProgress}, the player at {WorldProbe.PlayerPosition}");
                _times.Add((quest.questName, Bot.Seconds - started));
                current = null;
            }
            catch (RunResumed)
            {
                Resumed();
                // The kill may have come in the frame the quest completed.
                if (ServiceLocator.GetService<QuestSystem>()!.mainQuestList!.questArray.Single(q => q.Name == current).IsCompleted)
                {
                    _times.Add((quest.questName, Bot.Seconds - started));
                    current = null;
                }
            }
        }
    }

    private void Play(BaseQuestSO quest)
    {
        switch (quest.Name)
        {
            case "Q01_Welcome": TapTutorial(); break;
            case "Q02_ClearTheBushes": ClearBushes(); break;
            case "Q05_CheckInAGuest": Walk(ArrowTarget(), 0.3f, DeskWay); break;
            case "Q06_CollectTheCoins": Walk(ArrowTarget(), 0.5f); break;
            case "Q07_CleanTheRoom": CleanFirstDirtyRoom(); break;
            case "Q09_StoneRush": GatherDuring(quest, PoolKey.StoneChunk); break;
            case "Q12_CleanTheToilets": CleanToilets(quest); break;
            case "Q13_WaterForTheResort": Build(quest, WorldProbe.Site(quest.targetBuildingID)); break;
            case "Q14_WaterFlows": break;
            case "Q18_BuildTheSunbeds": BuildSunbeds(); break;
            case "Q19_ServeADrink": ServeDrink(); break;
            case "Q20_HireAReceptionist": Hire(); break;
            default:
                if (quest.isToolUpgradeQuest) UpgradeTool(quest);
                else Build(quest, WorldProbe.Site(quest.targetBuildingID));
                break;
        }
    }

    private void Walk(Vector3 target, float distance, params Vector3[] via) => WalkUntil(null, target, distance, via);

    private void WalkUntil(Func<bool>? done, Vector3 target, float distance, params Vector3[] via)
    {
        Assert.True(Bot.GoTo(target, distance, 90f, done, via), $"stuck at {WorldProbe.PlayerPosition} on the way to {target} (can move {WorldProbe.Player.PlayerMovement!.CanMove}, time scale {Time.TimeScale}, quest {WorldProbe.CurrentQuest?.questName})");
    }

    private static QuestArrow Arrow => ServiceLocator.GetService<QuestArrow>()!;

    /// <summary>Where the arrow at the player's feet points: the player goes where it leads, not to a spot of its own.</summary>
    private Vector3 ArrowTarget()
    {
        // The arrow turns to a new quest's target a little after the quest starts; a building that pops in carries
        // its targets with it until it stands at full size.
        Bot.WaitUntil("the arrow at the quest's target", () => Arrow.Target is { } shown && shown.GetComponent<QuestTarget>()?.TargetID == WorldProbe.CurrentQuest?.targetPointID
                            && shown.LossyScale.X > 0.99f, 5f,
            () => $"arrow at {Arrow.Target?.GetComponent<QuestTarget>()?.TargetID ?? Arrow.Target?.Name ?? "nothing"} (scale {Arrow.Target?.LossyScale.X}), {WorldProbe.Situation()}");
        return Arrow.Target!.Position with { Y = 0 };
    }

    private void WaitForFocus() =>
        Bot.WaitUntil("the camera focus to end", () => !ServiceLocator.GetService<TargetFocusService>()!.IsFocusActive, 20f);

    private void TapTutorial()
    {
        Bot.WaitUntil("the control tutorial to take taps", () => WorldProbe.TutorialWaitsForTap, 5f);
        Bot.Stick.Ui.Click("Content");
    }

    private void ClearBushes()
    {
        WaitForFocus();
        while (WorldProbe.ClearAreaArrowPositions.Count > 0)
        {
            var marked = WorldProbe.ClearAreaArrowPositions.OrderBy(p => Vector3.Distance(p, WorldProbe.PlayerPosition)).First();
            var bush = WorldProbe.NodesOf("Node_Bush", marked).First(n => !n.IsDead);
            Assert.True(Bot.Break(bush), $"the bush at {bush.Transform.Position} still stands; the player is at {WorldProbe.PlayerPosition}");
            Bot.StepSeconds(0.6f);
        }
    }

    private void GatherDuring(BaseQuestSO quest, PoolKey key)
    {
        WaitForFocus();
        Assert.True(Bot.GatherUntil(Fields[key], () => WorldProbe.CurrentQuest != quest, 120f), $"\"{quest.questName}\" never ran out");
    }

    /// <summary>Gathers what <paramref name="owed"/> lacks beyond what is held, then tends guests until the money is there.</summary>
    private void Acquire(int money, IReadOnlyDictionary<PoolKey, int> owed)
    {
        foreach (var (key, amount) in owed)
        {
            var deadline = Bot.Seconds + 600;
            while (WorldProbe.Count(key) < amount)
            {
                Assert.True(Bot.Seconds < deadline,
                    $"gathered {WorldProbe.Count(key)} of {amount} {key}; the player is at {WorldProbe.PlayerPosition}, carrying {QuestGuestProbe.CarriedItems.CurrentType}");
                DropCarried();
                Bot.GatherUntil(Fields[key], () => WorldProbe.Count(key) >= amount || QuestGuestProbe.CarriedItems.IsServingItem, 600f);
            }
        }
        EarnMoney(money);
    }

    /// <summary>Carried paper or a tray keep the hammer down: into the bin with them.</summary>
    private void DropCarried()
    {
        if (!QuestGuestProbe.CarriedItems.IsServingItem) return;
        Walk(TrashSpot, 0.4f);
        Bot.WaitUntil("the bin to take what was carried", () => !QuestGuestProbe.CarriedItems.IsServingItem, 5f, () => $"carrying {QuestGuestProbe.CarriedItems.CurrentType}, {WorldProbe.Situation()}");
    }

    /// <summary>Checks guests in, collects their coins and cleans their rooms until <paramref name="money"/> is held.</summary>
    private void EarnMoney(int money)
    {
        var deadline = Bot.Seconds + 900;
        while (WorldProbe.Money < money)
        {
            Assert.True(Bot.Seconds < deadline, $"earned only {WorldProbe.Money} of {money} money");
            var coins = GuestProbe.Coins;
            var dirty = BuiltRooms().Where(r => r.NeedsCleaning).OrderBy(r => Vector3.Distance(r.Transform.Position, WorldProbe.PlayerPosition)).FirstOrDefault();
            if (coins.Count > 0 && WorldProbe.Money + coins.Count * coins._currencyPerCoin >= money) CollectCoins();
            else if (dirty is not null) Clean(dirty);
            else if (coins.Count >= 6) CollectCoins();
            else
            {
                Walk(ReceptionArea.DeskPosition, 0.3f, DeskWay);
                Bot.StepSeconds(0.5f);
                Bot.IdleUntil(() => BuiltRooms().Any(r => r.NeedsCleaning) || coins.Count >= 6 || WorldProbe.Money >= money, 10f);
            }
        }
    }

    private static IEnumerable<ResortBuilding> BuiltRooms() =>
        EngineObject.FindObjectsOfType<ResortBuilding>().Where(r => r._constructionSite is not { IsCompleted: false });

    private void CollectCoins()
    {
        var coins = GuestProbe.Coins;
        Walk(ReceptionArea.CoinStackPosition, 0.5f);
        Bot.WaitUntil("the coins to leave the stack", () => coins.Count == 0 && !coins.IsCollecting, 10f, () => $"{coins.Count} coins, collecting {coins.IsCollecting}, {WorldProbe.Situation()}");
    }

    private void Clean(ResortBuilding room)
    {
        Walk(room.Transform.Position + BungalowFurnisher.CleaningSpot, 0.3f);
        Bot.WaitUntil($"{room._buildingID} to be clean", () => !room.NeedsCleaning, 10f);
    }

    private void CleanFirstDirtyRoom()
    {
        Bot.WaitUntil("a room to become dirty", () => BuiltRooms().Any(r => r.NeedsCleaning), 60f);
        Clean(BuiltRooms().First(r => r.NeedsCleaning));
    }

    private void Build(BaseQuestSO quest, ConstructionSite site)
    {
        WaitForFocus();
        if (!site.IsFullyPaid)
        {
            Acquire(site.RemainingMoney, site.RemainingCosts);
            WalkUntil(() => site.IsFullyPaid, ArrowTarget(), 0.4f);
            Bot.WaitUntil($"{site.BuildingID} to be paid", () => site.IsFullyPaid, 30f, () => $"{site.RemainingMoney} money still owed, {WorldProbe.Situation()}");
        }
        Finish(quest, () => site.IsCompleted);
    }

    private void BuildSunbeds()
    {
        WaitForFocus();
        var group = EngineObject.FindObjectOfType<ConstructionGroup>()!;
        var sites = group._sites.OfType<ConstructionSite>().ToArray();
        if (!group.AreAllCostsPaid())
        {
            // Every site of the group mirrors what the whole group still owes.
            Acquire(sites[0].RemainingMoney, sites[0].RemainingCosts);
            WalkUntil(group.AreAllCostsPaid, group.Transform.Position + new Vector3(-1.6f, 0, 0), 0.4f);
            Bot.WaitUntil("the sunbeds to be paid", group.AreAllCostsPaid, 30f);
        }
        Finish(WorldProbe.CurrentQuest!, () => group.IsCompleted);
    }

    /// <summary>Skips the running timer (unless told to wait it out) until <paramref name="built"/> holds.</summary>
    private void Finish(BaseQuestSO quest, Func<bool> built)
    {
        if (SkipsTimer(quest) && !built())
        {
            Bot.WaitUntil("the timer popup or the building", () => Bot.Stick.Ui.Exists(TimerTemplates.SkipButtonName) || built(), 10f);
            if (!built())
            {
                Bot.StepSeconds(0.5f);
                Bot.Stick.Ui.Click(TimerTemplates.SkipButtonName);
            }
        }
        Bot.WaitUntil($"\"{quest.questName}\" to be built", built, 60f);
    }

    private void UpgradeTool(BaseQuestSO quest)
    {
        WaitForFocus();
        var station = EngineObject.FindObjectOfType<ToolUpgradeStation>()!;
        var tool = WorldProbe.Player.ToolManager!;
        var fromLevel = int.Parse(quest.timeTaskId[(quest.timeTaskId.LastIndexOf('_') + 1)..], CultureInfo.InvariantCulture);
        if (tool.CurrentToolLevel == fromLevel && !station.IsUpgrading)
        {
            var price = quest.toolUpgradeCostsData!.GetCostForFromLevel(fromLevel)!;
            Acquire(price.CurrencyAmount - station.DepositedCurrency,
                price.Resources.ToDictionary(r => r.Key, r => r.Amount - station.DepositedResource(r.Key)));
            Walk(ArrowTarget(), 1.4f);
            Bot.WaitUntil("the price popup to open", () => station.IsPopupOpen, 5f);
            Bot.StepSeconds(0.5f);
            foreach (var slot in station.Popup!.SlotContainer!.Children.ToArray())
                Bot.Stick.Ui.ClickAt(Engine.UI.RectTransformUtility.CenterScreenPoint(slot.Find("AddButton")!.GetComponent<Engine.UI.RectTransform>()!));
            Assert.True(station.IsUpgrading, "the paid price started no upgrade");
        }
        if (tool.CurrentToolLevel == fromLevel && SkipsTimer(quest))
        {
            Bot.StepSeconds(0.5f);
            if (Bot.Stick.Ui.Exists(TimerTemplates.SkipButtonName)) Bot.Stick.Ui.Click(TimerTemplates.SkipButtonName);
        }
        // The popup of the level reached, shown again at a start when the last run ended with it open.
        Bot.WaitUntil("the info popup after the upgrade", () => Bot.Stick.Ui.Exists(ToolPopupTemplates.ToolUpgradeInfoPopupName), 60f);
        Bot.StepSeconds(1f);
        Bot.Stick.Ui.Click("CloseButton");
    }

    private void CleanToilets(BaseQuestSO quest)
    {
        WaitForFocus();
        var carried = QuestGuestProbe.CarriedItems;
        Walk(ArrowTarget(), 0.4f);
        Bot.WaitUntil("a full load of paper from the stand", () => carried.SupplyCount == carried.MaxSupplyCount, 3f, () => $"{carried.SupplyCount} of {carried.MaxSupplyCount} carried, {WorldProbe.Situation()}");
        // The arrow names the cabin to clean next; the player sweeps in front of it.
        while (WorldProbe.CurrentQuest == quest)
        {
            var toilet = Arrow.Target!.GetComponent<ToiletBuilding>();
            Assert.True(toilet is { NeedsCleaning: true }, $"the arrow points at {Arrow.Target.Name}, not at a dirty toilet");
            var spot = toilet!.Transform.Position with { Z = ToiletBlockFurnisher.CleaningZ };
            Walk(spot, 0.3f, spot with { Z = 21.5f });
            Bot.WaitUntil($"paper to go into the toilet at {spot}", () => !toilet.NeedsCleaning || WorldProbe.CurrentQuest != quest, 5f);
            Bot.Step();
        }
    }

    private void ServeDrink()
    {
        Bot.WaitUntil("the drink guest", () => QuestGuestProbe.DrinkGuest is not null, 10f);
        var guest = QuestGuestProbe.DrinkGuest!;
        DropCarried();
        Walk(BarFurnisher.CounterTrigger, 0.4f);
        Bot.WaitUntil("a tray from the counter", () => QuestGuestProbe.CarriedItems.CurrentType == ActionItemType.Tray, 5f, () => $"carrying {QuestGuestProbe.CarriedItems.CurrentType}, {WorldProbe.Situation()}");
        Bot.WaitUntil("the drink guest to lie down and ask", () => guest.IsWaitingForDrink, 60f, () => $"the guest at {guest.Transform.Position}");
        var spot = guest.TargetSunbed!.Transform.Position + SunbedFurnisher.ServeSpot;
        // Along the serving spots' column, clear of the sunbed frames.
        Walk(spot, 0.3f, ServeColumn with { Z = WorldProbe.PlayerPosition.Z }, ServeColumn with { Z = spot.Z });
        Bot.WaitUntil("the drink to be served", () => guest.IsDrinking || WorldProbe.CurrentQuest?.Name != "Q19_ServeADrink", 5f);
        Bot.WaitUntil("the drink guest to throw money", () => QuestGuestProbe.Pickups.Length > 0, 15f);
        Bot.StepSeconds(3f);
        foreach (var pickup in QuestGuestProbe.Pickups.Where(p => p.GameObject.ActiveSelf))
            Walk(pickup.Transform.Position, 0.2f, ServeColumn with { Z = WorldProbe.PlayerPosition.Z }, ServeColumn with { Z = pickup.Transform.Position.Z });
    }

    private void Hire()
    {
        WaitForFocus();
        var unlock = EngineObject.FindObjectOfType<StaffUnlockSite>()!;
        EarnMoney(unlock.RemainingMoney);
        WalkUntil(() => unlock.IsCompleted, ArrowTarget(), 0.3f);
        Bot.WaitUntil("the receptionist to be hired", () => unlock.IsCompleted, 30f);
    }
}
