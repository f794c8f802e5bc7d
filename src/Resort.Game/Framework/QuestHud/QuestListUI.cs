/*
 * Drives the quest card's content and visibility from the quest system's current quest.
 * InitializeQuestUI shows or hides the card, and ShowQuest fills it unless a completion animation
 * is running, in which case the quest waits in _pendingQuest. The animation must be bracketed by
 * NotifyCompletionAnimationStarted and NotifyCompletionAnimationDone, as only the latter lets a
 * waiting quest through.
 */
using Engine.UI;
using Resort.Game.Framework.Quests;
using Resort.Game.Framework.Services;

namespace Resort.Game.Framework.QuestHud;

/// <summary>Decides which quest the quest card shows and when, holding a new quest back while the card plays its completion.</summary>
public sealed class QuestListUI : BaseService<QuestListUI>
{
    public QuestUI? questUI;
    public CanvasGroup? questUICanvasGroup;

    private QuestSystem? _questSystem;
    private BaseQuestSO? _shownQuest;
    private bool _isAnimating;
    private BaseQuestSO? _pendingQuest;

    public BaseQuestSO? ShownQuest => _shownQuest;

    public bool IsAnimating => _isAnimating;

    public bool IsShowing => questUICanvasGroup is { Alpha: > 0f };

    protected override void Start()
    {
        HideQuestUI();
        _questSystem = ServiceLocator.HasService<QuestSystem>() ? ServiceLocator.GetService<QuestSystem>() : null;
        if (_questSystem is null) return;
        _questSystem.OnQuestSystemInitialized -= InitializeQuestUI;
        _questSystem.OnQuestSystemInitialized += InitializeQuestUI;
    }

    protected override void OnDestroy()
    {
        if (_questSystem is not null) _questSystem.OnQuestSystemInitialized -= InitializeQuestUI;
    }

    public void HideQuestUI()
    {
        _shownQuest = null;
        // Hiding also drops a waiting quest, so it does not pop up when the animation ends.
        _pendingQuest = null;
        if (questUICanvasGroup is null) return;
        questUICanvasGroup.Alpha = 0f;
        questUICanvasGroup.Interactable = false;
        questUICanvasGroup.BlocksRaycasts = false;
    }

    public void InitializeQuestUI()
    {
        var current = _questSystem?.CurrentQuest;
        // Silent, completed and deferred quests get no card, and neither does the lack of a
        // current quest.
        if (current is null || current.isSilentQuest || current.IsCompleted || current.IsVisualsDeferred)
        {
            HideQuestUI();
            return;
        }
        ShowQuest(current);
    }

    public void ShowQuest(BaseQuestSO? quest)
    {
        // A quest already on the card is not initialised again.
        if (quest is null || quest.IsVisualsDeferred || quest == _shownQuest) return;
        if (_isAnimating)
        {
            // There is one slot: if quests B and C both arrive during the animation, C replaces B
            // and only C is shown.
            _pendingQuest = quest;
            return;
        }
        _pendingQuest = null;
        _shownQuest = quest;
        questUI?.Initialize(quest);
        if (questUICanvasGroup is null) return;
        questUICanvasGroup.Alpha = 1f;
        questUICanvasGroup.Interactable = true;
        questUICanvasGroup.BlocksRaycasts = true;
    }

    public void NotifyCompletionAnimationStarted()
    {
        // Forgetting the shown quest lets the same one be shown again later, which the equality
        // check in ShowQuest would refuse.
        _shownQuest = null;
        _isAnimating = true;
    }

    public void NotifyCompletionAnimationDone()
    {
        // Cleared first, or ShowQuest would put the waiting quest straight back into the slot.
        _isAnimating = false;
        if (_pendingQuest is { } pending)
        {
            _pendingQuest = null;
            ShowQuest(pending);
            return;
        }
        // Nothing was waiting, so the card is set from the system's current quest, or hidden if
        // that one may not be shown.
        InitializeQuestUI();
    }
}
