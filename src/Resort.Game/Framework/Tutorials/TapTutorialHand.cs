/*
 * Plays an endless tween sequence of press, release and blink. Awake looks up the canvas group
 * that the blink needs, HandleAnimation replaces any running sequence with a new one, and
 * DisableAnimation kills it and restores full size and opacity. Both work on the inherited
 * sequence field.
 */
using Engine;
using Engine.Tweens;
using Engine.UI;

namespace Resort.Game.Framework.Tutorials;

/// <summary>A hand that taps: presses in, lets go, blinks out and back, forever, in real time.</summary>
public sealed class TapTutorialHand : BaseTutorialHand
{
    public const float PressScale = 0.8f;
    public const float PressSeconds = 0.3f;
    public const float FadeSeconds = 0.25f;
    public const float HiddenSeconds = 0.5f;

    public Transform? handTransform;
    private CanvasGroup? _handCanvasGroup;

    protected override void Awake()
    {
        base.Awake();
        _handCanvasGroup = handTransform?.GetComponent<CanvasGroup>();
    }

    protected override void HandleAnimation()
    {
        sequence?.Kill();
        if (handTransform is not { } hand) return;
        // The killed sequence may have stopped halfway through a press.
        hand.LocalScale = System.Numerics.Vector3.One;
        var taps = Tween.Sequence()
            .Append(hand.TweenScale(PressScale, PressSeconds))
            .Append(hand.TweenScale(1f, PressSeconds));
        if (_handCanvasGroup is { } group)
        {
            group.Alpha = 1f;
            taps.Append(group.TweenFade(0f, FadeSeconds)).AppendInterval(HiddenSeconds).Append(group.TweenFade(1f, FadeSeconds));
        }
        else
        {
            // Without a canvas group there is no blink; a pause of 0.25 + 0.5 + 0.25 = 1 s keeps
            // the loop at the same 1.6 s.
            taps.AppendInterval(FadeSeconds + HiddenSeconds + FadeSeconds);
        }
        sequence = taps.SetLoops(-1, LoopType.Restart).SetUpdate(true).SetLink(this);
    }

    public override void DisableAnimation()
    {
        sequence?.Kill();
        sequence = null;
        if (handTransform is null) return;
        handTransform.LocalScale = System.Numerics.Vector3.One;
        if (_handCanvasGroup is not null) _handCanvasGroup.Alpha = 1f;
    }
}
