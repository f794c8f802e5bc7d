/*
 * Presents one quest at a time on a card and keeps it in step with the quest, the stock held, the
 * money, the building site and the timed task. Initialize binds a quest: it detaches the old one,
 * resets the look, subscribes to the events, fills the card and plays the entry slide. From then
 * on the handlers do the work, either recolouring the requirement rows, animating the progress or
 * switching the timer state. OnQuestCompleted unsubscribes, plays the closing animation and tells
 * the quest list when it starts and ends. Detach and StopTweens act on what the fields hold, so
 * they must run before those fields are given new values.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;
using Engine.Logging;
using Resort.Game.Framework.Currency;
using Resort.Game.Framework.Pools;
using Resort.Game.Framework.Quests;
using Resort.Game.Framework.Saves;
using Resort.Game.Framework.Services;
using Resort.Game.World.Characters;
using Resort.Game.World.Construction;
using Resort.Game.World.Resources;
using Resort.Game.World.TimedTasks;
using Resort.Game.World.Tools;

namespace Resort.Game.Framework.QuestHud;

/// <summary>
/// The quest card: icon, name, progress bar with "{0} / {1}", the info button that shows the target again, the rows
/// of what the quest's building or tool upgrade still needs, and the countdown of a timer quest's task.
/// </summary>
public sealed class QuestUI : Behaviour
{
    /// <summary>
    /// Argument 0 is the progress and 1 the target, so 3 of 10 reads "3 / 10". A TimedQuestSO
    /// brings its own format instead, see SetProgressText.
    /// </summary>
    public const string ProgressFormat = "{0} / {1}";
    /// <summary>
    /// How far below its home position the card stands when the entry slide begins.
    /// </summary>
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
    public CanvasGroup? timerCanvasGroup;
    public Text? timerText;
    public GameObject? requirementsContainer;
    public Template? requirementTemplate;
    public const string MissingTimerTextError = "DİKKAT: QuestUI scriptinde 'Timer Text' referansı BOŞ!";

    /// <summary>
    /// Grows on demand and does not shrink: unneeded rows are hidden and used again by index. A
    /// row's active state is what tells whether it belongs to the current quest.
    /// </summary>
    private readonly List<RequirementItemUI> _requirementItemsPool = new();
    private InventoryHUD? _inventoryHUD;
    private InventoryService? _inventoryService;
    private CurrencyService? _currencyService;
    /// <summary>
    /// The currency object that HandleMoneyChanged was added to, kept so that Detach removes the
    /// handler from that same object.
    /// </summary>
    private CurrencySO? _money;
    private TimeTaskService? _timeTaskService;
    private Sequence? _taskReadySeq;

    private BaseQuestSO? _currentQuest;
    /// <summary>
    /// The progress last reported by the quest, which the next count-up starts from. It is not the
    /// number on screen, which may still be on its way there.
    /// </summary>
    private int _currentProgress;
    private QuestListUI? _questListUI;
    private float _defaultBgX;
    /// <summary>
    /// The laid-out anchored position, read once in Awake before any slide moves the card. It stays
    /// null without a RectTransform, and the entry animation is then skipped.
    /// </summary>
    private Vector2? _home;
    private Sequence? _startSeq;
    private Sequence? _completeSeq;
    private Tween? _fillTween;
    private Tween? _textTween;

    public BaseQuestSO? CurrentQuest => _currentQuest;

    /// <summary>
    /// Includes hidden rows left from earlier builds, so check a row's active state before counting
    /// it.
    /// </summary>
    public IReadOnlyList<RequirementItemUI> RequirementRows => _requirementItemsPool;

    // The list may be created after the card in the same scene.
    private QuestListUI? QuestList => _questListUI ??= ServiceLocator.HasService<QuestListUI>() ? ServiceLocator.GetService<QuestListUI>() : null;

    /// <summary>
    /// Records the resting positions here because the animations move the card later, and
    /// Initialize and PlayStartAnimation need fixed values to return to.
    /// </summary>
    protected override void Awake()
    {
        _questListUI = ServiceLocator.HasService<QuestListUI>() ? ServiceLocator.GetService<QuestListUI>() : null;
        _inventoryHUD = FindObjectOfType<InventoryHUD>();
        if (questBG is not null) _defaultBgX = questBG.Transform.LocalPosition.X;
        if (GetComponent<RectTransform>() is { } rect) _home = rect.AnchoredPosition;
    }

    /// <summary>
    /// OnSiteProgressUpdated is static and outlives the card, so without Detach it would keep
    /// calling a destroyed object.
    /// </summary>
    protected override void OnDestroy()
    {
        Detach();
        StopTweens();
    }

    /// <summary>
    /// Can be called again on the same card to show another quest. Everything that OnQuestCompleted
    /// hid or the last quest left behind is put back before the new values are written.
    /// </summary>
    public void Initialize(BaseQuestSO quest)
    {
        // Must come first: it unsubscribes through _currentQuest and the service fields, which the
        // next lines overwrite.
        Detach();
        _currentQuest = quest;
        _inventoryService = Service<InventoryService>();
        _currencyService = Service<CurrencyService>();
        _timeTaskService = Service<TimeTaskService>();
        StopTweens();
        if (questBG is not null)
        {
            // StopTweens covers only the card's own transform and the stored tweens, so the
            // background's are ended here before its X is restored.
            questBG.KillTweens();
            questBG.SpriteName = questDefaultSprite;
            var position = questBG.Transform.LocalPosition;
            questBG.Transform.LocalPosition = position with { X = _defaultBgX };
        }
        // Undoes the hiding done by OnQuestCompleted. A null graphic, such as that of a missing
        // button, is skipped by SetShown.
        SetShown(true, questIcon, progressBarBG, progressBarFill, progressBarText, progressBarOutlineText, questNameText, infoButton?.TargetGraphic);
        infoButton?.GameObject.SetActive(true);
        SetShown(false, questDoneImage);
        SetGroup(timerCanvasGroup, false);

        // Removing a handler that is not there does nothing, so removing before adding leaves
        // exactly one subscription. The pairs below work the same way.
        ConstructionSite.OnSiteProgressUpdated -= HandleSiteProgressUpdated;
        ConstructionSite.OnSiteProgressUpdated += HandleSiteProgressUpdated;
        if (_inventoryService is { } inventory)
        {
            inventory.OnItemChanged -= HandleItemChanged;
            inventory.OnItemChanged += HandleItemChanged;
        }
        _money = _currencyService?.GetCurrencySO(CurrencyType.Money);
        // Added without a removal first, because Detach has already taken the handler off the
        // previous currency object.
        if (_money is not null) _money.OnCurrencyChanged += HandleMoneyChanged;
        if (_timeTaskService is { } tasks)
        {
            tasks.OnTaskUpdated -= HandleTaskUpdated;
            tasks.OnTaskUpdated += HandleTaskUpdated;
            tasks.OnTaskReady -= HandleTaskReady;
            tasks.OnTaskReady += HandleTaskReady;
        }

        if (questIcon is not null) questIcon.SpriteName = quest.questIcon;
        if (questNameText is not null) questNameText.Value = quest.questName;
        // Set directly, without a tween, so a quest resumed at 3 of 4 opens with the bar at 0.75.
        if (progressBarFill is not null) progressBarFill.FillAmount = quest.ProgressRatio;
        SetProgressText(quest.CurrentProgress, quest.targetProgress);
        // Gives OnProgressChanged its first starting value; otherwise the count would run from the
        // previous quest's number.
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
        // The order matters: this may show the requirements container, and UpdateTimerVisibility
        // then hides it again when the quest's task is running or ready.
        RefreshRequirements();
        UpdateTimerVisibility();
        PlayStartAnimation();
    }

    /// <summary>Rebuilds the rows from the saved progress of the quest's site or tool upgrade.</summary>
    public void RefreshRequirements()
    {
        if (_currentQuest is not { } quest) return;
        // Only the container is hidden here; the rows keep their old content until a quest with
        // requirements rebuilds them.
        if (!quest.HasRequirements)
        {
            requirementsContainer?.SetActive(false);
            return;
        }
        requirementsContainer?.SetActive(true);
        BuildRows(quest);
    }

    /// <summary>
    /// Hides every row and then fills from index 0, so a quest with two costs after one with four
    /// leaves two rows hidden. An early return leaves them all hidden.
    /// </summary>
    private void BuildRows(BaseQuestSO quest)
    {
        foreach (var row in _requirementItemsPool) row.Hide();
        var index = 0;
        // A tool upgrade with cost data takes precedence over a building recipe when a quest has
        // both.
        if (quest.isToolUpgradeQuest && quest.toolUpgradeCostsData is { } costs)
        {
            var tool = ServiceLocator.HasService<Player>() ? ServiceLocator.GetService<Player>()!.ToolManager : null;
            // Without a player, or when the cost data has no entry for the current tool level,
            // there is nothing to list.
            if (tool is null || costs.GetCostForFromLevel(tool.CurrentToolLevel) is not { } cost) return;
            // The station saves what was paid, not what is left, so the rest is cost minus
            // deposit: 500 with 200 paid leaves 300. An overpayment is held at 0, which shows the
            // tick.
            if (cost.CurrencyAmount > 0)
                SetRow(index++, PoolKey.Money, Math.Max(0, cost.CurrencyAmount - SaveService.Get(ToolUpgradeStation.SAVE_KEY_CURRENCY, 0)));
            var deposited = SaveService.Get(ToolUpgradeStation.SAVE_KEY_RESOURCES, new Dictionary<PoolKey, int>());
            foreach (var resource in cost.Resources)
                SetRow(index++, resource.Key, Math.Max(0, resource.Amount - deposited.GetValueOrDefault(resource.Key)));
            return;
        }
        if (quest.buildingRecipe is not { } recipe) return;
        // The site saves what is left, unlike the tool station. The default of -1 marks that
        // nothing was saved, since 0 is a real value meaning fully paid.
        var remainingMoney = SaveService.Get(quest.targetBuildingID + "_Remaining_Money", -1);
        var remaining = SaveService.Get<Dictionary<PoolKey, int>?>(quest.targetBuildingID + "_Remaining", null);
        foreach (var entry in recipe.Costs) SetRow(index++, entry.ResourceType, StoredRemaining(recipe, entry.ResourceType, remainingMoney, remaining));
    }

    /// <summary>
    /// Creates rows until the index exists, then fills that one. With no template, or a template
    /// without a RequirementItemUI, it returns and the cost gets no row.
    /// </summary>
    private void SetRow(int index, PoolKey key, int remaining)
    {
        while (index >= _requirementItemsPool.Count)
        {
            if (requirementTemplate?.Instantiate(requirementsContainer?.Transform ?? Transform).GetComponent<RequirementItemUI>() is not { } made) return;
            _requirementItemsPool.Add(made);
        }
        _requirementItemsPool[index].Setup(key, _inventoryHUD?.GetIcon(key), remaining, HasEnough(key, remaining));
    }

    /// <summary>
    /// Decides the row colour. Nothing owed counts as enough even without a service; otherwise a
    /// missing service counts as not enough. Holding exactly the amount owed, 30 of 30, is enough.
    /// </summary>
    private bool HasEnough(PoolKey key, int remaining)
    {
        if (remaining <= 0) return true;
        if (key == PoolKey.Money) return _currencyService is not null && _currencyService.GetCurrency(CurrencyType.Money, false) >= remaining;
        return _inventoryService is not null && _inventoryService.GetItemCount(key) >= remaining;
    }

    /// <summary>
    /// The first entry for the key counts, and a key that the recipe does not list gives 0.
    /// </summary>
    private static int FullAmount(BuildingRecipeData recipe, PoolKey key)
    {
        foreach (var cost in recipe.Costs)
            if (cost.ResourceType == key) return cost.Amount;
        return 0;
    }

    /// <summary>
    /// Takes the amounts from the event instead of the save, so the rows follow each deposit as it
    /// is reported.
    /// </summary>
    private void HandleSiteProgressUpdated(string buildingId, Dictionary<PoolKey, int> remaining, int remainingMoney)
    {
        // The event is shared by every site, so reports about buildings other than the quest's are
        // dropped here.
        if (_currentQuest is not { HasRequirements: true } quest || quest.targetBuildingID != buildingId) return;
        foreach (var row in _requirementItemsPool)
        {
            if (!row.GameObject.ActiveSelf) continue;
            var key = row.GetKey();
            // Money has its own argument. An item absent from the dictionary falls back to the
            // recipe's full amount, or to 0 when the quest has no recipe.
            var left = key == PoolKey.Money ? remainingMoney
                : remaining.TryGetValue(key, out var count) ? count
                : quest.buildingRecipe is { } recipe ? FullAmount(recipe, key) : 0;
            row.UpdateRemaining(left, HasEnough(key, left));
        }
    }

    /// <summary>
    /// The key and count are not needed, since every visible row is worked out again from the save
    /// and the services.
    /// </summary>
    private void HandleItemChanged(PoolKey key, int count) => RefreshRowColours();

    private void HandleMoneyChanged(float tweenSeconds) => RefreshRowColours();

    /// <summary>What is held changed: each row's colour again, from the saved progress.</summary>
    private void RefreshRowColours()
    {
        if (_currentQuest is not { HasRequirements: true } quest) return;
        // The tool path has no lookup for a single row, so it rebuilds them all; that also picks
        // up a changed tool level.
        if (quest.isToolUpgradeQuest && quest.toolUpgradeCostsData is not null)
        {
            BuildRows(quest);
            return;
        }
        // The save keys are made from the building ID, so without an ID or a recipe the rows stay
        // as they are.
        if (quest.targetBuildingID.Length == 0 || quest.buildingRecipe is not { } recipe) return;
        var remainingMoney = SaveService.Get(quest.targetBuildingID + "_Remaining_Money", -1);
        var remaining = SaveService.Get<Dictionary<PoolKey, int>?>(quest.targetBuildingID + "_Remaining", null);
        foreach (var row in _requirementItemsPool)
        {
            if (!row.GameObject.ActiveSelf) continue;
            var rowKey = row.GetKey();
            var left = StoredRemaining(recipe, rowKey, remainingMoney, remaining);
            row.UpdateRemaining(left, HasEnough(rowKey, left));
        }
    }

    /// <summary>What a site still owes of <paramref name="key"/> by its saved progress; the recipe's full amount before it started.</summary>
    private static int StoredRemaining(BuildingRecipeData recipe, PoolKey key, int remainingMoney, Dictionary<PoolKey, int>? remaining)
    {
        // For a recipe asking 100 money, a saved -1 gives 100, a saved 40 gives 40 and a saved 0
        // gives 0.
        if (key == PoolKey.Money) return remainingMoney != -1 ? remainingMoney : FullAmount(recipe, key);
        return remaining is not null && remaining.TryGetValue(key, out var count) ? count : FullAmount(recipe, key);
    }

    /// <summary>Which of the countdown, the done state or the requirements a timer quest shows now.</summary>
    public void UpdateTimerVisibility()
    {
        // Initialize calls this once, and HandleTaskUpdated calls it again when the countdown is
        // still hidden. Ready is tested before active, so a finished task shows as done even if it
        // is also reported active.
        if (_currentQuest is not { } quest) return;
        if (!quest.isTimerQuest)
        {
            SetGroup(timerCanvasGroup, false);
            SetName(quest.questName);
            return;
        }
        var tasks = _timeTaskService;
        if (tasks is not null && tasks.IsTaskReady(quest.timeTaskId))
        {
            SetGroup(timerCanvasGroup, false);
            requirementsContainer?.SetActive(false);
            SetShown(true, progressBarBG, progressBarFill);
            if (progressBarFill is not null) progressBarFill.FillAmount = 1f;
            // The quest's own progress may still be below its target here; the card shows it full
            // because the task is ready.
            SetProgressText(quest.targetProgress, quest.targetProgress);
            SetShown(false, questIcon);
            SetShown(true, questDoneImage);
            if (questBG is not null) questBG.SpriteName = questDoneSprite;
            SetName(quest.questName);
            return;
        }
        if (tasks is not null && tasks.IsTaskActive(quest.timeTaskId))
        {
            SetGroup(timerCanvasGroup, true);
            if (timerText is null) Debug.LogError(MissingTimerTextError);
            else if (timerText.Value.Length == 0) timerText.Value = "...";
            requirementsContainer?.SetActive(false);
            // The phase name is optional, and an empty one keeps the quest's name.
            SetName(quest.timerPhaseName.Length > 0 ? quest.timerPhaseName : quest.questName);
            SetShown(true, questIcon);
            SetShown(false, questDoneImage);
            return;
        }
        // The task is neither running nor ready, so the card shows what is still needed, if the
        // quest has requirements.
        SetGroup(timerCanvasGroup, false);
        requirementsContainer?.SetActive(quest.HasRequirements);
        SetName(quest.questName);
    }

    private void HandleTaskUpdated(string taskId, float remaining, float total)
    {
        if (_currentQuest is not { isTimerQuest: true } quest || quest.timeTaskId != taskId) return;
        // An alpha of exactly 0 is what SetGroup writes when hiding, so this catches a task that
        // started after the card was filled. Later updates skip the switch and only write the
        // time.
        if (timerCanvasGroup is { Alpha: 0f }) UpdateTimerVisibility();
        if (timerText is null)
        {
            Debug.LogError(MissingTimerTextError);
            return;
        }
        timerText.Value = ProcessTimerPopup.FormatTime(remaining);
    }

    /// <summary>
    /// Plays the ready state as an animation: the timer fades, the bar and number run to the
    /// target, the done image pops in, and after a second the normal card returns with a full bar.
    /// </summary>
    private void HandleTaskReady(string taskId)
    {
        if (_currentQuest is not { isTimerQuest: true } quest || quest.timeTaskId != taskId) return;
        _taskReadySeq?.Kill();
        Transform.KillTweens();
        var target = quest.targetProgress;
        // Copied now, so the count keeps its starting point if _currentProgress changes while the
        // sequence runs.
        var from = _currentProgress;
        var sequence = Tween.Sequence();
        if (timerCanvasGroup is { } group)
        {
            group.Interactable = false;
            group.BlocksRaycasts = false;
            sequence.Append(group.TweenFade(0f, 0.2f));
        }
        if (progressBarFill is { } fill) sequence.Append(fill.TweenFill(1f, 0.5f).SetEase(Ease.OutQuad));
        // Joined, so the number counts during the same half second as the bar fill. The tween
        // yields fractions, which are rounded to whole steps: from 0 to 3, a value of 1.6 shows as
        // 2.
        sequence.Join(Tween.Float(from, target, 0.5f, value => SetProgressText((int)MathF.Round(value, MidpointRounding.ToEven), target)));
        sequence.AppendCallback(() =>
        {
            SetShown(false, questIcon);
            SetShown(true, questDoneImage);
            if (questBG is not null) questBG.SpriteName = questDoneSprite;
        });
        if (questDoneImage is { } done)
        {
            // Runs as a step of the sequence, so the image shrinks to nothing just before it grows
            // and not when the sequence is being built.
            sequence.AppendCallback(() => done.Transform.LocalScale = Vector3.Zero);
            sequence.Append(done.Transform.TweenScale(1f, 0.3f).SetEase(Ease.OutBack));
        }
        sequence.AppendInterval(1f);
        sequence.AppendCallback(() =>
        {
            SetShown(false, questDoneImage);
            SetShown(true, questIcon);
            if (questBG is not null) questBG.SpriteName = questDefaultSprite;
            SetName(quest.questName);
            if (progressBarFill is not null) progressBarFill.FillAmount = 1f;
            SetProgressText(target, target);
        });
        sequence.Append(Transform.TweenPunchScale(new Vector3(0.05f), 0.2f, 10, 1f));
        _taskReadySeq = sequence.SetUpdate(true).SetLink(this);
    }

    private void SetName(string name)
    {
        if (questNameText is not null) questNameText.Value = name;
    }

    /// <summary>
    /// All three values change together, so a hidden group does not go on catching taps meant for
    /// what lies beneath it.
    /// </summary>
    private static void SetGroup(CanvasGroup? group, bool shown)
    {
        if (group is null) return;
        group.Alpha = shown ? 1f : 0f;
        group.Interactable = shown;
        group.BlocksRaycasts = shown;
    }

    private static T? Service<T>() where T : class => ServiceLocator.HasService<T>() ? ServiceLocator.GetService<T>() : null;

    private void OnInfoButtonClicked() => _currentQuest?.FocusOnTarget();

    /// <summary>
    /// Restarts both animations from the latest report. The bar continues from its present fill,
    /// while the number starts at the last reported progress: after 2 to 3, a quick rise to 4
    /// counts from 3 even if 3 was not yet drawn.
    /// </summary>
    private void OnProgressChanged()
    {
        if (_currentQuest is not { } quest) return;
        _fillTween?.Kill();
        _textTween?.Kill();
        if (progressBarFill is { } fill) _fillTween = fill.TweenFill(quest.ProgressRatio, 0.5f).SetUpdate(true).SetLink(this);
        var target = quest.targetProgress;
        _textTween = Tween.Int(_currentProgress, quest.CurrentProgress, 0.5f, value => SetProgressText(value, target)).SetUpdate(true).SetLink(this);
        // Set at once instead of when the tween ends, so the next report starts from the right
        // number.
        _currentProgress = quest.CurrentProgress;
    }

    /// <summary>
    /// Runs when the quest raises OnCompleted. Detaching and stopping tweens come first, so no late
    /// event or ready-state callback can bring back parts hidden below. _currentQuest is kept, so
    /// CurrentQuest still names the finished quest.
    /// </summary>
    private void OnQuestCompleted()
    {
        Detach();
        StopTweens();
        questBG?.KillTweens();
        SetShown(false, progressBarBG, progressBarFill, progressBarText, progressBarOutlineText, questNameText, questIcon);
        infoButton?.GameObject.SetActive(false);
        SetGroup(timerCanvasGroup, false);
        requirementsContainer?.SetActive(false);
        SetShown(true, questDoneImage);
        if (questBG is not null) questBG.SpriteName = questDoneSprite;
        // The list hears of the start before the sequence is made and of the end only from its
        // OnComplete, 1.5 seconds of animation later.
        QuestList?.NotifyCompletionAnimationStarted();
        // Ends with the card at scale 0. It is PlayStartAnimation that brings it back to 1 for the
        // next quest.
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
        // Always back to the laid-out place: where the card stands now may be part-way through the last slide.
        if (GetComponent<RectTransform>() is not { } rect || _home is not { } home) return;
        // Places the card straight below home: a home of (20, -50) starts at (20, -150).
        rect.AnchoredPosition = home - new Vector2(0f, DropDistance);
        // The steps run one after another, so the card spends one second on the scale bounce at
        // the low position and then half a second sliding home.
        _startSeq = Tween.Sequence()
            .Append(Transform.TweenScale(1f, 0.5f))
            .Append(Transform.TweenScale(0.9f, 0.25f))
            .Append(Transform.TweenScale(1f, 0.25f))
            .Append(rect.TweenAnchorPosition(home, 0.5f))
            .SetUpdate(true).SetLink(this);
    }

    /// <summary>
    /// Writes the same string to the text and its outline, which would drift apart if only one were
    /// set. It reads the format from _currentQuest, so that field must be set first.
    /// </summary>
    private void SetProgressText(int progress, int target)
    {
        var format = _currentQuest is TimedQuestSO timed ? timed.progressFormat : ProgressFormat;
        var text = string.Format(CultureInfo.InvariantCulture, format, progress, target);
        if (progressBarText is not null) progressBarText.Value = text;
        if (progressBarOutlineText is not null) progressBarOutlineText.Value = text;
    }

    /// <summary>
    /// Can be called repeatedly, because removing an absent handler does nothing. It unsubscribes
    /// from exactly what Initialize subscribed to, so a new subscription there needs its removal
    /// here.
    /// </summary>
    private void Detach()
    {
        ConstructionSite.OnSiteProgressUpdated -= HandleSiteProgressUpdated;
        if (_inventoryService is not null) _inventoryService.OnItemChanged -= HandleItemChanged;
        if (_money is not null) _money.OnCurrencyChanged -= HandleMoneyChanged;
        if (_timeTaskService is not null)
        {
            _timeTaskService.OnTaskUpdated -= HandleTaskUpdated;
            _timeTaskService.OnTaskReady -= HandleTaskReady;
        }
        if (_currentQuest is not null)
        {
            _currentQuest.OnProgressChanged -= OnProgressChanged;
            _currentQuest.OnCompleted -= OnQuestCompleted;
        }
        infoButton?.OnClick.RemoveListener(OnInfoButtonClicked);
    }

    /// <summary>
    /// Does not touch the tweens of questBG, which callers end themselves where it matters.
    /// </summary>
    private void StopTweens()
    {
        _startSeq?.Kill();
        _completeSeq?.Kill();
        _taskReadySeq?.Kill();
        _fillTween?.Kill();
        _textTween?.Kill();
        Transform.KillTweens();
    }

    /// <summary>
    /// Switches the component and not its game object, so children and layout stay active. Null
    /// entries are skipped, which lets optional references be passed as they are.
    /// </summary>
    private static void SetShown(bool shown, params Graphic?[] graphics)
    {
        foreach (var graphic in graphics)
            if (graphic is not null) graphic.Enabled = shown;
    }
}
