/*
 * Carries a quest from start to completion, with its state held in lazily made Saveable objects.
 * StartQuest registers for the progress events, and each event runs OnEventRaised, which counts
 * one step and lets CheckComplete decide whether CompleteQuest follows. Guidance takes a separate
 * path: OnStart either activates the visuals or waits for a deferred event, then ActivateVisuals
 * finds the target and NotifyVisualsActivated shows the card and runs the start actions. Waiting
 * and action lists run as routines on QuestSystem, so without it the actions are skipped and their
 * callbacks run directly.
 */
using System.Collections;
using Engine;
using Engine.Tweens;
using Engine.Logging;
using Resort.Game.Framework.Currency;
using Resort.Game.Framework.Events;
using Resort.Game.Framework.Focus;
using Resort.Game.Framework.Guidance;
using Resort.Game.Framework.QuestHud;
using Resort.Game.Framework.Remote;
using Resort.Game.Framework.Saves;
using Resort.Game.Framework.Services;
using Resort.Game.Framework.Startup;
using Resort.Game.World.Levels;
using Resort.Game.World.Construction;
using Resort.Game.World.Tools;

namespace Resort.Game.Framework.Quests;

/// <summary>
/// A quest: listens for its progress events, shows its guidance (arrow, marker, focus, card), runs its start and
/// completion actions, pays its rewards and keeps every piece of its state under keys made from its ID.
/// </summary>
public abstract class BaseQuestSO : IGameEventListener
{
    public const float FocusSeconds = 3f;
    /// <summary>
    /// The completion report carries true when more than this time has passed since the start: 4
    /// seconds gives true, 3 gives false.
    /// </summary>
    public const float OnTimeSeconds = 3.5f;

    /// <summary>How long a quest waits for the quest list to appear before it gives up showing its card.</summary>
    public const float QuestListTimeoutSeconds = 3f;

    public string Name { get; init; } = "";

    public bool isSilentQuest;
    public string ID = "";
    public GameEvent[] progressEventArray = [];
    public int targetProgress = 1;
    public SkipConditionSO? skipCondition;
    public QuestReward[] questRewardArray = [];
    public int xpReward;
    public string targetBuildingID = "";
    public BuildingRecipeData? buildingRecipe;
    public bool isToolUpgradeQuest;
    public ToolUpgradeCostsData? toolUpgradeCostsData;
    public string questName = "";
    public string? questIcon;
    public bool isTimerQuest;
    public string timeTaskId = "";
    public string timerPhaseName = "";
    public string targetPointID = "";
    public bool autoFocusCameraOnStart = true;
    public QuestArrowType questArrowType = QuestArrowType.Both;
    /// <summary>
    /// When empty, the visuals appear at the start of the quest; otherwise they can wait for one of
    /// these events.
    /// </summary>
    public GameEvent[] _deferredActivationEvents = [];
    public List<IQuestAction?> onStartActions = new();
    public List<IQuestAction?> onCompleteActions = new();

    public event Action? OnStarted;
    public event Action? OnCustomStarted;
    public event Action? OnCompleted;
    public event Action? OnProgressChanged;
    public event Action? OnPermanentStarted;
    public event Action? OnPermanentCompleted;
    public event Action? OnVisualsActivated;

    private Saveable<bool>? _isCompleted;
    private Saveable<int>? _currentProgress;
    private Saveable<bool>? _visualsActiveSaveable;
    private bool _visualsActive;
    private VisualActivationListener? _activationListener;
    protected float startTime;
    private Saveable<bool>? _isCompleteEventSent;

    /// <summary>
    /// Made on first use because the key needs the ID, so the ID must be set before any state is
    /// read.
    /// </summary>
    public bool IsCompleted
    {
        get => (_isCompleted ??= new Saveable<bool>("IsQuestCompleted_" + ID, false)).Value;
        private set => (_isCompleted ??= new Saveable<bool>("IsQuestCompleted_" + ID, false)).Value = value;
    }

    public int CurrentProgress
    {
        get => (_currentProgress ??= new Saveable<int>("CurrentProgress_" + ID, 0)).Value;
        // Stores the value without raising OnProgressChanged; code that wants the card to follow
        // must raise it as well.
        set => (_currentProgress ??= new Saveable<int>("CurrentProgress_" + ID, 0)).Value = value;
    }

    private Saveable<bool> VisualsActiveSaveable => _visualsActiveSaveable ??= new Saveable<bool>("VisualsActive_" + ID, false);

    /// <summary>
    /// The key is the bare ID with no prefix, so no other saved value may use a quest's ID as its
    /// key. ResetSaveableInstances leaves this one in place.
    /// </summary>
    private Saveable<bool> IsCompleteEventSent => _isCompleteEventSent ??= new Saveable<bool>(ID, false);

    public GameEvent? ProgressEvent => progressEventArray.Length > 0 ? progressEventArray[0] : null;

    /// <summary>
    /// The cast avoids integer division, which would turn 3 of 4 into 0 instead of 0.75.
    /// </summary>
    public float ProgressRatio => (float)CurrentProgress / targetProgress;

    public bool IsVisualsDeferred => _deferredActivationEvents.Length > 0 && !_visualsActive;

    public bool IsVisualsActivated => _visualsActive;

    public bool HasRequirements => (buildingRecipe is not null && buildingRecipe.Costs.Count > 0) || (isToolUpgradeQuest && toolUpgradeCostsData is not null);

    public bool IsSkippable => skipCondition is { IsComplete: true };

    /// <summary>
    /// The saved state is read again first, and listeners are registered before the check because
    /// CompleteQuest is what removes them. A quest already at its target completes here and does
    /// not reach OnStart.
    /// </summary>
    public void StartQuest()
    {
        startTime = Time.GameTime;
        ResetSaveableInstances();
        _visualsActive = _deferredActivationEvents.Length > 0 && VisualsActiveSaveable.Value;
        foreach (var progressEvent in progressEventArray) progressEvent.RegisterListener(this);
        OnPermanentStart();
        if (CheckComplete()) return;
        OnStart();
    }

    /// <summary>
    /// Unregisters before clearing the fields, since the listener reference is needed to remove it.
    /// The next access then builds new Saveable objects from the current ID.
    /// </summary>
    public void ResetSaveableInstances()
    {
        UnregisterActivationEvents();
        _isCompleted = null;
        _currentProgress = null;
        _visualsActiveSaveable = null;
        _visualsActive = false;
        _activationListener = null;
    }

    /// <summary>
    /// The first check lets a quest that became skippable complete without counting this event.
    /// With a target of 3 and progress 2, the event makes it 3 and the second check completes the
    /// quest.
    /// </summary>
    public virtual void OnEventRaised()
    {
        if (CheckComplete()) return;
        CurrentProgress += 1;
        RaiseProgressChanged();
        CheckComplete();
    }

    /// <summary>
    /// Returns true only after CompleteQuest has run, so callers must stop there. A skippable quest
    /// is first raised to its target and announced, which lets the card show it full.
    /// </summary>
    public bool CheckComplete()
    {
        if (CurrentProgress < targetProgress)
        {
            if (!IsSkippable) return false;
            CurrentProgress = targetProgress;
            RaiseProgressChanged();
        }
        CompleteQuest();
        return true;
    }

    public void CompleteQuest()
    {
        // The saved flag keeps the report from being sent again for the same ID, even in a later
        // run.
        if (!IsCompleteEventSent.Value)
        {
            SendCompleteEvent();
            IsCompleteEventSent.Value = true;
        }
        // The completed flag commits with the rewards and experience: a run killed between them would never pay them.
        using (SaveService.Batch())
        {
            IsCompleted = true;
            VisualsActiveSaveable.Value = false;
            skipCondition?.Reset();
            foreach (var progressEvent in progressEventArray) progressEvent.UnregisterListener(this);
            UnregisterActivationEvents();
            HandleRewards();
        }
        // Comes after the batch has closed, as completion actions may take many frames.
        OnComplete();
        OnPermanentComplete();
    }

    public virtual void OnPermanentStart() => OnPermanentStarted?.Invoke();

    protected virtual void OnStart()
    {
        OnCustomStarted?.Invoke();
        // A start handler can bring the progress to its target (a clear-area quest whose nodes are all broken): the
        // quest is then done and the next one runs, so it shows no arrow, marker, focus or card of its own.
        if (IsCompleted) return;
        if (_deferredActivationEvents.Length == 0)
        {
            ActivateVisuals();
            return;
        }
        if (_visualsActive)
        {
            // Restored from the save as already active. The flag is cleared because
            // ActivateVisuals returns at once when it is set, and arrow, focus and card must be
            // built again in this run.
            _visualsActive = false;
            ActivateVisuals();
            return;
        }
        // A quest with no target of its own can be pointed at a room; only if that succeeds do the
        // visuals skip the wait for a deferred event.
        if (string.IsNullOrEmpty(targetPointID) && Find<CleanRoomQuestService>() is { } rooms && rooms.QuestStart(this))
        {
            ActivateVisuals();
            return;
        }
        RegisterActivationEvents();
    }

    /// <summary>
    /// OnCompleted is raised after the last completion action ends, whereas OnPermanentCompleted
    /// follows as soon as this call returns. With slow actions the permanent event therefore comes
    /// first.
    /// </summary>
    protected virtual void OnComplete() => ExecuteActions(onCompleteActions, () =>
    {
        Find<QuestArrow>()?.ClearTarget();
        OnCompleted?.Invoke();
    });

    public virtual void OnPermanentComplete() => OnPermanentCompleted?.Invoke();

    /// <summary>
    /// The flag is set before anything else so that several deferred events lead to one activation.
    /// It is also saved, so a restart shows the guidance without waiting for the event again.
    /// </summary>
    public void ActivateVisuals()
    {
        if (_visualsActive) return;
        _visualsActive = true;
        VisualsActiveSaveable.Value = true;
        UnregisterActivationEvents();
        var system = Find<QuestSystem>();
        if (!string.IsNullOrEmpty(targetPointID) && system is not null)
        {
            var target = Find<QuestTargetRegistry>()?.GetTargetSafe(targetPointID);
            // NotifyVisualsActivated is left to the routine, so the card and start actions come
            // after the arrow has its target.
            system.StartRoutine(target is not null ? WaitForArrowAndApply(target) : WaitForTargetAndActivate());
            return;
        }
        NotifyVisualsActivated();
    }

    /// <summary>
    /// Each branch runs the start actions once: a silent quest without a card, otherwise after the
    /// card is shown or the wait for the list is over.
    /// </summary>
    public void NotifyVisualsActivated()
    {
        OnVisualsActivated?.Invoke();
        if (isSilentQuest)
        {
            RunStartActions();
            return;
        }
        if (Find<QuestListUI>() is { } list)
        {
            list.ShowQuest(this);
            RunStartActions();
            return;
        }
        if (Find<QuestSystem>() is { } system)
        {
            system.StartRoutine(WaitForQuestListUIAndShow());
            return;
        }
        RunStartActions();
    }

    public void ApplyVisualTarget(Transform target)
    {
        if (autoFocusCameraOnStart) Find<TargetFocusService>()?.Focus(target, FocusSeconds, null, true);
        if (Find<QuestArrow>() is not { } arrow) return;
        arrow.SetTarget(target);
        arrow.HandleQuestArrowType(questArrowType);
    }

    /// <summary>
    /// The list is copied before the routine starts, so changing it during the run does not disturb
    /// the enumeration.
    /// </summary>
    public void ExecuteActions(IReadOnlyList<IQuestAction?> actions, Action onAllActionsCompleted)
    {
        if (Find<QuestSystem>() is not { } system)
        {
            onAllActionsCompleted();
            return;
        }
        system.StartRoutine(ActionSequenceRoutine(actions.ToArray(), onAllActionsCompleted));
    }

    public void HandleRewards()
    {
        foreach (var reward in questRewardArray) reward.gameProduct.GetProduct(reward.amount, null);
        if (xpReward > 0) Find<PlayerLevelService>()?.AddXP(xpReward);
    }

    /// <summary>Shows the player the quest's target again; the quest card's info button calls it.</summary>
    public void FocusOnTarget()
    {
        // Quests without a target point use the room that the clean-room service currently points
        // at; with neither there is nothing to show.
        var id = string.IsNullOrEmpty(targetPointID) ? Find<CleanRoomQuestService>()?.targetID : targetPointID;
        if (string.IsNullOrEmpty(id)) return;
        if (Find<QuestTargetRegistry>()?.GetTargetSafe(id) is not { } target) return;
        Find<TargetFocusService>()?.Focus(target, FocusSeconds, null, true);
    }

    public override string ToString() => Name;

    protected void RaiseProgressChanged() => OnProgressChanged?.Invoke();

    /// <summary>A collaborator service, or none without a word when the scene has none.</summary>
    protected static T? Find<T>() where T : class => ServiceLocator.HasService<T>() ? ServiceLocator.GetService<T>() : null;

    private void RunStartActions() => ExecuteActions(onStartActions, () => OnStarted?.Invoke());

    private void RegisterActivationEvents()
    {
        // Kept in a field because the very same instance must be passed when unregistering.
        _activationListener = new VisualActivationListener(this);
        foreach (var deferred in _deferredActivationEvents) deferred.RegisterListener(_activationListener);
    }

    private void UnregisterActivationEvents()
    {
        if (_activationListener is null) return;
        foreach (var deferred in _deferredActivationEvents) deferred.UnregisterListener(_activationListener);
    }

    private void SendCompleteEvent()
    {
        // The report counts quests from 1, so index 0 is sent as 1, and a missing quest system
        // gives -1 + 1 = 0. Other missing services fall back to level 1 and zeros.
        var index = Find<QuestSystem>()?.CurrentQuestIndex ?? -1;
        var game = Find<GameService>();
        var money = Find<CurrencyService>()?.GetCurrency(CurrencyType.Money, false) ?? 0;
        RemoteEventService.SendQuestCompleteEvent(index + 1, questName, false, Find<PlayerLevelService>()?.CurrentLevel ?? 1,
            Time.GameTime - startTime > OnTimeSeconds, game?.GetPlayerDay() ?? 0, game?.SessionCount.Value ?? 0, money);
    }

    private IEnumerator WaitForArrowAndApply(Transform target)
    {
        while (!ServiceLocator.HasService<QuestArrow>()) yield return null;
        ApplyVisualTarget(target);
        NotifyVisualsActivated();
    }

    /// <summary>
    /// Looks for the target once per frame with no time limit, so the card and start actions wait
    /// until a target with this ID is registered.
    /// </summary>
    private IEnumerator WaitForTargetAndActivate()
    {
        yield return null;
        Transform? target = null;
        while (target is null)
        {
            target = Find<QuestTargetRegistry>()?.GetTargetSafe(targetPointID);
            if (target is null) yield return null;
        }
        while (!ServiceLocator.HasService<QuestArrow>()) yield return null;
        ApplyVisualTarget(target);
        NotifyVisualsActivated();
    }

    private IEnumerator WaitForQuestListUIAndShow()
    {
        yield return null;
        var waited = 0f;
        while (!ServiceLocator.HasService<QuestListUI>())
        {
            // Measured in unscaled time, so a paused game does not hold up the limit. After it the
            // start actions still run, which keeps OnStarted from being lost with the card.
            if (waited >= QuestListTimeoutSeconds)
            {
                Debug.LogError($"The quest list never appeared for the quest {Name}: its card is not shown.");
                RunStartActions();
                yield break;
            }
            waited += Time.UnscaledDeltaTime;
            yield return null;
        }
        ServiceLocator.GetService<QuestListUI>()!.ShowQuest(this);
        RunStartActions();
    }

    /// <summary>
    /// Runs the actions strictly in turn. An action that does not invoke its callback holds the
    /// whole sequence, and with it OnStarted or OnCompleted.
    /// </summary>
    private IEnumerator ActionSequenceRoutine(IQuestAction?[] actions, Action onAllActionsCompleted)
    {
        foreach (var action in actions)
        {
            if (action is null) continue;
            // Declared inside the loop so each action has its own flag; a repeated callback from
            // an earlier action cannot release a later one. An action that ends at once costs no
            // frame.
            var done = false;
            action.Execute(this, () => done = true);
            while (!done) yield return null;
        }
        onAllActionsCompleted();
    }
}
