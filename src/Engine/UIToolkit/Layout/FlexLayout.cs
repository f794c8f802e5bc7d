/*
 * Computes boxes in two movements over a styled tree: Measure returns the size an element wants
 * from its content and children, and Arrange walks down from the root writing LayoutRect and
 * WorldPosition. Run gives the root the whole view; Arrange then reads an element's finished rect,
 * sizes the children, lets Flex settle the main axis and recurses. LayoutRect is relative to the
 * parent's box, while WorldPosition accumulates from the root. NaN stands for a size that is not
 * known, so it is tested with IsNaN. Resolved styles must be current before Run; results are kept
 * on the elements, none here.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.UIToolkit;

/// <summary>
/// Lays a tree out by a single-line flex model: children run along the flex direction, stretch across it, grow
/// into free space and shrink (weighted by their base size) when space runs short; absolute children are placed
/// by their offsets within the parent's padding box. Sizes and offsets in percent refer to the parent's inner box.
/// </summary>
internal static class FlexLayout
{
    /// <summary>
    /// The root's own width, height and margins are not consulted: it takes the given size whole,
    /// at the origin. Its rect must be set before Arrange, which reads it.
    /// </summary>
    public static void Run(VisualElement root, Vector2 size)
    {
        root.LayoutRect = new Rect(0, 0, size.X, size.Y);
        root.WorldPosition = Vector2.Zero;
        Arrange(root, size.X);
    }

    /// <summary>The border-box size an element wants; <paramref name="fixedWidth"/> pins its width (column stretch).</summary>
    public static Vector2 Measure(VisualElement element, float parentWidth, float parentHeight, float availableWidth, float fixedWidth = float.NaN)
    {
        var s = element.resolvedStyle;
        // Both frames are border plus padding. They turn border-box sizes into the inner sizes
        // children see, and back again.
        var frameX = Frame(s, parentWidth, horizontal: true);
        var frameY = Frame(s, parentWidth, horizontal: false);
        // A pinned width replaces the style's width, so the height below is measured at the width
        // the parent will really give.
        var width = float.IsNaN(fixedWidth) ? Explicit(s.width, parentWidth) : fixedWidth;
        var height = Explicit(s.height, parentHeight);
        // With both sizes known the subtree is not measured at all, so fixed-size elements are
        // cheap.
        if (float.IsNaN(width) || float.IsNaN(height))
        {
            // Example: an auto width with 200 available and a frame of 20 lets content wrap at
            // 180; content 100 wide then gives a border box of 120.
            var innerAvailable = (float.IsNaN(width) ? availableWidth : width) - frameX;
            var content = MeasureInside(element, float.IsNaN(width) ? float.NaN : width - frameX,
                float.IsNaN(height) ? float.NaN : height - frameY, Math.Max(0, innerAvailable));
            if (float.IsNaN(width)) width = content.X + frameX;
            if (float.IsNaN(height)) height = content.Y + frameY;
        }
        // Minimums come last, so they also override explicit and pinned sizes: width 50 with a
        // minimum of 80 gives 80.
        width = Math.Max(width, Min(s.minWidth, parentWidth));
        height = Math.Max(height, Min(s.minHeight, parentHeight));
        return new Vector2(Math.Max(0, width), Math.Max(0, height));
    }

    /// <summary>
    /// Takes the larger of the element's own content and its children on each axis, not their sum.
    /// A NaN inner size means that axis is auto, so percentages of it count as unknown; available
    /// is only the limit for wrapping and shrinking.
    /// </summary>
    private static Vector2 MeasureInside(VisualElement element, float innerWidth, float innerHeight, float available)
    {
        var s = element.resolvedStyle;
        var size = Vector2.Zero;
        // Text that may not wrap is measured against an infinite width and so stays on one line.
        if (element.HasContent)
            size = element.MeasureContent(s.whiteSpace == WhiteSpace.Normal ? available : float.PositiveInfinity);
        var fromChildren = s.flexDirection == FlexDirection.Row
            ? MeasureRow(element.ChildList, innerWidth, innerHeight, available)
            : MeasureColumn(element.ChildList, innerWidth, innerHeight, available);
        return Vector2.Max(size, fromChildren);
    }

    /// <summary>
    /// Sums heights with margins, which do not collapse, and takes the widest child as the width.
    /// Children without a width are measured stretched when innerWidth is known, because their
    /// wrapped height depends on it.
    /// </summary>
    private static Vector2 MeasureColumn(IReadOnlyList<VisualElement> children, float innerWidth, float innerHeight, float available)
    {
        var main = 0f;
        var cross = 0f;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!IsInFlow(child)) continue;
            var cs = child.resolvedStyle;
            var marginX = HorizontalMargin(cs, innerWidth);
            var marginY = VerticalMargin(cs, innerWidth);
            var childSize = Measure(child, innerWidth, innerHeight, available - marginX, StretchWidth(cs, innerWidth, marginX));
            main += childSize.Y + marginY;
            cross = Math.Max(cross, childSize.X + marginX);
        }
        return new Vector2(cross, main);
    }

    /// <summary>
    /// A row is as wide as its children and as tall as the tallest of them at the width it will give it: children
    /// that shrink to fit the line are measured again at their shrunk width, where their text wraps to more lines.
    /// </summary>
    private static Vector2 MeasureRow(IReadOnlyList<VisualElement> children, float innerWidth, float innerHeight, float available)
    {
        // Small child lists use the stack to spare an allocation per measured element. The limit
        // of 64 matters because Measure recurses, and each nesting level adds its own buffers.
        Span<float> widths = children.Count <= 64 ? stackalloc float[children.Count] : new float[children.Count];
        Span<float> heights = children.Count <= 64 ? stackalloc float[children.Count] : new float[children.Count];
        var used = 0f;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!IsInFlow(child)) continue;
            var cs = child.resolvedStyle;
            var marginX = HorizontalMargin(cs, innerWidth);
            // First pass: each child at its natural width, limited only by the space available to
            // the whole row.
            var natural = Measure(child, innerWidth, innerHeight, available - marginX);
            widths[i] = natural.X;
            heights[i] = natural.Y;
            used += widths[i] + marginX;
        }

        // An auto-width row is held to the space offered to it. If that is infinite there is no
        // line to overflow, and nothing shrinks.
        var line = float.IsNaN(innerWidth) ? available : innerWidth;
        var shrinks = float.IsFinite(line) && used > line;
        // Only a shortfall is passed on; spare space is left to Arrange, so growing children do
        // not inflate the measured row. Example: natural widths 150 and 100 in a line of 200, with
        // equal weights and no minimums, become 120 and 80.
        if (shrinks) Flex(children, widths, line - used, row: true, line);
        var main = 0f;
        var cross = 0f;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!IsInFlow(child)) continue;
            var cs = child.resolvedStyle;
            var marginX = HorizontalMargin(cs, innerWidth);
            var marginY = VerticalMargin(cs, innerWidth);
            // The shrunk width is passed as fixedWidth too, so that an explicit width in the
            // child's style cannot undo the shrinking.
            if (shrinks) heights[i] = Measure(child, innerWidth, innerHeight, widths[i], widths[i]).Y;
            main += widths[i] + marginX;
            cross = Math.Max(cross, heights[i] + marginY);
        }
        return new Vector2(main, cross);
    }

    /// <summary>A column child without an explicit width spans the parent's inner width, when that is known.</summary>
    private static float StretchWidth(ComputedStyle s, float innerWidth, float marginX)
    {
        // NaN leaves Measure to find the width itself, either from the explicit style or from the
        // content.
        if (s.width.keyword != StyleKeyword.Auto || float.IsNaN(innerWidth)) return float.NaN;
        return Math.Max(0, innerWidth - marginX);
    }

    /// <summary>
    /// Requires the element's LayoutRect and WorldPosition to be final. The parentWidth argument
    /// serves only to resolve the element's own percent padding.
    /// </summary>
    private static void Arrange(VisualElement element, float parentWidth)
    {
        var s = element.resolvedStyle;
        var box = element.LayoutRect;
        var left = s.borderLeftWidth + Clean(s.paddingLeft.Resolve(parentWidth));
        var top = s.borderTopWidth + Clean(s.paddingTop.Resolve(parentWidth));
        var innerWidth = Math.Max(0, box.Width - Frame(s, parentWidth, horizontal: true));
        var innerHeight = Math.Max(0, box.Height - Frame(s, parentWidth, horizontal: false));
        var row = s.flexDirection == FlexDirection.Row;
        // The main axis is the one children are laid along; free space and flexing are reckoned on
        // it alone.
        var innerMain = row ? innerWidth : innerHeight;
        var children = element.ChildList;

        // Main sizes go into bases and cross sizes into crosses, by child index. Slots of hidden
        // and absolute children are not filled, and the placing loop below does not read them.
        Span<float> bases = children.Count <= 64 ? stackalloc float[children.Count] : new float[children.Count];
        Span<float> crosses = children.Count <= 64 ? stackalloc float[children.Count] : new float[children.Count];
        var used = 0f;
        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i].resolvedStyle;
            if (c.display == DisplayStyle.None || c.position == Position.Absolute) continue;
            var marginX = HorizontalMargin(c, innerWidth);
            var marginY = VerticalMargin(c, innerWidth);
            float main;
            float cross;
            if (row)
            {
                var width = Explicit(c.width, innerWidth);
                var height = Explicit(c.height, innerHeight);
                // Without an explicit height the child stretches to the row's inner height less
                // its margins.
                cross = float.IsNaN(height) ? Math.Max(0, innerHeight - marginY) : height;
                main = float.IsNaN(width) ? Measure(children[i], innerWidth, innerHeight, innerWidth - marginX).X : width;
                main = Math.Max(main, Min(c.minWidth, innerWidth));
                cross = Math.Max(cross, Min(c.minHeight, innerHeight));
                used += main + marginX;
            }
            else
            {
                var width = Explicit(c.width, innerWidth);
                // The cross size is settled before the main one here, since a column child's
                // height depends on the width its text wraps at.
                cross = float.IsNaN(width) ? Math.Max(0, innerWidth - marginX) : width;
                cross = Math.Max(cross, Min(c.minWidth, innerWidth));
                var height = Explicit(c.height, innerHeight);
                main = float.IsNaN(height) ? Measure(children[i], innerWidth, innerHeight, cross, cross).Y : height;
                main = Math.Max(main, Min(c.minHeight, innerHeight));
                used += main + marginY;
            }
            bases[i] = main;
            crosses[i] = cross;
        }

        // Negative when the children overflow; the sign decides whether Flex grows or shrinks
        // them.
        var free = innerMain - used;
        // Scrolling content bypasses Flex, because shrinking it to fit would leave nothing to
        // scroll. A lone child 120 high in a view of 300 becomes 300, and one 500 high stays 500.
        if (element.ScrollsChildren)
        {
            // Scrolled content keeps its own size and at least fills the view.
            for (var i = 0; i < children.Count; i++) bases[i] = Math.Max(bases[i], free > 0 && children.Count == 1 ? innerMain : bases[i]);
        }
        else
        {
            Flex(children, bases, free, row, innerMain);
        }

        // Starts inside border and padding, and after each in-flow child stands past its trailing
        // margin.
        var cursor = row ? left : top;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var c = child.resolvedStyle;
            if (c.display == DisplayStyle.None)
            {
                // Only this element's rect is cleared. The walk below skips hidden subtrees, so
                // descendants keep their earlier rects; check display before relying on them.
                child.LayoutRect = new Rect(0, 0, 0, 0);
                continue;
            }
            if (c.position == Position.Absolute)
            {
                // Does not move the cursor, so siblings lie as if the absolute child were not
                // there.
                PlaceAbsolute(child, box, s, left, top);
                continue;
            }
            var marginLeft = Clean(c.marginLeft.Resolve(innerWidth));
            var marginTop = Clean(c.marginTop.Resolve(innerWidth));
            float x, y, w, h;
            if (row)
            {
                x = cursor + marginLeft;
                y = top + marginTop;
                w = bases[i];
                h = crosses[i];
                cursor = x + w + Clean(c.marginRight.Resolve(innerWidth));
            }
            else
            {
                x = left + marginLeft;
                y = cursor + marginTop;
                w = crosses[i];
                h = bases[i];
                cursor = y + h + Clean(c.marginBottom.Resolve(innerWidth));
            }
            // Applied after the cursor has advanced, so a relative offset moves this child without
            // pushing the siblings behind it.
            x += RelativeShift(c.left, c.right, innerWidth);
            y += RelativeShift(c.top, c.bottom, innerHeight);
            child.LayoutRect = new Rect(x, y, Math.Max(0, w), Math.Max(0, h));
        }

        // The offset enters WorldPosition but not LayoutRect, so it moves the children on screen
        // without altering their layout boxes.
        var offset = element.ChildOffset;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.resolvedStyle.display == DisplayStyle.None) continue;
            // Must precede the recursion, as grandchildren add to this position. Absolute children
            // were given a rect above and pass through here as well.
            child.WorldPosition = element.WorldPosition + offset + child.LayoutRect.Min;
            Arrange(child, innerWidth);
        }
    }

    /// <summary>
    /// Turns the in-flow children's base sizes into their main sizes: free space goes to the growing children by
    /// weight; a shortfall is taken from the shrinking ones by weight times base size, and a child that would end
    /// below its minimum is frozen there while the rest of the shortfall is shared again among the others.
    /// </summary>
    private static void Flex(IReadOnlyList<VisualElement> children, Span<float> sizes, float free, bool row, float innerMain)
    {
        // Example: 100 free with weights 1 and 3 adds 25 and 75. Weights are relative, so a lone
        // child of weight 0.5 still takes the full 100. With no weights the space stays empty at
        // the end.
        if (free > 0)
        {
            var totalGrow = 0f;
            for (var i = 0; i < children.Count; i++)
                if (IsInFlow(children[i])) totalGrow += children[i].resolvedStyle.flexGrow;
            if (totalGrow <= 0) return;
            for (var i = 0; i < children.Count; i++)
                if (IsInFlow(children[i])) sizes[i] += free * children[i].resolvedStyle.flexGrow / totalGrow;
            return;
        }
        if (free >= 0) return;

        // Sizes in the span are overwritten each round, so the starting sizes are copied; each
        // round computes afresh from them instead of shrinking twice.
        Span<bool> frozen = children.Count <= 64 ? stackalloc bool[children.Count] : new bool[children.Count];
        Span<float> bases = children.Count <= 64 ? stackalloc float[children.Count] : new float[children.Count];
        sizes.CopyTo(bases);
        // Children that cannot give up space start frozen at their base size and so take no part
        // in the shares.
        for (var i = 0; i < children.Count; i++)
            frozen[i] = !IsInFlow(children[i]) || children[i].resolvedStyle.flexShrink <= 0 || bases[i] <= 0;
        // Example: three children of 100, equal weights, free -60, the first with minimum 90.
        // Round one gives 80 each and freezes the first at 90. Round two has -60 + 10 = -50 left
        // for two, giving 75 each; 90 + 75 + 75 = 240. A round that clamps nobody ends the loop,
        // and any other freezes at least one child, so it terminates.
        while (true)
        {
            var remaining = free;
            var totalShrink = 0f;
            for (var i = 0; i < children.Count; i++)
            {
                // What a frozen child already gave up is taken off the shortfall, leaving the part
                // that the others must cover.
                if (frozen[i]) remaining -= sizes[i] - bases[i];
                else totalShrink += children[i].resolvedStyle.flexShrink * bases[i];
            }
            // With everyone frozen the remaining shortfall is accepted and the children overflow.
            if (totalShrink <= 0 || remaining >= 0) return;

            var clamped = false;
            for (var i = 0; i < children.Count; i++)
            {
                if (frozen[i]) continue;
                var c = children[i].resolvedStyle;
                var minimum = Min(row ? c.minWidth : c.minHeight, innerMain);
                sizes[i] = bases[i] + remaining * c.flexShrink * bases[i] / totalShrink;
                if (sizes[i] >= minimum) continue;
                sizes[i] = minimum;
                frozen[i] = true;
                clamped = true;
            }
            if (!clamped) return;
        }
    }

    /// <summary>
    /// Settles the size first, from style, then opposite offsets, then content, and the position
    /// after it, since anchoring to the right or bottom needs the finished size.
    /// </summary>
    private static void PlaceAbsolute(VisualElement child, Rect parentBox, ComputedStyle parentStyle, float contentLeft, float contentTop)
    {
        var c = child.resolvedStyle;
        // Offsets count from the parent's padding box: inside its borders.
        var areaX = parentStyle.borderLeftWidth;
        var areaY = parentStyle.borderTopWidth;
        var areaWidth = Math.Max(0, parentBox.Width - parentStyle.borderLeftWidth - parentStyle.borderRightWidth);
        var areaHeight = Math.Max(0, parentBox.Height - parentStyle.borderTopWidth - parentStyle.borderBottomWidth);
        var marginLeft = Clean(c.marginLeft.Resolve(areaWidth));
        var marginRight = Clean(c.marginRight.Resolve(areaWidth));
        var marginTop = Clean(c.marginTop.Resolve(areaWidth));
        var marginBottom = Clean(c.marginBottom.Resolve(areaWidth));
        var left = Explicit(c.left, areaWidth);
        var right = Explicit(c.right, areaWidth);
        var top = Explicit(c.top, areaHeight);
        var bottom = Explicit(c.bottom, areaHeight);
        var width = Explicit(c.width, areaWidth);
        var height = Explicit(c.height, areaHeight);
        // Opposite offsets stretch an auto size: left 10 and right 20 in an area of 200, without
        // margins, give 170. An explicit width wins over this.
        if (float.IsNaN(width) && !float.IsNaN(left) && !float.IsNaN(right)) width = areaWidth - left - right - marginLeft - marginRight;
        if (float.IsNaN(height) && !float.IsNaN(top) && !float.IsNaN(bottom)) height = areaHeight - top - bottom - marginTop - marginBottom;
        if (float.IsNaN(width) || float.IsNaN(height))
        {
            // A width known by now is passed as pinned so the height wraps to it; NaN leaves the
            // width to the content.
            var measured = Measure(child, areaWidth, areaHeight, areaWidth - marginLeft - marginRight, width);
            if (float.IsNaN(width)) width = measured.X;
            if (float.IsNaN(height)) height = measured.Y;
        }
        // Offsets that together exceed the area give a negative size, which is raised to 0 before
        // the minimum applies.
        width = Math.Max(Math.Max(0, width), Min(c.minWidth, areaWidth));
        height = Math.Max(Math.Max(0, height), Min(c.minHeight, areaHeight));
        // Left wins over right when both are set. Right 20 with width 50 in an area of 200 gives
        // 130 from the inner border edge. With neither, the child sits at the parent's content
        // corner, inside its padding.
        var x = !float.IsNaN(left) ? areaX + left + marginLeft
            : !float.IsNaN(right) ? areaX + areaWidth - right - marginRight - width
            : contentLeft + marginLeft;
        var y = !float.IsNaN(top) ? areaY + top + marginTop
            : !float.IsNaN(bottom) ? areaY + areaHeight - bottom - marginBottom - height
            : contentTop + marginTop;
        child.LayoutRect = new Rect(x, y, width, height);
    }

    /// <summary>
    /// Relatively positioned children count as in flow: they keep their place in the line and are
    /// only shifted afterwards.
    /// </summary>
    private static bool IsInFlow(VisualElement element) =>
        element.resolvedStyle.display != DisplayStyle.None && element.resolvedStyle.position != Position.Absolute;

    /// <summary>
    /// The start offset wins when both are set. An end offset pushes the other way, so right 5
    /// gives -5; with neither the shift is 0.
    /// </summary>
    private static float RelativeShift(StyleLength start, StyleLength end, float extent)
    {
        var from = Explicit(start, extent);
        if (!float.IsNaN(from)) return from;
        var to = Explicit(end, extent);
        return float.IsNaN(to) ? 0 : -to;
    }

    /// <summary>
    /// Vertical padding also takes its percentages from the parent's width, as vertical margins do.
    /// </summary>
    private static float Frame(ComputedStyle s, float parentWidth, bool horizontal) => horizontal
        ? s.borderLeftWidth + s.borderRightWidth + Clean(s.paddingLeft.Resolve(parentWidth)) + Clean(s.paddingRight.Resolve(parentWidth))
        : s.borderTopWidth + s.borderBottomWidth + Clean(s.paddingTop.Resolve(parentWidth)) + Clean(s.paddingBottom.Resolve(parentWidth));

    /// <summary>The length in layout units, or NaN for auto or a percentage of an unknown extent.</summary>
    private static float Explicit(StyleLength length, float parentExtent)
    {
        // Callers recognise an unset length by this NaN and then choose their own fallback:
        // stretching, measuring or no offset.
        if (length.keyword == StyleKeyword.Auto) return float.NaN;
        if (length.value.unit == LengthUnit.Percent && (float.IsNaN(parentExtent) || float.IsInfinity(parentExtent))) return float.NaN;
        return length.value.Resolve(parentExtent);
    }

    /// <summary>
    /// Returns 0, which constrains nothing, where Explicit would return NaN: callers feed the
    /// result straight into Math.Max, and a NaN there would spread into the size.
    /// </summary>
    private static float Min(Length length, float parentExtent)
    {
        if (length.unit == LengthUnit.Percent && !float.IsFinite(parentExtent)) return 0;
        return Math.Max(0, length.Resolve(parentExtent));
    }

    /// <summary>Percent margins of an unknown width count as 0.</summary>
    private static float Clean(float value) => float.IsFinite(value) ? value : 0;

    // Percent margins resolve against the container's width, vertical ones too, as in flex layout.
    private static float HorizontalMargin(ComputedStyle s, float innerWidth) => Clean(s.marginLeft.Resolve(innerWidth) + s.marginRight.Resolve(innerWidth));

    private static float VerticalMargin(ComputedStyle s, float innerWidth) => Clean(s.marginTop.Resolve(innerWidth) + s.marginBottom.Resolve(innerWidth));
}
