using Engine;
using Resort.Game.Framework.Services;
using Resort.Game.World.Characters;
using Resort.Game.World.Feedback;
using Resort.Game.World.Guests;
using Resort.Game.World.Items;

namespace Resort.Game.World.Sunbeds;

/// <summary>
/// A sunbed: a resort guest sent by the bar, or the quest drink guest, lies on it and waits for a drink the player
/// brings on a tray. It is free again once its guest has left it.
/// </summary>
public sealed class SunbedBuilding : Behaviour
{
    public const float ServeSeconds = 1f;

    public Transform? _entryPoint;
    public float _arriveDistance = 0.2f;
    public float _rotationDuration = 0.5f;
    public Transform? bubbleTransform;

    private CustomerController? _currentCustomer;
    private IQuestDrinkCustomer? _questCustomer;
    private bool _inited;
    private InteractLoadingBar? _spawnedInteractLoadingBar;

    public Transform EntryPoint => _entryPoint ?? Transform;

    public float ArriveDistance => _arriveDistance;

    public float RotationDuration => _rotationDuration;

    public Transform? BubbleTransform => bubbleTransform;

    public CustomerController? CurrentCustomer => _currentCustomer;

    public IQuestDrinkCustomer? QuestCustomer => _questCustomer;

    /// <summary>The serve bar filling now, or none.</summary>
    public InteractLoadingBar? ServeBar => _spawnedInteractLoadingBar;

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

    /// <summary>
    /// Starts serving the waiting guest when the player carries a tray: the drink is handed over once a one-second
    /// bar over the player is full.
    /// </summary>
    public void TryServe(Action? onSuccess)
    {
        if (!ServiceLocator.HasService<Player>() || ServiceLocator.GetService<Player>()!.ActionItemManager is not { CurrentType: ActionItemType.Tray }) return;
        Action serve;
        if (_questCustomer is { WaitingForDrink: true }) serve = OnQuestDrinkServed;
        else if (_currentCustomer is { WaitingForDrink: true }) serve = OnDrinkServed;
        else return;
        if (!ServiceLocator.HasService<InteractLoadingBarService>()
            || ServiceLocator.GetService<InteractLoadingBarService>()!.SpawnInteractLoadingBar() is not { } bar) return;
        _spawnedInteractLoadingBar = bar;
        bar.StartInteract(() =>
        {
            onSuccess?.Invoke();
            serve();
        }, ServeSeconds);
    }

    public void TryStopInteract()
    {
        if (_spawnedInteractLoadingBar is { IsDestroyed: false } bar && bar.GameObject.ActiveInHierarchy) bar.StopInteract();
        _spawnedInteractLoadingBar = null;
    }

    // The guest may have given up while the bar filled; only one still waiting takes the drink.
    private void OnQuestDrinkServed()
    {
        if (_questCustomer is { WaitingForDrink: true } quest) quest.ReceiveDrink();
        _spawnedInteractLoadingBar = null;
    }

    private void OnDrinkServed()
    {
        if (_currentCustomer is { WaitingForDrink: true } guest && guest.GetComponent<CustomerSunbedHandler>() is { } handler) handler.OnDrinkDelivered();
        _spawnedInteractLoadingBar = null;
    }

    /// <summary>A claimant that left the scene (back in its pool, or destroyed) never comes back for its sunbed.</summary>
    private void ReleaseGoneClaimants()
    {
        if (_currentCustomer is not null && !Present(_currentCustomer.GameObject)) _currentCustomer = null;
        if (_questCustomer is not null && !Present(_questCustomer.GameObject)) _questCustomer = null;
    }

    private static bool Present(GameObject? owner) => owner is { IsDestroyed: false, ActiveInHierarchy: true };
}
