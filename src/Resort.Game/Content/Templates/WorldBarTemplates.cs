/*
 * Builds small world-space canvases under a given parent: a fillable progress bar and a sleep
 * mark. Both ignore the pointer and start hidden, but in different ways: the bar's canvas is
 * disabled, while the mark's text object is inactive. The caller keeps the returned object to
 * reveal it later.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Resort.Game.Framework.Focus;
using Resort.Game.Framework.WorldUI;

namespace Resort.Game.Content.Templates;

/// <summary>Bars and marks that stand over world objects and face the camera.</summary>
public static class WorldBarTemplates
{
    public static readonly Color BarFill = Color.FromHex("#4CD964");
    public static readonly Color SleepMark = Color.FromHex("#FFFFFF");

    /// <summary>A 1.4 × 0.2 u bar at <paramref name="localPosition"/> under <paramref name="parent"/>, hidden until shown.</summary>
    public static WorldProgressBar Bar(Transform parent, string name, Vector3 localPosition, float width = 140f)
    {
        // Canvas units are hundredths of a world unit: the default width of 140 gives 1.4 u, and
        // the height of 20 gives 0.2 u.
        var canvas = UIObjects.CreateWorldCanvas(name, width, 20, parent: parent);
        canvas.ReceivesPointer = false;
        canvas.Transform.LocalPosition = localPosition;
        var rect = canvas.RectTransform;
        UiParts.Image("Frame", rect, null, GameSprites.PanelColor.WithAlpha(0.85f), UiParts.Centre, Vector2.Zero, new Vector2(width, 20)).RaycastTarget = false;
        // Being 6 smaller in both directions, the fill leaves a 3-unit border of the frame visible
        // all round.
        var fill = UiParts.Image("Fill", rect, null, BarFill, UiParts.Centre, Vector2.Zero, new Vector2(width - 6, 14));
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;
        var bar = canvas.GameObject.AddComponent<WorldProgressBar>();
        bar._canvas = canvas;
        bar._fillImage = fill;
        // Disables only the canvas, so the object and its WorldProgressBar stay active while
        // nothing is drawn.
        canvas.Enabled = false;
        return bar;
    }

    /// <summary>A white "Zz" mark that fades in over a sleeping guest's room; hidden until then.</summary>
    public static Graphic SleepSprite(Transform parent, Vector3 localPosition)
    {
        var canvas = UIObjects.CreateWorldCanvas("SleepFade", 60, 60, parent: parent);
        canvas.ReceivesPointer = false;
        canvas.Transform.LocalPosition = localPosition;
        canvas.GameObject.AddComponent<LookAtCamera>();
        var text = UiParts.Text("Z", canvas.RectTransform, "Zz", 44, TextAnchor.MiddleCenter, UiParts.Centre, Vector2.Zero, new Vector2(60, 60), bold: true);
        // Starts at zero alpha so that a fade-in begins from nothing.
        text.Color = SleepMark.WithAlpha(0f);
        text.OutlineWidth = 2f;
        text.OutlineColor = GameSprites.PanelColor;
        // The caller has to activate this object as well as raise its alpha before the mark can be
        // seen.
        text.GameObject.SetActive(false);
        return text;
    }
}
