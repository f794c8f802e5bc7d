using System.Collections;
using Engine;
using Resort.Game.Framework.Events;
using Resort.Game.World.Construction;
using Resort.Game.World.Facilities;
using Resort.Game.World.Guests;
using Resort.Game.World.Sunbeds;

namespace Resort.Game.World.Bar;

/// <summary>
/// A beach bar. It serves nothing at its counter: it hands a guest the first free sunbed and watches the guest
/// until it sets off home, then calls the guest's continuation.
/// </summary>
public sealed class BarBuilding : Behaviour
{
    public GameEvent? _onCustomerArrived;
    public ConstructionSite? _constructionSite;

    private bool _inited;

    public bool IsUnlocked => FacilityChoice.IsUnlocked(_constructionSite);

    public bool IsAvailable => _inited && IsUnlocked;

    protected override void OnEnable() => _constructionSite ??= FacilityChoice.FindSite(this);

    protected override void Start() => _inited = true;

    /// <summary>Gives the guest the first free sunbed in scene order; false when none is free.</summary>
    public bool TryUse(CustomerController? guest, Action? continuation)
    {
        if (!_inited || !IsUnlocked || guest is null || !IsAlive(guest)) return false;
        if (SunbedBuilding.FirstAvailable() is not { } sunbed) return false;
        guest.ChangeState(CustomerState.DoingActivity);
        guest.SetSleeping(false);
        sunbed.TryUse(guest);
        _onCustomerArrived?.Raise();
        StartRoutine(Watch(guest, continuation));
        return true;
    }

    private static IEnumerator Watch(CustomerController guest, Action? continuation)
    {
        while (IsAlive(guest) && guest.GameObject.ActiveInHierarchy && guest.CurrentState != CustomerState.Leaving) yield return null;
        continuation?.Invoke();
    }
}
