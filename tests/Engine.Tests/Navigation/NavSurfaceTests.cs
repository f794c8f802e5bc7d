/*
 * Tests baking and queries of a NavSurface: walkable cells, line of sight, nearest-point sampling
 * and path finding. The constructor prepares a 20 by 20 ground with a block in the middle, and
 * tests query it directly or add further shapes first. Expected positions follow from two facts:
 * obstacles are widened by the agent radius, and snapped points land on centres of cells 0.5 wide.
 * CalculatePath writes its corners into a list supplied by the caller.
 */
using System.Numerics;
using Engine.Navigation;
using TestSupport;

namespace Engine.Tests.Navigation;

public sealed class NavSurfaceTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly NavSurface _surface;

    public NavSurfaceTests()
    {
        _surface = new GameObject("Ground").AddComponent<NavSurface>();
        _surface.SetBounds(-10, -10, 10, 10);
        // The 4 by 2 block therefore blocks x from -2.35 to 2.35 and z from -1.35 to 1.35.
        _surface.AgentRadius = 0.35f;
        _surface.AddArea(new NavRect(-10, -10, 10, 10));
        _surface.AddObstacle(new NavRect(-2, -1, 2, 1));
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_path_around_an_obstacle_is_smoothed_to_a_few_clear_corners()
    {
        var corners = new List<Vector3>();
        var from = new Vector3(0.1f, 0, -5);
        var to = new Vector3(0.2f, 0, 5);

        Assert.Equal(NavPathStatus.Complete, _surface.CalculatePath(from, to, corners));

        Assert.Equal(from, corners[0]);
        Assert.Equal(to, corners[^1]);
        // Start and end plus one or two turns; more would mean that steps from cell to cell were
        // left unsmoothed.
        Assert.InRange(corners.Count, 3, 4);
        // Smoothing removes corners, so each remaining leg has to be checked for cutting through
        // the block.
        for (var i = 1; i < corners.Count; i++)
            Assert.True(_surface.HasLineOfSight(corners[i - 1], corners[i]), $"leg {i} is blocked");
        foreach (var corner in corners)
            Assert.True(_surface.IsWalkable(corner));
        var length = 0f;
        // Hugging the widened block costs about 4.3 to its near corner, 2.7 along its side and 4.3
        // to the goal, roughly 11.4 in all.
        for (var i = 1; i < corners.Count; i++) length += Vector3.Distance(corners[i - 1], corners[i]);
        // Going round the 4-wide block (plus clearance) from its middle costs little over the straight 10.
        Assert.InRange(length, 10.5f, 12f);
    }

    [Fact]
    public void A_straight_path_with_nothing_in_the_way_has_two_corners()
    {
        var corners = new List<Vector3>();
        Assert.Equal(NavPathStatus.Complete, _surface.CalculatePath(new Vector3(-8, 0, -8), new Vector3(8, 0, -6), corners));
        Assert.Equal([new Vector3(-8, 0, -8), new Vector3(8, 0, -6)], corners);
    }

    [Fact]
    public void Obstacles_grow_by_the_agent_radius()
    {
        // 2.2 is outside the block itself but within its 0.35 clearance; 2.6 is clear of both.
        Assert.False(_surface.IsWalkable(new Vector3(2.2f, 0, 0)));
        Assert.True(_surface.IsWalkable(new Vector3(2.6f, 0, 0)));
        Assert.False(_surface.HasLineOfSight(new Vector3(-5, 0, 0), new Vector3(5, 0, 0)));
        Assert.True(_surface.HasLineOfSight(new Vector3(-5, 0, 2), new Vector3(5, 0, 2)));
    }

    [Fact]
    public void SamplePosition_snaps_to_the_nearest_walkable_cell()
    {
        Assert.True(NavSurface.SamplePosition(new Vector3(1.9f, 0, 0.2f), out var hit, 2f));
        // The first walkable column east of the grown block starts at x 2.5: its cell centre is 2.75.
        Assert.Equal(new Vector3(2.75f, 0, 0.25f), hit.Position);
        // The distance runs from the query to the snapped point: 2.75 - 1.9 and 0.25 - 0.2.
        Assert.Equal(new Vector2(0.85f, 0.05f).Length(), hit.Distance, 4);
        Assert.Same(_surface, hit.Surface);

        // A point already over walkable ground keeps its x and z and is not moved to a cell
        // centre. It drops from height 1 to 0 despite a search radius of 0.1, so height does not
        // count against the radius.
        Assert.True(NavSurface.SamplePosition(new Vector3(4.3f, 1, 4.4f), out var onSurface, 0.1f));
        Assert.Equal(new Vector3(4.3f, 0, 4.4f), onSurface.Position);

        // From the middle of the block, the nearest free ground is more than 1.35 away, beyond the
        // 0.5 allowed.
        Assert.False(NavSurface.SamplePosition(new Vector3(0, 0, 0), out _, 0.5f));
        Assert.False(NavSurface.SamplePosition(new Vector3(30, 0, 0), out _, 5f));

        // Far outside the surface, a large search reaches the nearest edge cell.
        Assert.True(NavSurface.SamplePosition(new Vector3(40, 0, 30), out var edge, float.PositiveInfinity));
        Assert.Equal(new Vector3(9.75f, 0, 9.75f), edge.Position);
        Assert.True(NavSurface.SamplePosition(new Vector3(0.1f, 0, 40), out var top, 100f));
        Assert.Equal(new Vector3(0.25f, 0, 9.75f), top.Position);
    }

    [Fact]
    public void An_unreachable_destination_gives_a_partial_path_and_off_surface_points_are_snapped()
    {
        // The wall spans the full width, so no route reaches z 9. Its clearance begins at 5.65,
        // which is why the partial path should end between 5 and 5.7.
        _surface.AddObstacle(new NavRect(-10, 6, 10, 6.5f));
        var corners = new List<Vector3>();

        Assert.Equal(NavPathStatus.Partial, _surface.CalculatePath(new Vector3(0, 0, -5), new Vector3(0, 0, 9), corners));
        Assert.InRange(corners[^1].Z, 5f, 5.7f);

        // This goal is inside the block. It is moved to walkable ground and the path still counts
        // as complete, so callers should read the last corner to learn where it really ends.
        Assert.Equal(NavPathStatus.Complete, _surface.CalculatePath(new Vector3(0, 0, -5), new Vector3(0, 0, 0.5f), corners));
        Assert.True(_surface.IsWalkable(corners[^1]));

        // Too far away to snap. The list still holds the previous path, so this also shows that an
        // invalid result empties it.
        Assert.Equal(NavPathStatus.Invalid, _surface.CalculatePath(new Vector3(0, 0, -5), new Vector3(40, 0, 40), corners));
        Assert.Empty(corners);
    }

    [Fact]
    public void Island_shapes_bake_as_areas_minus_obstacles()
    {
        var island = new GameObject("Island").AddComponent<NavSurface>();
        island.SetBounds(-34, -32, 34, 37);
        var sand = new NavSuperellipse(0, 2, 33, 33, 4).Shrink(0.8f);
        island.AddArea(sand);
        // Areas add up: this strip overlaps the sand, and a point is walkable if either covers it
        // and no obstacle does.
        island.AddArea(new NavRect(-1.3f, -30.5f, 1.3f, -19));
        island.AddObstacle(new NavCircle(-20, -6, 0.6f));
        island.AddObstacle(new NavPolygon(new(10, 10), new(14, 10), new(12, 13)));

        Assert.True(island.IsWalkable(new Vector3(0, 0, 0)));
        Assert.True(island.IsWalkable(new Vector3(0, 0, -30)));
        Assert.False(island.IsWalkable(new Vector3(3, 0, -31)));
        // Within the sand's bounding box but beyond its rounded corner: (28/33)^4 + (30/33)^4 is
        // about 1.2, above 1.
        Assert.False(island.IsWalkable(new Vector3(28, 0, -28)));
        Assert.False(island.IsWalkable(new Vector3(-20, 0, -6)));
        Assert.False(island.IsWalkable(new Vector3(12, 0, 11)));
        // On the edge of the unshrunk shape, so the Shrink call is what must exclude it.
        Assert.False(island.IsWalkable(new Vector3(33, 0, 2)));
        // The sand covers roughly 3,840 square units at four cells each, some 15,400 cells before
        // obstacles. The wide range tolerates edge effects yet catches a wrong cell size or a
        // missing area.
        Assert.InRange(island.WalkableCellCount, 10000, 18000);

        var corners = new List<Vector3>();
        Assert.Equal(NavPathStatus.Complete, island.CalculatePath(new Vector3(0, 0, -28), new Vector3(-20, 0, 25), corners));
    }
}
