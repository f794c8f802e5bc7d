using Engine;
using Resort.Game.Framework.Services;
using Resort.Game.World.Bar;
using Resort.Game.World.Characters;
using Resort.Game.World.Tools;

namespace Resort.Game.World.Items;

/// <summary>
/// What the player carries: a broom, a stack of supplies or a tray. Holding something hides the tool; carrying
/// supplies or a tray counts as serving, which stops gathering.
/// </summary>
public sealed class ActionItemManager : Behaviour
{
    public int maxSupplyCount = 10;
    public Transform? dustParticlePoint;
    public List<ActionItemEntry> _actionItems = new();
    public Transform? trayItemHolderPoint;
    public AnimationController? animationController;

    private StackableSupplyStack? _supplyStack;
    private int _supplyCount;
    private ToolManager? _toolManager;
    private GameObject? _spawnedTrayItem;

    public StackableSupplyStack? SupplyStack => _supplyStack;

    public int MaxSupplyCount => maxSupplyCount;

    public Transform? DustParticlePoint => dustParticlePoint;

    public int SupplyCount => _supplyCount;

    public ActionItemType CurrentType { get; set; }

    public bool IsServingItem => CurrentType is ActionItemType.StackableSupply or ActionItemType.Tray;

    /// <summary>The cup standing on the tray now, or none.</summary>
    public GameObject? TrayItem => HasDrinkOnTray ? _spawnedTrayItem : null;

    /// <summary>A cup counts as the tray's only while it is out of its pool and still stands on the tray.</summary>
    private bool HasDrinkOnTray => _spawnedTrayItem is { IsDestroyed: false, ActiveSelf: true } cup
        && trayItemHolderPoint is not null && cup.Transform.Parent == trayItemHolderPoint;

    public void Initialize(ToolManager? toolManager)
    {
        _toolManager = toolManager;
        HideAllItems();
    }

    public void HideAllItems()
    {
        foreach (var entry in _actionItems) entry.ItemObject?.SetActive(false);
        _supplyStack = null;
        CurrentType = ActionItemType.None;
        _toolManager?.SetToolHidden(false);
        animationController?.SetBool(AnimationKeys.IsServing, false);
    }

    public void ShowItem(ActionItemType type)
    {
        HideAllItems();
        ActionItemEntry? found = null;
        foreach (var entry in _actionItems)
            if (entry.Type == type && EngineObject.IsAlive(entry.ItemObject))
            {
                found = entry;
                break;
            }
        if (found is not null)
        {
            found.ItemObject!.SetActive(true);
            if (type == ActionItemType.StackableSupply) _supplyStack = found.ItemObject.GetComponentInChildren<StackableSupplyStack>(includeInactive: true);
            _toolManager?.SetToolHidden(true);
        }
        CurrentType = found is not null ? type : ActionItemType.None;
        if (found is not null && type == ActionItemType.Tray) PutDrinkOnTray();
        animationController?.SetBool(AnimationKeys.IsServing, true);
    }

    /// <summary>Hands the cup on the tray over to the caller, making one when the tray has none.</summary>
    public GameObject? GetItemFromTray()
    {
        var cup = HasDrinkOnTray ? _spawnedTrayItem : SpawnDrink();
        _spawnedTrayItem = null;
        return cup;
    }

    /// <summary>A tray handed out again keeps the cup already on it, so no cup is ever left behind unowned.</summary>
    private void PutDrinkOnTray()
    {
        if (!HasDrinkOnTray) _spawnedTrayItem = SpawnDrink();
    }

    private GameObject? SpawnDrink() =>
        trayItemHolderPoint is not null && ServiceLocator.HasService<DrinkService>() ? ServiceLocator.GetService<DrinkService>()!.SpawnDrink(trayItemHolderPoint) : null;

    public bool TryAddSupply(int amount)
    {
        if (amount <= 0) return false;
        return SetSupplyCount(Math.Clamp(_supplyCount + amount, 0, maxSupplyCount));
    }

    public bool TryConsumeSupply(int amount)
    {
        if (amount <= 0 || _supplyCount <= 0) return false;
        return SetSupplyCount(Math.Clamp(_supplyCount - amount, 0, maxSupplyCount));
    }

    public void RefreshSupplyVisual()
    {
        if (_supplyCount <= 0)
        {
            _supplyStack?.Clear();
            HideAllItems();
            return;
        }
        ShowItem(ActionItemType.StackableSupply);
        _supplyStack?.SetCount(_supplyCount);
    }

    public void ClearSupply()
    {
        _supplyCount = 0;
        _supplyStack?.Clear();
        HideAllItems();
    }

    private bool SetSupplyCount(int count)
    {
        var changed = count != _supplyCount;
        _supplyCount = count;
        RefreshSupplyVisual();
        return changed;
    }
}
