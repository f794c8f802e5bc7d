/*
 * Swings a hand image along an arch and closes on the first press it accepts. OnPostAppear arms
 * the input and starts two endless tweens on the hand; Update then waits for a press that follows
 * a release and lands on the popup's content. An accepted press stops the hand, reports completion
 * and starts the closing, where OnPreDisappear disarms the input and puts the hand back.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Tweens;
using Engine.UI;
using Resort.Game.Framework.Menus;

namespace Resort.Game.Framework.Tutorials;

/// <summary>Teaches the joystick with a swinging hand and reports the player's first fresh tap inside it.</summary>
public sealed class ControlTutorialPopup : BasePopup
{
    public const float MinTimeBeforeAcceptingClick = 0.0f;

    public Action? OnTutorialCompleted;
    public RectTransform? handImage;
    public float animWidth = 150f;
    public float animHeight = 75f;
    public float animDuration = 2f;

    private Vector2 _handStartPos;
    private bool _isClicked;
    private bool _canInteract;
    private bool _hasReceivedReleaseSinceOpen;
    private float _interactableSinceTime;

    public bool CanInteract => _canInteract;

    protected override void OnPostAppear()
    {
        base.OnPostAppear();
        // A finger already down when the popup came up belongs to an earlier gesture.
        _hasReceivedReleaseSinceOpen = !Input.GetMouseButton(0);
        _interactableSinceTime = Time.RealtimeSinceStartup;
        _canInteract = true;
        if (handImage is null) return;
        var hand = handImage;
        _handStartPos = hand.AnchoredPosition;
        // Y runs twice as fast as X, which bends the swing into an arch: with the default values
        // the offset is (75, 75) after 0.5 s and (150, 0) after 1 s, then the same way back.
        Tween.To(() => hand.AnchoredPosition.X, x => hand.AnchoredPosition = hand.AnchoredPosition with { X = x }, _handStartPos.X + animWidth, animDuration * 0.5f)
            .SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUpdate(true).SetTarget(hand).SetLink(this);
        Tween.To(() => hand.AnchoredPosition.Y, y => hand.AnchoredPosition = hand.AnchoredPosition with { Y = y }, _handStartPos.Y + animHeight, animDuration * 0.25f)
            .SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUpdate(true).SetTarget(hand).SetLink(this);
    }

    protected override void Update()
    {
        if (!_canInteract || _isClicked) return;
        // Read before the press, so a release and a new press within one frame still count as a
        // fresh tap.
        if (Input.GetMouseButtonUp(0)) _hasReceivedReleaseSinceOpen = true;
        if (!Input.GetMouseButtonDown(0)) return;
        if (Time.RealtimeSinceStartup - _interactableSinceTime < MinTimeBeforeAcceptingClick || !_hasReceivedReleaseSinceOpen) return;
        // A press on what is drawn over the tutorial (the consent layer, the tester overlay) is not a tap on it.
        if (contentTransform is { } content && !EventSystem.IsPressOn(content.GameObject)) return;
        _isClicked = true;
        handImage?.KillTweens();
        // Cleared before the call, so a handler that leads back here cannot be invoked twice.
        var completed = OnTutorialCompleted;
        OnTutorialCompleted = null;
        completed?.Invoke();
        Disappear();
    }

    protected override void OnPreDisappear()
    {
        _canInteract = false;
        if (handImage is not null)
        {
            // Killed first, or a running tween would move the hand off its start position again.
            handImage.KillTweens();
            handImage.AnchoredPosition = _handStartPos;
        }
        base.OnPreDisappear();
    }
}
