using System.Numerics;
using Engine;
using Engine.UI;
using Resort.Game.Content.Templates;
using Resort.Game.Framework.Tutorials;

namespace Resort.Game.Content.Scenes;

/// <summary>
/// The tutorial canvas above the popups: the tutorial service with its black background at 60 % and the white
/// tapping glove, then the tutorials that register with it.
/// </summary>
internal static class TutorialBuilder
{
    public const string TutorialCanvasName = "TutorialCanvas";
    public const string BackgroundName = "TutorialBackground";
    public const string HandName = "TapTutorialHand";

    public static readonly Vector2 HandSize = new(160, 160);

    public static TutorialService Build()
    {
        var canvas = UIObjects.CreateScreenCanvas(TutorialCanvasName, sortingOrder: 20);
        var root = UiParts.Fill("TutorialService", canvas.RectTransform);
        var background = UiParts.Image(BackgroundName, root, null, new Color(0f, 0f, 0f, 0.6f), UiParts.Centre, Vector2.Zero, Vector2.Zero);
        background.RectTransform.Stretch();

        var handRect = UIObjects.Create(HandName, root);
        handRect.Place(UiParts.Centre, Vector2.Zero, HandSize);
        // The fingertip sits on the pivot: the glove points at the middle of its target.
        handRect.Pivot = new Vector2(0.5f, 1f);
        var handGroup = handRect.GameObject.AddComponent<CanvasGroup>();
        handGroup.Alpha = 0f;
        handGroup.BlocksRaycasts = false;
        var glove = UiParts.Image("Hand", handRect, QuestSprites.Hand, Color.White, UiParts.Centre, Vector2.Zero, new Vector2(128, 160));
        glove.RaycastTarget = false;
        glove.GameObject.AddComponent<CanvasGroup>();
        var hand = handRect.GameObject.AddComponent<TapTutorialHand>();
        hand.handTransform = glove.Transform;

        var service = root.GameObject.AddComponent<TutorialService>();
        service.tutorialHands = [hand];
        service.tutorialBackground = background;
        var skipTimer = new GameObject(nameof(SkipTimerTutorial));
        skipTimer.Transform.SetParent(canvas.Transform, false);
        skipTimer.AddComponent<SkipTimerTutorial>().canPauseTheGame = true;
        return service;
    }
}
