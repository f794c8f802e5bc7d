/*
 * Narrows spatial lookups to nearby colliders by hashing their world bounds into square cells over
 * x and z, leaving height to the bounds test. Place records the covered cell range in the
 * collider's own Slot, and Remove later walks that recorded range, so the two must agree on it.
 * Query reads the oversized list and then the cells, using each collider's QueryStamp to report it
 * once. Emptied cell lists are recycled through a stack.
 */
namespace Engine.Physics;

/// <summary>A uniform hash grid over x and z. Colliders spanning too many cells live in a short list checked by every query.</summary>
internal sealed class SpatialGrid
{
    public const float CellSize = 4f;
    private const int MaxCellsPerCollider = 64;
    private const float CellLimit = 1_000_000f;

    private readonly Dictionary<long, List<Collider>> _cells = new();
    private readonly Stack<List<Collider>> _spareLists = new();
    private readonly List<Collider> _oversized = new();
    private bool _hasContent;

    public IReadOnlyList<Collider> Oversized => _oversized;

    /// <summary>A box holding everything ever placed in cells; it grows, never shrinks. Oversized colliders stay out of it, so rays need not walk to their edges.</summary>
    public Bounds ContentBounds { get; private set; }

    /// <summary>The cell column or row of a coordinate, clamped so that huge or infinite extents stay countable.</summary>
    public static int CellOf(float coordinate) => (int)Math.Clamp(MathF.Floor(coordinate / CellSize), -CellLimit, CellLimit);

    /// <summary>
    /// Packs x into the high half and z into the low half. The uint cast stops a negative z from
    /// sign-extending over x: (1, -1) gives 0x1FFFFFFFF.
    /// </summary>
    public static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    /// <summary>
    /// Null for an unoccupied cell. The list is the live one and may be reused for another cell
    /// once emptied, so callers must not keep or change it.
    /// </summary>
    public List<Collider>? CellAt(int x, int z) => _cells.GetValueOrDefault(Key(x, z));

    public void Clear()
    {
        foreach (var list in _cells.Values)
        {
            list.Clear();
            _spareLists.Push(list);
        }
        _cells.Clear();
        _oversized.Clear();
        _hasContent = false;
        ContentBounds = default;
    }

    /// <summary>Places a collider by its current world bounds, or moves it when they changed cells.</summary>
    public void Place(Collider collider)
    {
        var bounds = collider.WorldBounds;
        var min = bounds.Min;
        var max = bounds.Max;
        int minX = CellOf(min.X), minZ = CellOf(min.Z), maxX = CellOf(max.X), maxZ = CellOf(max.Z);
        ref var slot = ref collider.Slot;
        // Moving within the same cells needs no list changes, since queries read the current
        // WorldBounds anyway.
        if (slot.InGrid && slot.MinX == minX && slot.MinZ == minZ && slot.MaxX == maxX && slot.MaxZ == maxZ) return;
        // Must run before the slot is overwritten, because Remove finds the old cells through it.
        Remove(collider);
        slot.InGrid = true;
        slot.MinX = minX;
        slot.MinZ = minZ;
        slot.MaxX = maxX;
        slot.MaxZ = maxZ;
        // The cast makes the product a long; two clamped sides can each reach 2,000,001 cells. A
        // span of 8 by 8 still goes into cells, while 9 by 8 makes 72 and counts as oversized.
        var cellCount = (long)(maxX - minX + 1) * (maxZ - minZ + 1);
        slot.Oversized = cellCount > MaxCellsPerCollider;
        if (slot.Oversized)
        {
            _oversized.Add(collider);
            return;
        }
        // The first box replaces the default one, which would otherwise be merged into the result.
        ContentBounds = _hasContent ? ContentBounds.Encapsulate(bounds) : bounds;
        _hasContent = true;
        for (var x = minX; x <= maxX; x++)
            for (var z = minZ; z <= maxZ; z++)
            {
                var key = Key(x, z);
                if (!_cells.TryGetValue(key, out var list))
                {
                    list = _spareLists.Count > 0 ? _spareLists.Pop() : new List<Collider>(4);
                    _cells.Add(key, list);
                }
                list.Add(collider);
            }
    }

    public void Remove(Collider collider)
    {
        ref var slot = ref collider.Slot;
        if (!slot.InGrid) return;
        slot.InGrid = false;
        if (slot.Oversized)
        {
            _oversized.Remove(collider);
            return;
        }
        for (var x = slot.MinX; x <= slot.MaxX; x++)
            for (var z = slot.MinZ; z <= slot.MaxZ; z++)
            {
                var key = Key(x, z);
                if (!_cells.TryGetValue(key, out var list)) continue;
                var index = list.IndexOf(collider);
                if (index < 0) continue;
                // Overwrites the entry with the last one and trims the tail, which avoids shifting
                // but does not preserve order within a cell.
                list[index] = list[^1];
                list.RemoveAt(list.Count - 1);
                if (list.Count == 0)
                {
                    _cells.Remove(key);
                    _spareLists.Push(list);
                }
            }
    }

    /// <summary>Adds every collider whose cells touch <paramref name="area"/> to <paramref name="results"/>, each once.</summary>
    public void Query(Bounds area, List<Collider> results, int stamp)
    {
        foreach (var collider in _oversized)
            if (collider.WorldBounds.Intersects(area)) AddOnce(collider, results, stamp);
        var min = area.Min;
        var max = area.Max;
        int minX = CellOf(min.X), minZ = CellOf(min.Z), maxX = CellOf(max.X), maxZ = CellOf(max.Z);
        // When the area spans more cells than are occupied, walking the occupied ones is cheaper
        // and keeps a huge area from looping over trillions of empty cells.
        if ((long)(maxX - minX + 1) * (maxZ - minZ + 1) > _cells.Count)
        {
            foreach (var list in _cells.Values)
                foreach (var collider in list)
                    if (collider.WorldBounds.Intersects(area)) AddOnce(collider, results, stamp);
            return;
        }
        for (var x = minX; x <= maxX; x++)
            for (var z = minZ; z <= maxZ; z++)
            {
                if (!_cells.TryGetValue(Key(x, z), out var list)) continue;
                foreach (var collider in list)
                    if (collider.WorldBounds.Intersects(area)) AddOnce(collider, results, stamp);
            }
    }

    /// <summary>
    /// A collider spanning four cells can be met four times; the first meeting stamps it and the
    /// rest return. Each query therefore needs a stamp its colliders do not already carry.
    /// </summary>
    public static void AddOnce(Collider collider, List<Collider> results, int stamp)
    {
        if (collider.QueryStamp == stamp) return;
        collider.QueryStamp = stamp;
        results.Add(collider);
    }
}
