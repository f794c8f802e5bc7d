/*
 * Runs the static physics queries and the answers of single colliders against small scenes made
 * with the PhysicsScene helpers. A query writes into a buffer owned by the caller and returns how
 * many entries it wrote, so tests check the count first and then the names or references in the
 * buffer. xUnit builds a new instance of the class for each test case, so _host comes up before
 * the test body and is disposed after it. Nothing here advances the simulation: a query has to see
 * new, moved, disabled and cloned colliders without a step in between.
 */
using System.Numerics;
using Engine.Physics;
using TestSupport;
using static Engine.Tests.Physics.PhysicsScene;

namespace Engine.Tests.Physics;

using Physics = Engine.Physics.Physics;

public sealed class QueryTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void OverlapSphere_fills_at_most_the_buffer_and_only_touching_colliders()
    {
        // Centres run from x 0 to 1.2, all well inside the radius of 3 used below, while the far
        // box begins at x 19.5.
        for (var i = 0; i < 5; i++) Sphere("near" + i, new Vector3(i * 0.3f, 0, 0), 0.2f);
        Box("far", new Vector3(20, 0, 0), Vector3.One);

        var two = new Collider[2];
        // Five colliders touch but the result is 2: the return value counts entries written, not
        // colliders found.
        Assert.Equal(2, Physics.OverlapSphere(Vector3.Zero, 3f, two));
        Assert.All(two, c => Assert.StartsWith("near", c.Name));

        var many = new Collider[16];
        Assert.Equal(5, Physics.OverlapSphere(Vector3.Zero, 3f, many));
        // This sphere spans x 9 to 11, in the gap between the last near sphere, which ends at 1.4,
        // and the far box.
        Assert.Equal(0, Physics.OverlapSphere(new Vector3(10, 0, 0), 1f, many));
        // An infinite radius must still end the search and reach all six colliders, the far box
        // included.
        Assert.Equal(6, Physics.OverlapSphere(Vector3.Zero, float.PositiveInfinity, many));
    }

    [Fact]
    public void A_short_buffer_keeps_the_nearest_solid_colliders_nearest_first_whatever_order_they_were_made_in()
    {
        // A wide trigger at the centre comes after every solid collider.
        Sphere("wide", Vector3.Zero, 2.5f, trigger: true);
        // The centres are made in the order 2.4, 0.9, 1.6, 0.5 and 2 away from the origin, so
        // neither creation order nor its reverse would pass for nearest first.
        foreach (var x in new[] { 2.4f, -0.9f, 1.6f, 0.5f, -2f }) Sphere("at " + x, new Vector3(x, 0, 0), 0.2f);

        var two = new Collider[2];
        Assert.Equal(2, Physics.OverlapSphere(Vector3.Zero, 3f, two));
        // The trigger surrounds the query point, yet it takes no slot: solids at 0.5 and 0.9 fill
        // the buffer first.
        Assert.Equal(["at 0.5", "at -0.9"], two.Select(c => c.Name));
        var all = new Collider[8];
        // With room to spare the five solids come first and the trigger takes the last used slot,
        // index 5.
        Assert.Equal(6, Physics.OverlapSphere(Vector3.Zero, 3f, all));
        Assert.Equal("wide", all[5].Name);
        var one = new Collider[1];
        // The spheres at 1.6 and 2.4 both touch this box; 1.6 is 0.3 from its centre and 2.4 is
        // 0.5, so the single slot goes to 1.6.
        Assert.Equal(1, Physics.OverlapBox(new Vector3(1.9f, 0, 0), Vector3.One, Quaternion.Identity, one));
        Assert.Equal("at 1.6", one[0].Name);
    }

    [Fact]
    public void OverlapSphere_filters_by_layer_and_can_skip_triggers()
    {
        Sphere("solid", Vector3.Zero, 0.5f, layer: 0);
        Sphere("gatherable", new Vector3(0.5f, 0, 0), 0.5f, layer: 8);
        Sphere("zone", new Vector3(-0.5f, 0, 0), 0.5f, trigger: true, layer: 8);
        var buffer = new Collider[8];

        // Triggers are included by default, so both layer 8 colliders count; the solid on layer 0
        // touches as well but is masked out.
        Assert.Equal(2, Physics.OverlapSphere(Vector3.Zero, 1f, buffer, 1 << 8));
        // The same query without triggers drops the zone and leaves only the solid on layer 8.
        var count = Physics.OverlapSphere(Vector3.Zero, 1f, buffer, 1 << 8, TriggerInteraction.Ignore);
        Assert.Equal(1, count);
        Assert.Equal("gatherable", buffer[0].Name);
    }

    [Fact]
    public void Overlap_tests_use_the_true_shape_not_its_bounds()
    {
        var box = Box("diamond", Vector3.Zero, new Vector3(2, 2, 2));
        // Turned by 45 degrees, the box of side 2 has bounds reaching about 1.41 on x and z. The
        // point (1.3, 0, 1.3) is inside those bounds but 1.84 out along a face normal, 0.84 beyond
        // the face and so out of reach of a 0.2 sphere. The point at x 1.5 is only 0.09 from the
        // corner.
        box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
        var buffer = new Collider[4];

        // The corner of the axis-aligned bounds lies outside the rotated box.
        Assert.Equal(0, Physics.OverlapSphere(new Vector3(1.3f, 0, 1.3f), 0.2f, buffer));
        // Along the diagonal axis the rotated box reaches √2.
        Assert.Equal(1, Physics.OverlapSphere(new Vector3(1.5f, 0, 0), 0.2f, buffer));
    }

    [Fact]
    public void Moved_and_disabled_colliders_are_seen_at_once()
    {
        var sphere = Sphere("mover", Vector3.Zero, 0.5f);
        var buffer = new Collider[4];
        Assert.Equal(1, Physics.OverlapSphere(Vector3.Zero, 0.1f, buffer));

        sphere.Transform.Position = new Vector3(30, 0, 30);
        // Asking at the old place as well as the new one catches a collider that is found in both
        // after a move.
        Assert.Equal(0, Physics.OverlapSphere(Vector3.Zero, 0.1f, buffer));
        Assert.Equal(1, Physics.OverlapSphere(new Vector3(30, 0, 30), 0.1f, buffer));

        sphere.Enabled = false;
        Assert.Equal(0, Physics.OverlapSphere(new Vector3(30, 0, 30), 0.1f, buffer));
        // The collider is enabled again first, so only the inactive object can explain the zero
        // that follows.
        sphere.Enabled = true;
        sphere.GameObject.SetActive(false);
        Assert.Equal(0, Physics.OverlapSphere(new Vector3(30, 0, 30), 0.1f, buffer));
    }

    [Fact]
    public void A_cloned_object_brings_its_own_collider()
    {
        var original = Box("crate", Vector3.Zero, Vector3.One);
        var copy = EngineObject.Instantiate(original.GameObject);
        // Moving the copy away lets each query touch a single collider, so the reference checks
        // can tell original from copy.
        copy.Transform.Position = new Vector3(10, 0, 0);
        var buffer = new Collider[4];

        Assert.Equal(1, Physics.OverlapSphere(Vector3.Zero, 0.1f, buffer));
        Assert.Same(original, buffer[0]);
        Assert.Equal(1, Physics.OverlapSphere(new Vector3(10, 0, 0), 0.1f, buffer));
        Assert.Same(copy.GetComponent<BoxCollider>(), buffer[0]);
    }

    [Fact]
    public void Raycast_returns_the_nearest_hit_on_the_masked_layers()
    {
        // The wall is made first but its front face is at z 4.5, behind the prop's at 2.5, so
        // returning the first collider made would fail.
        Box("wall", new Vector3(0, 0, 5), new Vector3(4, 4, 1), layer: 0);
        Box("prop", new Vector3(0, 0, 3), new Vector3(4, 4, 1), layer: 9);
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        Assert.True(Physics.Raycast(ray, out var any));
        Assert.Equal("prop", any.Collider!.Name);
        Assert.Equal(2.5f, any.Distance, 4);
        Assert.Equal(new Vector3(0, 0, 2.5f), any.Point);
        Assert.Equal(-Vector3.UnitZ, any.Normal);

        // With only layer 0 in the mask the ray passes through the prop and stops at the wall.
        Assert.True(Physics.Raycast(ray, out var wall, 100f, 1 << 0));
        Assert.Equal("wall", wall.Collider!.Name);
        Assert.Equal(4.5f, wall.Distance, 4);

        // A limit of 2 ends short of the prop's face at 2.5; the next ray is long enough, but
        // nothing is on layer 3.
        Assert.False(Physics.Raycast(ray, out _, 2f));
        Assert.False(Physics.Raycast(ray, out _, 100f, 1 << 3));
    }

    [Theory]
    [InlineData("sphere", 4f)]
    [InlineData("capsule", 4.5f)]
    [InlineData("box", 4f)]
    public void Raycast_hits_each_shape_at_its_surface(string shape, float expected)
    {
        var target = new Vector3(0, 1, 5);
        // The capsule's position is at y 0 where the others are at y 1. The ray at height 1 must
        // meet its straight side at 5 - 0.5 = 4.5; if the capsule were centred on y 0, the ray
        // would only graze its tip, at 5.
        Collider collider = shape switch
        {
            "sphere" => Sphere("s", target, 1f),
            "capsule" => Capsule("c", new Vector3(0, 0, 5), 0.5f, 2f),
            _ => Box("b", target, new Vector3(2, 2, 2)),
        };
        Assert.True(Physics.Raycast(new Ray(new Vector3(0, 1, 0), Vector3.UnitZ), out var hit));
        Assert.Same(collider, hit.Collider);
        Assert.Equal(expected, hit.Distance, 3);
        Assert.Equal(-1f, hit.Normal.Z, 3);
    }

    [Fact]
    public void Raycast_from_a_camera_far_away_crosses_the_grid()
    {
        Box("roof", new Vector3(12, 3, 14), new Vector3(4, 0.5f, 4), trigger: true, layer: 10);
        Box("ground", new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200));
        var camera = new Vector3(-6, 18, -7);
        var ray = new Ray(camera, new Vector3(12, 3, 14) - camera);

        // An unlimited distance must not keep the search from ending. The roof is a trigger and is
        // hit because triggers count by default.
        Assert.True(Physics.Raycast(ray, out var hit, float.PositiveInfinity, 1 << 10));
        Assert.Equal("roof", hit.Collider!.Name);
        Assert.True(Physics.Raycast(ray, out var first));
        Assert.Equal("roof", first.Collider!.Name);
        // Past the ignored roof the ray would reach the ground near (15.6, 0, 18.2), but the mask
        // holds layer 10 only, so nothing is hit.
        Assert.False(Physics.Raycast(ray, out _, float.PositiveInfinity, 1 << 10, TriggerInteraction.Ignore));
    }

    /// <summary>
    /// The first and third rays run along +X at the crate's height, so the crate is on their line
    /// and a false result comes from the unusable number, not from a plain miss.
    /// </summary>
    public static TheoryData<Vector3, Vector3> UnusableRays => new()
    {
        { new Vector3(float.NaN, 1, 0), Vector3.UnitX },
        { new Vector3(0, 1, 0), new Vector3(float.PositiveInfinity, 0, 1) },
        { new Vector3(float.NegativeInfinity, 1, 0), Vector3.UnitX },
    };

    [Theory]
    [MemberData(nameof(UnusableRays))]
    public void A_ray_with_an_unusable_origin_or_direction_hits_nothing_and_returns(Vector3 origin, Vector3 direction)
    {
        Box("crate", new Vector3(5, 1, 0), Vector3.One);
        var ray = new Ray(origin, direction);

        Assert.False(Physics.Raycast(ray, out _));
        Assert.Equal(0, Physics.RaycastAll(ray, new RaycastHit[4]));
    }

    [Fact]
    public void A_world_sized_collider_does_not_hide_the_small_ones_from_rays()
    {
        Box("sea", new Vector3(0, -1, 0), new Vector3(100_000, 1, 100_000));
        Box("crate", new Vector3(5, 1, 0), Vector3.One);

        // This ray runs level at y 1, above the sea's top at -0.5, and heads away from the crate,
        // so it must end without a hit.
        Assert.False(Physics.Raycast(new Ray(new Vector3(0, 1, 0), new Vector3(-1, 0, 1))));
        Assert.True(Physics.Raycast(new Ray(new Vector3(0, 1, 0), Vector3.UnitX), out var hit));
        Assert.Equal("crate", hit.Collider!.Name);
    }

    [Fact]
    public void Raycast_starting_inside_a_collider_ignores_it_and_RaycastAll_sorts_hits()
    {
        // The ray starts at this sphere's centre and leaves through its surface at z 2; that way
        // out must not count as a hit.
        Sphere("around", Vector3.Zero, 2f);
        Box("second", new Vector3(0, 0, 8), Vector3.One);
        Box("first", new Vector3(0, 0, 4), Vector3.One);
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        Assert.True(Physics.Raycast(ray, out var hit));
        Assert.Equal("first", hit.Collider!.Name);

        var hits = new RaycastHit[4];
        // The box at z 8 was made before the one at z 4, so the order below comes from sorting by
        // distance.
        Assert.Equal(2, Physics.RaycastAll(ray, hits));
        Assert.Equal(["first", "second"], hits.Take(2).Select(h => h.Collider!.Name));
        // Two boxes are hit, but the count stops at the buffer's length.
        Assert.Equal(1, Physics.RaycastAll(ray, new RaycastHit[1]));
    }

    [Fact]
    public void A_collider_answers_closest_point_and_its_own_ray()
    {
        var sphere = Sphere("ball", new Vector3(0, 1, 0), 1f, layer: 2);
        // A point outside is brought to the surface, one radius from the centre; a point inside,
        // as in the next line, comes back unchanged.
        Assert.Equal(new Vector3(0, 1, 1), sphere.ClosestPoint(new Vector3(0, 1, 5)));
        Assert.Equal(new Vector3(0, 1.5f, 0), sphere.ClosestPoint(new Vector3(0, 1.5f, 0)));

        var ray = new Ray(new Vector3(0, 1, -5), Vector3.UnitZ);
        // Layer 2 is left out of the default raycast layers, but the collider's own ray ignores layers.
        Assert.False(Physics.Raycast(ray, out _));
        Assert.True(sphere.Raycast(ray, out var hit, 10f));
        Assert.Equal(4f, hit.Distance, 4);
        // The surface is 4 from the origin, so the collider's own ray still obeys its length limit
        // of 3.
        Assert.False(sphere.Raycast(ray, out _, 3f));
    }

    [Fact]
    public void Layer_names_resolve_to_masks()
    {
        LayerMask.SetLayerName(8, "Gatherable");
        LayerMask.SetLayerName(9, "TransparentProp");

        Assert.Equal(8, LayerMask.NameToLayer("Gatherable"));
        Assert.Equal(-1, LayerMask.NameToLayer("Nope"));
        // An unknown name gives -1, and in C# a shift by -1 would set bit 31, so GetMask has to
        // leave such names out of the mask.
        Assert.Equal((1 << 8) | (1 << 9), LayerMask.GetMask("Gatherable", "TransparentProp", "Nope"));
        Assert.Equal("TransparentProp", LayerMask.LayerToName(9));
        Assert.True(new LayerMask(LayerMask.GetMask("Gatherable")).Contains(8));
        // Layer 8 already holds this name, and a name may stand for only one layer.
        Assert.Throws<ArgumentException>(() => LayerMask.SetLayerName(10, "Gatherable"));
    }

    [Fact]
    public void Bounds_follow_position_rotation_and_scale()
    {
        var box = Box("b", new Vector3(1, 2, 3), new Vector3(2, 1, 4));
        box.Center = new Vector3(0, 0.5f, 0);
        box.Transform.LocalScale = new Vector3(2, 2, 2);
        var bounds = box.Bounds;
        // The local offset is scaled too: 0.5 × 2 lifts the centre from y 2 to 3. The extents are
        // half the size times the scale, (1, 0.5, 2) × 2 = (2, 1, 4).
        Assert.Equal(new Vector3(1, 3, 3), bounds.Center);
        Assert.Equal(new Vector3(2, 1, 4), bounds.Extents);

        // A quarter turn about y swaps the x and z extents, 2 and 4.
        box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var turned = box.Bounds.Extents;
        Assert.Equal(4f, turned.X, 4);
        Assert.Equal(2f, turned.Z, 4);
    }
}
