/*
 * Holds one site's debt in _remainingCosts and _remainingMoney and carries it from the recipe or
 * the save to completion. StartSequence restores that state; SetPlayerInside then opens the
 * payment loop in Update, where TransferOne takes a unit and Paid saves, shows and reports it.
 * When IsFullyPaid turns true, StartBuildProcess starts a task whose callback is CompleteBuilding,
 * or leaves the timer to a group if DisableIndividualTimer is set. A group also overwrites the
 * debt through SyncProgress. Save keys and the task id derive from _buildingID, which must
 * therefore be unique among sites.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using Engine;
using Engine.Input;
using Engine.Physics;
using Engine.Tweens;
using Engine.UI;
using Resort.Game.Framework.Currency;
using Resort.Game.Framework.Events;
using Resort.Game.Framework.Menus;
using Resort.Game.Framework.Pools;
using Resort.Game.Framework.Saves;
using Resort.Game.Framework.Services;
using Resort.Game.World.Resources;
using Resort.Game.World.Rooms;
using Resort.Game.World.TimedTasks;
using Debug = Engine.Logging.Debug;

namespace Resort.Game.World.Construction;

/// <summary>
/// A ruin that the player turns into a facility: while the player stands in its trigger it takes one unit at a time,
/// money first, then resources in recipe order, each flying from the player into the site; once nothing is owed it
/// runs its build timer, and the claim of that timer completes it.
/// </summary>
public sealed class ConstructionSite : Behaviour, IPlayerTriggerTarget
{
    public const string PlayerTag = "Player";
    public const string TaskPrefix = "Build_";
    public const float JumpHeight = 2.5f;
    public const float PunchStrength = 0.15f;
    public const float PunchSeconds = 0.1f;
    public const float PopInSeconds = 0.5f;
    private const float PlayerProbeHeight = 0.5f;

    /// <summary>Building identifier, what it still owes by kind (the live map), money still owed.</summary>
    public static event Action<string, Dictionary<PoolKey, int>, int>? OnSiteProgressUpdated
    {
        add => EngineContext.Current.Local<ConstructionEvents>().SiteProgressUpdated += value;
        remove => EngineContext.Current.Local<ConstructionEvents>().SiteProgressUpdated -= value;
    }

    public string _buildingID = "";
    public BuildingRecipeData? _recipeData;
    public GameEvent? onBuildEvent;
    public GameObject? _ruinedRoot;
    public GameObject? _completedRoot;
    public Text? _costText;
    public Transform? _textRoot;
    public Transform? _collectPoint;
    public ConstructionSiteGroundUI? _groundUI;
    public ResortBuilding? _targetResort;
    public float _resourcesPerSecond = 35f;
    public float _jumpDuration = 0.35f;
    public GameObject?[] AnyObjectToUnlock = [];

    public event Action? OnCompleted;

    private Dictionary<PoolKey, int> _remainingCosts = new();
    private int _remainingMoney;
    private bool _isCompleted;
    private bool _isPlayerInside;
    private float _transferTimer;
    private Vector3 _textOriginalScale = Vector3.One;
    private ProcessTimerPopup? _activeTimerPopup;
    private readonly StringBuilder _costLines = new();

    public bool IsCompleted => _isCompleted;

    public string BuildingID => _buildingID;

    /// <summary>Set by a construction group: the site then starts no build task and shows no timer of its own.</summary>
    public bool DisableIndividualTimer { get; set; }

    /// <summary>
    /// With the id hut the keys are hut_Remaining, hut_Remaining_Money and hut_Completed; changing
    /// an id leaves the saved progress behind under the old keys.
    /// </summary>
    public string ProgressKey => _buildingID + "_Remaining";

    public string MoneyProgressKey => _buildingID + "_Remaining_Money";

    public string CompletedKey => _buildingID + "_Completed";

    public string TaskId => TaskPrefix + _buildingID;

    public bool IsPlayerInside => _isPlayerInside;

    public int RemainingMoney => _remainingMoney;

    public IReadOnlyDictionary<PoolKey, int> RemainingCosts => _remainingCosts;

    /// <summary>
    /// Also true when nothing was ever owed, for instance without a recipe, so StartSequence checks
    /// in addition that the recipe has cost lines.
    /// </summary>
    public bool IsFullyPaid
    {
        get
        {
            if (_remainingMoney > 0) return false;
            foreach (var count in _remainingCosts.Values)
                if (count > 0) return false;
            return true;
        }
    }

    private static TimeTaskService? Tasks => ServiceLocator.HasService<TimeTaskService>() ? ServiceLocator.GetService<TimeTaskService>() : null;

    protected override void Start() => StartRoutine(StartSequence());

    private IEnumerator StartSequence()
    {
        _targetResort = FindFacility();
        if (_textRoot is not null) _textOriginalScale = _textRoot.LocalScale;
        if (SaveService.Get(CompletedKey, false))
        {
            InstantComplete();
            yield break;
        }
        _isCompleted = false;
        InitializeCosts();
        // The progress event at the end is raised a frame later than the costs are set, so
        // listeners that subscribe during the first frame still receive it.
        yield return null;

        if (IsFullyPaid && _recipeData is { Costs.Count: > 0 } && !DisableIndividualTimer)
        {
            // A claimed build task saves the site as completed in the same commit, so a paid site without its task lost
            // the task (an unreadable save): it builds again, and its claim raises the build event its quest waits for.
            if (_recipeData.BuildDuration <= 0f || Tasks is not { } tasks)
            {
                CompleteBuilding();
                yield break;
            }
            if (!tasks.IsTaskActive(TaskId))
            {
                Debug.LogWarning($"[ConstructionSite] The build task of {_buildingID} is lost; the paid site builds again.");
                tasks.StartTask(TaskId, _recipeData.BuildDuration, CompleteBuilding);
            }
            // A task kept from an earlier run has no link to this object until its callback is
            // registered. One started just above is given the same callback again, and
            // CompleteBuilding acts only on its first call.
            tasks.RegisterCallback(TaskId, CompleteBuilding);
            tasks.ClaimWhenReady(TaskId, ProcessTimerPopup.AutoClaimSeconds, this);
        }
        UpdateVisuals();
        UpdateUI();
    }

    private void InitializeCosts()
    {
        // A readable stored map wins over the recipe, so a recipe changed later does not alter a
        // site already in progress.
        if (SaveService.Has(ProgressKey)
            && SaveService.GetJsonOrSetAside(ProgressKey, new Dictionary<PoolKey, int>(), "what the site owes is rebuilt from its recipe", out var stored))
        {
            _remainingCosts = stored;
        }
        else
        {
            if (_recipeData is null) return;
            var money = 0;
            _remainingCosts = new Dictionary<PoolKey, int>();
            // Money lines are added up and kept apart from the map: lines of 20 money, 30 money
            // and 30 wood give 50 money and a map with wood at 30. A resource needs a single line,
            // since a later one replaces the earlier amount; resource amounts of zero or less are
            // left out.
            foreach (var cost in _recipeData.Costs)
            {
                if (cost.ResourceType == PoolKey.Money) money = SaturatingMath.Add(money, cost.Amount);
                else if (cost.Amount > 0) _remainingCosts[cost.ResourceType] = cost.Amount;
            }
            _remainingMoney = money;
            // A stored money debt is kept even when the map is rebuilt, and the read below puts it
            // back over the recipe's sum, so money already paid is not charged twice.
            if (!SaveService.Has(MoneyProgressKey)) SaveService.Set(MoneyProgressKey, money);
        }
        if (SaveService.Has(MoneyProgressKey)) _remainingMoney = SaveService.Get(MoneyProgressKey, 0);
    }

    protected override void Update()
    {
        if (_isCompleted) return;
        if (!_isPlayerInside) return;
        _transferTimer += Time.DeltaTime;
        // At 35 units per second the interval is about 0.0286 s, so a frame of 0.1 s can pay three
        // units and leaves about 0.0143 s for the next. A rate of zero gives an infinite interval
        // and no payment.
        var interval = 1f / _resourcesPerSecond;
        while (_transferTimer >= interval)
        {
            _transferTimer -= interval;
            if (!TransferOne()) break;
        }
        if (Input.GetKeyDown(KeyCode.Backspace)) CompleteBuilding();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(PlayerTag) && !_isCompleted) SetPlayerInside(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(PlayerTag)) SetPlayerInside(false);
    }

    public void SetPlayerInside(bool inside)
    {
        if (_isCompleted) return;
        if (!inside)
        {
            _isPlayerInside = false;
            if (_activeTimerPopup is not null && !DisableIndividualTimer && IsAlive(_activeTimerPopup)) _activeTimerPopup.SetVisible(false);
            return;
        }
        // A running build only needs its timer shown; the payment loop stays off because
        // _isPlayerInside is not set.
        if (!DisableIndividualTimer && Tasks is { } tasks && tasks.IsTaskActive(TaskId))
        {
            if (_activeTimerPopup is not null && IsAlive(_activeTimerPopup) && !_activeTimerPopup.IsClosing) _activeTimerPopup.SetVisible(true);
            else OpenTimerPopup();
            return;
        }
        _isPlayerInside = true;
    }

    /// <summary>
    /// Only fills a gap: a recipe the site already has stays.
    /// </summary>
    public void InjectRecipe(BuildingRecipeData recipe) => _recipeData ??= recipe;

    /// <summary>Takes over a group's shared progress.</summary>
    public void SyncProgress(Dictionary<PoolKey, int> costs, int money)
    {
        // Copied because the argument is the paying site's live map; sharing it would let two
        // sites count down the same numbers. Each site then saves its copy, so it can restore the
        // group's debt by itself.
        _remainingCosts = new Dictionary<PoolKey, int>(costs);
        _remainingMoney = money;
        ForceSave();
        UpdateUIOnly();
        RaiseProgress();
    }

    public void GroupCompleteBuilding() => CompleteBuilding();

    public void CheckCompletion()
    {
        if (IsFullyPaid) StartBuildProcess();
    }

    /// <summary>
    /// Pays at most one unit; true when it paid. The unit leaves the player and enters what the site owes in one
    /// commit, so a killed run neither charges it twice nor loses it.
    /// </summary>
    private bool TransferOne()
    {
        if (!ServiceLocator.HasService<InventoryService>()) return false;
        var inventory = ServiceLocator.GetService<InventoryService>()!;
        // Held until the method returns, so it also covers the ForceSave in Paid and, for the last
        // unit, the start of the build task.
        using var batch = SaveService.Batch();
        if (_remainingMoney > 0)
        {
            var currency = ServiceLocator.HasService<CurrencyService>() ? ServiceLocator.GetService<CurrencyService>() : FindObjectOfType<CurrencyService>();
            // Money that cannot be afforded does not block the rest: with 5 money and 3 wood owed,
            // a player with two logs and no money pays two units of wood, and the third call
            // returns false.
            if (currency is not null && currency.CanAfford(CurrencyType.Money, 1, false))
            {
                currency.RemoveCurrency(CurrencyType.Money, 1, false);
                _remainingMoney--;
                Paid(PoolKey.MoneySprite);
                return true;
            }
        }
        var kind = PoolKey.None;
        foreach (var (candidate, count) in _remainingCosts)
            if (count > 0 && inventory.GetItemCount(candidate) >= 1)
            {
                kind = candidate;
                break;
            }
        if (kind == PoolKey.None) return false;
        inventory.RemoveItem(kind, 1);
        _remainingCosts[kind]--;
        Paid(kind);
        return true;
    }

    private void Paid(PoolKey visual)
    {
        // The unit is saved before its flight is shown; the flight counts nothing, so it may be
        // missing without changing the debt. UpdateUI raises the progress event, through which a
        // group may start its build before this method goes on.
        ForceSave();
        LaunchVisual(visual);
        UpdateUI();
        PunchText();
        if (IsFullyPaid) StartBuildProcess();
    }

    private void LaunchVisual(PoolKey kind)
    {
        if (!ServiceLocator.HasService<PoolService>()) return;
        var pools = ServiceLocator.GetService<PoolService>()!;
        var visual = pools.Spawn(kind, Transform.Position, Quaternion.Identity);
        if (visual is null) return;
        if (GameObject.FindWithTag(PlayerTag) is { } player) visual.Transform.Position = player.Transform.Position + Vector3.UnitY;
        if (visual.GetComponent<Rigidbody>() is { } body)
        {
            // Physics is taken off the flying item: as a kinematic body it follows the tween, and
            // as a trigger it blocks nobody.
            body.IsKinematic = true;
            body.Velocity = Vector3.Zero;
        }
        if (visual.GetComponent<Collider>() is { } collider) collider.IsTrigger = true;
        var landing = (_collectPoint ?? Transform).Position;
        visual.Transform.TweenJump(landing, JumpHeight, 1, _jumpDuration)
            .SetEase(Ease.InSine)
            .OnComplete(() => pools.Despawn(kind, visual));
    }

    private void PunchText()
    {
        if (_textRoot is not { } root) return;
        // At 35 payments per second a new punch begins about every 0.03 s, inside the 0.1 s of the
        // last one; without killing that tween and resetting the scale, each would start from a
        // stretched text and the size would drift.
        root.KillTweens();
        root.LocalScale = _textOriginalScale;
        root.TweenPunchScale(_textOriginalScale * PunchStrength, PunchSeconds, 10, 1f);
    }

    private void StartBuildProcess()
    {
        ForceSave();
        _groundUI?.SetVisibility(false);
        _costText?.GameObject.SetActive(false);
        if (DisableIndividualTimer) return;
        if (_recipeData is { BuildDuration: > 0f } recipe && Tasks is { } tasks)
        {
            tasks.StartTask(TaskId, recipe.BuildDuration, CompleteBuilding);
            if (_activeTimerPopup is null || !IsAlive(_activeTimerPopup)) OpenTimerPopup();
            return;
        }
        CompleteBuilding();
    }

    private void OpenTimerPopup()
    {
        if (!ServiceLocator.HasService<PopupService>()) return;
        var popup = ServiceLocator.GetService<PopupService>()!.Show<ProcessTimerPopup>();
        if (popup is null) return;
        popup.Setup(TaskId, _recipeData?.buildingIcon);
        popup.BindToWorld(_textRoot ?? _collectPoint ?? Transform);
        _activeTimerPopup = popup;
    }

    public void CompleteBuilding()
    {
        if (_isCompleted) return;
        // Set before anything else, so that a second call, whether from a listener below or
        // another callback, returns at the check above.
        _isCompleted = true;
        _isPlayerInside = false;
        if (_activeTimerPopup is not null && IsAlive(_activeTimerPopup) && !_activeTimerPopup.IsClosing) _activeTimerPopup.Disappear();
        _activeTimerPopup = null;
        RestoreText();
        onBuildEvent?.Raise();
        // One commit swaps the debt for the completed flag, so a load does not find the site with
        // neither.
        using (SaveService.Batch())
        {
            SaveService.Set(CompletedKey, true);
            SaveService.Delete<string>(ProgressKey);
            SaveService.Delete<int>(MoneyProgressKey);
        }
        // Has to come before UpdateVisuals, which switches on the finished building around the
        // player.
        StepPlayerOut();
        UpdateVisuals();
        // Listeners see IsCompleted as true, but FinishFacility, which marks the facility ready
        // and unlocks objects, has not run yet.
        OnCompleted?.Invoke();
        if (_completedRoot is not null)
        {
            _completedRoot.Transform.LocalScale = Vector3.Zero;
            _completedRoot.Transform.TweenScale(1f, PopInSeconds).SetEase(Ease.OutBack);
        }
        FinishFacility();
    }

    /// <summary>
    /// A player still standing in the plot would be inside the finished building, which pushes it out wherever it
    /// can (onto a hut's roof, into a gap between toilet cabins): it steps out to the plot's label instead.
    /// </summary>
    private void StepPlayerOut()
    {
        if (_groundUI is null || GetComponent<Collider>() is not { Enabled: true } plot || GameObject.FindWithTag(PlayerTag) is not { } player) return;
        // The probe sits half a unit above the player's position, so a player whose position lies
        // right at the floor of the plot's bounds still counts as inside.
        if (!plot.Bounds.Contains(player.Transform.Position + Vector3.UnitY * PlayerProbeHeight)) return;
        player.Transform.Position = _groundUI.Transform.Position with { Y = player.Transform.Position.Y };
        if (player.GetComponent<Rigidbody>() is { } body) body.Velocity = Vector3.Zero;
    }

    /// <summary>Restores a site completed in an earlier run: no event, no save, no animation.</summary>
    public void InstantComplete()
    {
        _isCompleted = true;
        _isPlayerInside = false;
        RestoreText();
        UpdateVisuals();
        FinishFacility();
    }

    public void ForceSave()
    {
        using var batch = SaveService.Batch();
        SaveService.Set(ProgressKey, _remainingCosts);
        SaveService.Set(MoneyProgressKey, _remainingMoney);
    }

    /// <summary>
    /// Runs on completion and on restore alike, because the site saves neither the facility's
    /// readiness nor the state of the unlocked objects.
    /// </summary>
    private void FinishFacility()
    {
        (_targetResort ?? FindFacility())?.SetBuildingReady();
        _groundUI?.GameObject.SetActive(false);
        foreach (var unlock in AnyObjectToUnlock) unlock?.SetActive(true);
    }

    private void RestoreText()
    {
        if (_textRoot is null) return;
        _textRoot.KillTweens();
        _textRoot.LocalScale = _textOriginalScale;
    }

    private void UpdateVisuals()
    {
        _ruinedRoot?.SetActive(!_isCompleted);
        _completedRoot?.SetActive(_isCompleted);
        _costText?.GameObject.SetActive(false);
        if (!_isCompleted && GetComponent<Collider>() is { } collider) collider.Enabled = true;
    }

    private void UpdateUI()
    {
        UpdateUIOnly();
        RaiseProgress();
    }

    private void UpdateUIOnly()
    {
        if (_isCompleted) return;
        if (_costText is not null)
        {
            _costLines.Clear();
            foreach (var (kind, count) in _remainingCosts)
                if (count >= 1) _costLines.Append(CultureInfo.InvariantCulture, $"<sprite name=\"{kind}\"> {count}\n");
            _costText.Value = _costLines.ToString();
        }
        _groundUI?.Refresh(_remainingCosts, _remainingMoney, _recipeData?.buildingName ?? "");
    }

    /// <summary>
    /// Hands out the live map, not a copy: a listener that keeps it sees later payments, and one
    /// that must not has to copy it, as SyncProgress does.
    /// </summary>
    private void RaiseProgress() =>
        EngineContext.Current.Local<ConstructionEvents>().SiteProgressUpdated?.Invoke(_buildingID, _remainingCosts, _remainingMoney);

    /// <summary>
    /// Searches from the nearest outwards: the assigned facility, this object, its children
    /// including inactive ones such as a hidden completed root, then its parents.
    /// </summary>
    private ResortBuilding? FindFacility() =>
        _targetResort ?? GetComponent<ResortBuilding>() ?? GetComponentInChildren<ResortBuilding>(true) ?? GetComponentInParent<ResortBuilding>();
}
