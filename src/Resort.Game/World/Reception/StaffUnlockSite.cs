/*
 * Sells a worker for money, taken one unit at a time while the player stands in the trigger. The
 * trigger events set a flag, Update turns elapsed time into calls of ProcessPayment, and the
 * payment that brings the debt to zero calls UnlockStaff. Two save keys carry the state between
 * runs: one holds what is still owed, the other that the hire is done. Start reads the second
 * first and, if it is set, goes through InstantComplete, which neither saves nor touches the
 * quest.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Tweens;
using Resort.Game.Framework.Currency;
using Resort.Game.Framework.Pools;
using Resort.Game.Framework.Quests;
using Resort.Game.Framework.Saves;
using Resort.Game.Framework.Services;
using Resort.Game.World.Construction;

namespace Resort.Game.World.Reception;

/// <summary>
/// A spot where the player hires a member of staff: standing in it pays its money price one unit at a time; once
/// paid the worker starts and the quest interaction completes. What is still owed is saved with every unit paid.
/// </summary>
public sealed class StaffUnlockSite : Behaviour, IPlayerTriggerTarget
{
    public string _unlockID = "Receptionist_1";
    public string _staffName = "Receptionist";
    public CheckInWorker? _workerToUnlock;
    public ConstructionSiteGroundUI? _groundUI;
    public GameObject? _unlockGraphicsRoot;
    public Transform? _collectPoint;
    public QuestInteractable? _questInteraction;
    public int _totalMoneyCost = 500;
    public float _transferSpeed = 35f;
    public float _jumpDuration = 0.35f;

    /// <summary>
    /// The ground UI's Refresh takes a resource price as well; this site costs only money, so it
    /// passes this shared empty one.
    /// </summary>
    private static readonly Dictionary<PoolKey, int> NoResources = new();

    private int _remainingMoney;
    private bool _isUnlocked;
    private bool _isPlayerInside;
    private float _transferTimer;
    /// <summary>
    /// The label's scale as read in Start; PlayScaleEffect goes back to it before each punch.
    /// </summary>
    private Vector3 _uiOriginalScale = Vector3.One;

    public bool IsCompleted => _isUnlocked;

    public int RemainingMoney => _remainingMoney;

    public string ProgressKey => _unlockID + "_RemainingMoney";

    public string CompletedKey => _unlockID + "_Unlocked";

    protected override void Start()
    {
        if (_groundUI is not null) _uiOriginalScale = _groundUI.Transform.LocalScale;
        // This must be checked before the progress, because finishing deletes the progress key and
        // the full price would seem owed again.
        if (SaveService.Get(CompletedKey, false))
        {
            InstantComplete();
            return;
        }
        _remainingMoney = SaveService.Has(ProgressKey) ? SaveService.Get(ProgressKey, _totalMoneyCost) : _totalMoneyCost;
        UpdateUI();
    }

    protected override void Update()
    {
        if (_isUnlocked || !_isPlayerInside) return;
        _transferTimer += Time.DeltaTime;
        // At 35 units a second a unit takes about 0.0286 s. A frame of 0.1 s thus pays three units
        // and carries about 0.014 s over, so the rate does not hang on the frame rate.
        var interval = 1f / _transferSpeed;
        while (_transferTimer >= interval)
        {
            _transferTimer -= interval;
            // The unit that completes the price still returns true; the next call finds nothing
            // owed and ends the loop.
            if (!ProcessPayment()) break;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(ConstructionSite.PlayerTag)) SetPlayerInside(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(ConstructionSite.PlayerTag)) SetPlayerInside(false);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) SaveProgress();
    }

    protected override void OnApplicationQuit() => SaveProgress();

    public void SetPlayerInside(bool inside)
    {
        // Once hired, entering and leaving no longer matter, and no progress is written.
        if (_isUnlocked) return;
        _isPlayerInside = inside;
        if (!inside) SaveProgress();
    }

    /// <summary>Takes one unit of money; true when it paid.</summary>
    public bool ProcessPayment()
    {
        if (_remainingMoney <= 0) return false;
        // Without a registered service the scene is searched for one; if that finds nothing
        // either, no unit is taken.
        var currency = ServiceLocator.HasService<CurrencyService>() ? ServiceLocator.GetService<CurrencyService>() : FindObjectOfType<CurrencyService>();
        if (currency is null || !currency.CanAfford(CurrencyType.Money, 1, false)) return false;
        // The unit leaves the wallet and what is owed in one commit, so a killed run never charges it twice.
        using (SaveService.Batch())
        {
            currency.RemoveCurrency(CurrencyType.Money, 1, false);
            _remainingMoney--;
            SaveService.Set(ProgressKey, _remainingMoney);
        }
        // The unit is already paid and saved here, so what follows only shows it.
        LaunchVisual();
        UpdateUI();
        if (_remainingMoney <= 0) UnlockStaff();
        return true;
    }

    public void UpdateUI() => _groundUI?.Refresh(NoResources, _remainingMoney, _staffName);

    public void UnlockStaff()
    {
        // Set first, so that Update takes no more money and SaveProgress cannot write back the key
        // deleted below.
        _isUnlocked = true;
        // Both keys change in one batch, so a finished hire is not stored beside a leftover debt.
        using (SaveService.Batch())
        {
            SaveService.Set(CompletedKey, true);
            SaveService.Delete<int>(ProgressKey);
        }
        HideSite();
        _workerToUnlock?.UnlockAndStartWorking();
        _questInteraction?.InteractAndComplete();
    }

    /// <summary>
    /// Brings a site that was already paid to its finished state: hidden, with the worker started.
    /// The quest interaction is left to UnlockStaff, at the moment of the hire.
    /// </summary>
    public void InstantComplete()
    {
        _isUnlocked = true;
        HideSite();
        _workerToUnlock?.UnlockAndStartWorking();
    }

    public void PlayScaleEffect()
    {
        if (_groundUI is null) return;
        var label = _groundUI.Transform;
        // A punch still running would leave the label at a scale in between, so it is ended and
        // the scale restored before the next begins.
        label.KillTweens();
        label.LocalScale = _uiOriginalScale;
        label.TweenPunchScale(_uiOriginalScale * ConstructionSite.PunchStrength, ConstructionSite.PunchSeconds, 10, 1f);
    }

    private void SaveProgress()
    {
        // An untouched price is not stored, so such a site keeps taking its price from
        // _totalMoneyCost.
        if (_isUnlocked || _remainingMoney >= _totalMoneyCost) return;
        SaveService.Set(ProgressKey, _remainingMoney);
    }

    private void HideSite()
    {
        _groundUI?.GameObject.SetActive(false);
        _unlockGraphicsRoot?.SetActive(false);
    }

    /// <summary>
    /// Sends a pooled money sprite from above the player to the collect point, or to the site
    /// itself when none is set. It returns to the pool when the jump ends.
    /// </summary>
    private void LaunchVisual()
    {
        if (!ServiceLocator.HasService<PoolService>()) return;
        var pools = ServiceLocator.GetService<PoolService>()!;
        var visual = pools.Spawn(PoolKey.MoneySprite, Transform.Position, Quaternion.Identity);
        if (visual is null) return;
        if (GameObject.FindWithTag(ConstructionSite.PlayerTag) is { } player) visual.Transform.Position = player.Transform.Position + Vector3.UnitY;
        if (visual.GetComponent<Rigidbody>() is { } body)
        {
            // Physics is taken off the sprite so that the tween alone moves it, and its collider
            // becomes a trigger so that it pushes nothing.
            body.IsKinematic = true;
            body.Velocity = Vector3.Zero;
        }
        if (visual.GetComponent<Collider>() is { } collider) collider.IsTrigger = true;
        visual.Transform.TweenJump((_collectPoint ?? Transform).Position, ConstructionSite.JumpHeight, 1, _jumpDuration)
            .SetEase(Ease.InSine)
            .OnComplete(() => pools.Despawn(PoolKey.MoneySprite, visual));
    }
}
