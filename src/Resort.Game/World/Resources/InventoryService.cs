/*
 * Holds how many of each item the player has and announces and saves the changes. Adding and
 * removing both end in Change, which stores the new count, raises the event and then writes the
 * whole dictionary. Spending checks first and then removes.
 */
using Engine.Logging;
using Resort.Game.Framework.Currency;
using Resort.Game.Framework.Pools;
using Resort.Game.Framework.Saves;
using Resort.Game.Framework.Services;

namespace Resort.Game.World.Resources;

/// <summary>The player's resource counts, saved whole after every change.</summary>
public sealed class InventoryService : BaseService<InventoryService>
{
    public const string INVENTORY_SAVE_KEY = "Player_Inventory_Data";

    /// <summary>Where a stored inventory that no longer reads is kept, so starting empty overwrites nothing.</summary>
    public const string UnreadableSaveKey = INVENTORY_SAVE_KEY + SaveService.UnreadableSuffix;

    private Dictionary<PoolKey, int> _inventory = new();

    public event Action<PoolKey, int>? OnItemChanged;

    protected override void OnInitialized()
    {
        SaveService.GetJsonOrSetAside(INVENTORY_SAVE_KEY, new Dictionary<PoolKey, int>(), "the inventory starts empty", out _inventory);
        Debug.Log("Inventory Service Hazir.");
    }

    public void AddItem(PoolKey key, int amount)
    {
        if (amount <= 0) return;
        // A missing item counts as zero. Plain int addition could wrap to a negative count, so the
        // sum goes through SaturatingMath.
        var count = SaturatingMath.Add(_inventory.GetValueOrDefault(key), amount);
        Change(key, count);
    }

    /// <summary>Takes up to <paramref name="amount"/> away, never below zero. An amount of zero or less changes nothing.</summary>
    public void RemoveItem(PoolKey key, int amount)
    {
        if (amount <= 0 || !_inventory.TryGetValue(key, out var count)) return;
        // Holding 3 and removing 5 leaves 0; the key stays in the dictionary with that zero.
        Change(key, Math.Max(0, count - amount));
    }

    public int GetItemCount(PoolKey key) => _inventory.GetValueOrDefault(key);

    public bool HasEnough(PoolKey key, int requiredAmount) => GetItemCount(key) >= requiredAmount;

    public bool HasItem(PoolKey key, int amount) => HasEnough(key, amount);

    /// <summary>
    /// All or nothing: with 3 held, spending 5 returns false and takes none, where RemoveItem would
    /// take the 3.
    /// </summary>
    public bool TrySpendItem(PoolKey key, int amount)
    {
        if (!HasEnough(key, amount)) return false;
        RemoveItem(key, amount);
        return true;
    }

    /// <summary>
    /// Returns the live dictionary, not a copy. Writing to it directly would skip both the event
    /// and the save.
    /// </summary>
    public Dictionary<PoolKey, int> GetAllItems() => _inventory;

    public void ClearInventory()
    {
        _inventory.Clear();
        Save();
    }

    private void Change(PoolKey key, int count)
    {
        // Stored before the event, so a listener that asks for the count already gets the new one.
        _inventory[key] = count;
        OnItemChanged?.Invoke(key, count);
        Save();
    }

    private void Save() => SaveService.Set(INVENTORY_SAVE_KEY, _inventory);
}
