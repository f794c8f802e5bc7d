/*
 * Shows one tap hand at a time over a target and keeps the tutorials that were added, one per
 * type. ShowTapTutorial picks the hand and Place decides by the target's RectTransform: a UI
 * element is lifted onto the background and becomes the hand's parent, while a world target is
 * projected onto the canvas. MoveTapTutorial and HideTapTutorial first return a lifted element
 * through PutBack, which relies on the parent and sibling index saved by the last lift. A move
 * therefore needs a tutorial that is already showing.
 */
using System.Numerics;
using Engine;
using Engine.Logging;
using Engine.Tweens;
using Engine.UI;
using Resort.Game.Framework.Services;
using Resort.Game.Framework.Utilities;

namespace Resort.Game.Framework.Tutorials;

/// <summary>
/// The tap-hand overlay over a dimmed screen, and the registry of tutorials by type. A UI target is lifted above
/// the dimming while a placeholder keeps its place in the layout; a world target only has the hand placed over it.
/// </summary>
public sealed class TutorialService : BaseService<TutorialService>
{
    public const float FadeSeconds = 0.5f;
    public const float MoveSeconds = 0.5f;
    public const string FakeObjectName = "Fake Object";

    public BaseTutorialHand[] tutorialHands = [];
    public Image? tutorialBackground;

    /// <summary>
    /// Created on the first lift and reused; between tutorials it waits inactive under this
    /// service.
    /// </summary>
    private RectTransform? _fakeObjectTransform;
    private Canvas? _canvas;
    private readonly Dictionary<Type, Behaviour> _tutorials = new();
    private Transform? _currentTutorialTransform;
    private Transform? _currentTutorialTransformOldParent;
    private BaseTutorialHand? _currentHandTutorial;
    private int _currentTutorialTransformSiblingIndex;
    private float _backgroundFadeValue;

    /// <summary>What the hand points at now, if anything.</summary>
    public Transform? CurrentTarget => _currentTutorialTransform;

    public BaseTutorialHand? CurrentHand => _currentHandTutorial;

    protected override void OnInitialized()
    {
        _canvas = GetComponentInParent<Canvas>();
        if (tutorialBackground is null) return;
        // The alpha set on the image is the strength of the dimming, so it is kept as the value to
        // fade in to.
        _backgroundFadeValue = tutorialBackground.Color.A;
        tutorialBackground.GameObject.SetActive(false);
    }

    public T? GetTutorial<T>() where T : BaseTutorial<T>
    {
        if (_tutorials.TryGetValue(typeof(T), out var tutorial)) return (T)tutorial;
        Debug.LogError($"There is no tutorial of type: {typeof(T)}. Returning null!");
        return null;
    }

    public bool TryToAddTutorial<T>(T tutorial) where T : BaseTutorial<T>
    {
        // The first tutorial of a type stays; a second one is refused and logged.
        if (!_tutorials.TryAdd(typeof(T), tutorial))
        {
            Debug.LogError($"Tutorial of type: {typeof(T)} already exists! Returning false!");
            return false;
        }
        return true;
    }

    /// <summary>
    /// A type that was never added is logged by GetTutorial and gives false here.
    /// </summary>
    public bool TryToStartTutorial<T>() where T : BaseTutorial<T> => GetTutorial<T>()?.TryToStartTutorial() ?? false;

    public void ShowTapTutorial(Transform? target, TutorialProperties properties)
    {
        var hand = FindHand<TapTutorialHand>();
        if (hand is null) return;
        if (target is null)
        {
            Debug.LogError("Tutorial transform is null!");
            return;
        }
        // Set only after both checks, so a failed call leaves the current target and hand as they
        // were.
        _currentTutorialTransform = target;
        _currentHandTutorial = hand;
        hand.Appear();
        hand.SetText(properties.tutorialText);
        Place(hand, target, properties, isMove: false);
    }

    public void MoveTapTutorial(Transform? target, TutorialProperties properties)
    {
        if (_currentHandTutorial is not { } hand || target is null) return;
        // Must come before Place, which overwrites the saved parent and index when the new target
        // is a UI element.
        PutBack();
        _currentTutorialTransform = target;
        hand.SetText(properties.tutorialText);
        Place(hand, target, properties, isMove: true);
    }

    public void HideTapTutorial()
    {
        _currentHandTutorial?.Disappear();
        // Only a UI target was lifted, so only then is there an element, a placeholder and a
        // background to restore.
        if (_currentTutorialTransform?.GetComponent<RectTransform>() is not null)
        {
            PutBack();
            if (_fakeObjectTransform is not null)
            {
                _fakeObjectTransform.Transform.SetParent(Transform, false);
                _fakeObjectTransform.GameObject.SetActive(false);
            }
            // The hand was made a child of the target and would otherwise stay inside that
            // element.
            _currentHandTutorial?.Transform.SetParent(Transform, false);
            SwitchBackground(false);
        }
        _currentTutorialTransform = null;
        _currentHandTutorial = null;
    }

    private T? FindHand<T>() where T : BaseTutorialHand
    {
        foreach (var hand in tutorialHands)
            if (hand is T found) return found;
        Debug.LogError($"There is no tutorial of type {typeof(T)} in {nameof(tutorialHands)} array!");
        return null;
    }

    private void Place(BaseTutorialHand hand, Transform target, TutorialProperties properties, bool isMove)
    {
        var offset = new Vector2(properties.offsetInScreenSpace.X, properties.offsetInScreenSpace.Y);
        if (target.GetComponent<RectTransform>() is { } element)
        {
            LiftAboveBackground(element);
            // As a child of the element, the hand takes the offset relative to it and is drawn
            // above the dimming with it.
            hand.Transform.SetParent(target, false);
            MoveHand(hand, offset, isMove);
            return;
        }
        // Over the whole canvas, also when the hand last pointed at a UI element.
        hand.Transform.SetParent(Transform, false);
        // The canvas position is measured from the centre: on a 1000 x 2000 canvas, a target at
        // viewport (0.75, 0.5) gives (250, 0). If the projection fails it gives (0, 0), and only
        // the offset remains.
        var overTarget = VectorExtensions.WorldToCanvasAnchoredPosition(_canvas, target.Position);
        MoveHand(hand, overTarget + offset, isMove);
    }

    /// <summary>Draws the element above the dimming, leaving a placeholder of its size in its old place.</summary>
    private void LiftAboveBackground(RectTransform element)
    {
        var target = element.Transform;
        // Both are read while the element is still in its own layout; after the reparenting below
        // they would describe the background.
        _currentTutorialTransformOldParent = target.Parent;
        _currentTutorialTransformSiblingIndex = target.SiblingIndex;
        SwitchBackground(true);

        // The placeholder sits in other objects' layouts and can be destroyed along with them, so
        // it is made anew when it is no longer alive.
        if (_fakeObjectTransform is null || !IsAlive(_fakeObjectTransform)) _fakeObjectTransform = UIObjects.Create(FakeObjectName);
        var fake = _fakeObjectTransform;
        fake.GameObject.SetActive(true);
        fake.SizeDelta = element.SizeDelta;
        fake.Transform.SetParent(_currentTutorialTransformOldParent, false);
        fake.Transform.LocalPosition = Vector3.Zero;
        // With the element at index 2, the placeholder takes 2 and pushes the element to 3; once
        // the element leaves, the others stand where they stood.
        fake.Transform.SetSiblingIndex(_currentTutorialTransformSiblingIndex);

        if (tutorialBackground is not null) target.SetParent(tutorialBackground.Transform, true);
    }

    private static void MoveHand(BaseTutorialHand hand, Vector2 position, bool isMove)
    {
        var rect = hand.GetComponent<RectTransform>();
        if (rect is null) return;
        if (!isMove)
        {
            rect.AnchoredPosition = position;
            return;
        }
        // The tapping stops while the hand glides to its new place, and Appear is called on
        // arrival.
        hand.DisableAnimation();
        rect.TweenAnchorPosition(position, MoveSeconds).SetUpdate(true).SetLink(hand).OnComplete(hand.Appear);
    }

    /// <summary>Puts the current UI target back where it was lifted from; one whose old parent is gone goes with it.</summary>
    private void PutBack()
    {
        // A world target was never moved.
        if (_currentTutorialTransform is not { } target || target.GetComponent<RectTransform>() is null) return;
        if (_currentTutorialTransformOldParent is { } parent && IsAlive(parent))
        {
            target.SetParent(parent, true);
            // Taking the old index puts the element ahead of the placeholder, which still stands
            // there.
            target.SetSiblingIndex(_currentTutorialTransformSiblingIndex);
        }
        else
        {
            Destroy(target.GameObject);
        }
    }

    private void SwitchBackground(bool on)
    {
        if (tutorialBackground is not { } background) return;
        // A fade-out still running would otherwise deactivate the background after it had been
        // switched on again.
        background.KillTweens();
        if (on) background.GameObject.SetActive(true);
        var fade = background.TweenFade(on ? _backgroundFadeValue : 0f, FadeSeconds).SetUpdate(true).SetTarget(background).SetLink(this);
        // Deactivated only once the fade has ended, or the dimming would vanish at once.
        if (!on) fade.OnComplete(() => background.GameObject.SetActive(false));
    }
}
