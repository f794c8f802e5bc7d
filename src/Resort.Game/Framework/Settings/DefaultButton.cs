/*
 * Gives a UI button its click feedback and press animation by listening to the Button on the same
 * object. Awake finds that button and attaches three listeners; OnDestroy takes the same three
 * off. A click goes to HapticService and then to SoundService, each behind its own switch, while
 * press and release only tween the scale.
 */
using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;
using Resort.Game.Framework.Services;
using Resort.Game.Framework.Sound;

namespace Resort.Game.Framework.Settings;

/// <summary>What every button of the game does: a vibration and a click sound on click, a small press-and-release scale.</summary>
public sealed class DefaultButton : Behaviour
{
    public const float PressedScale = 0.95f;
    public const float PressSeconds = 0.05f;

    public bool hasSound = true;
    public bool hasDifferentSoundEffect;
    public SoundEffectSO? clickSoundEffect;
    public bool hasHaptic = true;
    public HapticService.HapticType hapticType = HapticService.HapticType.Selection;
    public bool hasScaleTween = true;
    private Button? _button;

    public bool canShowSoundEffectField => hasSound && hasDifferentSoundEffect;

    public bool IsInteractable
    {
        get => _button?.Interactable ?? false;
        set
        {
            if (_button is not null) _button.Interactable = value;
        }
    }

    protected override void Awake()
    {
        _button = GetComponent<Button>();
        if (_button is null) return;
        // The button reports clicks only while interactable; press and release always.
        _button.OnClick.AddListener(OnClicked);
        _button.OnPointerDown.AddListener(OnPressed);
        _button.OnPointerUp.AddListener(OnReleased);
    }

    protected override void OnDestroy()
    {
        if (_button is null) return;
        _button.OnClick.RemoveListener(OnClicked);
        _button.OnPointerDown.RemoveListener(OnPressed);
        _button.OnPointerUp.RemoveListener(OnReleased);
    }

    private void OnClicked()
    {
        if (_button is null || !_button.Interactable) return;
        if (hasHaptic) HapticService.GenerateHaptic(hapticType);
        // Asking HasService first matters because GetService logs an error when nothing is
        // registered; without a sound service the click is just silent.
        if (!hasSound || !ServiceLocator.HasService<SoundService>()) return;
        var sounds = ServiceLocator.GetService<SoundService>()!;
        // With hasDifferentSoundEffect on and no clickSoundEffect set, nothing plays; the shared
        // click is not a fallback.
        var effect = hasDifferentSoundEffect ? clickSoundEffect : sounds.buttonClickSoundEffect;
        if (effect is not null) sounds.PlaySoundEffect(effect);
    }

    private void OnPressed()
    {
        // The target is absolute, so quick repeated presses do not shrink the button further; the
        // release goes to exactly 1.
        if (hasScaleTween) Transform.TweenScale(new Vector3(PressedScale), PressSeconds).SetEase(Ease.InBack).SetUpdate(true).SetLink(this);
    }

    private void OnReleased()
    {
        if (hasScaleTween) Transform.TweenScale(Vector3.One, PressSeconds).SetEase(Ease.OutBack).SetUpdate(true).SetLink(this);
    }
}
