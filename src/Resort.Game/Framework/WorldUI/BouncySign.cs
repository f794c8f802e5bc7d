/*
 * Loops a tween sequence that grows the sign from nothing while it jumps once, then rests. Awake
 * records the scale and position set in the scene, and OnEnable starts from them each time, so an
 * interrupted jump leaves no drift.
 */
using System.Numerics;
using Engine;
using Engine.Tweens;

namespace Resort.Game.Framework.WorldUI;

/// <summary>A sign that pops up and jumps in a loop while enabled.</summary>
public sealed class BouncySign : Behaviour
{
    public float duration = 0.5f;
    public float jumpPower = 0.5f;
    public float waitDuration = 5f;
    private Vector3 _defaultScale;
    private Vector3 _defaultPos;
    private Sequence? _bounceSequence;

    protected override void Awake()
    {
        _defaultScale = Transform.LocalScale;
        _defaultPos = Transform.LocalPosition;
    }

    protected override void OnEnable()
    {
        Transform.LocalScale = Vector3.Zero;
        Transform.LocalPosition = _defaultPos;
        // Join runs the jump alongside the growth, so with the default values one round lasts 0.5
        // + 5 = 5.5 s.
        _bounceSequence = Tween.Sequence()
            .Append(Transform.TweenScale(_defaultScale, duration).SetEase(Ease.OutBack))
            .Join(Transform.TweenLocalJump(_defaultPos, jumpPower, 1, duration))
            .AppendInterval(waitDuration);
        _bounceSequence.SetLoops(-1).SetLink(this);
    }

    protected override void OnDisable()
    {
        _bounceSequence?.Kill();
        _bounceSequence = null;
        Transform.KillTweens();
    }
}
