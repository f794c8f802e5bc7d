/*
 * Creates the basic UI elements under a parent and returns them for the caller to adjust. Panels
 * and buttons are both built on the plain image builder, so a change there reaches them too.
 * Pivot, raycasting and button feedback are left to the caller.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Resort.Game.Content.Templates;

/// <summary>Small builders for the game's UI elements.</summary>
internal static class UiParts
{
    /// <summary>
    /// Anchors are fractions of the parent's rectangle, with y running from 0 at the bottom to 1 at
    /// the top.
    /// </summary>
    public static readonly Vector2 TopLeft = new(0, 1);
    public static readonly Vector2 TopRight = new(1, 1);
    public static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>
    /// A null sprite leaves the image without a picture, as used for dimmed backgrounds and for
    /// icons that are set later.
    /// </summary>
    public static Image Image(string name, RectTransform parent, string? sprite, Color color, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var image = UIObjects.Create<Image>(name, parent);
        image.RectTransform.Place(anchor, position, size);
        image.SpriteName = sprite;
        image.Color = color;
        return image;
    }

    public static Image Panel(string name, RectTransform parent, Color color, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var image = Image(name, parent, GameSprites.Panel, color, anchor, position, size);
        // Slicing keeps the sprite's corners undistorted at differing panel sizes.
        image.Type = ImageType.Sliced;
        return image;
    }

    public static Text Text(string name, RectTransform parent, string value, float fontSize, TextAnchor alignment, Vector2 anchor, Vector2 position, Vector2 size, bool bold = false)
    {
        var text = UIObjects.Create<Text>(name, parent);
        text.RectTransform.Place(anchor, position, size);
        text.Value = value;
        text.FontSize = fontSize;
        text.Alignment = alignment;
        text.Bold = bold;
        // White is the default; callers that need another colour set it on the returned text.
        text.Color = Color.White;
        return text;
    }

    public static Button Button(string name, RectTransform parent, string sprite, Color color, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var image = Image(name, parent, sprite, color, anchor, position, size);
        // Neither the target graphic nor the image type is set here, so a caller wanting a sliced
        // face sets that on the Image.
        return image.GameObject.AddComponent<Button>();
    }

    /// <summary>A full-screen rectangle under <paramref name="parent"/>.</summary>
    public static RectTransform Fill(string name, RectTransform parent)
    {
        var rect = UIObjects.Create(name, parent);
        rect.Stretch();
        return rect;
    }
}
