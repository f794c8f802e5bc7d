using Engine;
using Engine.Rendering;
using Engine.Tweens;
using Engine.UI;
using Resort.Game.Framework.Services;
using Resort.Game.World.Gathering;

namespace Resort.Game.World.Feedback;

/// <summary>A node's health over its head: hidden until hit, shown after each hit, faded out two seconds after the last.</summary>
public sealed class HealthBar : Behaviour
{
    public const float FillSeconds = 0.5f;
    public const float FadeSeconds = 0.5f;
    public const float VisibleSeconds = 2f;
    public const float NumberRise = 0.35f;

    public Image? fillImage;

    private CanvasGroup? canvasGroup;
    private GatherableNode? gatherableNode;
    private Tween? disappearTimerTween;

    public float Alpha => canvasGroup?.Alpha ?? 0f;

    protected override void Awake() => canvasGroup = GetComponent<CanvasGroup>();

    public void Initialize(GatherableNode node)
    {
        gatherableNode = node;
        node.OnHealthChanged += OnHealthChanged;
        SetState(active: false, animated: false);
    }

    protected override void LateUpdate()
    {
        if (Camera.Main is { } camera) Transform.LookAt(Transform.Position + camera.Transform.Forward);
    }

    protected override void OnDestroy()
    {
        disappearTimerTween?.Kill();
        if (canvasGroup is not null) Tween.Kill(canvasGroup);
        if (fillImage is not null) Tween.Kill(fillImage);
        if (gatherableNode is not null) gatherableNode.OnHealthChanged -= OnHealthChanged;
    }

    private void OnHealthChanged()
    {
        if (ServiceLocator.HasService<DamageFeedbackService>())
            ServiceLocator.GetService<DamageFeedbackService>()!.ShowDamageFeedback(Transform.Position + new System.Numerics.Vector3(0f, NumberRise, 0f));
        var ratio = gatherableNode?.HealthRatio ?? 0f;
        if (ratio <= 0f)
        {
            Destroy(GameObject);
            return;
        }
        if (fillImage is { } fill)
        {
            Tween.Kill(fill);
            Tween.To(() => fill.FillAmount, f => fill.FillAmount = f, ratio, FillSeconds).SetTarget(fill);
        }
        SetState(active: true, animated: true);
    }

    private void SetState(bool active, bool animated)
    {
        disappearTimerTween?.Kill();
        disappearTimerTween = null;
        if (canvasGroup is { } group)
        {
            Tween.Kill(group);
            var alpha = active ? 1f : 0f;
            if (animated) Tween.To(() => group.Alpha, a => group.Alpha = a, alpha, FadeSeconds).SetTarget(group);
            else group.Alpha = alpha;
        }
        if (active) disappearTimerTween = Tween.DelayedCall(VisibleSeconds, () => SetState(active: false, animated: true), ignoreTimeScale: true);
    }
}
