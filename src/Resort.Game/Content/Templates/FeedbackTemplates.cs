using System.Numerics;
using Engine;
using Engine.UI;
using Resort.Game.World.Feedback;

namespace Resort.Game.Content.Templates;

/// <summary>
/// The world-space pieces of feedback: the node health bar and the rising damage number of hits, the guests' wish
/// bubble and the player's interaction ring.
/// </summary>
public static class FeedbackTemplates
{
    public const string HealthBarName = "HealthBar";
    public const string DamageTextName = "DamageText";
    public const string EmotionBubbleName = "EmotionBubble";
    public const string LoadingBarName = "InteractLoadingBar";

    public static readonly Color HealthFill = Color.FromHex("#4CD964");
    public static readonly Color DamageColour = Color.FromHex("#FFD23F");

    /// <summary>1.2 × 0.14 m: a dark frame with a green fill.</summary>
    public static Template CreateHealthBar() => new(HealthBarName, () =>
    {
        var canvas = UIObjects.CreateWorldCanvas(HealthBarName, 120, 14);
        canvas.ReceivesPointer = false;
        var rect = canvas.RectTransform;
        canvas.GameObject.AddComponent<CanvasGroup>();
        var frame = UiParts.Image("Frame", rect, null, GameSprites.PanelColor.WithAlpha(0.85f), UiParts.Centre, Vector2.Zero, new Vector2(120, 14));
        frame.RaycastTarget = false;
        var fill = UiParts.Image("Fill", rect, null, HealthFill, UiParts.Centre, Vector2.Zero, new Vector2(114, 9));
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 1f;
        fill.RaycastTarget = false;
        canvas.GameObject.AddComponent<HealthBar>().fillImage = fill;
        return canvas.GameObject;
    });

    /// <summary>A yellow bold number, 1 × 0.4 m.</summary>
    public static Template CreateDamageText() => new(DamageTextName, () =>
    {
        var canvas = UIObjects.CreateWorldCanvas(DamageTextName, 100, 40);
        canvas.ReceivesPointer = false;
        var text = UiParts.Text("Value", canvas.RectTransform, "", 36, TextAnchor.MiddleCenter, UiParts.Centre, Vector2.Zero, new Vector2(100, 40), bold: true);
        text.Color = DamageColour;
        text.OutlineWidth = 2f;
        text.OutlineColor = GameSprites.PanelColor;
        canvas.GameObject.AddComponent<DamageFeedbackText>().damageText = text;
        return canvas.GameObject;
    });

    /// <summary>A white 1 u bubble with the wish icon in it, faded by its group; the scene keeps one as the bubbles' template.</summary>
    public static EmotionBubble BuildEmotionBubble(Transform parent)
    {
        var canvas = UIObjects.CreateWorldCanvas(EmotionBubbleName, 100, 100, parent: parent);
        canvas.ReceivesPointer = false;
        canvas.GameObject.AddComponent<CanvasGroup>();
        var bubble = canvas.GameObject.AddComponent<EmotionBubble>();
        bubble.iconImage = BubbleFace(canvas.RectTransform, null);
        return bubble;
    }

    /// <summary>A fixed wish sign of <paramref name="icon"/> at <paramref name="localPosition"/>, kept facing the camera by its owner.</summary>
    public static GameObject BuildRequestSign(Transform parent, string name, string icon, Vector3 localPosition)
    {
        var canvas = UIObjects.CreateWorldCanvas(name, 100, 100, parent: parent);
        canvas.ReceivesPointer = false;
        canvas.Transform.LocalPosition = localPosition;
        BubbleFace(canvas.RectTransform, icon);
        return canvas.GameObject;
    }

    /// <summary>A 0.8 u ring: a dark track with a green fill going round.</summary>
    public static Template CreateInteractLoadingBar() => new(LoadingBarName, () =>
    {
        var canvas = UIObjects.CreateWorldCanvas(LoadingBarName, 80, 80);
        canvas.ReceivesPointer = false;
        var rect = canvas.RectTransform;
        UiParts.Image("Track", rect, FeedbackSprites.Ring, GameSprites.PanelColor.WithAlpha(0.85f), UiParts.Centre, Vector2.Zero, new Vector2(80, 80)).RaycastTarget = false;
        var fill = UiParts.Image("Fill", rect, FeedbackSprites.Ring, HealthFill, UiParts.Centre, Vector2.Zero, new Vector2(72, 72));
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;
        canvas.GameObject.AddComponent<InteractLoadingBar>().fillImage = fill;
        return canvas.GameObject;
    });

    private static Image BubbleFace(RectTransform rect, string? icon)
    {
        UiParts.Image("Bubble", rect, FeedbackSprites.Bubble, Color.White, UiParts.Centre, Vector2.Zero, new Vector2(100, 100)).RaycastTarget = false;
        var image = UiParts.Image("Icon", rect, icon, Color.White, UiParts.Centre, new Vector2(0, 6), new Vector2(64, 64));
        image.RaycastTarget = false;
        return image;
    }
}
