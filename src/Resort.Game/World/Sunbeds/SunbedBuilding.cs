using Engine;
using Resort.Game.World.Guests;

namespace Resort.Game.World.Sunbeds;

/// <summary>
/// A sunbed: a resort guest sent by the bar, or the quest drink guest, lies on it and waits for a drink the player
/// brings on a tray. It is free again once its guest has left it.
/// </summary>
public sealed class SunbedBuilding : Behaviour
{
    public Transform? _entryPoint;
    public float _arriveDistance = 0.2f;
    public float _rotationDuration = 0.5f;
    public Transform? bubbleTransform;

    private CustomerController? _currentCustomer;
    private IQuestDrinkCustomer? _questCustomer;
    private bool _inited;

    public Transform EntryPoint => _entryPoint ?? Transform;

    public float ArriveDistance => _arriveDistance;

    public float RotationDuration => _rotationDuration;

    public Transform? BubbleTransform => bubbleTransform;

    public CustomerController? CurrentCustomer => _currentCustomer;

    public IQuestDrinkCustomer? QuestCustomer => _questCustomer;

    /// <summary>Started, active in the scene and claimed by nobody still in the scene.</summary>
    public bool IsAvailable
    {
        get
        {
            ReleaseGoneClaimants();
            return _inited && _currentCustomer is null && _questCustomer is null && GameObject.ActiveInHierarchy;
        }
    }

    /// <summary>The first free sunbed among the active ones, in the order the scene lists them.</summary>
    public static SunbedBuilding? FirstAvailable()
    {
        foreach (var sunbed in FindObjectsOfType<SunbedBuilding>())
            if (sunbed.IsAvailable) return sunbed;
        return null;
    }

    protected override void Start() => _inited = true;

    /// <summary>Claims the sunbed for a resort guest, who walks to it and lies down; false when it is taken.</summary>
    public bool TryUse(CustomerController? guest)
    {
        if (guest is null || !IsAvailable) return false;
        _currentCustomer = guest;
        var handler = guest.GameObject.AddComponent<CustomerSunbedHandler>();
        handler.handTransform = guest.handTransform;
        handler.Initialize(this);
        return true;
    }

    public void SetQuestCustomer(IQuestDrinkCustomer? guest) => _questCustomer = guest;

    public void ClearCustomer()
    {
        _currentCustomer = null;
        _questCustomer = null;
    }

    /// <summary>A claimant that left the scene (back in its pool, or destroyed) never comes back for its sunbed.</summary>
    private void ReleaseGoneClaimants()
    {
        if (_currentCustomer is not null && !Present(_currentCustomer.GameObject)) _currentCustomer = null;
        if (_questCustomer is not null && !Present(_questCustomer.GameObject)) _questCustomer = null;
    }

    private static bool Present(GameObject? owner) => owner is { IsDestroyed: false, ActiveInHierarchy: true };
}
