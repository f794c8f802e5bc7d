/*
 * Runs a popup's life from Appear through its animation to Disappear and destruction. Each phase
 * has a virtual hook that raises the matching event, and the hooks after the animations run from
 * the sequences' completion callbacks. Both sequences use unscaled time, so they play on while the
 * game is paused, and are linked to the popup.
 */
using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;
using Resort.Game.Framework.Services;
using Resort.Game.Framework.Startup;

namespace Resort.Game.Framework.Menus;

/// <summary>
/// A popup made from a template: animates in and out over a quarter second of real time and destroys itself when
/// closed. A time-stopping popup stops game time only once it is fully up, and restarts it as soon as it starts to close.
/// </summary>
public abstract class BasePopup : Behaviour
{
    public const float AnimationSeconds = 0.25f;

    public event Action? OnPreAppeared;
    public event Action? OnPostAppeared;
    public event Action? OnPreDisappeared;
    public event Action? OnPostDisappeared;

    public Transform? contentTransform;
    public Button[] closeButtonArray = [];
    public Image? backgroundImage;
    public bool canStopTime = true;
    /// <summary>
    /// The background's own alpha, read in Appear before it is zeroed, and the value the fade-in
    /// ends on.
    /// </summary>
    protected float fadeValue;
    protected bool isAppearing;

    private Sequence? _appearSequence;

    public bool IsAppearing => isAppearing;

    protected override void Start()
    {
        foreach (var button in closeButtonArray) button.OnClick.AddListener(OnCloseButtonClicked);
    }

    protected override void OnDestroy()
    {
        foreach (var button in closeButtonArray) button.OnClick.RemoveListener(OnCloseButtonClicked);
    }

    protected virtual void OnCloseButtonClicked() => Disappear();

    public void Appear()
    {
        // The flag is set here and not cleared in this class, so a popup appears once and later
        // calls do nothing.
        if (isAppearing) return;
        isAppearing = true;
        OnPreAppear();

        var sequence = Tween.Sequence();
        if (backgroundImage is { } background)
        {
            fadeValue = background.Color.A;
            // Content and background start from nothing and are animated together; either may be
            // missing, and the sequence then runs without it.
            background.Color = background.Color.WithAlpha(0f);
            sequence.Join(Tween.ToAlpha(() => background.Color, c => background.Color = c, fadeValue, AnimationSeconds));
        }
        if (contentTransform is { } content)
        {
            content.LocalScale = Vector3.Zero;
            sequence.Join(content.TweenScale(1f, AnimationSeconds).SetEase(Ease.OutBack));
        }
        _appearSequence = sequence.SetUpdate(true).SetLink(this).OnComplete(() =>
        {
            // Cleared before the hook, so a Disappear called from a post-appear handler finds no
            // finished sequence to kill.
            _appearSequence = null;
            OnPostAppear();
        });
    }

    public void Disappear()
    {
        // Closing before the appear finished: its pending pause must not land after the resume below.
        _appearSequence?.Kill();
        _appearSequence = null;
        OnPreDisappear();

        var sequence = Tween.Sequence();
        if (backgroundImage is { } background)
            sequence.Join(Tween.ToAlpha(() => background.Color, c => background.Color = c, 0f, AnimationSeconds));
        if (contentTransform is { } content)
            sequence.Join(content.TweenScale(0f, AnimationSeconds).SetEase(Ease.InBack));
        // The object is destroyed only after the closing animation and its last event, so handlers
        // of OnPostDisappeared still find the popup alive.
        sequence.SetUpdate(true).SetLink(this).OnComplete(() =>
        {
            OnPostDisappear();
            DestroySelf();
        });
    }

    protected virtual void OnPreAppear() => OnPreAppeared?.Invoke();

    protected virtual void OnPostAppear()
    {
        // An override that leaves out the base call loses both the pause and the event; the same
        // goes for the resume in OnPreDisappear.
        if (canStopTime) ServiceLocator.GetService<PauseService>()?.Pause();
        OnPostAppeared?.Invoke();
    }

    protected virtual void OnPreDisappear()
    {
        if (canStopTime) ServiceLocator.GetService<PauseService>()?.Resume();
        OnPreDisappeared?.Invoke();
    }

    protected virtual void OnPostDisappear() => OnPostDisappeared?.Invoke();

    public void DestroySelf() => Destroy(GameObject);
}
