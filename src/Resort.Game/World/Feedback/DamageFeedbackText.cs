/*
 * Plays one damage number from pop to fade and then despawns its object. Initialize resets what
 * the last use left behind, so the same copy can run again.
 */
using System.Globalization;
using Engine;
using Engine.Rendering;
using Engine.Tweens;
using Engine.UI;
using Resort.Game.Framework.Pools;

namespace Resort.Game.World.Feedback;

/// <summary>One damage number: pops up, rises a metre and fades, then goes back to its pool (1.5 s in all).</summary>
public sealed class DamageFeedbackText : Behaviour
{
    public const float PopSeconds = 0.5f;
    public const float RiseSeconds = 1f;
    public const float FadeSeconds = 0.5f;

    public Text? damageText;

    private Sequence? _sequence;

    public void Initialize(int damage)
    {
        if (damageText is not { } text) return;
        text.Value = damage.ToString(CultureInfo.InvariantCulture);
        // A sequence still running from an earlier use would otherwise despawn this one.
        _sequence?.Kill();
        text.Transform.LocalScale = System.Numerics.Vector3.Zero;
        text.Color = text.Color.WithAlpha(1f);
        // Pop and rise start together and the fade follows the longer of them: 0 to 0.5 s, 0 to 1
        // s, then 1 to 1.5 s.
        _sequence = Tween.Sequence()
            .Append(text.Transform.TweenScale(1f, PopSeconds).SetEase(Ease.OutBack))
            .Join(Transform.TweenMoveY(Transform.Position.Y + 1f, RiseSeconds))
            .Append(Tween.ToAlpha(() => text.Color, c => text.Color = c, 0f, FadeSeconds))
            .SetLink(this)
            .OnComplete(() => ObjectPools.Despawn(GameObject));
    }

    protected override void LateUpdate()
    {
        // Takes the camera's direction, not its position, so numbers across the screen stay
        // parallel.
        if (Camera.Main is { } camera) Transform.LookAt(Transform.Position + camera.Transform.Forward);
    }
}
