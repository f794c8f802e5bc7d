using Engine;
using Resort.Game.Framework.Pools;
using Resort.Game.Framework.Quests;
using Resort.Game.Framework.Services;
using Resort.Game.World.Construction;
using Resort.Game.World.Reception;
using Resort.Game.World.Tools;

namespace Resort.Game.Tests.Support;

/// <summary>
/// What the player owns and has paid, as the running world shows it: money, the items held, what each plot, the
/// tool bench and the receptionist's pad still ask, the coins on the stack, the tool level, experience and the quests
/// done. Two readings on either side of a kill must match: nothing paid twice, nothing lost.
/// </summary>
public static class ResortLedger
{
    private static readonly PoolKey[] Items = [PoolKey.WoodLog, PoolKey.StoneChunk, PoolKey.Metal, PoolKey.Plastic, PoolKey.Wheel];

    public static SortedDictionary<string, int> Read()
    {
        var ledger = new SortedDictionary<string, int>(StringComparer.Ordinal)
        {
            ["money"] = WorldProbe.Money,
            ["experience"] = WorldProbe.Experience,
            ["coins on the stack"] = GuestProbe.Coins.Count,
            ["tool level"] = WorldProbe.Player.ToolManager!.CurrentToolLevel,
        };
        foreach (var key in Items) ledger["held " + key] = WorldProbe.Count(key);
        foreach (var site in EngineObject.FindObjectsOfType<ConstructionSite>().Where(s => s.GameObject.ActiveInHierarchy))
        {
            ledger[site.BuildingID + " built"] = site.IsCompleted ? 1 : 0;
            if (site.IsCompleted) continue;
            ledger[site.BuildingID + " owes money"] = site.RemainingMoney;
            foreach (var (key, amount) in site.RemainingCosts) ledger[site.BuildingID + " owes " + key] = amount;
        }
        if (EngineObject.FindObjectOfType<ToolUpgradeStation>() is { } station)
        {
            ledger["bench holds money"] = station.DepositedCurrency;
            foreach (var key in Items) ledger["bench holds " + key] = station.DepositedResource(key);
        }
        if (EngineObject.FindObjectOfType<StaffUnlockSite>() is { } unlock) ledger["receptionist owes money"] = unlock.IsCompleted ? 0 : unlock.RemainingMoney;
        foreach (var quest in ServiceLocator.GetService<QuestSystem>()!.mainQuestList!.questArray) ledger[quest.Name + " done"] = quest.IsCompleted ? 1 : 0;
        return ledger;
    }
}
