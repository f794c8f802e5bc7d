using Engine;
using Engine.Animation;
using Engine.Logging;
using Resort.Game.World.Gathering;

namespace Resort.Game.World.Characters;

/// <summary>Hands the hit moment of the gathering swing from the model's animator to the player's gathering.</summary>
public sealed class AnimationEventRelay : Behaviour
{
    /// <summary>The animation event placed on the gathering swing.</summary>
    public const string HitEventName = "AnimationHitEvent";

    private PlayerGathering? _playerGathering;
    private Animator? _animator;

    protected override void Awake()
    {
        _playerGathering = GameObject.GetComponentInParent<PlayerGathering>();
        _animator = GetComponent<Animator>();
        _animator?.AddEventListener(HitEventName, OnAnimationEvent);
    }

    protected override void OnDestroy() => _animator?.RemoveEventListener(HitEventName, OnAnimationEvent);

    public void AnimationHitEvent()
    {
        if (_playerGathering is not null) _playerGathering.AnimationHitEvent();
        else Debug.LogError("PLAYERGATHERİNG YOK ");
    }

    private void OnAnimationEvent(AnimationEvent _) => AnimationHitEvent();
}
