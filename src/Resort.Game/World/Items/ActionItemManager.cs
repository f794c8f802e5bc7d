using Engine;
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

    public StackableSupplyStack? SupplyStack => _supplyStack;

    public int MaxSupplyCount => maxSupplyCount;

    public Transform? DustParticlePoint => dustParticlePoint;

    public int SupplyCount => _supplyCount;

    public ActionItemType CurrentType { get; set; }

    public bool IsServingItem => CurrentType is ActionItemType.StackableSupply or ActionItemType.Tray;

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
        animationController?.SetBool(AnimationKeys.IsServing, true);
    }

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
