using Engine;
using Engine.Rendering;
using Engine.Tweens;
using Engine.UI;
using Resort.Game.Framework.Pools;

namespace Resort.Game.World.Feedback;

/// <summary>An icon bubble over a guest: fades in when shown; a self-destroying one fades out 5 s later and goes back to its pool.</summary>
public sealed class EmotionBubble : Behaviour
{
    public const float FadeSeconds = 0.5f;
    public const float LifeSeconds = 5f;

    public Image? iconImage;
    public CanvasGroup? canvasGroup;

    private Tween? _destroyCall;

    public void Initialize(string? icon, bool selfDestroying)
    {
        canvasGroup = GetComponent<CanvasGroup>();
        if (iconImage is not null)
        {
            iconImage.SpriteName = icon;
            iconImage.Enabled = icon is not null;
        }
        if (canvasGroup is { } group)
        {
            Tween.Kill(group);
            group.Alpha = 0f;
            group.TweenFade(1f, FadeSeconds);
        }
        if (selfDestroying) DestroySelf();
    }

    public void DestroySelf()
    {
        _destroyCall?.Kill();
        _destroyCall = Tween.DelayedCall(LifeSeconds, FadeOut, ignoreTimeScale: true);
    }

    protected override void Update()
    {
        if (Camera.Main is { } camera) Transform.LookAt(Transform.Position + camera.Transform.Forward);
    }

    protected override void OnDisable()
    {
        // A bubble taken back early must not fade or despawn its next use.
        _destroyCall?.Kill();
        _destroyCall = null;
        if (canvasGroup is not null) Tween.Kill(canvasGroup);
    }

    private void FadeOut()
    {
        _destroyCall = null;
        if (canvasGroup is { } group) group.TweenFade(0f, FadeSeconds).OnComplete(() => ObjectPools.Despawn(GameObject));
        else ObjectPools.Despawn(GameObject);
    }
}
