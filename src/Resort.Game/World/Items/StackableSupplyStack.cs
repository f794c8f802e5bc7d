/*
 * Keeps the pile as a list whose last entry is the top piece. SetCount reaches a wanted size
 * through repeated TryAddOne or TryRemoveOne calls, and Clear empties it. Pieces are borrowed from
 * PoolService and go back under poolKey, except those handed out by PopTopVisual, which the caller
 * must return.
 */
using System.Numerics;
using Engine;
using Resort.Game.Framework.Pools;
using Resort.Game.Framework.Services;

namespace Resort.Game.World.Items;

/// <summary>The carried supplies as a visible pile of pooled pieces, bottom first.</summary>
public sealed class StackableSupplyStack : Behaviour
{
    public Transform? stackRoot;
    /// <summary>
    /// Used for both spawning and despawning, so it must stay the same while pieces are out.
    /// </summary>
    public PoolKey poolKey;
    public int maxCount = 10;
    public float stepOffset = 0.15f;
    public Vector3 stackDirection = Vector3.UnitY;
    public Vector3 localOffset = Vector3.Zero;

    private readonly List<GameObject> _spawned = new();

    public int Count => _spawned.Count;

    public int MaxCount => maxCount;

    public bool IsFull => Count >= maxCount;

    public PoolKey GetPoolKey() => poolKey;

    public bool TryAddOne()
    {
        if (stackRoot is null || IsFull || !ServiceLocator.HasService<PoolService>()) return false;
        var piece = ServiceLocator.GetService<PoolService>()!.Spawn(poolKey, Vector3.Zero, Quaternion.Identity);
        if (piece is null) return false;
        piece.Transform.SetParent(stackRoot, worldPositionStays: false);
        // Count is read before the piece is added: the first sits at localOffset, the third 2 x
        // 0.15 = 0.30 further along stackDirection.
        piece.Transform.LocalPosition = localOffset + stackDirection * (stepOffset * Count);
        piece.Transform.LocalRotation = Quaternion.Identity;
        _spawned.Add(piece);
        return true;
    }

    public bool TryRemoveOne()
    {
        var top = PopTopVisual();
        if (top is null) return false;
        Despawn(top);
        return true;
    }

    public void SetCount(int count)
    {
        // A request for 14 with a maxCount of 10 builds 10; a negative one empties the pile.
        count = Math.Clamp(count, 0, maxCount);
        while (Count > count && TryRemoveOne())
        {
        }
        // A failed add ends the loop, so without a root or a pool the pile stays shorter instead
        // of looping forever.
        while (Count < count && TryAddOne())
        {
        }
    }

    /// <summary>Takes the top piece off the pile without returning it: the caller owns it from now on.</summary>
    public GameObject? PopTopVisual()
    {
        if (_spawned.Count == 0) return null;
        var top = _spawned[^1];
        _spawned.RemoveAt(_spawned.Count - 1);
        return top;
    }

    public void Clear()
    {
        // Despawn leaves the list untouched, so the entries are dropped together afterwards.
        for (var i = _spawned.Count - 1; i >= 0; i--) Despawn(_spawned[i]);
        _spawned.Clear();
    }

    private void Despawn(GameObject piece)
    {
        if (ServiceLocator.HasService<PoolService>()) ServiceLocator.GetService<PoolService>()!.Despawn(poolKey, piece);
    }
}
