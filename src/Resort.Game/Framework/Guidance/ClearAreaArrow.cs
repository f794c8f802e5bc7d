using System.Numerics;
using Engine;
using Engine.Tweens;

namespace Resort.Game.Framework.Guidance;

/// <summary>A bobbing arrow over a node that a clear-area quest wants broken.</summary>
public sealed class ClearAreaArrow : Behaviour
{
    public const float BobDistance = -0.3f;
    public const float BobSeconds = 0.5f;

    public Transform? visualParent;

    protected override void OnEnable()
    {
        if (visualParent is null) return;
        visualParent.KillTweens();
        visualParent.LocalPosition = Vector3.Zero;
        visualParent.TweenLocalMoveY(BobDistance, BobSeconds).SetLoops(-1, LoopType.Yoyo);
    }
}
