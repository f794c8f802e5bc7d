/*
 * Plays out one guest's use of a sunbed as a chain of coroutines. Initialize comes first: it
 * stores sunbed and guest and starts LieDown, which walks the guest over, turns it, requests a
 * drink and starts the GiveUpLater timer. Either that timer runs out, or OnDrinkDelivered stops it
 * and starts DrinkAndLeave; both paths end in LeaveSunbed, which frees the sunbed and destroys
 * this component. OnDisable cleans up after a guest taken away early, and a null _targetSunbed
 * tells it that nothing is left to do.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Tweens;
using Resort.Game.Framework.Pools;
using Resort.Game.Framework.Services;
using Resort.Game.Framework.Utilities;
using Resort.Game.World.Characters;
using Resort.Game.World.Feedback;
using Resort.Game.World.Guests;

namespace Resort.Game.World.Sunbeds;

/// <summary>
/// Added to a guest while it uses a sunbed: walks it there, lays it down to wait for a drink, and sends it home
/// after drinking or once it has given up waiting.
/// </summary>
public sealed class CustomerSunbedHandler : Behaviour
{
    public const float ApproachStoppingDistance = 0.1f;
    public const float SettleSeconds = 0.2f;
    public const float ArriveSlack = 0.1f;
    public const float StillDistance = 0.5f;
    public const float StillSpeedSquared = 0.02f;
    public const float ArriveLimit = 12f;
    public const float LayDownSeconds = 0.1f;
    public const float GiveUpMin = 45f;
    public const float GiveUpMax = 50f;
    public const float DrinkSeconds = 5f;
    public const float LeaveSampleRadius = 1f;

    public static readonly int IsSunbedHash = Animator.StringToHash("isSunbed");
    public static readonly int IsSunbedDrinkHash = Animator.StringToHash("isSunbedDrink");

    public Transform? handTransform;

    private SunbedBuilding? _targetSunbed;
    private CustomerController? _controller;
    private Animator? _animator;
    /// <summary>
    /// The running GiveUpLater, or null before the guest lies down and once the wait is over.
    /// </summary>
    private Routine? _timeout;
    private GameObject? _cup;
    private EmotionBubble? _bubble;

    public SunbedBuilding? Sunbed => _targetSunbed;

    /// <summary>The cup the guest holds while it drinks.</summary>
    public GameObject? Cup => _cup;

    /// <summary>The drink request over the sunbed while the guest waits.</summary>
    public EmotionBubble? Bubble => _bubble;

    public void Initialize(SunbedBuilding sunbed)
    {
        _targetSunbed = sunbed;
        _controller = GetComponent<CustomerController>();
        _animator = GetComponentInChildren<Animator>(true);
        if (_controller is null) return;
        _controller.ChangeState(CustomerState.DoingActivity);
        _controller.SetSleeping(false);
        StartRoutine(LieDown(_controller, sunbed));
    }

    /// <summary>The player has served the drink: the guest drinks and then leaves.</summary>
    public void OnDrinkDelivered()
    {
        if (_controller is null) return;
        // Without this the timer could send the guest away in the middle of its drink.
        StopRoutine(_timeout);
        _timeout = null;
        if (_animator is not null)
        {
            DespawnBubble();
            _animator.SetBool(IsSunbedDrinkHash, true);
        }
        _controller.SetBarRequest(null, false);
        StartRoutine(DrinkAndLeave(_controller));
    }

    /// <summary>A guest taken away mid-use (back to its pool) frees its sunbed and drops its cup, so neither is held for ever.</summary>
    protected override void OnDisable()
    {
        if (_targetSunbed is null) return;
        // ClearCustomer drops whatever claim it finds, so it is called only while the sunbed still
        // belongs to this guest.
        if (_targetSunbed.CurrentCustomer == _controller) _targetSunbed.ClearCustomer();
        _targetSunbed = null;
        DespawnBubble();
        ObjectPools.Despawn(_cup);
        _cup = null;
        _controller?.SetBarRequest(null, false);
        if (_animator is not null)
        {
            _animator.SetBool(IsSunbedHash, false);
            _animator.SetBool(IsSunbedDrinkHash, false);
        }
        // TryUse adds a new handler for each use, so a pooled guest must not keep the old one.
        Destroy(this);
    }

    private IEnumerator LieDown(CustomerController guest, SunbedBuilding sunbed)
    {
        var entry = sunbed.EntryPoint;
        guest.ForceWalking(true, true);
        guest.MoveToTarget(entry.Position);
        var agent = guest.Agent;
        // The agent belongs to the guest, so its own stopping distance is remembered and put back
        // after the approach, even if the guest has vanished meanwhile.
        var stoppingDistance = agent?.StoppingDistance ?? 0f;
        if (agent is not null) agent.StoppingDistance = ApproachStoppingDistance;
        yield return Helpers.GetWait(SettleSeconds);

        var waited = 0f;
        while (Present(guest) && !Arrived(guest, entry, sunbed.ArriveDistance, waited))
        {
            yield return null;
            waited += Time.DeltaTime;
        }
        if (agent is not null) agent.StoppingDistance = stoppingDistance;
        if (!Present(guest)) yield break;

        // The agent is switched off first, so that it does not steer the guest while the code
        // below turns and moves it.
        guest.DisableAgentForManual();
        guest.ForceWalking(true, false);
        var from = guest.Transform.Rotation;
        var turned = 0f;
        // A duration of zero skips the loop; the exact rotation is set after it in either case.
        while (turned < sunbed.RotationDuration)
        {
            guest.Transform.Rotation = Quaternion.Lerp(from, entry.Rotation, turned / sunbed.RotationDuration);
            yield return null;
            turned += Time.DeltaTime;
        }
        guest.Transform.TweenMove(entry.Position, LayDownSeconds);
        guest.Transform.Rotation = entry.Rotation;

        if (_animator is not null)
        {
            if (ServiceLocator.HasService<EmotionBubbleService>())
                _bubble = ServiceLocator.GetService<EmotionBubbleService>()!.SpawnEmotionBubble(EmotionBubbleService.EmotionType.Drink, sunbed.BubbleTransform ?? sunbed.Transform, false);
            _animator.SetBool(IsSunbedHash, true);
        }
        guest.SetBarRequest(null, true);
        // Started only once the guest is in place, so a long walk does not shorten its wait.
        _timeout = StartRoutine(GiveUpLater(guest));
    }

    /// <summary>
    /// Accepts three kinds of arrival, measured without height. With an arrive distance of 0.2, a
    /// guest within 0.3 has arrived; at 0.45 it must have a settled path and have almost stopped;
    /// after 12 seconds it counts as arrived wherever it is, so the approach cannot hang.
    /// </summary>
    private static bool Arrived(CustomerController guest, Transform entry, float arriveDistance, float waited)
    {
        var offset = entry.Position - guest.Transform.Position;
        var distance = new Vector2(offset.X, offset.Z).Length();
        if (distance <= arriveDistance + ArriveSlack) return true;
        if (guest.Agent is { } agent && agent.HasPath && !agent.PathPending && distance <= StillDistance
            && agent.Velocity.LengthSquared() < StillSpeedSquared) return true;
        return waited >= ArriveLimit;
    }

    private IEnumerator GiveUpLater(CustomerController guest)
    {
        yield return Helpers.GetWait(Chance.Range(GiveUpMin, GiveUpMax));
        // The timer is ending by itself, so no one should try to stop it any more.
        _timeout = null;
        guest.SetBarRequest(null, false);
        if (_animator is not null) _animator.SetBool(IsSunbedHash, false);
        DespawnBubble();
        LeaveSunbed(guest);
    }

    private IEnumerator DrinkAndLeave(CustomerController guest)
    {
        if (ServiceLocator.HasService<Player>() && ServiceLocator.GetService<Player>()!.ActionItemManager is { } items)
        {
            // The cup is taken before the player's items are hidden. Without a player or a cup the
            // guest drinks empty-handed for the same time.
            _cup = items.GetItemFromTray();
            if (_cup is not null)
            {
                _cup.Transform.SetParent(handTransform ?? Transform, false);
                _cup.Transform.LocalPosition = Vector3.Zero;
                _cup.Transform.LocalRotation = Quaternion.Identity;
            }
            items.HideAllItems();
        }
        yield return Helpers.GetWait(DrinkSeconds);
        ObjectPools.Despawn(_cup);
        // Forgotten once returned, so that OnDisable does not hand it to the pool again.
        _cup = null;
        if (_animator is not null)
        {
            _animator.SetBool(IsSunbedDrinkHash, false);
            _animator.SetBool(IsSunbedHash, false);
            guest.Visuals?.ChangeForSwimsuit();
        }
        LeaveSunbed(guest);
    }

    /// <summary>Frees the sunbed, hands the guest back to its agent and sends it home; the handler goes with it.</summary>
    private void LeaveSunbed(CustomerController guest)
    {
        _targetSunbed?.ClearCustomer();
        // Forgotten before the component is destroyed, so that OnDisable returns early and cannot
        // clear a sunbed someone else has claimed since.
        _targetSunbed = null;
        // The agent has to be back before the guest is told to walk home.
        guest.EnableAgentAfterManual(LeaveSampleRadius);
        guest.LeaveResort();
        Destroy(this);
    }

    private void DespawnBubble()
    {
        if (_bubble is not null) ObjectPools.Despawn(_bubble.GameObject);
        _bubble = null;
    }

    /// <summary>
    /// A pooled guest is still alive but inactive, so both tests are needed.
    /// </summary>
    private static bool Present(CustomerController guest) => IsAlive(guest) && guest.GameObject.ActiveInHierarchy;
}
