using System.Collections;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Resort.Game.Framework.Quests;
using Resort.Game.Framework.Saves;
using Resort.Game.Framework.WorldUI;
using Resort.Game.World.Construction;
using Resort.Game.World.Facilities;
using Resort.Game.World.Guests;

namespace Resort.Game.World.Toilets;

/// <summary>
/// One toilet cabin: a guest walks in, stays a while hidden and leaves it dirty; a dirty toilet takes nobody until
/// the player cleans it. Clean or dirty survives restarts; a newly built toilet starts dirty.
/// </summary>
public sealed class ToiletBuilding : Behaviour, IQuestPhaseCondition
{
    public const string SaveKeyPrefix = "Toilet_";
    public const string DoorState = "WcAnim";
    public const float ArrivalWaitLimit = 20f;
    public const float AgentSampleRadius = 1f;

    public enum ToiletState
    {
        Available = 0,
        InUse = 1,
        Dirty = 2,
    }

    public Transform? entryPoint;
    public Transform? insidePoint;
    public float enterMoveTime = 0.4f;
    public float useDuration = 4f;
    public float exitMoveTime = 0.4f;
    public float arriveDistance = 0.35f;
    public bool hideCustomerWhileInside = true;
    public GameObject? outOfBusinessIcon;
    public WorldProgressBar? cleaningBar;
    public ConstructionSite? _constructionSite;
    public string _saveId = "";

    private ToiletState _state;
    private string? _saveKey;
    private Routine? _routine;
    private Action? _onFinished;
    private Animator? _anim;
    private ConstructionSite? _subscribedSite;

    public ToiletState State => _state;

    public bool IsAvailable => _state == ToiletState.Available;

    public bool NeedsCleaning => _state == ToiletState.Dirty;

    public bool IsUnlocked => FacilityChoice.IsUnlocked(_constructionSite);

    /// <summary>A built toilet that is not dirty needs no cleaning phase.</summary>
    public bool IsPhaseDone => IsUnlocked && !NeedsCleaning;

    /// <summary>Two toilets with one id (the fallback id repeats a name) would share their state: the later gets a key of its own.</summary>
    public string SaveKey => _saveKey ??= SaveKeyClaims.Claim(SaveKeyPrefix + _saveId, this);

    protected override void OnEnable()
    {
        _constructionSite ??= FacilityChoice.FindSite(this);
        if (string.IsNullOrEmpty(_saveId)) _saveId = GameObject.Scene?.Name + "_" + GameObject.Name;
        if (_constructionSite is not null)
        {
            _constructionSite.OnCompleted += OnConstructionCompleted;
            _subscribedSite = _constructionSite;
        }
        LoadState();
        cleaningBar?.Hide();
        _anim = GetComponent<Animator>();
    }

    protected override void OnDisable()
    {
        if (_subscribedSite is not null) _subscribedSite.OnCompleted -= OnConstructionCompleted;
        _subscribedSite = null;
    }

    private void LoadState()
    {
        if (SaveService.Has(SaveKey))
        {
            var stored = (ToiletState)SaveService.Get(SaveKey, (int)ToiletState.Dirty);
            // A run ended with a guest inside left the state of before the use.
            _state = stored == ToiletState.InUse ? ToiletState.Available : stored;
        }
        else if (IsUnlocked) _state = ToiletState.Dirty;
        RefreshVisuals();
    }

    private void OnConstructionCompleted()
    {
        if (!SaveService.Has(SaveKey)) SetAndSave(ToiletState.Dirty);
        RefreshVisuals();
    }

    /// <summary>Takes the guest in when the toilet is built, clean and free; <paramref name="onFinished"/> runs once it is out again.</summary>
    public bool TryUse(CustomerController? guest, Action? onFinished)
    {
        if (guest is null || !IsUnlocked || _state != ToiletState.Available || entryPoint is null || insidePoint is null) return false;
        _state = ToiletState.InUse;
        _onFinished = onFinished;
        RefreshVisuals();
        StopRoutine(_routine);
        _routine = StartRoutine(Use(guest, entryPoint, insidePoint));
        return true;
    }

    /// <summary>Clean again, unless a guest is inside.</summary>
    public void CleanToilet()
    {
        if (_state == ToiletState.InUse) return;
        SetAndSave(ToiletState.Available);
        cleaningBar?.Hide();
    }

    private IEnumerator Use(CustomerController guest, Transform entry, Transform inside)
    {
        guest.ChangeState(CustomerState.DoingActivity);
        guest.SetSleeping(false);
        guest.MoveToTarget(entry.Position);

        var waited = 0f;
        while (System.Numerics.Vector3.Distance(guest.Transform.Position, entry.Position) > arriveDistance && waited < ArrivalWaitLimit)
        {
            yield return null;
            waited += Time.DeltaTime;
        }

        guest.StopAndFace(entry.Position + entry.Forward);
        guest.KillManualTween();
        yield return guest.ManualMoveTo(entry, enterMoveTime, true);
        PlayDoor();
        yield return guest.ManualMoveTo(inside, enterMoveTime, true);

        var hidden = hideCustomerWhileInside ? guest.GetComponentsInChildren<MeshRenderer>(true) : [];
        foreach (var renderer in hidden) renderer.Enabled = false;
        guest.ForceWalking(true, false);
        yield return Framework.Utilities.Helpers.GetWait(useDuration);

        foreach (var renderer in hidden) renderer.Enabled = true;
        PlayDoor();
        yield return guest.ManualMoveTo(entry, exitMoveTime, false);

        guest.EnableAgentAfterManual(AgentSampleRadius);
        guest.ForceWalking(false, false);
        SetAndSave(ToiletState.Dirty);
        var finished = _onFinished;
        _onFinished = null;
        _routine = null;
        finished?.Invoke();
    }

    private void PlayDoor() => _anim?.Play(DoorState, 0, 0f);

    private void SetAndSave(ToiletState state)
    {
        _state = state;
        if (state != ToiletState.InUse) SaveService.Set(SaveKey, (int)state);
        RefreshVisuals();
    }

    private void RefreshVisuals() => outOfBusinessIcon?.SetActive(IsUnlocked && _state == ToiletState.Dirty);
}
