/*
 * Mirrors PlayerLevelService on the HUD: Start takes its values as they stand and subscribes, and
 * OnDestroy unsubscribes. The service raises OnXPAdded before it works out level-ups, so
 * HandleXPAdded first animates towards the old level's requirement. HandleLevelUp then fills the
 * bar, resets it and replays the experience left over through HandleXPAdded. The two handlers
 * share the fill and count tweens, and each kills a running one before its own values take over.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;
using Resort.Game.Framework.Services;

namespace Resort.Game.World.Levels;

/// <summary>The HUD's level badge, experience counter and bar, animated as experience comes in and levels rise.</summary>
public sealed class PlayerLevelUI : Behaviour
{
    public const float FillSeconds = 0.5f;
    public const float CountSeconds = 0.5f;
    public const float LevelUpFillSeconds = 0.2f;
    public const float BadgePunchSeconds = 0.4f;

    public Text[] levelTexts = [];
    public Text[] xpProgressTexts = [];
    public Image? xpProgressBarFill;
    public Transform? levelStarTransform;

    private PlayerLevelService? _levelService;
    /// <summary>
    /// The number on screen at this moment, which trails the service while a count runs; a new gain
    /// counts on from here instead of jumping.
    /// </summary>
    private int _displayedXP;
    private Tween? _countTween;
    private Tween? _fillTween;

    public int DisplayedXP => _displayedXP;

    protected override void Start()
    {
        _levelService = ServiceLocator.HasService<PlayerLevelService>() ? ServiceLocator.GetService<PlayerLevelService>() : null;
        // Without the service nothing is subscribed and the texts and bar stay as they are; the
        // handlers and OnDestroy rely on the same null check.
        if (_levelService is null) return;
        _levelService.OnXPAdded += HandleXPAdded;
        _levelService.OnLevelUp += HandleLevelUp;
        _displayedXP = _levelService.CurrentXP;
        SetLevelTexts(_levelService.CurrentLevel);
        SetXPTexts(_displayedXP, _levelService.GetCurrentRequiredXP());
        if (xpProgressBarFill is not null) xpProgressBarFill.FillAmount = _levelService.GetProgressRatio();
    }

    protected override void OnDestroy()
    {
        if (_levelService is null) return;
        _levelService.OnXPAdded -= HandleXPAdded;
        _levelService.OnLevelUp -= HandleLevelUp;
    }

    private void HandleXPAdded(int addedAmount, int newTotalXP)
    {
        if (_levelService is null) return;
        _fillTween?.Kill();
        if (xpProgressBarFill is { } fill)
            _fillTween = Tween.To(() => fill.FillAmount, f => fill.FillAmount = f, _levelService.GetProgressRatio(), FillSeconds)
                .SetEase(Ease.OutQuad).SetTarget(fill).SetLink(this);
        // Read once, before any level-up of this gain, so the whole count shows the old
        // requirement: 80 plus 200 at a requirement of 100 runs from "80/100" towards "280/100"
        // until a level-up cuts it short.
        var required = _levelService.GetCurrentRequiredXP();
        _countTween?.Kill();
        _countTween = Tween.Int(_displayedXP, newTotalXP, CountSeconds, value =>
        {
            _displayedXP = value;
            SetXPTexts(value, required);
        }).SetLink(this);
    }

    private void HandleLevelUp(int newLevel)
    {
        // The gain's fill towards the old level's end would outlive the reset and leave the bar full at "0/n".
        _fillTween?.Kill();
        var sequence = Tween.Sequence().SetLink(this);
        if (xpProgressBarFill is { } fill) sequence.Append(Tween.To(() => fill.FillAmount, f => fill.FillAmount = f, 1f, LevelUpFillSeconds).SetTarget(fill));
        // Runs after the fill, or with nothing before it when there is no bar. By then AddXP has
        // finished, so the service's experience and requirement read here are the final ones, even
        // if the gain gave several levels.
        sequence.AppendCallback(() =>
        {
            SetLevelTexts(newLevel);
            levelStarTransform?.TweenPunchScale(new Vector3(0.3f), BadgePunchSeconds, 5, 1f);
            if (xpProgressBarFill is not null) xpProgressBarFill.FillAmount = 0f;
            // A count still running would write the old level's numbers over the reset.
            _countTween?.Kill();
            _displayedXP = 0;
            if (_levelService is null) return;
            SetXPTexts(0, _levelService.GetCurrentRequiredXP());
            // Animates the remainder from zero; the added amount of 0 has no effect, as the
            // handler uses the total alone.
            if (_levelService.CurrentXP > 0) HandleXPAdded(0, _levelService.CurrentXP);
        });
    }

    private void SetLevelTexts(int level)
    {
        var text = level.ToString(CultureInfo.InvariantCulture);
        foreach (var levelText in levelTexts) levelText.Value = text;
    }

    private void SetXPTexts(int xp, int required)
    {
        var text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", xp, required);
        foreach (var xpText in xpProgressTexts) xpText.Value = text;
    }
}
