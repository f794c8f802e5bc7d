/*
 * Pulses the emission of a set of renderers between black and a glow colour, driven by the events
 * of one quest. OnEnable subscribes to the quest, Start catches up if its visuals are already
 * active, and completion or disabling returns the renderers to black. The looping _blinkTween is
 * the only running state, and EnableGlow replaces it rather than adding a second.
 */
using Engine;
using Engine.Tweens;
using Engine.Rendering;
using Resort.Game.Framework.Quests;
using Resort.Game.Framework.Services;

namespace Resort.Game.Framework.Guidance;

/// <summary>Makes the objects of a quest pulse with emission while that quest's guidance is up.</summary>
public sealed class QuestGlowController : Behaviour
{
    public BaseQuestSO? targetQuest;
    public string emissionProperty = Material.EmissionColorProperty;
    public Color glowColor = new(15f, 15f, 15f, 1f);
    public float blinkDuration = 1f;
    public MeshRenderer[] renderers = [];

    private Tween? _blinkTween;

    public bool IsGlowing => _blinkTween is { IsActive: true };

    protected override void Awake()
    {
        // Renderers assigned beforehand are kept; only an empty array is filled from the children,
        // inactive ones included.
        if (renderers.Length == 0) renderers = GetComponentsInChildren<MeshRenderer>(includeInactive: true).ToArray();
    }

    protected override void OnEnable()
    {
        if (targetQuest is null) return;
        // Removing before adding keeps one subscription per handler, however often this runs.
        targetQuest.OnVisualsActivated -= EnableGlow;
        targetQuest.OnVisualsActivated += EnableGlow;
        targetQuest.OnCompleted -= DisableGlow;
        targetQuest.OnCompleted += DisableGlow;
    }

    protected override void Start()
    {
        // The activation event may have fired before this object subscribed, so the quest's
        // present state is checked once here.
        var system = ServiceLocator.HasService<QuestSystem>() ? ServiceLocator.GetService<QuestSystem>() : null;
        if (targetQuest is not null && system?.CurrentQuest == targetQuest && targetQuest.IsVisualsActivated) EnableGlow();
    }

    public void EnableGlow()
    {
        _blinkTween?.Kill();
        var blink = 0f;
        // The tween only moves blink; the update step turns it into a colour. With the default
        // glow, blink 0.5 gives 7.5 per colour channel, and the yoyo loop brings it back to black.
        _blinkTween = Tween.Float(0f, 1f, blinkDuration, t => blink = t)
            .SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetLink(this)
            .OnUpdate(() => SetEmission(Color.Lerp(Color.Black, glowColor, Math.Clamp(blink, 0f, 1f))));
    }

    public void DisableGlow()
    {
        _blinkTween?.Kill();
        _blinkTween = null;
        SetEmission(Color.Black);
    }

    protected override void OnDisable()
    {
        if (targetQuest is not null)
        {
            targetQuest.OnVisualsActivated -= EnableGlow;
            targetQuest.OnCompleted -= DisableGlow;
        }
        // Disabling also resets the emission, so the objects are not left frozen at some point of
        // the pulse.
        DisableGlow();
    }

    protected override void OnDestroy() => _blinkTween?.Kill();

    private void SetEmission(Color color)
    {
        // Renderers can be destroyed before this component, so dead ones are skipped.
        foreach (var renderer in renderers)
            if (!renderer.IsDestroyed) renderer.Material.SetColor(emissionProperty, color);
    }
}
