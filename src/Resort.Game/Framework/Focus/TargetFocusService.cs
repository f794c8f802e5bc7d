using Engine;
using Engine.Tweens;
using Engine.Cameras;
using Resort.Game.Framework.Services;

namespace Resort.Game.Framework.Focus;

/// <summary>
/// Turns the view to a focus camera aimed at an object for some seconds of real time, one request after another
/// (at most three waiting); the player cannot move while a focus runs.
/// </summary>
public sealed class TargetFocusService : BaseService<TargetFocusService>
{
    public const int QUEUE_LIMIT = 3;

    public VirtualCamera? playerCamera;
    public VirtualCamera[] focusCameras = [];

    private readonly Queue<FocusData> _waitingQueue = new();
    private int _currentCamIndex;

    public bool IsFocusActive { get; private set; }

    public int WaitingCount => _waitingQueue.Count;

    protected override void OnInitialized()
    {
        foreach (var camera in focusCameras) camera.Enabled = false;
    }

    public void Focus(Transform targetTransform, float watchTimer, Action? onComplete, bool isQueueEnabled)
    {
        var request = new FocusData(targetTransform, watchTimer, onComplete);
        if (!IsFocusActive)
        {
            IsFocusActive = true;
            if (playerCamera is not null) playerCamera.Enabled = false;
            ProcessFocus(request);
            return;
        }
        if (!isQueueEnabled || _waitingQueue.Count >= QUEUE_LIMIT)
        {
            // A dropped request still ends for its caller, or a quest action waiting on it would hold its chain for ever.
            onComplete?.Invoke();
            return;
        }
        _waitingQueue.Enqueue(request);
    }

    private void ProcessFocus(FocusData request)
    {
        if (focusCameras.Length > 0)
        {
            var camera = focusCameras[_currentCamIndex];
            foreach (var other in focusCameras)
                if (other != camera) other.Enabled = false;
            camera.Follow = request.targetTransform;
            camera.LookAt = request.targetTransform;
            camera.Enabled = true;
            _currentCamIndex = (_currentCamIndex + 1) % focusCameras.Length;
        }
        Tween.DelayedCall(request.watchTimer, () =>
        {
            request.onCompleteAction?.Invoke();
            HandleQueue();
        }, ignoreTimeScale: true).SetLink(this);
    }

    private void HandleQueue()
    {
        if (_waitingQueue.TryDequeue(out var next))
        {
            ProcessFocus(next);
            return;
        }
        IsFocusActive = false;
        if (playerCamera is not null) playerCamera.Enabled = true;
        foreach (var camera in focusCameras) camera.Enabled = false;
    }
}
