/*
 * Records shapes as functions from a pixel's x and y to a coverage between 0 and 1, and turns them
 * into RGBA bytes later. Fill hands its function straight to Shape; the other shapes get there
 * through Distance, which softens an edge from a signed distance, or Coverage, which counts sample
 * points. Shape appends to one ordered list and returns the painter, so calls chain and their
 * order is the paint order. Paint runs that list at once for ToRgba, and behind a lazy value for
 * ToSprite.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Paints procedural sprites from simple shapes with anti-aliased edges. Coordinates are pixels from the top-left;
/// shapes blend over what is already painted. Shapes are recorded and painted only when the pixels are asked for,
/// so a game that registers many sprites starts without rasterising the ones no frame ever shows.
/// </summary>
public sealed class SpritePainter
{
    /// <summary>
    /// Sample points per axis: 4 gives 16 per pixel, so Coverage yields steps of 1/16.
    /// </summary>
    private const int Samples = 4;
    private readonly List<(Color Color, Func<int, int, float> Coverage)> _shapes = [];

    public SpritePainter(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
    }

    public int Width { get; }

    public int Height { get; }

    public SpritePainter Fill(Color color) => Shape(color, (_, _) => 1f);

    /// <summary>
    /// The far edges are exclusive, so two rectangles sharing an edge do not both claim a sample.
    /// With x = 0.5 and width 1, two of pixel 0's four sample columns fall inside, which gives half
    /// coverage.
    /// </summary>
    public SpritePainter FillRect(float x, float y, float width, float height, Color color) =>
        Coverage(color, (px, py) => px >= x && px < x + width && py >= y && py < y + height);

    public SpritePainter FillRoundedRect(float x, float y, float width, float height, float radius, Color color)
    {
        // Caps the radius at half the shorter side, where the ends become semicircles. Width and
        // height must not be negative, because Math.Clamp throws when its maximum is below its
        // minimum.
        radius = Math.Clamp(radius, 0f, Math.Min(width, height) * 0.5f);
        var centre = new Vector2(x + width * 0.5f, y + height * 0.5f);
        var half = new Vector2(width * 0.5f - radius, height * 0.5f - radius);
        return Distance(color, p =>
        {
            // Measures against an inner box shrunk by the radius. For a 10 by 10 box with radius
            // 2, half is (3, 3); a point 5 right of the centre gives q = (2, -3), length 2, minus
            // 2 = 0, exactly on the edge.
            var q = Vector2.Abs(p - centre) - half;
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
        });
    }

    public SpritePainter FillCircle(float centreX, float centreY, float radius, Color color)
    {
        var centre = new Vector2(centreX, centreY);
        return Distance(color, p => Vector2.Distance(p, centre) - radius);
    }

    public SpritePainter FillRing(float centreX, float centreY, float outerRadius, float innerRadius, Color color)
    {
        var centre = new Vector2(centreX, centreY);
        return Distance(color, p =>
        {
            var d = Vector2.Distance(p, centre);
            // Negative only between the two circles: radii 10 and 6 give -2 at distance 8, but 1
            // at distance 5.
            return MathF.Max(d - outerRadius, innerRadius - d);
        });
    }

    /// <summary>Fills a polygon (even-odd rule) given as x, y pairs.</summary>
    public SpritePainter FillPolygon(Color color, params Vector2[] points)
    {
        if (points.Length < 3) return this;
        // Painting is deferred, so the shape keeps its own copy; later changes to the caller's
        // array do not reach it.
        var polygon = points.ToArray();
        return Coverage(color, (px, py) => InsidePolygon(polygon, px, py));
    }

    /// <summary>A thick line with round caps.</summary>
    public SpritePainter Line(Vector2 from, Vector2 to, float thickness, Color color)
    {
        var half = thickness * 0.5f;
        return Distance(color, p =>
        {
            var ab = to - from;
            // Projects the pixel onto the segment and clamps to its ends, which makes the caps
            // round. When both ends coincide, t stays 0 to avoid dividing by zero, and a dot is
            // drawn.
            var t = ab.LengthSquared() < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(p - from, ab) / ab.LengthSquared(), 0f, 1f);
            return Vector2.Distance(p, from + ab * t) - half;
        });
    }

    /// <summary>A star with <paramref name="points"/> tips.</summary>
    public SpritePainter FillStar(float centreX, float centreY, float outerRadius, float innerRadius, int points, Color color)
    {
        var vertices = new Vector2[points * 2];
        for (var i = 0; i < vertices.Length; i++)
        {
            // Starts straight up, since y grows downwards, and alternates tip and notch: five tips
            // give ten vertices 36 degrees apart.
            var angle = -MathF.PI / 2 + i * MathF.PI / points;
            var r = i % 2 == 0 ? outerRadius : innerRadius;
            vertices[i] = new Vector2(centreX + MathF.Cos(angle) * r, centreY + MathF.Sin(angle) * r);
        }
        return FillPolygon(color, vertices);
    }

    /// <summary>RGBA bytes, rows from the top, colour not premultiplied.</summary>
    public byte[] ToRgba() => Paint(Width, Height, [.. _shapes]);

    /// <summary>
    /// Builds a sprite from the shapes painted so far (later shapes do not reach it); its pixels are painted once,
    /// the first time they are asked for.
    /// </summary>
    public Sprite ToSprite(string name, Vector4 border = default)
    {
        var (width, height) = (Width, Height);
        var shapes = _shapes.ToArray();
        var pixels = new Lazy<byte[]>(() => Paint(width, height, shapes));
        return Sprite.Create(name, width, height, () => pixels.Value, border);
    }

    /// <summary>
    /// Takes the distance at the pixel's centre, negative inside, and fades over one pixel: -0.5
    /// gives full coverage, 0 gives half, 0.5 gives none.
    /// </summary>
    private SpritePainter Distance(Color color, Func<Vector2, float> signedDistance) =>
        Shape(color, (x, y) => Math.Clamp(0.5f - signedDistance(new Vector2(x + 0.5f, y + 0.5f)), 0f, 1f));

    private SpritePainter Coverage(Color color, Func<float, float, bool> inside) =>
        Shape(color, (x, y) =>
        {
            var hits = 0;
            for (var sy = 0; sy < Samples; sy++)
            for (var sx = 0; sx < Samples; sx++)
                if (inside(x + (sx + 0.5f) / Samples, y + (sy + 0.5f) / Samples)) hits++;
            return hits / (float)(Samples * Samples);
        });

    private SpritePainter Shape(Color color, Func<int, int, float> coverage)
    {
        _shapes.Add((color, coverage));
        return this;
    }

    /// <summary>Blends each shape's colour with its per-pixel coverage over a premultiplied buffer, in order.</summary>
    private static byte[] Paint(int width, int height, (Color Color, Func<int, int, float> Coverage)[] shapes)
    {
        var premultiplied = new float[width * height * 4];
        foreach (var (color, coverage) in shapes)
            for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var c = coverage(x, y);
                if (c <= 0f) continue;
                var a = color.A * c;
                var i = (y * width + x) * 4;
                // What lies beneath keeps the share this shape leaves uncovered. White at alpha
                // 0.5 over opaque black gives 0.5 + 0 * 0.5 = 0.5 per channel and alpha 0.5 + 1 *
                // 0.5 = 1.
                var keep = 1f - a;
                premultiplied[i] = color.R * a + premultiplied[i] * keep;
                premultiplied[i + 1] = color.G * a + premultiplied[i + 1] * keep;
                premultiplied[i + 2] = color.B * a + premultiplied[i + 2] * keep;
                premultiplied[i + 3] = a + premultiplied[i + 3] * keep;
            }

        var bytes = new byte[premultiplied.Length];
        for (var i = 0; i < premultiplied.Length; i += 4)
        {
            var a = premultiplied[i + 3];
            // Undoes the premultiplication; pixels with almost no alpha become zero instead of
            // dividing by it.
            var inverse = a > 1e-6f ? 1f / a : 0f;
            bytes[i] = ToByte(premultiplied[i] * inverse);
            bytes[i + 1] = ToByte(premultiplied[i + 1] * inverse);
            bytes[i + 2] = ToByte(premultiplied[i + 2] * inverse);
            bytes[i + 3] = ToByte(a);
        }
        return bytes;
    }

    private static bool InsidePolygon(Vector2[] points, float x, float y)
    {
        var inside = false;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
        {
            var a = points[i];
            var b = points[j];
            // Flips once for each edge crossed to the right of the point. Comparing both ends with
            // the same strict test counts a shared vertex once and skips horizontal edges, so the
            // division never meets b.Y equal to a.Y.
            if ((a.Y > y) != (b.Y > y) && x < (b.X - a.X) * (y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    private static byte ToByte(float value) => (byte)Math.Clamp(MathF.Round(value * 255f), 0f, 255f);
}
