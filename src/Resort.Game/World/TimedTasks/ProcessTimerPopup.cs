/*
 * Follows one timed task by its ID and turns the task service's events into a countdown, a skip
 * and an automatic claim. Setup stores the ID, subscribes to the service and shows the current
 * state; afterwards the handlers react only to that ID. A ready task fades the countdown out and
 * is claimed after a delay, and a completed one closes the popup. _finishShown and _closing keep
 * these two steps from running twice, and OnDestroy ends the subscriptions.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;
using Resort.Game.Framework.Menus;
using Resort.Game.Framework.Services;
using Resort.Game.Framework.WorldUI;

namespace Resort.Game.World.TimedTasks;

/// <summary>
/// The face of one timed task over a point in the world: the time left as minutes and seconds, a free skip button,
/// and the claim of the task by itself 3 seconds of real time after it became ready.
/// </summary>
public sealed class ProcessTimerPopup : BasePopup
{
    public const string TimeFormat = "{0:00}:{1:00}";
    public const float AutoClaimSeconds = 3f;
    public const float TimerFadeSeconds = 0.2f;

    /// <summary>Raised each time a timer popup has appeared; the skip-timer tutorial starts from here.</summary>
    public static event Action<ProcessTimerPopup>? Appeared
    {
        // The handlers live in an object of the current engine context, so adding, removing and
        // raising meet only under the same context.
        add => EngineContext.Current.Local<TimerPopupEvents>().Appeared += value;
        remove => EngineContext.Current.Local<TimerPopupEvents>().Appeared -= value;
    }

    public CanvasGroup? mainCanvasGroup;
    public CanvasGroup? timerCanvasGroup;
    public Image? processIcon;
    public Text? timeText;
    public Button? skipButton;
    public CanvasGroup? finishCanvasGroup;
    public RectTransform? finishRectTransform;
    public Image? finishIcon;
    public Button? finishButton;
    public WorldRefFollower? follower;

    private string _currentTaskId = "";
    private TimeTaskService? _timeTaskService;
    private bool _finishShown;
    private bool _closing;

    public Button? SkipButton => skipButton;

    public string CurrentTaskId => _currentTaskId;

    /// <summary>The popup has closed or is closing.</summary>
    public bool IsClosing => _closing;

    protected override void Start()
    {
        base.Start();
        skipButton?.OnClick.AddListener(OnSkipClicked);
        // A task found ready in the set-up already faded the countdown out.
        if (!_finishShown) SetGroup(timerCanvasGroup, 1f, true);
        SetGroup(finishCanvasGroup, 0f, false);
        if (finishRectTransform is not null) finishRectTransform.Transform.LocalScale = Vector3.Zero;
    }

    /// <summary>
    /// Meant for one call per popup: each call subscribes again, while OnDestroy removes each
    /// handler once.
    /// </summary>
    public void Setup(string taskId, string? icon)
    {
        _currentTaskId = taskId;
        SetIcon(processIcon, icon);
        SetIcon(finishIcon, icon);
        _timeTaskService = ServiceLocator.HasService<TimeTaskService>() ? ServiceLocator.GetService<TimeTaskService>() : null;
        // Without the service the popup shows its icons, but gets no time and its skip button has
        // no effect.
        if (_timeTaskService is not { } service) return;
        service.OnTaskUpdated += HandleTaskUpdated;
        service.OnTaskReady += HandleTaskReady;
        service.OnTaskCompleted += HandleTaskCompleted;
        // Shown at once, not only from the next tick on.
        if (service.IsTaskActive(taskId)) ShowTime(service.GetRemainingTime(taskId));
        // A task that is ready by now may have raised its event before the subscription, so the
        // state is asked for directly.
        if (service.IsTaskReady(taskId)) ShowFinishUI();
    }

    public void BindToWorld(Transform target) => follower?.Bind(target);

    public void UnbindFromWorld() => follower?.Unbind();

    public void SetVisible(bool visible) => SetGroup(mainCanvasGroup, visible ? 1f : 0f, visible);

    /// <summary>Minutes and seconds of <paramref name="remaining"/>, each at least two digits.</summary>
    public static string FormatTime(float remaining)
    {
        // 125.7 seconds give 2 and 5, shown as "02:05". Minutes are not split into hours: 3725
        // seconds show as "62:05".
        var minutes = (int)MathF.Floor(remaining / 60f);
        var seconds = (int)MathF.Floor(remaining % 60f);
        return string.Format(CultureInfo.InvariantCulture, TimeFormat, minutes, seconds);
    }

    protected override void OnPostAppear()
    {
        base.OnPostAppear();
        EngineContext.Current.Local<TimerPopupEvents>().Appeared?.Invoke(this);
    }

    protected override void OnPreDisappear()
    {
        // Set before the closing begins, so that a completion reported during it does not call
        // Disappear again.
        _closing = true;
        base.OnPreDisappear();
    }

    protected override void OnPostDisappear()
    {
        // The popup stays tied to its point until it has disappeared, so it does not drift off
        // while closing.
        UnbindFromWorld();
        base.OnPostDisappear();
    }

    protected override void OnDestroy()
    {
        // The service can outlive the popup and would go on calling its handlers.
        if (_timeTaskService is { } service)
        {
            service.OnTaskUpdated -= HandleTaskUpdated;
            service.OnTaskReady -= HandleTaskReady;
            service.OnTaskCompleted -= HandleTaskCompleted;
        }
        skipButton?.OnClick.RemoveListener(OnSkipClicked);
        base.OnDestroy();
    }

    private void OnSkipClicked()
    {
        // Only asks the service; the popup itself changes through the events that come back.
        if (_timeTaskService is not null && _currentTaskId.Length > 0) _timeTaskService.SkipTask(_currentTaskId);
    }

    private void HandleTaskUpdated(string taskId, float remaining, float total)
    {
        // The service reports on all tasks, so ticks of other tasks are dropped here.
        if (taskId == _currentTaskId) ShowTime(remaining);
    }

    private void HandleTaskReady(string taskId)
    {
        if (taskId == _currentTaskId) ShowFinishUI();
    }

    private void HandleTaskCompleted(string taskId)
    {
        if (taskId == _currentTaskId && !_closing) Disappear();
    }

    private void ShowTime(float remaining)
    {
        if (timeText is not null) timeText.Value = FormatTime(remaining);
    }

    private void ShowFinishUI()
    {
        // Setup and the ready event can both lead here; a second run would schedule a second
        // claim.
        if (_finishShown) return;
        _finishShown = true;
        if (timerCanvasGroup is { } group)
        {
            // Clicks are refused at once rather than when the fade ends.
            group.Interactable = false;
            group.BlocksRaycasts = false;
            group.TweenFade(0f, TimerFadeSeconds).SetUpdate(true).SetLink(this);
        }
        // Runs on real time, so a paused game does not delay the claim. The link ties the call to
        // the popup: if it is destroyed within the 3 seconds, it claims nothing.
        Tween.DelayedCall(AutoClaimSeconds, () =>
        {
            if (_timeTaskService is not null && _currentTaskId.Length > 0) _timeTaskService.ClaimTask(_currentTaskId);
        }, ignoreTimeScale: true).SetLink(this);
    }

    private static void SetIcon(Image? image, string? icon)
    {
        if (image is null) return;
        if (icon is not null) image.SpriteName = icon;
        // Without an icon the image is switched off, so that an earlier sprite does not show.
        image.Enabled = icon is not null;
    }

    private static void SetGroup(CanvasGroup? group, float alpha, bool on)
    {
        if (group is null) return;
        group.Alpha = alpha;
        group.Interactable = on;
        // Alpha alone would leave an invisible group catching clicks meant for what lies behind
        // it.
        group.BlocksRaycasts = on;
    }
}
