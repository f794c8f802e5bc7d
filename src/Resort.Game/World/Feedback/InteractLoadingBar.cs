using Engine;
using Engine.Logging;
using Engine.Rendering;
using Engine.Tweens;
using Engine.UI;
using Resort.Game.Framework.Pools;

namespace Resort.Game.World.Feedback;

/// <summary>A ring that fills while the player performs a timed interaction and runs the interaction's action when full.</summary>
public sealed class InteractLoadingBar : Behaviour
{
    public Image? fillImage;

    private Tween? _fillTween;

    public float Progress => fillImage?.FillAmount ?? 0f;

    public bool IsRunning => _fillTween is { IsActive: true };

    protected override void OnEnable() => SetFill(0f);

    protected override void OnDisable()
    {
        // A bar taken away before it is full never runs its action.
        _fillTween?.Kill();
        _fillTween = null;
    }

    protected override void LateUpdate()
    {
        if (Camera.Main is { } camera) Transform.LookAt(Transform.Position + camera.Transform.Forward);
    }

    public void StartInteract(Action? onFinished, float duration)
    {
        Debug.Log("interact start");
        _fillTween?.Kill();
        Tween? fill = null;
        fill = Tween.Float(Progress, 1f, duration, SetFill).SetEase(Ease.Linear).OnComplete(() =>
        {
            onFinished?.Invoke();
            // The action may have stopped this bar or started it again; only the fill that ended removes it.
            if (_fillTween == fill) StopInteract();
        });
        _fillTween = fill;
    }

    public void StopInteract()
    {
        _fillTween?.Kill();
        _fillTween = null;
        ObjectPools.Despawn(GameObject);
    }

    private void SetFill(float amount)
    {
        if (fillImage is not null) fillImage.FillAmount = amount;
    }
}
