/*
 * Shows a timed warning that needs no button: SetWarning fills in the text, starts the rise and
 * schedules the inherited Disappear. Its timers ignore time scale, so a paused game does not hold
 * the message up.
 */
using System.Numerics;
using Engine.Tweens;
using Engine.UI;

namespace Resort.Game.Framework.Menus;

/// <summary>A short floating warning: the text rises, fades, then the popup closes itself.</summary>
public sealed class WarningMessagePopup : BasePopup
{
    public RectTransform? warningParent;
    public Text? warningText;
    private CanvasGroup? _warningParentCanvasGroup;

    protected override void Awake() => _warningParentCanvasGroup = warningParent?.GetComponent<CanvasGroup>();

    public void SetWarning(string text, float animateUp, float upValue, float animateFade, float fadeDelay)
    {
        if (warningText is not null) warningText.Value = text;
        // A negative animateUp skips the rise and leaves the panel where it is.
        if (animateUp >= 0f && warningParent is { } panel)
            Tween.To(() => panel.AnchoredPosition, p => panel.AnchoredPosition = p, new Vector2(0f, upValue), animateUp)
                .SetUpdate(true).SetLink(this);
        if (_warningParentCanvasGroup is { } group)
            Tween.To(() => group.Alpha, a => group.Alpha = a, 0f, animateFade)
                .SetDelay(fadeDelay).SetUpdate(true).SetLink(this).OnComplete(Disappear);
        else
            Tween.DelayedCall(fadeDelay + animateFade, Disappear, ignoreTimeScale: true).SetLink(this);
    }
}
