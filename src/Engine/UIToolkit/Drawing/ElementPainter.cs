/*
 * Turns an element's resolved style and laid-out size into triangles, back to front, since the
 * mesh draws in the order things are added. Build clamps the corner radii once and hands them to
 * both FillRounded and AddBorder, so the two follow the same outline. Both get their points from
 * Contour, which refills static lists; each caller must finish with them before the next call, and
 * two builds must not run at once.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.UIToolkit;

/// <summary>
/// Builds an element's triangles in its own space (layout units, y down): background colour (rounded by the
/// corner radii), background image stretched over the box with its tint, borders, then its text.
/// Colour channels above 1 count as 1.
/// </summary>
internal static class ElementPainter
{
    private const int MaximumCornerSegments = 8;
    private static readonly List<Vector2> Outer = new();
    private static readonly List<Vector2> Inner = new();
    private static readonly List<int> Sides = new();

    /// <summary>
    /// Rebuilds the mesh from scratch. It is cleared before the size check, so an element without
    /// area ends up empty instead of keeping old triangles.
    /// </summary>
    public static void Build(VisualElement element, UIMesh mesh)
    {
        mesh.Clear();
        var s = element.resolvedStyle;
        var size = element.layout.Size;
        if (size.X <= 0 || size.Y <= 0) return;
        var radii = ClampRadii(s, size);
        var hasRadius = radii.X > 0 || radii.Y > 0 || radii.Z > 0 || radii.W > 0;
        var background = Clamp(s.backgroundColor);
        if (background.A > 0)
        {
            if (hasRadius) FillRounded(mesh, size, radii, background);
            else mesh.AddQuad(UITexture.White, Vector2.Zero, size, Vector2.Zero, Vector2.One, background);
        }
        if (s.backgroundImage is { } image)
        {
            // Rows of the texture run from the top; the quad's top is its smaller y here.
            mesh.AddQuad(image.AsUITexture(), Vector2.Zero, size, new Vector2(0, 1), new Vector2(1, 0), Clamp(s.backgroundImageTintColor));
        }
        if (s.borderLeftWidth > 0 || s.borderTopWidth > 0 || s.borderRightWidth > 0 || s.borderBottomWidth > 0)
            AddBorder(mesh, s, size, radii);
        if (element.HasContent)
        {
            // Padding on all four sides, top and bottom included, resolves against the box's
            // width.
            var content = new Rect(
                s.borderLeftWidth + s.paddingLeft.Resolve(size.X),
                s.borderTopWidth + s.paddingTop.Resolve(size.X),
                size.X - s.borderLeftWidth - s.borderRightWidth - s.paddingLeft.Resolve(size.X) - s.paddingRight.Resolve(size.X),
                size.Y - s.borderTopWidth - s.borderBottomWidth - s.paddingTop.Resolve(size.X) - s.paddingBottom.Resolve(size.X));
            element.BuildContent(mesh, content);
        }
    }

    /// <summary>Top-left, top-right, bottom-right, bottom-left radii, scaled down so that neighbours never overlap.</summary>
    private static Vector4 ClampRadii(ComputedStyle s, Vector2 size)
    {
        // One factor scales all four corners, so their proportions hold. In a box 100 wide and 200
        // high with both top radii 80 and the others 0, the top sum 160 gives 100 / 160 = 0.625,
        // and each top radius becomes 50.
        var r = new Vector4(s.borderTopLeftRadius, s.borderTopRightRadius, s.borderBottomRightRadius, s.borderBottomLeftRadius);
        var factor = 1f;
        factor = Math.Min(factor, Fit(size.X, r.X + r.Y));
        factor = Math.Min(factor, Fit(size.X, r.W + r.Z));
        factor = Math.Min(factor, Fit(size.Y, r.X + r.W));
        factor = Math.Min(factor, Fit(size.Y, r.Y + r.Z));
        return r * factor;
    }

    private static float Fit(float extent, float sum) => sum > extent && sum > 0 ? extent / sum : 1f;

    private static void FillRounded(UIMesh mesh, Vector2 size, Vector4 radii, Color color)
    {
        Contour(Outer, null, Vector2.Zero, size, radii);
        var center = UIMesh.Vertex(size * 0.5f, Vector2.Zero, color);
        // A fan round the centre, which works because the outline is convex; the modulo joins the
        // last point back to the first.
        for (var i = 0; i < Outer.Count; i++)
        {
            var a = Outer[i];
            var b = Outer[(i + 1) % Outer.Count];
            mesh.AddTriangle(UITexture.White, center, UIMesh.Vertex(a, Vector2.Zero, color), UIMesh.Vertex(b, Vector2.Zero, color));
        }
    }

    private static void AddBorder(UIMesh mesh, ComputedStyle s, Vector2 size, Vector4 radii)
    {
        var widths = new Vector4(s.borderLeftWidth, s.borderTopWidth, s.borderRightWidth, s.borderBottomWidth);
        Color[] colors = [Clamp(s.borderLeftColor), Clamp(s.borderTopColor), Clamp(s.borderRightColor), Clamp(s.borderBottomColor)];
        var innerMin = new Vector2(widths.X, widths.Y);
        // Never less than innerMin, so borders wider than the box collapse the inner outline
        // instead of turning it inside out: width 10 with left 8 and right 6 gives max(8, 4) = 8.
        var innerMax = new Vector2(Math.Max(widths.X, size.X - widths.Z), Math.Max(widths.Y, size.Y - widths.W));
        // Each inner radius loses the thicker of its two adjoining borders: radius 10 with widths
        // 2 and 4 leaves 6. At 0 the inner corner is sharp.
        var innerRadii = new Vector4(
            Math.Max(0, radii.X - Math.Max(widths.X, widths.Y)),
            Math.Max(0, radii.Y - Math.Max(widths.Z, widths.Y)),
            Math.Max(0, radii.Z - Math.Max(widths.Z, widths.W)),
            Math.Max(0, radii.W - Math.Max(widths.X, widths.W)));
        Contour(Outer, Sides, Vector2.Zero, size, radii);
        // Takes the outer radii's point counts, so that Outer[i] and Inner[i] pair up even where
        // an inner radius has shrunk to 0 and would otherwise yield a single point.
        Contour(Inner, null, innerMin, innerMax, innerRadii, SegmentsFor(radii));
        for (var i = 0; i < Outer.Count; i++)
        {
            var next = (i + 1) % Outer.Count;
            var color = colors[Sides[i]];
            if (color.A <= 0) continue;
            var o0 = UIMesh.Vertex(Outer[i], Vector2.Zero, color);
            var o1 = UIMesh.Vertex(Outer[next], Vector2.Zero, color);
            var i0 = UIMesh.Vertex(Inner[i], Vector2.Zero, color);
            var i1 = UIMesh.Vertex(Inner[next], Vector2.Zero, color);
            mesh.AddTriangle(UITexture.White, o0, o1, i1);
            mesh.AddTriangle(UITexture.White, o0, i1, i0);
        }
    }

    private static int[] SegmentsFor(Vector4 radii) => [Segments(radii.X), Segments(radii.Y), Segments(radii.Z), Segments(radii.W)];

    /// <summary>
    /// The number of points on a corner's arc, not of chords: radius 0 gives 1, radius 4 gives 3,
    /// radius 10 gives 5, and anything above 14 gives 8.
    /// </summary>
    private static int Segments(float radius) => radius <= 0 ? 1 : Math.Clamp((int)MathF.Ceiling(radius / 2), 3, MaximumCornerSegments);

    /// <summary>
    /// Points round the box clockwise from the top-left corner's arc; <paramref name="sides"/> gets, per point, the side
    /// (0 left, 1 top, 2 right, 3 bottom) of the edge that leaves it.
    /// </summary>
    private static void Contour(List<Vector2> points, List<int>? sides, Vector2 min, Vector2 max, Vector4 radii, int[]? segments = null)
    {
        points.Clear();
        sides?.Clear();
        segments ??= SegmentsFor(radii);
        Span<float> r = [radii.X, radii.Y, radii.Z, radii.W];
        Span<Vector2> centers =
        [
            new(min.X + r[0], min.Y + r[0]),
            new(max.X - r[1], min.Y + r[1]),
            new(max.X - r[2], max.Y - r[2]),
            new(min.X + r[3], max.Y - r[3]),
        ];
        // Side before and after each corner: top-left joins left and top, and so on clockwise.
        ReadOnlySpan<int> before = [0, 1, 2, 3];
        ReadOnlySpan<int> after = [1, 2, 3, 0];
        for (var corner = 0; corner < 4; corner++)
        {
            // With y down, angle pi points left and growing angles run clockwise, so corner 0
            // sweeps from its leftmost point to its topmost.
            var start = MathF.PI + corner * MathF.PI / 2;
            var count = segments[corner];
            for (var step = 0; step < count; step++)
            {
                // A lone point would divide 0 by 0, so it takes the middle of the arc.
                var t = count == 1 ? 0.5f : step / (float)(count - 1);
                var angle = start + t * MathF.PI / 2;
                points.Add(centers[corner] + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r[corner]);
                // The last point starts the straight edge towards the next corner, so it belongs
                // to the side after. Earlier points switch sides halfway round the arc: with 3
                // points, t = 0 takes the side before, and 0.5 and 1 the side after.
                sides?.Add(step == count - 1 ? after[corner] : t < 0.5f ? before[corner] : after[corner]);
            }
        }
    }

    private static Color Clamp(Color c) => new(Math.Clamp(c.R, 0, 1), Math.Clamp(c.G, 0, 1), Math.Clamp(c.B, 0, 1), Math.Clamp(c.A, 0, 1));
}
