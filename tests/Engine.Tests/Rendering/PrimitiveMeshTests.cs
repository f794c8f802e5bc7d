/*
 * Checks the geometry of the built primitive meshes: bounding box, unit normals, winding, capsule
 * aspect and the levels of detail. The tests build meshes directly, without a host, and walk their
 * vertices and index triples. The expected box is one unit wide and centred on the origin, with a
 * height that depends on the shape.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class PrimitiveMeshTests
{
    /// <summary>
    /// The float is the aspect handed to the builder. The expected height follows it for the
    /// capsule alone, so that shape has two rows.
    /// </summary>
    public static TheoryData<PrimitiveType, float> Shapes => new()
    {
        { PrimitiveType.Cube, 1f },
        { PrimitiveType.Sphere, 1f },
        { PrimitiveType.Cylinder, 1f },
        { PrimitiveType.Cone, 1f },
        { PrimitiveType.Capsule, 1f },
        { PrimitiveType.Capsule, 2.5f },
        { PrimitiveType.Plane, 1f },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Fills_its_unit_box_with_outward_front_faces(PrimitiveType type, float aspect)
    {
        var mesh = PrimitiveMeshes.Build(type, aspect);
        // A capsule of aspect 2.5 must reach from -1.25 to 1.25 in Y, while a plane has no height
        // at all.
        var height = type == PrimitiveType.Capsule ? aspect : type == PrimitiveType.Plane ? 0f : 1f;

        // The bounds start inverted, so the first vertex replaces both and a mesh without vertices
        // fails the box check.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var v = 0; v < mesh.VertexCount; v++)
        {
            min = Vector3.Min(min, mesh.Position(v));
            max = Vector3.Max(max, mesh.Position(v));
            Assert.Equal(1f, mesh.Normal(v).Length(), 3);
        }
        AssertClose(new Vector3(-0.5f, -height / 2, -0.5f), min);
        AssertClose(new Vector3(0.5f, height / 2, 0.5f), max);

        // Without this check a mesh with no triangles would pass, because the loop below would not
        // run.
        Assert.True(mesh.TriangleCount > 0);
        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            var a = mesh.Indices[t * 3];
            var b = mesh.Indices[t * 3 + 1];
            var c = mesh.Indices[t * 3 + 2];
            Assert.All(new[] { a, b, c }, i => Assert.InRange(i, 0, mesh.VertexCount - 1));
            var pa = mesh.Position(a);
            var cross = Vector3.Cross(mesh.Position(b) - pa, mesh.Position(c) - pa);
            // The sum is not normalised, because the checks below use just the sign of its dot
            // products.
            var normal = mesh.Normal(a) + mesh.Normal(b) + mesh.Normal(c);
            // Clockwise seen from outside (left-handed world): the right-handed cross product points inwards.
            Assert.True(Vector3.Dot(cross, normal) < 0, $"triangle {t} of {type} faces inwards");
            // Every primitive is convex, so its normals point away from the centre.
            var centroid = (pa + mesh.Position(b) + mesh.Position(c)) / 3;
            // The plane is exempt because its vertices lie at height 0: a centroid there has a dot
            // product of 0 with a vertical normal.
            Assert.True(type == PrimitiveType.Plane || Vector3.Dot(centroid, normal) > 0, $"triangle {t} of {type} has an inward normal");
        }
    }

    [Theory]
    [InlineData(1f, 2f, 1f, 2f)]
    [InlineData(1f, 0.5f, 1f, 1f)]
    [InlineData(0.7f, 1.5f, 0.7f, 2.15f)]
    [InlineData(0.5f, 2f, 1f, 2f)]
    public void Capsule_aspect_is_height_over_diameter_rounded_and_at_least_a_sphere(float x, float y, float z, float expected)
    {
        // The rows give 2 / 1 = 2, then 0.5 raised to 1, then 1.5 / 0.7 = 2.143 expected as 2.15.
        // The last divides by the wider side, 2 / 1, since dividing by X would give 4.
        Assert.Equal(expected, PrimitiveMeshes.CapsuleAspect(new Vector3(x, y, z)), 4);
    }

    [Theory]
    [InlineData(PrimitiveType.Sphere)]
    [InlineData(PrimitiveType.Cylinder)]
    [InlineData(PrimitiveType.Cone)]
    [InlineData(PrimitiveType.Capsule)]
    public void Coarser_detail_of_a_round_primitive_has_fewer_triangles_in_the_same_box(PrimitiveType type)
    {
        // Enum values come in ascending order, so the counts run from the finest detail to the
        // coarsest. The query is lazy: its assertions run when the array is made.
        var counts = Enum.GetValues<MeshDetail>().Select(detail => PrimitiveMeshes.Build(type, 2f, detail)).Select(mesh =>
        {
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (var v = 0; v < mesh.VertexCount; v++)
            {
                min = Vector3.Min(min, mesh.Position(v));
                max = Vector3.Max(max, mesh.Position(v));
            }
            // At aspect 2 the capsule's top is at 1, and the other shapes end at 0.5 whatever the
            // aspect.
            Assert.Equal(type == PrimitiveType.Capsule ? 1f : 0.5f, max.Y, 3);
            Assert.Equal(-0.5f, min.X, 3);
            return mesh.TriangleCount;
        }).ToArray();
        Assert.True(counts[0] > counts[1] && counts[1] > counts[2], string.Join(", ", counts));
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Z, actual.Z, 3);
    }
}
