using System.Numerics;
using Engine;
using Engine.UI;
using Resort.Game.World.Feedback;

namespace Resort.Game.Content.Templates;

/// <summary>The world-space pieces of hit feedback: the node health bar and the rising damage number.</summary>
public static class FeedbackTemplates
{
    public const string HealthBarName = "HealthBar";
    public const string DamageTextName = "DamageText";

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
}
