/*
 * Runs a guest room through its cycle of stay, payment, dirt and cleaning. StartActivity admits a
 * guest and starts the Stay coroutine, which waits for it at the door, puts it to sleep, counts
 * down the stay, dirties the room, pays and releases the guest. _customersInside is the occupancy
 * that IsAvailable measures, while NeedsCleaning, also saved when the room has an ID, closes the
 * room until CleanRoom. No guest is admitted before SetBuildingReady has succeeded. Cleaning calls
 * by item index drive both the room visuals and the matching bar.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;
using Resort.Game.Framework.Currency;
using Resort.Game.Framework.Events;
using Resort.Game.Framework.QuestHud;
using Resort.Game.Framework.Quests;
using Resort.Game.Framework.Saves;
using Resort.Game.Framework.Services;
using Resort.Game.Framework.Utilities;
using Resort.Game.Framework.WorldUI;
using Resort.Game.World.Construction;
using Resort.Game.World.Guests;

namespace Resort.Game.World.Rooms;

/// <summary>
/// A room of the resort. It counts as built once the construction site that builds it is completed (at once when it
/// has none) and is then registered with the <see cref="BuildingManager"/> while it is enabled. It walks each guest
/// into bed, lets it sleep, wakes it, pays the stay and becomes dirty until the player cleans it.
/// </summary>
public sealed class ResortBuilding : Behaviour, ICustomerActivity
{
    public const float DoorReachDistance = 1.25f;
    public const float DoorCheckSeconds = 0.2f;
    /// <summary>
    /// Seconds of polling after which the stay goes on although the guest never came within reach,
    /// so a blocked guest does not hold its place for ever.
    /// </summary>
    public const float DoorWaitLimit = 20f;
    public const float SleepFadeSeconds = 0.5f;
    public const int RewardPieces = 5;
    public const float RewardRadius = 1f;
    public const string SaveKeyPrefix = "ResortBuilding_";

    public int MaxCapacity = 5;
    public ActivitySettings _settings = new();
    public Transform? _interactionPoint;
    public Transform? _doorPoint;
    public Transform? _manSleepPoint;
    public Transform? _womanSleepPoint;
    public float _insideBedYOffset = 0.15f;
    public float _enterBedMoveTime = 0.5f;
    public float _exitBedMoveTime = 0.5f;
    public float _wakeDuration = 1f;
    public Graphic? sleepFadeSprite;
    public WorldProgressBar? _activityProgressBar;
    /// <summary>
    /// Matched by index with the items of the room visuals; empty slots are skipped.
    /// </summary>
    public WorldProgressBar?[] _itemCleaningBars = [];
    public RoomVisualController? _roomVisuals;
    public ConstructionSite? _constructionSite;
    public GameEvent? _onRoomBecameDirty;
    public string _buildingID = "";
    public GameObject? _cleaningSign;

    /// <summary>
    /// Holds guests from their admission on, so one still walking to the door already takes up a
    /// place.
    /// </summary>
    private readonly List<CustomerController> _customersInside = new();
    private bool _isReady;

    public bool IsReady => _isReady;

    public bool NeedsCleaning { get; set; }

    public BuildingType Type => _settings.Type;

    public Transform InteractionPoint => _interactionPoint ?? Transform;

    /// <summary>
    /// The ID "A1" gives "ResortBuilding_A1_NeedsCleaning", so IDs must be unique or rooms would
    /// share one flag.
    /// </summary>
    public string NeedsCleaningSaveKey => SaveKeyPrefix + _buildingID + "_NeedsCleaning";

    public IReadOnlyList<CustomerController> CustomersInside => _customersInside;

    private static BuildingManager? Registry => ServiceLocator.HasService<BuildingManager>() ? ServiceLocator.GetService<BuildingManager>() : null;

    protected override void OnEnable()
    {
        if (_isReady) return;
        var site = FindSite();
        // A site still in progress leaves the room not ready until SetBuildingReady is called
        // again.
        if (site is null || site.IsCompleted) SetBuildingReady();
    }

    protected override void OnDisable()
    {
        if (_isReady) Registry?.UnregisterBuilding(this);
    }

    protected override void Start()
    {
        // A room without an ID never saves its dirt, so it has none to restore.
        if (!SaveService.Get(NeedsCleaningSaveKey, false) || string.IsNullOrEmpty(_buildingID)) return;
        NeedsCleaning = true;
        _roomVisuals?.SetDirtyState();
        ShowItemCleaningBars();
        // The sign tells the player at once; the quest that sends him here hears of the room once it runs.
        _cleaningSign?.SetActive(true);
        StartRoutine(ShowBarsAfterTheirStart());
        StartRoutine(AnnounceDirtyWhenQuestsRun());
    }

    /// <summary>The bars hide themselves when they start, which may be after this room's start.</summary>
    private IEnumerator ShowBarsAfterTheirStart()
    {
        yield return null;
        // The room may have been cleaned during the frame waited.
        if (NeedsCleaning) ShowItemCleaningBars();
    }

    /// <summary>Registers the room as built; without a registry it stays not ready until asked again.</summary>
    public void SetBuildingReady()
    {
        if (_isReady || Registry is not { } registry) return;
        // Set before registering, so that a query made during the registration already sees a
        // ready room.
        _isReady = true;
        registry.RegisterBuilding(this);
    }

    public bool IsAvailable()
    {
        // The query also tidies the list: guests destroyed or switched off while inside must not
        // use up places. With a capacity of 5 and five entries, one of them inactive, four remain
        // and the room is available.
        _customersInside.RemoveAll(c => !IsAlive(c) || !c.GameObject.ActiveInHierarchy);
        return !NeedsCleaning && _isReady && _customersInside.Count < MaxCapacity;
    }

    public bool HasSpace() => IsAvailable();

    public void StartActivity(CustomerController customer)
    {
        // A repeated guest, a dirty room or an unfinished one is ignored without notice. Capacity
        // is not tested here, so the caller asks IsAvailable first.
        if (!_isReady || _customersInside.Contains(customer) || NeedsCleaning) return;
        _customersInside.Add(customer);
        customer.MoveToTarget(InteractionPoint.Position);
        StartRoutine(Stay(customer));
    }

    public void StopActivity(CustomerController customer)
    {
        // Only a guest still listed is released, so a repeated call sends no second notice.
        if (!_customersInside.Remove(customer)) return;
        customer.SetVisibility(true);
        Registry?.NotifyRoomAvailable();
    }

    private IEnumerator Stay(CustomerController customer)
    {
        var door = (_doorPoint ?? InteractionPoint).Position;
        var waited = 0f;
        while (IsAlive(customer) && Vector3.Distance(customer.Transform.Position, door) > DoorReachDistance && waited <= DoorWaitLimit)
        {
            yield return Helpers.GetWait(DoorCheckSeconds);
            waited += DoorCheckSeconds;
        }
        // A guest destroyed on its way gives back its place without paying or dirtying the room.
        if (!IsAlive(customer))
        {
            _customersInside.Remove(customer);
            yield break;
        }

        customer.ChangeState(CustomerState.DoingActivity);
        var sleepPoint = SleepPointFor(customer);
        if (sleepPoint is not null)
        {
            TurnTowards(customer, sleepPoint.Position);
            yield return customer.ManualMoveTo(sleepPoint.Position + new Vector3(0, _insideBedYOffset, 0), _enterBedMoveTime);
            // The guest faces against the sleep point's yaw: a yaw of 90 becomes 270, wrapped to
            // -90.
            var yaw = WrapSigned(EulerMath.ToEuler(sleepPoint.Rotation).Y + 180f);
            customer.Transform.Rotation = EulerMath.FromEuler(0, yaw, 0);
            customer.SetSleeping(true);
            FadeSleepSprite(true);
        }
        else
        {
            customer.StopAndFace(Transform.Position);
            customer.SetSleeping(true);
        }

        _activityProgressBar?.Show();
        var elapsed = 0f;
        while (elapsed < _settings.Duration)
        {
            _activityProgressBar?.UpdateProgress(elapsed, _settings.Duration);
            yield return null;
            elapsed += Time.DeltaTime;
        }
        // The last pass of the loop reported less than the full duration, so the bar is filled
        // here before it hides.
        _activityProgressBar?.UpdateProgress(_settings.Duration, _settings.Duration);
        _activityProgressBar?.Hide();
        customer.SetSleeping(false);
        FadeSleepSprite(false);
        yield return Helpers.GetWait(_wakeDuration);

        // A room without visuals has nothing to clean and reports itself free now; otherwise the
        // notice waits for CleanRoom.
        if (_roomVisuals is not null) BecomeDirty();
        else Registry?.NotifyRoomAvailable();

        // Only a guest moved by hand into a bed has to be moved out again and given back to its
        // agent.
        if (sleepPoint is not null && IsAlive(customer))
        {
            var exit = (_doorPoint ?? InteractionPoint).Position;
            TurnTowards(customer, exit);
            yield return customer.ManualMoveTo(exit, _exitBedMoveTime);
            customer.EnableAgentAfterManual(1f);
            customer.ForceWalking(false, false);
        }
        GiveReward();
        // Comes after the walk out, so the guest counts against the capacity until it has left the
        // bed.
        _customersInside.Remove(customer);
        if (IsAlive(customer)) customer.ContinueAfterRoom();
    }

    /// <summary>
    /// Needs _roomVisuals, which Stay has checked. Flag, bars and visuals are set before the event,
    /// so its listeners find the room already dirty.
    /// </summary>
    private void BecomeDirty()
    {
        SetNeedsCleaning(true);
        ShowItemCleaningBars();
        _roomVisuals!.SetDirtyState();
        _onRoomBecameDirty?.Raise();
        _cleaningSign?.SetActive(true);
    }

    /// <summary>Pays one stay as a flow of coins from the room.</summary>
    public void GiveReward()
    {
        // Without a currency service the stay goes unpaid and no error is raised.
        if (!ServiceLocator.HasService<CurrencyService>()) return;
        var flow = new FlowProperties { startTransform = Transform, flowCount = RewardPieces, radius = RewardRadius };
        ServiceLocator.GetService<CurrencyService>()!.AddCurrencyWithFlow(_settings.RewardType, _settings.MoneyReward, flow, false);
    }

    public void CleanRoom()
    {
        // Cleaning a clean room does nothing, so the registry is not told twice.
        if (!NeedsCleaning) return;
        // Cleared before the registry is notified, since IsAvailable would otherwise still refuse
        // guests.
        SetNeedsCleaning(false);
        _roomVisuals?.SetCleanState();
        HideItemCleaningBars();
        if (Registry is not { } registry) return;
        registry.NotifyRoomAvailable();
        _cleaningSign?.SetActive(false);
    }

    /// <summary>
    /// Narrower than BecomeDirty: it saves the flag and shows the bars, but leaves visuals, event
    /// and sign alone.
    /// </summary>
    public void SetDirty()
    {
        SetNeedsCleaning(true);
        ShowItemCleaningBars();
    }

    /// <summary>
    /// Zero without visuals, in which case ShowItemCleaningBars shows nothing either.
    /// </summary>
    public int GetTotalCleanableItems() => _roomVisuals?.TotalItems ?? 0;

    /// <summary>
    /// Takes progress from 0 to 1. The visuals follow only while the room is dirty, and an index
    /// out of range is ignored by visuals and bar alike.
    /// </summary>
    public void UpdateItemCleaningProgress(int index, float progress)
    {
        if (NeedsCleaning) _roomVisuals?.SetItemCleaningProgress(index, progress);
        if (Bar(index) is { } bar) bar.UpdateProgress(progress, 1f);
    }

    /// <summary>
    /// Finishes a single item; the room itself stays dirty until CleanRoom.
    /// </summary>
    public void CompleteItemCleaning(int index)
    {
        if (NeedsCleaning) _roomVisuals?.SetItemClean(index);
        if (Bar(index) is not { } bar) return;
        bar.UpdateProgress(1f, 1f);
        bar.Hide();
    }

    /// <summary>
    /// Drops partial progress: items of a dirty room look dirty again and their bars return to
    /// zero.
    /// </summary>
    public void ResetCleaningProgress()
    {
        if (NeedsCleaning) _roomVisuals?.SetDirtyState();
        ShowItemCleaningBars();
    }

    public void ShowItemCleaningBars()
    {
        // The shorter side decides: three items with two bars show two bars, and surplus bars stay
        // untouched.
        var count = Math.Min(GetTotalCleanableItems(), _itemCleaningBars.Length);
        for (var i = 0; i < count; i++)
        {
            if (_itemCleaningBars[i] is not { } bar) continue;
            bar.UpdateProgress(0f, 1f);
            bar.Show();
        }
    }

    public void HideItemCleaningBars()
    {
        foreach (var bar in _itemCleaningBars) bar?.Hide();
    }

    public void ForceRegisterQuestTarget()
    {
        if (!ServiceLocator.HasService<QuestTargetRegistry>()) return;
        // Inactive children are searched too, so a target that is switched off can still be
        // registered.
        if (GetComponentInChildren<QuestTarget>(true) is not { } target) return;
        ServiceLocator.GetService<QuestTargetRegistry>()!.ForceRegister(target.TargetID, target.Transform);
    }

    /// <summary>
    /// Changes flag and save together so that they agree after a restart.
    /// </summary>
    private void SetNeedsCleaning(bool dirty)
    {
        NeedsCleaning = dirty;
        if (!string.IsNullOrEmpty(_buildingID)) SaveService.Set(NeedsCleaningSaveKey, dirty);
    }

    private IEnumerator AnnounceDirtyWhenQuestsRun()
    {
        yield return null;
        while (!ServiceLocator.HasService<QuestSystem>() || !ServiceLocator.HasService<QuestListUI>()) yield return null;
        while (ServiceLocator.GetService<QuestSystem>()!.CurrentQuest is null) yield return null;
        yield return null;
        // The target is registered before the event, so that a listener can already look it up.
        ForceRegisterQuestTarget();
        _onRoomBecameDirty?.Raise();
    }

    /// <summary>
    /// Prefers the point for the guest's sex, then takes whichever exists. A guest without visuals
    /// is treated as male; null makes Stay let the guest sleep where it stands.
    /// </summary>
    private Transform? SleepPointFor(CustomerController customer)
    {
        var preferred = customer.Visuals is { IsFemale: true } ? _womanSleepPoint : _manSleepPoint;
        return preferred ?? _manSleepPoint ?? _womanSleepPoint;
    }

    private void FadeSleepSprite(bool asleep)
    {
        if (sleepFadeSprite is not { } sprite) return;
        // Drops a running fade first, so that an earlier fade-out cannot switch the sprite off
        // under a new sleeper.
        sprite.KillTweens();
        if (asleep)
        {
            sprite.GameObject.SetActive(true);
            sprite.Color = sprite.Color.WithAlpha(0f);
            sprite.TweenFade(1f, SleepFadeSeconds);
            return;
        }
        sprite.TweenFade(0f, SleepFadeSeconds).OnComplete(() => sprite.GameObject.SetActive(false));
    }

    private WorldProgressBar? Bar(int index) => index >= 0 && index < _itemCleaningBars.Length ? _itemCleaningBars[index] : null;

    private static void TurnTowards(CustomerController customer, Vector3 point)
    {
        var offset = point - customer.Transform.Position;
        // Height is ignored so that the guest turns without tilting; an offset close to zero has
        // no direction and leaves the rotation alone.
        offset.Y = 0f;
        if (offset.Length() < 0.01f) return;
        customer.Transform.Rotation = EulerMath.LookRotation(offset, Vector3.UnitY);
    }

    private static float WrapSigned(float degrees)
    {
        // Maps an angle into -180 up to but not including 180. The second remainder handles
        // negative input: -270 gives -90, then 270, then 90, while 180 itself becomes -180.
        var wrapped = ((degrees + 180f) % 360f + 360f) % 360f - 180f;
        return wrapped;
    }

    /// <summary>
    /// Looks on the room, then below it, inactive children included, then above it. A found site is
    /// kept; a failed search is repeated at the next call.
    /// </summary>
    private ConstructionSite? FindSite() =>
        _constructionSite ??= GetComponent<ConstructionSite>() ?? GetComponentInChildren<ConstructionSite>(true) ?? GetComponentInParent<ConstructionSite>();
}
