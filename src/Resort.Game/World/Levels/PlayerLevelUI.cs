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

    private PlayerLevelService? levelService;
    private int displayedXP;
    private Tween? countTween;

    public int DisplayedXP => displayedXP;

    protected override void Start()
    {
        levelService = ServiceLocator.HasService<PlayerLevelService>() ? ServiceLocator.GetService<PlayerLevelService>() : null;
        if (levelService is null) return;
        levelService.OnXPAdded += HandleXPAdded;
        levelService.OnLevelUp += HandleLevelUp;
        displayedXP = levelService.CurrentXP;
        SetLevelTexts(levelService.CurrentLevel);
        SetXPTexts(displayedXP, levelService.GetCurrentRequiredXP());
        if (xpProgressBarFill is not null) xpProgressBarFill.FillAmount = levelService.GetProgressRatio();
    }

    protected override void OnDestroy()
    {
        if (levelService is null) return;
        levelService.OnXPAdded -= HandleXPAdded;
        levelService.OnLevelUp -= HandleLevelUp;
    }

    private void HandleXPAdded(int addedAmount, int newTotalXP)
    {
        if (levelService is null) return;
        if (xpProgressBarFill is { } fill)
            Tween.To(() => fill.FillAmount, f => fill.FillAmount = f, levelService.GetProgressRatio(), FillSeconds)
                .SetEase(Ease.OutQuad).SetTarget(fill).SetLink(this);
        var required = levelService.GetCurrentRequiredXP();
        countTween?.Kill();
        countTween = Tween.Int(displayedXP, newTotalXP, CountSeconds, value =>
        {
            displayedXP = value;
            SetXPTexts(value, required);
        }).SetLink(this);
    }

    private void HandleLevelUp(int newLevel)
    {
        var sequence = Tween.Sequence().SetLink(this);
        if (xpProgressBarFill is { } fill) sequence.Append(Tween.To(() => fill.FillAmount, f => fill.FillAmount = f, 1f, LevelUpFillSeconds).SetTarget(fill));
        sequence.AppendCallback(() =>
        {
            SetLevelTexts(newLevel);
            levelStarTransform?.TweenPunchScale(new Vector3(0.3f), BadgePunchSeconds, 5, 1f);
            if (xpProgressBarFill is not null) xpProgressBarFill.FillAmount = 0f;
            countTween?.Kill();
            displayedXP = 0;
            if (levelService is null) return;
            SetXPTexts(0, levelService.GetCurrentRequiredXP());
            if (levelService.CurrentXP > 0) HandleXPAdded(0, levelService.CurrentXP);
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
