using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;
using Resort.Game.Framework.Quests;
using Resort.Game.Framework.Services;

namespace Resort.Game.Framework.QuestHud;

/// <summary>The quest card: icon, name, progress bar with "{0} / {1}", and the info button that shows the target again.</summary>
public sealed class QuestUI : Behaviour
{
    public const string ProgressFormat = "{0} / {1}";
    public const float DropDistance = 100f;

    public Image? questIcon;
    public Image? progressBarBG;
    public Image? progressBarFill;
    public Text? progressBarText;
    public Text? questNameText;
    public Text? progressBarOutlineText;
    public Button? infoButton;
    public Image? questDoneImage;
    public Image? questBG;
    public string? questDoneSprite;
    public string? questDefaultSprite;

    private BaseQuestSO? _currentQuest;
    private int _currentProgress;
    private QuestListUI? _questListUI;
    private float _defaultBgX;
    private Sequence? _startSeq;
    private Sequence? _completeSeq;
    private Tween? _fillTween;
    private Tween? _textTween;

    public BaseQuestSO? CurrentQuest => _currentQuest;

    // The list may be created after the card in the same scene.
    private QuestListUI? QuestList => _questListUI ??= ServiceLocator.HasService<QuestListUI>() ? ServiceLocator.GetService<QuestListUI>() : null;

    protected override void Awake()
    {
        _questListUI = ServiceLocator.HasService<QuestListUI>() ? ServiceLocator.GetService<QuestListUI>() : null;
        if (questBG is not null) _defaultBgX = questBG.Transform.LocalPosition.X;
    }

    protected override void OnDestroy()
    {
        Detach();
        StopTweens();
    }

    public void Initialize(BaseQuestSO quest)
    {
        Detach();
        _currentQuest = quest;
        StopTweens();
        if (questBG is not null)
        {
            questBG.KillTweens();
            questBG.SpriteName = questDefaultSprite;
            var position = questBG.Transform.LocalPosition;
            questBG.Transform.LocalPosition = position with { X = _defaultBgX };
        }
        SetShown(true, questIcon, progressBarBG, progressBarFill, progressBarText, progressBarOutlineText, questNameText, infoButton?.TargetGraphic);
        infoButton?.GameObject.SetActive(true);
        SetShown(false, questDoneImage);

        if (questIcon is not null) questIcon.SpriteName = quest.questIcon;
        if (questNameText is not null) questNameText.Value = quest.questName;
        if (progressBarFill is not null) progressBarFill.FillAmount = quest.ProgressRatio;
        SetProgressText(quest.CurrentProgress, quest.targetProgress);
        _currentProgress = quest.CurrentProgress;

        quest.OnProgressChanged -= OnProgressChanged;
        quest.OnProgressChanged += OnProgressChanged;
        quest.OnCompleted -= OnQuestCompleted;
        quest.OnCompleted += OnQuestCompleted;
        if (infoButton is not null)
        {
            infoButton.OnClick.RemoveAllListeners();
            infoButton.OnClick.AddListener(OnInfoButtonClicked);
        }
        PlayStartAnimation();
    }

    private void OnInfoButtonClicked() => _currentQuest?.FocusOnTarget();

    private void OnProgressChanged()
    {
        if (_currentQuest is not { } quest) return;
        _fillTween?.Kill();
        _textTween?.Kill();
        if (progressBarFill is { } fill) _fillTween = fill.TweenFill(quest.ProgressRatio, 0.5f).SetUpdate(true).SetLink(this);
        var target = quest.targetProgress;
        _textTween = Tween.Int(_currentProgress, quest.CurrentProgress, 0.5f, value => SetProgressText(value, target)).SetUpdate(true).SetLink(this);
        _currentProgress = quest.CurrentProgress;
    }

    private void OnQuestCompleted()
    {
        Detach();
        StopTweens();
        questBG?.KillTweens();
        SetShown(false, progressBarBG, progressBarFill, progressBarText, progressBarOutlineText, questNameText, questIcon);
        infoButton?.GameObject.SetActive(false);
        SetShown(true, questDoneImage);
        if (questBG is not null) questBG.SpriteName = questDoneSprite;
        QuestList?.NotifyCompletionAnimationStarted();
        _completeSeq = Tween.Sequence()
            .Append(Transform.TweenScale(1.1f, 0.25f))
            .Append(Transform.TweenScale(1f, 0.25f))
            .AppendInterval(0.5f)
            .Append(Transform.TweenScale(0f, 0.5f))
            .SetUpdate(true).SetLink(this)
            .OnComplete(() => QuestList?.NotifyCompletionAnimationDone());
    }

    private void PlayStartAnimation()
    {
        if (GetComponent<RectTransform>() is not { } rect) return;
        var home = rect.AnchoredPosition;
        rect.AnchoredPosition = home - new Vector2(0f, DropDistance);
        _startSeq = Tween.Sequence()
            .Append(Transform.TweenScale(1f, 0.5f))
            .Append(Transform.TweenScale(0.9f, 0.25f))
            .Append(Transform.TweenScale(1f, 0.25f))
            .Append(rect.TweenAnchorPosition(home, 0.5f))
            .SetUpdate(true).SetLink(this);
    }

    private void SetProgressText(int progress, int target)
    {
        var text = string.Format(CultureInfo.InvariantCulture, ProgressFormat, progress, target);
        if (progressBarText is not null) progressBarText.Value = text;
        if (progressBarOutlineText is not null) progressBarOutlineText.Value = text;
    }

    private void Detach()
    {
        if (_currentQuest is not null)
        {
            _currentQuest.OnProgressChanged -= OnProgressChanged;
            _currentQuest.OnCompleted -= OnQuestCompleted;
        }
        infoButton?.OnClick.RemoveListener(OnInfoButtonClicked);
    }

    private void StopTweens()
    {
        _startSeq?.Kill();
        _completeSeq?.Kill();
        _fillTween?.Kill();
        _textTween?.Kill();
        Transform.KillTweens();
    }

    private static void SetShown(bool shown, params Graphic?[] graphics)
    {
        foreach (var graphic in graphics)
            if (graphic is not null) graphic.Enabled = shown;
    }
}
