/*
 * Builds a screen canvas with a background, a bar and a fill over it, then hands the fill image to
 * a LoadingMenu component on the canvas.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Resort.Game.Content.Templates;
using Resort.Game.Framework.Startup;

namespace Resort.Game.Content.Scenes;

/// <summary>The loading scene: a progress bar that loads the scene service's target. Nothing in the game opens it.</summary>
internal static class LoadingSceneBuilder
{
    public static void Build()
    {
        var canvas = UIObjects.CreateScreenCanvas("LoadingCanvas", sortingOrder: 100);
        var background = UiParts.Fill("Background", canvas.RectTransform);
        background.GameObject.AddComponent<Image>().Color = GameSprites.PanelColor;
        UiParts.Panel("Bar", canvas.RectTransform, Color.FromHex("#2E3B5E"), UiParts.Centre, new Vector2(0, -600), new Vector2(800, 60));
        // Takes the same place and size as Bar, so a full fill covers it exactly. The horizontal
        // fill at 0 makes it start empty.
        var fill = UiParts.Panel("Fill", canvas.RectTransform, GameSprites.Accent, UiParts.Centre, new Vector2(0, -600), new Vector2(800, 60));
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        canvas.GameObject.AddComponent<LoadingMenu>().progressBarFillImage = fill;
    }
}
