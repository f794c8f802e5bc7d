/*
 * Builds the objects that guide the player, each as a template whose lambda fills a given root.
 * The lambdas create the child objects first, then add the behaviour component and hand it the
 * parts it works on. Movement is left to those components; only the resting layout is set here.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Resort.Game.Framework.Guidance;
using Resort.Game.Framework.Tutorials;

namespace Resort.Game.Content.Templates;

/// <summary>The quest guidance's objects: the control tutorial popup and the clear-area arrow.</summary>
public static class QuestTemplates
{
    public const string ControlTutorialPopupName = "ControlTutorialPopup";
    public const string ClearAreaArrowName = "ClearAreaArrow";
    public const string DragText = "Drag anywhere to move";

    public static readonly Color GuidanceGreen = Color.FromHex("#3BD16F");

    private static readonly Color Dim = new(0f, 0f, 0f, 0.6f);
    private static readonly Vector2 TopCentre = new(0.5f, 1f);

    /// <summary>A dimmed screen with "Drag anywhere to move" and a swinging hand; the 960×700 content takes the tap.</summary>
    public static Template CreateControlTutorialPopup() => new(ControlTutorialPopupName, root =>
    {
        var rect = root.AddComponent<RectTransform>();
        rect.Stretch();
        var background = UiParts.Image("Background", rect, null, Dim, UiParts.Centre, Vector2.Zero, Vector2.Zero);
        // Stretch makes the image fill its parent, so the zero position and size passed above are
        // only placeholders.
        background.RectTransform.Stretch();
        // Fully transparent, so it serves as a touch area and a common parent for text and hand.
        // With the pivot at its centre, the 700-high area reaches from 950 to 1650 below the top
        // edge.
        var content = UiParts.Image("Content", rect, null, Color.Clear, TopCentre, new Vector2(0, -1300), new Vector2(960, 700));
        content.RectTransform.Pivot = UiParts.Centre;
        UiParts.Text("Text", content.RectTransform, DragText, 64, TextAnchor.MiddleCenter, TopCentre, new Vector2(0, -60), new Vector2(940, 100), bold: true)
            .OutlineWidth = 3f;
        var hand = UiParts.Image("Hand", content.RectTransform, QuestSprites.Hand, Color.White, UiParts.Centre, new Vector2(0, -100), new Vector2(128, 160));
        // The hand lies over the content, so it must let the pointer through for the content to
        // get the tap.
        hand.RaycastTarget = false;

        var popup = root.AddComponent<ControlTutorialPopup>();
        popup.backgroundImage = background;
        popup.contentTransform = content.Transform;
        popup.handImage = hand.RectTransform;
    });

    /// <summary>A yellow cone pointing down over a node, bobbing inside its visual parent.</summary>
    public static Template CreateClearAreaArrow() => new(ClearAreaArrowName, root =>
    {
        var visual = new GameObject("Visual");
        visual.Transform.SetParent(root.Transform, false);
        var cone = Shapes.Add(visual, "Cone", PrimitiveType.Cone, Vector3.Zero, new Vector3(0.6f, 0.8f, 0.6f), "#FFD23F");
        // Half a turn about X points the tip down. It is set on the cone, which leaves the visual
        // parent unrotated for the bobbing.
        cone.Transform.LocalEulerAngles = new Vector3(180, 0, 0);
        root.AddComponent<ClearAreaArrow>().visualParent = visual.Transform;
    });
}
