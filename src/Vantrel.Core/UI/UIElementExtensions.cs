/*
 * Writes inline styles straight onto the element it is given. The font, opacity and colour setters
 * hand the same element back so that calls chain, while the edge setters spread one value over all
 * four sides or corners and return nothing. The Add methods accept a null parent: they still build
 * the element and return it unattached, for the caller to place. A later write to a style replaces
 * an earlier one, which the bubble style relies on.
 */
using Engine;
using Engine.UIToolkit;

namespace Vantrel.UI;

/// <summary>Style setters and ready-styled labels and spacers for panels built with the engine's UI toolkit.</summary>
public static class UIElementExtensions
{
    private static readonly Color BubbleColor = new(0.35f, 0.35f, 0.35f, 0.35f);

    public static Label SetFontSize(this Label label, float size)
    {
        label.style.fontSize = size;
        return label;
    }

    /// <summary>
    /// Generic so that a chain keeps the element's own type: a Label passed in comes back as a
    /// Label, ready for the label-only setters.
    /// </summary>
    public static T SetOpacity<T>(this T element, float opacity) where T : VisualElement
    {
        element.style.opacity = opacity;
        return element;
    }

    public static Label SetColor(this Label label, Color color)
    {
        label.style.color = color;
        return label;
    }

    /// <summary>A new label, added to <paramref name="content"/> when one is given.</summary>
    public static Label AddLabel(this VisualElement? content, string label)
    {
        var added = new Label(label);
        content?.Add(added);
        return added;
    }

    /// <summary>
    /// AddLabel has already attached the label, if there is a parent, when the font, fade and side
    /// padding are applied to that same instance.
    /// </summary>
    public static Label AddLabelSmall(this VisualElement? content, string label)
    {
        var added = content.AddLabel(label).SetFontSize(10).SetOpacity(0.65f);
        added.style.paddingLeft = 4;
        added.style.paddingRight = 4;
        return added;
    }

    public static Label AddLabelHeader(this VisualElement? content, string label) => content.AddLabel(label).SetFontSize(16);

    /// <summary>A new empty element <paramref name="height"/> pixels high, added to <paramref name="content"/>.</summary>
    public static VisualElement AddSpace(this VisualElement? content, int height)
    {
        var space = new VisualElement();
        space.style.height = height;
        content?.Add(space);
        return space;
    }

    /// <summary>A translucent rounded box with room round its content.</summary>
    public static void MakeElementBubble(this VisualElement content)
    {
        content.style.backgroundColor = BubbleColor;
        content.SetBorderRadius(5);
        content.SetPadding(5);
        content.SetMargin(5);
        // Clips children to the box, so they do not show past its rounded corners.
        content.style.overflow = Overflow.Hidden;
        // Must come after SetPadding(5), which writes all four sides: the box ends with 5 above
        // and below and 4 left and right. Placed earlier, both values would be overwritten.
        content.style.paddingLeft = 4;
        content.style.paddingRight = 4;
    }

    public static void SetBorderRadius(this VisualElement element, int radius)
    {
        element.style.borderTopLeftRadius = radius;
        element.style.borderTopRightRadius = radius;
        element.style.borderBottomRightRadius = radius;
        element.style.borderBottomLeftRadius = radius;
    }

    public static void SetPadding(this VisualElement element, int padding)
    {
        element.style.paddingTop = padding;
        element.style.paddingRight = padding;
        element.style.paddingBottom = padding;
        element.style.paddingLeft = padding;
    }

    public static void SetMargin(this VisualElement element, int margin)
    {
        element.style.marginTop = margin;
        element.style.marginRight = margin;
        element.style.marginBottom = margin;
        element.style.marginLeft = margin;
    }

    /// <summary>
    /// Sets the width only, widening the int to float; the colour is left to SetBorderColor.
    /// </summary>
    public static void SetBorder(this VisualElement element, int width) => element.SetBorderWidth(width);

    public static void SetBorderWidth(this VisualElement element, float width)
    {
        element.style.borderTopWidth = width;
        element.style.borderRightWidth = width;
        element.style.borderBottomWidth = width;
        element.style.borderLeftWidth = width;
    }

    public static void SetBorderColor(this VisualElement element, Color color)
    {
        element.style.borderTopColor = color;
        element.style.borderRightColor = color;
        element.style.borderBottomColor = color;
        element.style.borderLeftColor = color;
    }
}
