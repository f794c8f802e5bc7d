using Engine;
using Engine.Tweens;
using Resort.Game.Framework.Saves;
using Resort.Game.Framework.Services;

namespace Resort.Game.World.TimedTasks;

/// <summary>
/// Named countdowns on game time that become ready to claim when their time is up and run their callback only when
/// claimed. Every task is saved with its due instant in UTC, so a restart goes on with the wall-clock time left.
/// </summary>
public sealed class TimeTaskService : BaseService<TimeTaskService>
{
    public const string SAVE_KEY = "TimeTaskService_SavedTasks";

    /// <summary>When the tasks were last saved: a clock set back since then must not lengthen what was left.</summary>
    public const string SavedAtKey = SAVE_KEY + "_SavedAt";

    private const long TicksMask = (1L << 62) - 1;

    private readonly Dictionary<string, TaskData> _activeTasks = new();
    private Dictionary<string, SavedTaskData> _savedTasks = new();

    /// <summary>Task identifier, remaining seconds, total seconds: every tick of a running task, and once with 0 when it becomes ready.</summary>
    public event Action<string, float, float>? OnTaskUpdated;

    public event Action<string>? OnTaskReady;

    /// <summary>After a task was claimed and its callback ran.</summary>
    public event Action<string>? OnTaskCompleted;

    protected override void OnInitialized() => LoadTasks();

    public void StartTask(string taskId, float duration, Action? onComplete)
    {
        if (_activeTasks.TryGetValue(taskId, out var existing))
        {
            existing.OnComplete = onComplete;
            return;
        }
        var task = new TaskData { Id = taskId, Duration = duration, RemainingTime = duration, OnComplete = onComplete };
        _activeTasks[taskId] = task;
        _savedTasks[taskId] = new SavedTaskData { Id = taskId, Duration = duration, EndTimeBinary = Pack(DueAt(Time.UtcNow, duration)) };
        SaveTasks();
        if (duration > 0f) StartCountdown(task, duration);
        else FinishTimer(taskId);
    }

    public void RegisterCallback(string taskId, Action? onComplete)
    {
        if (_activeTasks.TryGetValue(taskId, out var task)) task.OnComplete = onComplete;
    }

    /// <summary>
    /// Claims the task <paramref name="delay"/> seconds after it is ready (at once counted from now when it already
    /// is), as its open timer popup would: a task restored at a start has no popup until its owner shows one.
    /// </summary>
    public void ClaimWhenReady(string taskId, float delay, EngineObject owner)
    {
        if (IsTaskReady(taskId))
        {
            Tween.DelayedCall(delay, () => ClaimTask(taskId), ignoreTimeScale: true).SetLink(owner);
            return;
        }
        void OnReady(string id)
        {
            if (id != taskId) return;
            OnTaskReady -= OnReady;
            if (owner.IsDestroyed) return;
            Tween.DelayedCall(delay, () => ClaimTask(taskId), ignoreTimeScale: true).SetLink(owner);
        }
        OnTaskReady += OnReady;
    }

    public bool IsTaskActive(string taskId) => _activeTasks.ContainsKey(taskId);

    public bool IsTaskReady(string taskId) => _activeTasks.TryGetValue(taskId, out var task) && task.IsReadyToClaim;

    /// <summary>Seconds left of a task, 0 when ready or unknown.</summary>
    public float GetRemainingTime(string taskId) => _activeTasks.TryGetValue(taskId, out var task) ? task.RemainingTime : 0f;

    public void SkipTask(string taskId)
    {
        if (!_activeTasks.TryGetValue(taskId, out var task)) return;
        task.Tween?.Kill();
        task.Tween = null;
        FinishTimer(taskId);
    }

    public void ClaimTask(string taskId)
    {
        if (!_activeTasks.TryGetValue(taskId, out var task) || !task.IsReadyToClaim) return;
        // What the owner saves on the claim commits together with the task's removal: a killed run keeps both or neither.
        using var batch = SaveService.Batch();
        _activeTasks.Remove(taskId);
        _savedTasks.Remove(taskId);
        SaveTasks();
        task.OnComplete?.Invoke();
        OnTaskCompleted?.Invoke(taskId);
    }

    public void FinishTimer(string taskId)
    {
        if (!_activeTasks.TryGetValue(taskId, out var task) || task.IsReadyToClaim) return;
        task.RemainingTime = 0f;
        task.IsReadyToClaim = true;
        task.Tween = null;
        if (_savedTasks.TryGetValue(taskId, out var saved))
        {
            saved.IsReadyToClaim = true;
            SaveTasks();
        }
        OnTaskUpdated?.Invoke(taskId, 0f, task.Duration);
        OnTaskReady?.Invoke(taskId);
    }

    private void StartCountdown(TaskData task, float seconds)
    {
        var id = task.Id;
        var total = task.Duration;
        task.Tween = Tween.Float(seconds, 0f, seconds, value =>
            {
                task.RemainingTime = value;
                OnTaskUpdated?.Invoke(id, value, total);
            })
            .SetEase(Ease.Linear)
            .SetLink(this)
            .OnComplete(() => FinishTimer(id));
    }

    private void SaveTasks()
    {
        var now = Time.UtcNow;
        foreach (var task in _activeTasks.Values)
            if (!task.IsReadyToClaim && _savedTasks.TryGetValue(task.Id, out var saved))
                saved.EndTimeBinary = Pack(DueAt(now, task.RemainingTime));
        SaveService.Set(SAVE_KEY, _savedTasks);
        SaveService.Set(SavedAtKey, Pack(now));
    }

    private void LoadTasks()
    {
        SaveService.GetJsonOrSetAside(SAVE_KEY, new Dictionary<string, SavedTaskData>(), "every timed task starts again from its owner", out _savedTasks);
        var now = Time.UtcNow;
        // A wall clock now behind the last save was set back: count from the save instead, so no time is added.
        var savedAt = SaveService.Has(SavedAtKey) ? Unpack(SaveService.Get(SavedAtKey, 0L)) : null;
        var from = savedAt is { } at && at > now ? at : now;
        var expiredAtStart = false;
        foreach (var (id, saved) in _savedTasks.ToArray())
        {
            if (saved is null)
            {
                _savedTasks.Remove(id);
                continue;
            }
            saved.Id = id;
            var task = new TaskData { Id = id, Duration = saved.Duration, IsReadyToClaim = saved.IsReadyToClaim };
            _activeTasks[id] = task;
            if (saved.IsReadyToClaim) continue;
            var left = Unpack(saved.EndTimeBinary) is { } end ? (float)(end - from).TotalSeconds : saved.Duration;
            // Never more than the task's whole duration, whatever the saved instant says.
            left = Math.Min(left, saved.Duration);
            if (left > 0f)
            {
                task.RemainingTime = left;
                StartCountdown(task, left);
                continue;
            }
            task.IsReadyToClaim = true;
            saved.IsReadyToClaim = true;
            expiredAtStart = true;
        }
        if (expiredAtStart) SaveTasks();
    }

    private static DateTime DueAt(DateTime now, float seconds)
    {
        if (!(seconds > 0f)) return now;
        return now.AddSeconds(Math.Min(seconds, (DateTime.MaxValue - now).TotalSeconds - 1d));
    }

    private static long Pack(DateTime utc) => DateTime.SpecifyKind(utc, DateTimeKind.Utc).ToBinary();

    /// <summary>The tick count of a packed instant as UTC; none when the ticks lie outside the calendar.</summary>
    private static DateTime? Unpack(long binary)
    {
        var ticks = binary & TicksMask;
        return ticks <= DateTime.MaxValue.Ticks ? new DateTime(ticks, DateTimeKind.Utc) : null;
    }
}
