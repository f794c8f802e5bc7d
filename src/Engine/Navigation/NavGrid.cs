/*
 * Stores one walkable flag per square cell in a row-major array and converts between ground
 * points, cell coordinates and array indices. NavSurface fills the flags and the count when it
 * bakes; the pathfinder and the queries here then read them. HasLineOfSight walks the cells under
 * a segment, and TryFindNearest searches outwards in square rings, passing each candidate to
 * Consider.
 */
using System.Numerics;

namespace Engine.Navigation;

/// <summary>Baked walkable cells of a surface, with the cell geometry queries paths need.</summary>
internal sealed class NavGrid
{
    public NavGrid(Vector2 origin, float cellSize, int width, int height)
    {
        Origin = origin;
        CellSize = cellSize;
        Width = width;
        Height = height;
        Walkable = new bool[width * height];
    }

    public Vector2 Origin { get; }

    public float CellSize { get; }

    public int Width { get; }

    public int Height { get; }

    public bool[] Walkable { get; }

    /// <summary>
    /// Set by the bake after painting; writing to Walkable does not update it.
    /// </summary>
    public int WalkableCount { get; set; }

    /// <summary>
    /// Rows run along x: with a width of 200, cell (3, 2) has index 403, and CellCenter(int) turns
    /// it back with 403 % 200 = 3 and 403 / 200 = 2. Coordinates must be in bounds, or the index
    /// can land in another row.
    /// </summary>
    public int Index(int x, int z) => z * Width + x;

    public bool InBounds(int x, int z) => x >= 0 && z >= 0 && x < Width && z < Height;

    /// <summary>
    /// The bounds test comes first, so cells outside the grid read as not walkable and callers may
    /// probe neighbours freely.
    /// </summary>
    public bool IsWalkable(int x, int z) => InBounds(x, z) && Walkable[z * Width + x];

    public Vector2 CellCenter(int x, int z) => Origin + new Vector2((x + 0.5f) * CellSize, (z + 0.5f) * CellSize);

    public Vector2 CellCenter(int index) => CellCenter(index % Width, index / Width);

    /// <summary>Position in cell units: the integer part is the cell.</summary>
    public Vector2 ToGrid(Vector2 point) => (point - Origin) / CellSize;

    public (int X, int Z) CellOf(Vector2 point)
    {
        var g = ToGrid(point);
        // Floor, not a plain cast, keeps points just below the origin outside: -0.5 becomes cell
        // -1, where a cast would give 0.
        return ((int)MathF.Floor(g.X), (int)MathF.Floor(g.Y));
    }

    public bool IsWalkable(Vector2 point)
    {
        var (x, z) = CellOf(point);
        return IsWalkable(x, z);
    }

    /// <summary>
    /// Whether every cell the segment crosses is walkable. Crossing exactly through a cell corner needs both side
    /// cells walkable, as a diagonal step does.
    /// </summary>
    public bool HasLineOfSight(Vector2 from, Vector2 to)
    {
        var a = ToGrid(from);
        var b = ToGrid(to);
        var x = (int)MathF.Floor(a.X);
        var z = (int)MathF.Floor(a.Y);
        var endX = (int)MathF.Floor(b.X);
        var endZ = (int)MathF.Floor(b.Y);
        // The loop below checks only the cells it enters, so the starting cell is checked here.
        if (!IsWalkable(x, z)) return false;
        var dx = b.X - a.X;
        var dz = b.Y - a.Y;
        var stepX = dx > 0f ? 1 : -1;
        var stepZ = dz > 0f ? 1 : -1;
        // Progress along the segment runs from 0 to 1; nextX and nextZ are where it meets the next
        // grid line on each axis, deltaX and deltaZ the gap between lines. From x = 0.5 to 2.5,
        // nextX is 0.25 and deltaX 0.5, giving crossings at 0.25 and 0.75. An axis with no
        // movement gets infinity and is never stepped.
        var nextX = MathF.Abs(dx) < 1e-9f ? float.PositiveInfinity : (x + (stepX > 0 ? 1 : 0) - a.X) / dx;
        var nextZ = MathF.Abs(dz) < 1e-9f ? float.PositiveInfinity : (z + (stepZ > 0 ? 1 : 0) - a.Y) / dz;
        var deltaX = MathF.Abs(dx) < 1e-9f ? float.PositiveInfinity : 1f / MathF.Abs(dx);
        var deltaZ = MathF.Abs(dz) < 1e-9f ? float.PositiveInfinity : 1f / MathF.Abs(dz);
        // Caps the number of steps, so rounding that makes the walk miss the end cell cannot loop
        // forever.
        var guard = Math.Abs(endX - x) + Math.Abs(endZ - z) + 2;
        while ((x != endX || z != endZ) && guard-- > 0)
        {
            if (MathF.Abs(nextX - nextZ) < 1e-5f)
            {
                if (nextX > 1f) break;
                if (!IsWalkable(x + stepX, z) || !IsWalkable(x, z + stepZ)) return false;
                x += stepX;
                z += stepZ;
                nextX += deltaX;
                nextZ += deltaZ;
            }
            else if (nextX < nextZ)
            {
                if (nextX > 1f) break;
                x += stepX;
                nextX += deltaX;
            }
            else
            {
                if (nextZ > 1f) break;
                z += stepZ;
                nextZ += deltaZ;
            }
            if (!IsWalkable(x, z)) return false;
        }
        return true;
    }

    /// <summary>The walkable cell whose centre is nearest to <paramref name="point"/>, within <paramref name="maxDistance"/>.</summary>
    public bool TryFindNearest(Vector2 point, float maxDistance, out int index, out Vector2 center)
    {
        index = -1;
        center = default;
        // Written as a negation so that NaN is rejected along with negative distances.
        if (!(maxDistance >= 0f)) return false;
        var (cx, cz) = CellOf(point);
        // Rings of cells round the point's cell; those wholly outside the grid are skipped.
        long outsideX = Math.Max(Math.Max(-cx, cx - (Width - 1)), 0);
        long outsideZ = Math.Max(Math.Max(-cz, cz - (Height - 1)), 0);
        // The first ring that can touch the grid: for cx = -3 and cz inside, ring 3 is the first
        // to reach column 0.
        var firstRing = Math.Max(outsideX, outsideZ);
        long farthest = Math.Max(Math.Max(Math.Abs((long)cx), Math.Abs((long)cx - (Width - 1))), Math.Max(Math.Abs((long)cz), Math.Abs((long)cz - (Height - 1))));
        // Stops at the ring that covers the whole grid or the one that covers maxDistance,
        // whichever is smaller, so a huge distance costs no empty rings.
        var lastRing = (long)Math.Min(farthest, Math.Ceiling(maxDistance / CellSize) + 1);
        var best = maxDistance * maxDistance;
        for (var ring = firstRing; ring <= lastRing; ring++)
        {
            // Every cell of this ring is at least (ring - 1) cells away from any point of the centre cell.
            var reach = (ring - 1) * CellSize;
            // A hit does not end the search at once, because a cell in the next ring can have a
            // nearer centre than one at this ring's corner.
            if (index >= 0 && reach > 0f && reach * reach > best) break;
            var minX = (int)Math.Max(cx - ring, 0);
            var maxX = (int)Math.Min(cx + ring, Width - 1);
            var minZ = (int)Math.Max(cz - ring, 0);
            var maxZ = (int)Math.Min(cz + ring, Height - 1);
            for (var x = minX; x <= maxX; x++)
            {
                // The ring's two outer columns are scanned in full; columns between them
                // contribute just their bottom and top cells, so no cell is visited twice.
                if (x == cx - ring || x == cx + ring)
                {
                    for (var z = minZ; z <= maxZ; z++) Consider(x, z, point, ref best, ref index, ref center);
                    continue;
                }
                var below = cz - ring;
                var above = cz + ring;
                if (below >= 0 && below < Height) Consider(x, (int)below, point, ref best, ref index, ref center);
                if (ring > 0 && above >= 0 && above < Height) Consider(x, (int)above, point, ref best, ref index, ref center);
            }
        }
        return index >= 0;
    }

    private void Consider(int x, int z, Vector2 point, ref float best, ref int index, ref Vector2 center)
    {
        if (!Walkable[z * Width + x]) return;
        var candidate = CellCenter(x, z);
        var distance = Vector2.DistanceSquared(candidate, point);
        // best starts as the squared limit, so a first centre exactly at maxDistance is accepted;
        // later ties keep the cell found earlier.
        if (distance > best || (index >= 0 && distance == best)) return;
        best = distance;
        index = z * Width + x;
        center = candidate;
    }
}
