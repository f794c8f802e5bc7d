/*
 * Runs the tool upgrade from payment to the new level. Entering the trigger calls EnsureSession,
 * which matches the deposits and price to the current tool level, and then opens the price popup
 * or shows the running timer. The add buttons move currency and items into the deposits, and
 * TryAutoStartUpgrade starts a timed task once the price is covered. The task's callback and the
 * popup's instant-complete event both lead to FinishUpgrade, which raises the level and prepares
 * the next session. After a restart, two routines begun in Start pick up a task still active and
 * an info popup not yet closed.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.Physics;
using Resort.Game.Framework.Currency;
using Resort.Game.Framework.Menus;
using Resort.Game.Framework.Pools;
using Resort.Game.Framework.Saves;
using Resort.Game.Framework.Services;
using Resort.Game.World.Characters;
using Resort.Game.World.Resources;
using Resort.Game.World.TimedTasks;

namespace Resort.Game.World.Tools;

/// <summary>
/// The bench where the hammer is upgraded. Standing in it opens the price popup; each add button pays what the
/// player owns of its line, up to what is missing, and the deposits are saved at once. A fully paid price starts
/// the upgrade as a timed task; its claim raises the tool level and shows what the new level opens.
/// </summary>
public sealed class ToolUpgradeStation : Behaviour
{
    public const string SAVE_KEY_CURRENCY = "ToolUpgrade_DepositedCurrency";
    public const string SAVE_KEY_RESOURCES = "ToolUpgrade_DepositedResources";
    /// <summary>The level whose info popup was shown but not yet closed; its close raises the level's event.</summary>
    public const string PendingInfoLevelKey = "ToolUpgrade_PendingInfoLevel";
    public const string TaskIdFormat = "UpgradeTool_{0}";
    public const string PlayerTag = "Player";

    public ToolUpgradeCostsData? costsData;
    public Transform? popupWorldTarget;
    public InventoryHUD? inventoryHUD;

    private bool _popUpOpened;
    private ToolUpgradePopup? _popup;
    private ProcessTimerPopup? _activeTimerPopup;
    private Player? _player;
    private LevelCost? _currentCost;
    /// <summary>
    /// Tool level the deposits and _currentCost belong to. The value -1 means no session yet, which
    /// makes EnsureSession load the deposits from the save instead of discarding them.
    /// </summary>
    private int _sessionFromLevel = -1;
    /// <summary>
    /// Set when the task starts or is resumed and cleared in FinishUpgrade. While it is set, both
    /// add handlers and TryAutoStartUpgrade return at once, so a price is not paid or started
    /// twice.
    /// </summary>
    private bool _isUpgrading;
    private int _depositedCurrency;
    private readonly Dictionary<PoolKey, int> _depositedResources = new();
    private ToolUpgradeRequirementSlotUI? _currencySlotUI;
    /// <summary>
    /// Kept in the order of the price's resources, because RefreshUI pairs slot i with resource i.
    /// </summary>
    private readonly List<ToolUpgradeRequirementSlotUI> _resourceSlotUIs = new();
    private InventoryService? _inventory;
    private CurrencySO[] _currencies = [];

    public bool IsUpgrading => _isUpgrading;

    public bool IsPopupOpen => _popUpOpened;

    public ToolUpgradePopup? Popup => _popup;

    public int DepositedCurrency => _depositedCurrency;

    public int DepositedResource(PoolKey key) => _depositedResources.GetValueOrDefault(key);

    /// <summary>
    /// Level 2 gives "UpgradeTool_2". The id is built from the level being left, so it can be
    /// worked out again after a restart to find the running task, as long as the level has not been
    /// raised.
    /// </summary>
    public static string TaskId(int fromLevel) => string.Format(CultureInfo.InvariantCulture, TaskIdFormat, fromLevel);

    private ToolManager? Tools => _player?.ToolManager;

    protected override void Start()
    {
        if (ServiceLocator.HasService<InventoryService>())
        {
            _inventory = ServiceLocator.GetService<InventoryService>();
            if (_inventory is not null) _inventory.OnItemChanged += HandleItemChanged;
        }
        // Money earned while the popup is open must make its add button usable, as items do.
        if (ServiceLocator.HasService<CurrencyService>()) _currencies = ServiceLocator.GetService<CurrencyService>()!.currencyArray;
        foreach (var currency in _currencies) currency.OnCurrencyChanged += HandleCurrencyChanged;
        if (SaveService.Has(PendingInfoLevelKey)) StartRoutine(ShowPendingInfo());
        StartRoutine(ResumeUpgrade());
    }

    // An upgrade restored mid-timer has no timer popup to claim it: it claims itself as the popup would.
    private IEnumerator ResumeUpgrade()
    {
        // The lookups wait for one yield, so they do not depend on the player and the task service
        // being registered before this Start runs.
        yield return null;
        _player ??= FindPlayer();
        if (Tools is not { } tools || TimeTasks() is not { } tasks || _isUpgrading) yield break;
        var taskId = TaskId(tools.CurrentToolLevel);
        if (!tasks.IsTaskActive(taskId)) yield break;
        // The session is set up here because the player may never enter the trigger before the
        // task is claimed.
        EnsureSession();
        _isUpgrading = true;
        tasks.RegisterCallback(taskId, FinishUpgrade);
        tasks.ClaimWhenReady(taskId, ProcessTimerPopup.AutoClaimSeconds, this);
    }

    // A run that ended with the info popup open never raised the level's event, and a tool quest waits for it.
    private IEnumerator ShowPendingInfo()
    {
        yield return null;
        _player ??= FindPlayer();
        // The saved level must equal the current one, since the info popup describes whatever
        // level the tool has now. If they differ, or no player is found, the record is dropped and
        // nothing is shown.
        if (Tools is not { } tools || tools.CurrentToolLevel != SaveService.Get(PendingInfoLevelKey, 0))
        {
            SaveService.Delete<int>(PendingInfoLevelKey);
            yield break;
        }
        if (ServiceLocator.HasService<PopupService>()) ServiceLocator.GetService<PopupService>()!.Show<ToolUpgradeInfoPopup>();
    }

    protected override void OnDestroy()
    {
        // Unsubscribes through the references stored in Start, so no service lookup is needed
        // during teardown.
        if (_inventory is not null) _inventory.OnItemChanged -= HandleItemChanged;
        foreach (var currency in _currencies) currency.OnCurrencyChanged -= HandleCurrencyChanged;
        ClosePopup();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(PlayerTag) || IsFullyUpgraded()) return;
        EnsureSession();
        // With a task still active for this level, the visitor sees its timer instead of the
        // price.
        if (_isUpgrading && Tools is { } tools && TimeTasks() is { } tasks && tasks.IsTaskActive(TaskId(tools.CurrentToolLevel)))
        {
            ShowTimerPopup(TaskId(tools.CurrentToolLevel));
            return;
        }
        OpenPopup();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag(PlayerTag)) return;
        // The timer popup is only hidden, not closed, so that coming back into the trigger can
        // show the same one again.
        if (IsAlive(_activeTimerPopup)) _activeTimerPopup!.SetVisible(false);
        ClosePopup();
    }

    /// <summary>
    /// True at the maximum level, and also when the price list has no entry for the current level
    /// or a free one. An unknown player, or a missing price list below the maximum, gives false, so
    /// callers must still check Tools and _currentCost for themselves.
    /// </summary>
    public bool IsFullyUpgraded()
    {
        _player ??= FindPlayer();
        if (Tools is not { } tools) return false;
        if (tools.CurrentToolLevel >= tools.MaxLevel) return true;
        if (costsData is null) return false;
        return costsData.GetCostForFromLevel(tools.CurrentToolLevel) is not { } cost || cost.IsFree;
    }

    public void OnClickAddCurrency()
    {
        if (_isUpgrading) return;
        EnsureSession();
        if (_currentCost is not { } cost) return;
        // With a price of 500, 200 deposited and 120 owned, 300 is missing, 120 is paid and the
        // deposit becomes 320. Taking the smaller of owned and missing keeps the deposit from
        // passing the price and the player from paying more than they have.
        var missing = cost.CurrencyAmount - _depositedCurrency;
        if (missing > 0 && ServiceLocator.HasService<CurrencyService>())
        {
            var currency = ServiceLocator.GetService<CurrencyService>()!;
            var owned = currency.GetCurrency(cost.CurrencyType, false);
            if (owned > 0)
            {
                var pay = Math.Min(owned, missing);
                _depositedCurrency += pay;
                using (SaveService.Batch())
                {
                    SaveDeposits();
                    currency.RemoveCurrency(cost.CurrencyType, pay, false);
                }
                AfterPayment();
                return;
            }
        }
        // Reached when nothing is missing or nothing is owned; the slots are redrawn and no
        // payment is made.
        RefreshUI();
    }

    public void OnClickAddResource(PoolKey key)
    {
        if (_isUpgrading) return;
        EnsureSession();
        if (_currentCost is not { } cost) return;
        // A key that is not part of the price requires 0, so nothing is missing and nothing is
        // taken from the inventory.
        var missing = RequiredAmount(cost, key) - _depositedResources.GetValueOrDefault(key);
        if (missing > 0 && _inventory is not null)
        {
            var owned = _inventory.GetItemCount(key);
            if (owned > 0)
            {
                var pay = Math.Min(owned, missing);
                _depositedResources[key] = _depositedResources.GetValueOrDefault(key) + pay;
                using (SaveService.Batch())
                {
                    SaveDeposits();
                    _inventory.RemoveItem(key, pay);
                }
                AfterPayment();
                return;
            }
        }
        RefreshUI();
    }

    // Callers save the deposit before the payment leaves the player, so whoever hears of the payment reads the new deposit.
    private void AfterPayment()
    {
        RefreshUI();
        TryAutoStartUpgrade();
    }

    private static int RequiredAmount(LevelCost cost, PoolKey key)
    {
        foreach (var resource in cost.Resources)
            if (resource.Key == key) return resource.Amount;
        return 0;
    }

    /// <summary>
    /// Brings the deposits, price and slots in line with the current tool level. It is called
    /// before each step that relies on them and returns early when the level has not changed, so
    /// repeated calls keep what was paid. The player is looked up afresh each time.
    /// </summary>
    private void EnsureSession()
    {
        _player = FindPlayer();
        if (Tools is not { } tools) return;
        // Nothing is left to buy, so the price is dropped and the slots are removed, and RefreshUI
        // then writes "MAX" in an open popup.
        if (IsFullyUpgraded())
        {
            _currentCost = null;
            _sessionFromLevel = tools.CurrentToolLevel;
            BuildSlots(null);
            RefreshUI();
            return;
        }
        if (tools.CurrentToolLevel == _sessionFromLevel) return;
        var oldLevel = _sessionFromLevel;
        _sessionFromLevel = tools.CurrentToolLevel;
        // The first session takes up the saved deposits. If the level changed during a session,
        // say from 2 to 3, the deposits were meant for the old price, so they are cleared and the
        // empty state is saved.
        if (oldLevel == -1) LoadDeposits();
        else
        {
            ClearDeposits();
            SaveDeposits();
        }
        _currentCost = costsData?.GetCostForFromLevel(tools.CurrentToolLevel);
        BuildSlots(_currentCost);
    }

    private void OpenPopup()
    {
        if (_popUpOpened || IsFullyUpgraded() || !ServiceLocator.HasService<PopupService>()) return;
        var popup = ServiceLocator.GetService<PopupService>()!.Create<ToolUpgradePopup>();
        if (popup is null) return;
        // The popup must be stored before the calls below, because BuildSlots and RefreshUI do
        // nothing without one.
        _popup = popup;
        _popUpOpened = true;
        popup.OnInstantCompleteClicked += FinishUpgrade;
        if (popupWorldTarget is not null) popup.BindToWorld(popupWorldTarget);
        popup.Appear();
        EnsureSession();
        // EnsureSession skips the slots when the level is unchanged, as on a second visit, so the
        // new popup needs them built here.
        BuildSlots(_currentCost);
        RefreshUI();
        // Loaded deposits may already cover the whole price, in which case the upgrade starts
        // without another payment.
        TryAutoStartUpgrade();
    }

    /// <summary>
    /// May be called with no popup open, as OnDestroy and OnTriggerExit do; then it only resets the
    /// fields. The slot references are dropped with the popup so that no later refresh reaches
    /// them.
    /// </summary>
    private void ClosePopup()
    {
        if (_popUpOpened && _popup is { } popup)
        {
            _popUpOpened = false;
            popup.OnInstantCompleteClicked -= FinishUpgrade;
            if (IsAlive(popup))
            {
                popup.UnbindFromWorld();
                popup.Disappear();
            }
        }
        _popUpOpened = false;
        _popup = null;
        _currencySlotUI = null;
        _resourceSlotUIs.Clear();
    }

    private void BuildSlots(LevelCost? cost)
    {
        if (_popup is not { } popup || !IsAlive(popup)) return;
        // Walks from the last child to the first, so the indexes still to be visited stay valid if
        // a removal shifts the children.
        if (popup.SlotContainer is { } container)
            for (var i = container.ChildCount - 1; i >= 0; i--) Destroy(container.GetChild(i).GameObject);
        _currencySlotUI = null;
        _resourceSlotUIs.Clear();
        if (cost is null) return;
        _currencySlotUI = MakeSlot(popup, cost.CurrencyType.ToString(), cost.CurrencyAmount, Icon(PoolKey.Money), OnClickAddCurrency);
        foreach (var resource in cost.Resources)
        {
            // Adds a zero only where no deposit is recorded, so an amount loaded from the save is
            // kept.
            _depositedResources.TryAdd(resource.Key, 0);
            var key = resource.Key;
            if (MakeSlot(popup, key.ToString(), resource.Amount, Icon(key), () => OnClickAddResource(key)) is { } slot) _resourceSlotUIs.Add(slot);
        }
    }

    private static ToolUpgradeRequirementSlotUI? MakeSlot(ToolUpgradePopup popup, string name, int required, string? icon, Action onAdd)
    {
        if (popup.SlotTemplate is not { } template) return null;
        var slot = template.Instantiate(popup.SlotContainer).GetComponent<ToolUpgradeRequirementSlotUI>();
        slot?.Setup(name, required, icon, onAdd);
        return slot;
    }

    private void RefreshUI()
    {
        if (_popup is not { } popup || !IsAlive(popup)) return;
        popup.SetUpgrading(_isUpgrading);
        if (Tools is not { } tools)
        {
            SetLevelText(popup, "LVL -");
            return;
        }
        if (IsFullyUpgraded())
        {
            SetLevelText(popup, "MAX");
            return;
        }
        // The text is one above the current level: a tool at level 2 reads "LVL 3".
        SetLevelText(popup, "LVL " + (tools.CurrentToolLevel + 1).ToString(CultureInfo.InvariantCulture));
        if (_currentCost is not { } cost) return;

        var owned = ServiceLocator.HasService<CurrencyService>() ? ServiceLocator.GetService<CurrencyService>()!.GetCurrency(cost.CurrencyType, false) : 0;
        _currencySlotUI?.Refresh(_depositedCurrency, owned, _isUpgrading);
        for (var i = 0; i < cost.Resources.Count && i < _resourceSlotUIs.Count; i++)
        {
            var key = cost.Resources[i].Key;
            _resourceSlotUIs[i].Refresh(_depositedResources.GetValueOrDefault(key), _inventory?.GetItemCount(key) ?? 0, _isUpgrading);
        }
        if (costsData is not null)
        {
            // A next level without a price entry has damage 0, which is passed on as having no
            // next level and appears as "MAX".
            var next = costsData.GetDamageForLevel(tools.CurrentToolLevel + 1);
            popup.SetDamageTexts(costsData.GetDamageForLevel(tools.CurrentToolLevel), next, next > 0);
        }
    }

    private static void SetLevelText(ToolUpgradePopup popup, string text)
    {
        if (popup.LevelText is not null) popup.LevelText.Value = text;
    }

    /// <summary>
    /// Without a price this is false, so an upgrade cannot start before a session has found one.
    /// Lines that require 0 count as paid.
    /// </summary>
    private bool AreAllDeposited()
    {
        if (_currentCost is not { } cost || _depositedCurrency < cost.CurrencyAmount) return false;
        foreach (var resource in cost.Resources)
            if (_depositedResources.GetValueOrDefault(resource.Key) < resource.Amount) return false;
        return true;
    }

    private void TryAutoStartUpgrade()
    {
        if (_isUpgrading) return;
        EnsureSession();
        if (Tools is not { } tools || IsFullyUpgraded() || _currentCost is not { } cost || !AreAllDeposited()) return;
        // The flag is set before the popup closes and the task starts, so nothing called from
        // there can pay or start again.
        _isUpgrading = true;
        ClosePopup();
        var taskId = TaskId(tools.CurrentToolLevel);
        // Without a task service there is no timer to wait for, and the upgrade finishes at once.
        if (TimeTasks() is not { } tasks)
        {
            FinishUpgrade();
            return;
        }
        // A duration of zero or less becomes 1, while 30 stays 30.
        tasks.StartTask(taskId, cost.UpgradeDuration > 0f ? cost.UpgradeDuration : 1f, FinishUpgrade);
        if (!IsAlive(_activeTimerPopup)) ShowTimerPopup(taskId);
    }

    /// <summary>
    /// Reuses a living timer popup by making it visible again, and creates one only when there is
    /// none. It floats over popupWorldTarget, or over the station itself if that is unset.
    /// </summary>
    private void ShowTimerPopup(string taskId)
    {
        if (IsAlive(_activeTimerPopup))
        {
            _activeTimerPopup!.SetVisible(true);
            return;
        }
        if (!ServiceLocator.HasService<PopupService>()) return;
        _activeTimerPopup = ServiceLocator.GetService<PopupService>()!.Show<ProcessTimerPopup>();
        if (_activeTimerPopup is not { } timer) return;
        // The tool being worked on, not the coin it was paid with.
        timer.Setup(taskId, Tools?.GetCurrentToolSprite());
        timer.BindToWorld(popupWorldTarget ?? Transform);
    }

    /// <summary>
    /// Ends an upgrade whether it was claimed, completed instantly or run without a timer. The
    /// deposits are cleared in memory first, because SaveDeposits writes whatever the fields hold.
    /// </summary>
    private void FinishUpgrade()
    {
        _isUpgrading = false;
        if (IsAlive(_activeTimerPopup)) _activeTimerPopup!.Disappear();
        _activeTimerPopup = null;
        ClearDeposits();
        using (SaveService.Batch())
        {
            SaveDeposits();
            // The level must rise before the pending key is written, since the key holds the level
            // reached: going from 2 to 3 stores 3. The cleared deposits, the new level and the key
            // share one batch because they describe the same step.
            Tools?.UpgradeTool();
            if (Tools is { } tools) SaveService.Set(PendingInfoLevelKey, tools.CurrentToolLevel);
        }
        // Forces EnsureSession to set up the next level even though a session was open. It then
        // loads the empty deposits saved just above.
        _sessionFromLevel = -1;
        EnsureSession();
        BuildSlots(_currentCost);
        if (ServiceLocator.HasService<PopupService>()) ServiceLocator.GetService<PopupService>()!.Show<ToolUpgradeInfoPopup>();
    }

    private void HandleItemChanged(PoolKey key, int count)
    {
        // Only the display follows the change. New items or money enable an add button but are not
        // deposited until it is clicked.
        if (_popUpOpened) RefreshUI();
    }

    private void HandleCurrencyChanged(float amount)
    {
        if (_popUpOpened) RefreshUI();
    }

    /// <summary>
    /// Without saved values the deposits start at 0 and empty. The dictionary is cleared first, so
    /// entries in memory do not mix with the loaded ones.
    /// </summary>
    private void LoadDeposits()
    {
        _depositedCurrency = SaveService.Get(SAVE_KEY_CURRENCY, 0);
        _depositedResources.Clear();
        if (!SaveService.Has(SAVE_KEY_RESOURCES)) return;
        SaveService.GetJsonOrSetAside(SAVE_KEY_RESOURCES, new Dictionary<PoolKey, int>(), "the upgrade's resources are owed again", out var stored);
        foreach (var (key, count) in stored) _depositedResources[key] = count;
    }

    private void ClearDeposits()
    {
        _depositedCurrency = 0;
        _depositedResources.Clear();
    }

    private void SaveDeposits()
    {
        SaveService.Set(SAVE_KEY_CURRENCY, _depositedCurrency);
        SaveService.Set(SAVE_KEY_RESOURCES, _depositedResources);
    }

    private string? Icon(PoolKey key)
    {
        // The HUD is searched for on first need and then kept. Without one the icon is null, and
        // the slot turns its image off.
        inventoryHUD ??= FindObjectOfType<InventoryHUD>();
        return inventoryHUD?.GetIcon(key);
    }

    private static Player? FindPlayer() => ServiceLocator.HasService<Player>() ? ServiceLocator.GetService<Player>() : null;

    private static TimeTaskService? TimeTasks() => ServiceLocator.HasService<TimeTaskService>() ? ServiceLocator.GetService<TimeTaskService>() : null;
}
