/*
 * Lists what a site still owes, one row per kind, in rows that are reused between refreshes.
 * Refresh gathers the owed kinds in _kinds, has Ensure make and show that many rows, then fills
 * them in the same order. Surplus rows are hidden, not destroyed, so rows can be longer than the
 * list of kinds.
 */
using Engine;
using Engine.UI;
using Resort.Game.Framework.Pools;
using Resort.Game.World.Resources;

namespace Resort.Game.World.Construction;

/// <summary>The label on the ground by a site: its name and one row per kind still owed, money last.</summary>
public sealed class ConstructionSiteGroundUI : Behaviour
{
    public Text? buildingName;
    public Transform? costContainer;
    public Template? rowTemplate;
    public InventoryHUD? inventoryHUD;
    public readonly List<ConstructionSiteCostRow> rows = new();

    private readonly List<PoolKey> _kinds = new();

    public void Refresh(Dictionary<PoolKey, int>? remaining, int remainingMoney, string name)
    {
        inventoryHUD ??= FindObjectOfType<InventoryHUD>();
        if (remaining is null) return;
        _kinds.Clear();
        // Kinds at zero get no row: one kind at 3, another at 0 and 50 money give two rows, 3 and
        // then 50.
        foreach (var (kind, count) in remaining)
            if (count > 0) _kinds.Add(kind);
        if (remainingMoney > 0) _kinds.Add(PoolKey.Money);
        Ensure(_kinds.Count);
        // Ensure may stop short of the wanted count, hence the second bound.
        for (var i = 0; i < _kinds.Count && i < rows.Count; i++)
        {
            var kind = _kinds[i];
            // Money need not be a key of remaining, so its amount is never looked up there.
            rows[i].Set(inventoryHUD?.GetIcon(kind), kind == PoolKey.Money ? remainingMoney : remaining[kind]);
        }
        if (buildingName is not null) buildingName.Value = name;
    }

    public void SetVisibility(bool visible)
    {
        buildingName?.GameObject.SetActive(visible);
        costContainer?.GameObject.SetActive(visible);
    }

    /// <summary>Makes rows until there are <paramref name="count"/>; shows the first <paramref name="count"/> and hides the rest.</summary>
    public void Ensure(int count)
    {
        while (rows.Count < count && rowTemplate is not null)
        {
            var row = rowTemplate.Instantiate(costContainer ?? Transform).GetComponent<ConstructionSiteCostRow>();
            // Without this break the count would not grow and the loop would never end.
            if (row is null) break;
            rows.Add(row);
        }
        for (var i = 0; i < rows.Count; i++) rows[i].GameObject.SetActive(i < count);
    }
}
