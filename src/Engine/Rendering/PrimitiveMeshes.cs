/*
 * Turns a primitive type and a level of detail into position, normal, texture coordinate and index
 * arrays. Build picks a Division, the number of segments and rings, and hands it to the method for
 * the shape, which fills a new Builder and ends with ToMesh. Vertices go in first and triangles
 * then name them by index. The shape methods need not care about winding, because Builder.Triangle
 * orders the corners by the vertex normals; those must therefore point outwards. No state is kept
 * between calls.
 */
using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Generates the built-in primitives in a unit box centred on the origin (a capsule is 1 × aspect × 1), wound
/// clockwise seen from outside as a left-handed, +Y-up world expects.
/// </summary>
public static class PrimitiveMeshes
{
    public const int Segments = 16;
    public const int SphereRings = 10;
    public const int CapsuleCapRings = 5;

    /// <summary>Capsule aspects are rounded to this step so that meshes can be shared between similar sizes.</summary>
    public const float CapsuleAspectStep = 0.05f;

    public static MeshData Build(PrimitiveType type, float capsuleAspect = 2f) => Build(type, capsuleAspect, MeshDetail.Full);

    /// <summary>The primitive divided as finely as <paramref name="detail"/> asks; cubes and planes have one form.</summary>
    public static MeshData Build(PrimitiveType type, float capsuleAspect, MeshDetail detail)
    {
        var division = Division.For(detail);
        return type switch
        {
            PrimitiveType.Cube => Cube(),
            PrimitiveType.Sphere => Sphere(division),
            PrimitiveType.Cylinder => Cylinder(division),
            PrimitiveType.Cone => Cone(division),
            PrimitiveType.Capsule => Capsule(capsuleAspect, division),
            PrimitiveType.Plane => Plane(),
            _ => throw new ArgumentOutOfRangeException(nameof(type), type, null),
        };
    }

    /// <summary>True when the type's mesh depends on the detail asked for.</summary>
    public static bool HasDetailLevels(PrimitiveType type) => type is not (PrimitiveType.Cube or PrimitiveType.Plane);

    /// <summary>Height over diameter of a capsule of the given size, at least 1 (a sphere), rounded for sharing.</summary>
    public static float CapsuleAspect(Vector3 size)
    {
        // The floor keeps a zero width from dividing by zero: size (0, 0, 0) gives 0 / 0.0001 = 0,
        // which the next line lifts to 1.
        var diameter = MathF.Max(MathF.Max(size.X, size.Z), 1e-4f);
        var aspect = MathF.Max(1f, size.Y / diameter);
        // A size of (1, 2.03, 1) is 40.6 steps, rounds to 41 and gives 2.05. Sizes that round to
        // the same step get the same float.
        return MathF.Round(aspect / CapsuleAspectStep) * CapsuleAspectStep;
    }

    /// <summary>Height of the mesh <see cref="Build"/> makes for the type, so a renderer can scale it to its size.</summary>
    public static float MeshHeight(PrimitiveType type, Vector3 size) =>
        type == PrimitiveType.Capsule ? CapsuleAspect(size) : 1f;

    private static MeshData Cube()
    {
        var b = new Builder();
        Span<Vector3> normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in normals)
        {
            // The axis must be at right angles to the normal, or the cross product below would be
            // zero; hence X for the top and bottom faces.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var centre = n * 0.5f;
            // Corners are not shared between faces, since each face needs its own flat normal: 6
            // faces of 4 vertices make 24.
            var first = b.Vertex(centre + (-u - v) * 0.5f, n, new Vector2(0, 0));
            b.Vertex(centre + (u - v) * 0.5f, n, new Vector2(1, 0));
            b.Vertex(centre + (u + v) * 0.5f, n, new Vector2(1, 1));
            b.Vertex(centre + (-u + v) * 0.5f, n, new Vector2(0, 1));
            b.Quad(first, first + 1, first + 2, first + 3);
        }
        return b.ToMesh();
    }

    private static MeshData Sphere(Division d)
    {
        var b = new Builder();
        for (var ring = 0; ring <= d.SphereRings; ring++)
        {
            // Phi runs from 0 at the bottom pole to π at the top, so the first ring lies at y =
            // -0.5 and V grows with height.
            var phi = MathF.PI * ring / d.SphereRings;
            // Runs one past the last segment: the extra vertex sits where the first one does but
            // has U = 1 instead of 0, so the texture does not run backwards over the last segment.
            for (var segment = 0; segment <= d.Segments; segment++)
            {
                var theta = 2f * MathF.PI * segment / d.Segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), -MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                b.Vertex(n * 0.5f, n, new Vector2((float)segment / d.Segments, (float)ring / d.SphereRings));
            }
        }
        // At the poles a whole ring falls on one point, so half the triangles there are dropped:
        // full detail keeps 320 - 32 = 288.
        GridTriangles(b, 0, d.SphereRings, d.Segments);
        return b.ToMesh();
    }

    private static MeshData Cylinder(Division d)
    {
        var b = new Builder();
        var side = b.Count;
        for (var row = 0; row <= 1; row++)
            for (var segment = 0; segment <= d.Segments; segment++)
            {
                var (x, z) = Circle(segment, d);
                b.Vertex(new Vector3(x * 0.5f, row - 0.5f, z * 0.5f), new Vector3(x, 0, z), new Vector2((float)segment / d.Segments, row));
            }
        GridTriangles(b, side, 1, d.Segments);
        // The discs bring their own rim vertices, because the side's normals point outwards and
        // the discs' straight up or down.
        Disc(b, 0.5f, Vector3.UnitY, d);
        Disc(b, -0.5f, -Vector3.UnitY, d);
        return b.ToMesh();
    }

    private static MeshData Cone(Division d)
    {
        var b = new Builder();
        for (var segment = 0; segment < d.Segments; segment++)
        {
            var (x0, z0) = Circle(segment, d);
            var (x1, z1) = Circle(segment + 1, d);
            // Each side triangle gets its own apex vertex with the normal of its middle angle,
            // 11.25° for the first of 16 segments; a shared apex could hold just one normal.
            var (xm, zm) = Circle(segment + 0.5f, d);
            // Slope of the side: radius 0.5 over height 1.
            var n0 = Vector3.Normalize(new Vector3(x0, 0.5f, z0));
            var n1 = Vector3.Normalize(new Vector3(x1, 0.5f, z1));
            var nm = Vector3.Normalize(new Vector3(xm, 0.5f, zm));
            var a = b.Vertex(new Vector3(x0 * 0.5f, -0.5f, z0 * 0.5f), n0, new Vector2((float)segment / d.Segments, 0));
            var c = b.Vertex(new Vector3(x1 * 0.5f, -0.5f, z1 * 0.5f), n1, new Vector2((float)(segment + 1) / d.Segments, 0));
            var apex = b.Vertex(new Vector3(0, 0.5f, 0), nm, new Vector2((segment + 0.5f) / d.Segments, 1));
            b.Triangle(a, c, apex);
        }
        Disc(b, -0.5f, -Vector3.UnitY, d);
        return b.ToMesh();
    }

    private static MeshData Capsule(float aspect, Division d)
    {
        // Two half spheres of radius 0.5 are already 1 high, so a smaller aspect would make half
        // negative and push the caps into each other.
        aspect = MathF.Max(1f, aspect);
        var half = (aspect - 1f) * 0.5f;
        var b = new Builder();
        // Counts bands, not rows of vertices: 5 rings per cap make 11 bands between 12 rows.
        var rings = d.CapsuleCapRings * 2 + 1;
        for (var ring = 0; ring <= rings; ring++)
        {
            // The two middle rings share the equator angle and differ only in height: that band is the straight part.
            var lower = ring <= d.CapsuleCapRings;
            // With 5 cap rings, rings 5 and 6 both give π/2 and ring 11 gives π. At aspect 1 the
            // two middle rows coincide and their triangles are dropped.
            var phi = MathF.PI * 0.5f * (lower ? ring : ring - 1) / d.CapsuleCapRings;
            var offset = lower ? -half : half;
            for (var segment = 0; segment <= d.Segments; segment++)
            {
                var theta = 2f * MathF.PI * segment / d.Segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), -MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                var position = n * 0.5f + new Vector3(0, offset, 0);
                // Dividing by the aspect fits V to the height: at aspect 2, y runs from -1 to 1
                // and V from 0 to 1.
                b.Vertex(position, n, new Vector2((float)segment / d.Segments, position.Y / aspect + 0.5f));
            }
        }
        GridTriangles(b, 0, rings, d.Segments);
        return b.ToMesh();
    }

    private static MeshData Plane()
    {
        var b = new Builder();
        var first = b.Vertex(new Vector3(-0.5f, 0, -0.5f), Vector3.UnitY, new Vector2(0, 0));
        b.Vertex(new Vector3(0.5f, 0, -0.5f), Vector3.UnitY, new Vector2(1, 0));
        b.Vertex(new Vector3(0.5f, 0, 0.5f), Vector3.UnitY, new Vector2(1, 1));
        b.Vertex(new Vector3(-0.5f, 0, 0.5f), Vector3.UnitY, new Vector2(0, 1));
        b.Quad(first, first + 1, first + 2, first + 3);
        return b.ToMesh();
    }

    private static (float X, float Z) Circle(float segment, Division d)
    {
        var theta = 2f * MathF.PI * segment / d.Segments;
        return (MathF.Cos(theta), MathF.Sin(theta));
    }

    private static void Disc(Builder b, float y, Vector3 normal, Division d)
    {
        var centre = b.Vertex(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        for (var segment = 0; segment <= d.Segments; segment++)
        {
            var (x, z) = Circle(segment, d);
            b.Vertex(new Vector3(x * 0.5f, y, z * 0.5f), normal, new Vector2(x * 0.5f + 0.5f, z * 0.5f + 0.5f));
        }
        // The rim has one vertex more than there are segments, so the last triangle of the fan
        // needs no wrap back to the first.
        for (var segment = 0; segment < d.Segments; segment++)
            b.Triangle(centre, centre + 1 + segment, centre + 2 + segment);
    }

    /// <summary>
    /// The counts are divisors in the shape methods, so they must be above zero. CapsuleCapRings
    /// counts one half sphere, not both.
    /// </summary>
    private readonly record struct Division(int Segments, int SphereRings, int CapsuleCapRings)
    {
        public static Division For(MeshDetail detail) => detail switch
        {
            MeshDetail.Reduced => new Division(10, 6, 3),
            MeshDetail.Low => new Division(6, 4, 2),
            _ => new Division(PrimitiveMeshes.Segments, PrimitiveMeshes.SphereRings, PrimitiveMeshes.CapsuleCapRings),
        };
    }

    /// <summary>Quads between consecutive rows of (columns + 1) vertices starting at <paramref name="first"/>.</summary>
    private static void GridTriangles(Builder b, int first, int rows, int columns)
    {
        for (var row = 0; row < rows; row++)
            for (var column = 0; column < columns; column++)
            {
                // With 16 columns a row holds 17 vertices: from first = 0, row 1 and column 0 give
                // a = 17 and its neighbour in the next row c = 34.
                var a = first + row * (columns + 1) + column;
                var c = a + columns + 1;
                b.Quad(a, a + 1, c + 1, c);
            }
    }

    /// <summary>
    /// Vertex i owns three floats of positions and normals and two of texture coordinates, so the
    /// lists must grow together. Indices are 16 bits wide, which limits a mesh to 65,536 vertices;
    /// the full capsule has 12 × 17 = 204.
    /// </summary>
    private sealed class Builder
    {
        private readonly List<float> _positions = new();
        private readonly List<float> _normals = new();
        private readonly List<float> _texCoords = new();
        private readonly List<ushort> _indices = new();

        public int Count => _positions.Count / 3;

        public int Vertex(Vector3 position, Vector3 normal, Vector2 uv)
        {
            _positions.AddRange([position.X, position.Y, position.Z]);
            _normals.AddRange([normal.X, normal.Y, normal.Z]);
            _texCoords.AddRange([uv.X, uv.Y]);
            return Count - 1;
        }

        /// <summary>
        /// Corners must come in order around the edge, since the split runs along the diagonal from
        /// a to c.
        /// </summary>
        public void Quad(int a, int b, int c, int d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        /// <summary>Adds the triangle wound so that it faces along its vertices' normals; degenerate ones (poles) are dropped.</summary>
        public void Triangle(int a, int b, int c)
        {
            var pa = Position(a);
            // The direction tells which way the corners turn and the length is twice the area, so
            // a near-zero length marks a degenerate triangle.
            var face = Vector3.Cross(Position(b) - pa, Position(c) - pa);
            if (face.LengthSquared() < 1e-12f) return;
            // For the plane's first triangle the face is (0, -1, 0) and the normals add up to (0,
            // 3, 0); the dot product is negative, so the order stays.
            var normal = Normal(a) + Normal(b) + Normal(c);
            // Left-handed front faces: the right-handed cross product points inwards.
            if (Vector3.Dot(face, normal) > 0) (b, c) = (c, b);
            _indices.AddRange([(ushort)a, (ushort)b, (ushort)c]);
        }

        public MeshData ToMesh() => new(_positions.ToArray(), _normals.ToArray(), _texCoords.ToArray(), _indices.ToArray());

        private Vector3 Position(int i) => new(_positions[i * 3], _positions[i * 3 + 1], _positions[i * 3 + 2]);

        private Vector3 Normal(int i) => new(_normals[i * 3], _normals[i * 3 + 1], _normals[i * 3 + 2]);
    }
}
