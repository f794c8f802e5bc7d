/*
 * Checks ShapeMath's overlap and penetration answers on bare WorldShape values, without a host or
 * a scene. Make builds a shape by name at a given x; the pair test keeps one shape at the origin
 * and sets the other just short of or just beyond touching distance. A separate case covers a
 * sphere whose centre is already inside a box.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class ShapeMathTests
{
    private static readonly Quaternion Turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);

    /// <summary>
    /// A name not listed falls through to the turned box, so a misspelt kind would not fail here.
    /// </summary>
    private static WorldShape Make(string kind, float x) => kind switch
    {
        "sphere" => WorldShape.Sphere(new Vector3(x, 0, 0), 0.5f),
        "capsule" => WorldShape.Capsule(new Vector3(x, -0.5f, 0), new Vector3(x, 0.5f, 0), 0.5f),
        "box" => WorldShape.Box(new Vector3(x, 0, 0), Quaternion.Identity, new Vector3(0.5f)),
        _ => WorldShape.Box(new Vector3(x, 0, 0), Turned, new Vector3(0.5f)),
    };

    /// <summary>Each shape reaches 0.5 along +x from its centre, except the turned box, which reaches √0.5.</summary>
    [Theory]
    [InlineData("sphere", "sphere")]
    [InlineData("sphere", "capsule")]
    [InlineData("capsule", "capsule")]
    [InlineData("sphere", "box")]
    [InlineData("capsule", "box")]
    [InlineData("box", "box")]
    [InlineData("box", "turned box")]
    [InlineData("capsule", "turned box")]
    public void Shapes_overlap_exactly_up_to_touching_and_push_apart_along_x(string first, string second)
    {
        // Plain pairs touch at 0.5 + 0.5 = 1; with the turned box it is 0.5 + 0.707 = 1.207,
        // because its corner points along x.
        var reach = 0.5f + (second == "turned box" ? MathF.Sqrt(0.5f) : 0.5f);
        var a = Make(first, 0f);

        Assert.True(ShapeMath.Overlaps(a, Make(second, reach - 0.01f)));
        Assert.False(ShapeMath.Overlaps(a, Make(second, reach + 0.01f)));
        // Swapping the arguments must not change the answer.
        Assert.True(ShapeMath.Overlaps(Make(second, reach - 0.01f), a));

        Assert.True(ShapeMath.Penetration(a, Make(second, reach - 0.1f), out var normal, out var depth));
        // The normal is the way the first shape has to move: the second lies at +x, so it points
        // to -x, and moving by the depth of 0.1 parts them.
        Assert.Equal(-1f, normal.X, 2);
        Assert.Equal(0.1f, depth, 2);
        Assert.False(ShapeMath.Penetration(a, Make(second, reach + 0.1f), out _, out _));
    }

    [Fact]
    public void A_sphere_whose_centre_is_inside_a_box_leaves_through_the_nearest_face()
    {
        var box = WorldShape.Box(Vector3.Zero, Quaternion.Identity, new Vector3(2, 1, 2));
        // The centre is 0.3 from the +Z face, nearer than to any other, so the sphere must travel
        // 0.3 plus its radius 0.4, which is 0.7.
        Assert.True(ShapeMath.Penetration(WorldShape.Sphere(new Vector3(0.2f, 0, 1.7f), 0.4f), box, out var normal, out var depth));
        Assert.Equal(Vector3.UnitZ, normal);
        Assert.Equal(0.7f, depth, 4);
    }
}
