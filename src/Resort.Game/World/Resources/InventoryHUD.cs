/*
 * Mirrors the inventory's counts as HUD slots. Awake prepares the icon lookup and the container,
 * then Start subscribes to the inventory service and replays the counts it already holds. Both
 * paths end in HandleItemChanged, which creates a slot when needed and passes it the amount.
 */
using Engine;
using Engine.UI;
using Resort.Game.Framework.Pools;
using Resort.Game.Framework.Services;

namespace Resort.Game.World.Resources;

/// <summary>The HUD row of held items: a slot per item, made when it first has a count and hidden at zero.</summary>
public sealed class InventoryHUD : Behaviour
{
    public Template? slotTemplate;
    public Transform? _container;
    public List<ItemVisualDefinition> _itemDefinitions = new();

    private readonly Dictionary<PoolKey, InventorySlotUI> _activeSlots = new();
    private readonly Dictionary<PoolKey, string> _iconLookup = new();
    private InventoryService? _inventory;

    public IReadOnlyDictionary<PoolKey, InventorySlotUI> Slots => _activeSlots;

    protected override void Awake()
    {
        // When two definitions share a key, the first one in the list wins.
        foreach (var definition in _itemDefinitions) _iconLookup.TryAdd(definition.Key, definition.Icon);
        _container ??= Transform;
    }

    protected override void Start()
    {
        if (!ServiceLocator.HasService<InventoryService>()) return;
        _inventory = ServiceLocator.GetService<InventoryService>()!;
        _inventory.OnItemChanged += HandleItemChanged;
        // The event reports only later changes, so items loaded before this point have to be shown
        // here.
        foreach (var (key, count) in _inventory.GetAllItems())
            if (count > 0) HandleItemChanged(key, count);
    }

    protected override void OnDestroy()
    {
        // The service's event would otherwise keep calling this HUD after it is destroyed.
        if (_inventory is not null) _inventory.OnItemChanged -= HandleItemChanged;
    }

    public string? GetIcon(PoolKey key) => _iconLookup.GetValueOrDefault(key);

    private void HandleItemChanged(PoolKey key, int amount)
    {
        // An item without an icon, or one at zero that has no slot yet, gets none, and the update
        // below is skipped. A slot once made stays in the dictionary at zero and is used again.
        if (!_activeSlots.TryGetValue(key, out var slot) && amount > 0 && slotTemplate is not null && GetIcon(key) is { } icon)
        {
            slot = slotTemplate.Instantiate(_container).GetComponent<InventorySlotUI>();
            if (slot is not null)
            {
                slot.Initialize(key, icon);
                _activeSlots[key] = slot;
            }
        }
        slot?.UpdateAmount(amount);
        UISystem.PrepareFrame();
    }
}
