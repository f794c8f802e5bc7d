/*
 * Arranges children along a main axis, with the other axis as the cross axis; IsVertical, supplied
 * by the subclass, decides which is which. Arrange first totals the sizes and spacing to find the
 * spare room, then walks the children in order, giving each a slot and passing the result to
 * Place. Sizes come from MainSize, which reads either the preferred or the current size depending
 * on the control flags.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>Lays children out in one row or one column.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private float _spacing;
    private bool _childControlWidth;
    private bool _childControlHeight;
    private bool _childForceExpandWidth;
    private bool _childForceExpandHeight;

    public float Spacing
    {
        get => _spacing;
        set { _spacing = value; UILayout.Invalidate(); }
    }

    /// <summary>Sets children's widths to their preferred widths (stretched when forced to expand).</summary>
    public bool ChildControlWidth
    {
        get => _childControlWidth;
        set { _childControlWidth = value; UILayout.Invalidate(); }
    }

    public bool ChildControlHeight
    {
        get => _childControlHeight;
        set { _childControlHeight = value; UILayout.Invalidate(); }
    }

    /// <summary>Shares spare width among children: as size when width is controlled, else as room around them.</summary>
    public bool ChildForceExpandWidth
    {
        get => _childForceExpandWidth;
        set { _childForceExpandWidth = value; UILayout.Invalidate(); }
    }

    public bool ChildForceExpandHeight
    {
        get => _childForceExpandHeight;
        set { _childForceExpandHeight = value; UILayout.Invalidate(); }
    }

    protected abstract bool IsVertical { get; }

    internal override void Arrange(RectTransform self)
    {
        var children = CollectChildren();
        if (children.Count == 0) return;
        // Axis 0 is X and 1 is Y, so one pass serves both directions.
        var main = IsVertical ? 1 : 0;
        var cross = 1 - main;
        var rect = self.Rect;
        var inner = new Vector2(rect.Width - Padding.Horizontal, rect.Height - Padding.Vertical);
        var controlMain = main == 0 ? _childControlWidth : _childControlHeight;
        var controlCross = cross == 0 ? _childControlWidth : _childControlHeight;
        var expandMain = main == 0 ? _childForceExpandWidth : _childForceExpandHeight;
        var expandCross = cross == 0 ? _childForceExpandWidth : _childForceExpandHeight;

        var innerMain = Get(inner, main);
        var innerCross = Get(inner, cross);
        var total = _spacing * (children.Count - 1);
        foreach (var child in children) total += MainSize(child, main, controlMain);
        // Clamped at zero: children that do not fit keep their sizes and run past the end instead
        // of shrinking.
        var spare = Math.Max(0f, innerMain - total);
        // With inner width 380, spacing 10 and three children of 100, the total is 320, spare is
        // 60 and each share is 20.
        var share = expandMain ? spare / children.Count : 0f;
        var alignMain = main == 0 ? TextAnchorMath.Horizontal(ChildAlignment) : 1f - TextAnchorMath.Vertical(ChildAlignment);
        var alignCross = cross == 0 ? TextAnchorMath.Horizontal(ChildAlignment) : 1f - TextAnchorMath.Vertical(ChildAlignment);
        // Expansion hands out all the spare room through the slots, so alignment moves the whole
        // run only without it.
        var position = (expandMain ? 0f : spare * alignMain);

        foreach (var child in children)
        {
            var size = MainSize(child, main, controlMain);
            var slot = size + share;
            // A controlled child fills its slot (120 in the example above); an uncontrolled one
            // stays 100 and is aligned within it, 10 in when centred.
            if (controlMain) size = slot;
            var offsetInSlot = controlMain ? 0f : (slot - size) * alignMain;

            // Cross expansion matters only for a controlled axis; otherwise the preferred size is
            // capped at the inner size, and an uncontrolled child may exceed it.
            var crossSize = controlCross
                ? expandCross ? innerCross : Math.Min(PreferredSize(child, cross), innerCross)
                : Get(child.Rect.Size, cross);
            var crossOffset = (innerCross - crossSize) * alignCross;

            var mainPos = position + offsetInSlot;
            var topLeft = main == 0
                ? new Vector2(Padding.Left + mainPos, Padding.Top + crossOffset)
                : new Vector2(Padding.Left + crossOffset, Padding.Top + mainPos);
            var sizes = main == 0 ? new Vector2(size, crossSize) : new Vector2(crossSize, size);
            // Place takes its flags in width, height order, so main and cross are swapped back for
            // a column.
            Place(child, topLeft, sizes, main == 0 ? controlMain : controlCross, main == 0 ? controlCross : controlMain);
            position += slot + _spacing;
        }
    }

    private static float MainSize(RectTransform child, int axis, bool control) =>
        control ? PreferredSize(child, axis) : Get(child.Rect.Size, axis);

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
}
