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
    private Vector3 defaultScale;
    private Vector3 defaultPos;
    private Sequence? bounceSequence;

    protected override void Awake()
    {
        defaultScale = Transform.LocalScale;
        defaultPos = Transform.LocalPosition;
    }

    protected override void OnEnable()
    {
        Transform.LocalScale = Vector3.Zero;
        Transform.LocalPosition = defaultPos;
        bounceSequence = Tween.Sequence()
            .Append(Transform.TweenScale(defaultScale, duration).SetEase(Ease.OutBack))
            .Join(Transform.TweenLocalJump(defaultPos, jumpPower, 1, duration))
            .AppendInterval(waitDuration);
        bounceSequence.SetLoops(-1).SetLink(this);
    }

    protected override void OnDisable()
    {
        bounceSequence?.Kill();
        bounceSequence = null;
        Transform.KillTweens();
    }
}
