/*
 * Shows the tool level a player needs and closes by itself. Setup fills in the text and makes the
 * popup appear; Start plays the blink, whose completion calls Disappear.
 */
using Engine.Tweens;
using Engine.UI;
using Resort.Game.Framework.Menus;

namespace Resort.Game.Framework.WorldUI;

/// <summary>"Tool LVL n required": blinks its content once, then closes.</summary>
public sealed class ToolLevelRequirementsWarning : BasePopup
{
    public const float BlinkScale = 1.1f;
    public const float BlinkSeconds = 0.3f;

    public Text? levelText;
    private Tween? _blinkTween;

    public void Setup(int requiredLevel)
    {
        if (levelText is not null) levelText.Value = $"Tool LVL {requiredLevel} required";
        Appear();
    }

    protected override void Start()
    {
        base.Start();
        _blinkTween?.Kill();
        if (contentTransform is not { } content) return;
        // Growing and shrinking take 0.3 s each, so closing begins after 0.6 s, in real time. With
        // no content there is no blink and nothing here closes the popup.
        _blinkTween = Tween.Sequence()
            .Append(content.TweenScale(BlinkScale, BlinkSeconds))
            .Append(content.TweenScale(1f, BlinkSeconds))
            .SetUpdate(true)
            .SetLink(this)
            .OnComplete(Disappear);
    }

    protected override void OnDestroy()
    {
        _blinkTween?.Kill();
        base.OnDestroy();
    }
}
