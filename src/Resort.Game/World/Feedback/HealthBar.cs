/*
 * Follows one node's health through its OnHealthChanged event. Initialize subscribes and hides the
 * bar; each change then spawns a damage number, moves the fill and restarts the hide timer through
 * SetState. At zero health the bar destroys itself, and OnDestroy ends the tweens and the
 * subscription.
 */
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

    private CanvasGroup? _canvasGroup;
    private GatherableNode? _gatherableNode;
    private Tween? _disappearTimerTween;

    public float Alpha => _canvasGroup?.Alpha ?? 0f;

    /// <summary>
    /// Must run before Initialize, which can only hide the bar once the group is known.
    /// </summary>
    protected override void Awake() => _canvasGroup = GetComponent<CanvasGroup>();

    public void Initialize(GatherableNode node)
    {
        _gatherableNode = node;
        node.OnHealthChanged += OnHealthChanged;
        SetState(active: false, animated: false);
    }

    protected override void LateUpdate()
    {
        if (Camera.Main is { } camera) Transform.LookAt(Transform.Position + camera.Transform.Forward);
    }

    protected override void OnDestroy()
    {
        _disappearTimerTween?.Kill();
        if (_canvasGroup is not null) Tween.Kill(_canvasGroup);
        if (fillImage is not null) Tween.Kill(fillImage);
        // Keeps the node from calling a destroyed bar.
        if (_gatherableNode is not null) _gatherableNode.OnHealthChanged -= OnHealthChanged;
    }

    private void OnHealthChanged()
    {
        // Comes before the zero check, so the last hit shows its number too.
        if (ServiceLocator.HasService<DamageFeedbackService>())
            ServiceLocator.GetService<DamageFeedbackService>()!.ShowDamageFeedback(Transform.Position + new System.Numerics.Vector3(0f, NumberRise, 0f));
        // A missing node counts as empty and removes the bar.
        var ratio = _gatherableNode?.HealthRatio ?? 0f;
        if (ratio <= 0f)
        {
            Destroy(GameObject);
            return;
        }
        if (fillImage is { } fill)
        {
            Tween.Kill(fill);
            // SetTarget ties the tween to the image, which lets Tween.Kill find it on the next hit
            // or on destroy.
            Tween.To(() => fill.FillAmount, f => fill.FillAmount = f, ratio, FillSeconds).SetTarget(fill);
        }
        SetState(active: true, animated: true);
    }

    private void SetState(bool active, bool animated)
    {
        // Each call drops the pending hide: hits at 0 s and 1.5 s start the fade at 3.5 s, not at
        // 2 s.
        _disappearTimerTween?.Kill();
        _disappearTimerTween = null;
        if (_canvasGroup is { } group)
        {
            Tween.Kill(group);
            var alpha = active ? 1f : 0f;
            if (animated) Tween.To(() => group.Alpha, a => group.Alpha = a, alpha, FadeSeconds).SetTarget(group);
            else group.Alpha = alpha;
        }
        // Only showing sets a timer, so the hide it triggers does not schedule another; it runs on
        // unscaled time.
        if (active) _disappearTimerTween = Tween.DelayedCall(VisibleSeconds, () => SetState(active: false, animated: true), ignoreTimeScale: true);
    }
}
