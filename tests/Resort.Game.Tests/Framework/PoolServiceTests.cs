/*
 * Covers two pooling routes: PoolService, which hands out copies by PoolKey, and ObjectPools,
 * which finds the pool from the source object or the copy itself. The constructor sets up an
 * expandable pool, a fixed one and a second entry for an existing key. Most tests first drain a
 * pool's ten copies, so that what the next Spawn returns shows which copies were really waiting.
 */
using System.Numerics;
using Engine;
using Resort.Game.Framework.Pools;
using Resort.Game.Tests.Support;

namespace Resort.Game.Tests.Framework;

public class PoolServiceTests : IDisposable
{
    private readonly GameHost _game = new();
    private readonly PoolService _pools;

    public PoolServiceTests()
    {
        var piece = new Template("Piece", _ => { });
        // A readonly field cannot be assigned inside a lambda, so this local carries the service
        // out of the load.
        PoolService? pools = null;
        _game.Host.Load(() =>
        {
            pools = new GameObject("PoolService").AddComponent<PoolService>();
            pools._poolDataList.Add(new PoolItemData(PoolKey.WoodLog, piece));
            pools._poolDataList.Add(new PoolItemData(PoolKey.StoneChunk, piece, expandable: false));
            // A repeated key: the first entry wins, as the count of 10 for WoodLog in the tests
            // below shows; 99 is ignored.
            pools._poolDataList.Add(new PoolItemData(PoolKey.WoodLog, piece, prewarmCount: 99));
        });
        _game.Step();
        _pools = pools!;
    }

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData(PoolKey.WoodLog, true)]
    [InlineData(PoolKey.StoneChunk, false)]
    public void Prewarmed_ten_an_eleventh_spawn_grows_only_an_expandable_pool(PoolKey key, bool eleventh)
    {
        // Neither of the first two entries gives a prewarm count, so ten is the default.
        Assert.Equal(10, _pools.CountWaiting(key));
        for (var i = 0; i < 10; i++) Assert.NotNull(_pools.Spawn(key, Vector3.Zero, Quaternion.Identity));

        Assert.Equal(eleventh, _pools.Spawn(key, Vector3.Zero, Quaternion.Identity) is not null);
    }

    [Fact]
    public void A_kind_without_a_pool_spawns_nothing()
    {
        Assert.Null(_pools.Spawn(PoolKey.Metal, Vector3.Zero, Quaternion.Identity));
    }

    [Fact]
    public void Spawned_copies_stand_active_where_asked_and_despawned_ones_wait_inactive_in_the_container()
    {
        var rotation = Quaternion.CreateFromYawPitchRoll(1f, 0f, 0f);
        var copy = _pools.Spawn(PoolKey.WoodLog, new Vector3(1, 2, 3), rotation)!;

        Assert.True(copy.ActiveSelf);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        // The dot product of two unit quaternions is 1 when they match, so this allows for
        // rounding where exact equality might fail.
        Assert.True(Quaternion.Dot(rotation, copy.Transform.Rotation) > 0.9999f);
        Assert.Equal(PoolService.ContainerName, copy.Transform.Parent!.GameObject.Name);

        // Taken out of the container first, so that the parent check below proves Despawn put it
        // back.
        copy.Transform.SetParent(null);
        _pools.Despawn(PoolKey.WoodLog, copy);

        Assert.False(copy.ActiveSelf);
        Assert.Same(_pools.Root, copy.Transform.Parent);
    }

    [Fact]
    public void Copies_come_back_first_in_first_out_after_those_already_waiting()
    {
        // Empties the pool, so the next spawns can only be met by returned copies. Returning index
        // 3 before index 1 tells return order apart from both index order and last in, first out.
        var taken = Enumerable.Range(0, 10).Select(_ => _pools.Spawn(PoolKey.WoodLog, Vector3.Zero, Quaternion.Identity)!).ToList();
        _pools.Despawn(PoolKey.WoodLog, taken[3]);
        _pools.Despawn(PoolKey.WoodLog, taken[1]);

        Assert.Same(taken[3], _pools.Spawn(PoolKey.WoodLog, Vector3.Zero, Quaternion.Identity));
        Assert.Same(taken[1], _pools.Spawn(PoolKey.WoodLog, Vector3.Zero, Quaternion.Identity));
    }

    [Fact]
    public void A_second_despawn_is_ignored_so_no_copy_is_handed_out_twice()
    {
        // The fixed pool is needed here: an expandable one would answer the last Spawn with a new
        // copy, and a duplicate entry would be harder to spot.
        var taken = Enumerable.Range(0, 10).Select(_ => _pools.Spawn(PoolKey.StoneChunk, Vector3.Zero, Quaternion.Identity)!).ToList();

        _pools.Despawn(PoolKey.StoneChunk, taken[0]);
        _pools.Despawn(PoolKey.StoneChunk, taken[0]);

        Assert.Equal(1, _pools.CountWaiting(PoolKey.StoneChunk));
        Assert.Same(taken[0], _pools.Spawn(PoolKey.StoneChunk, Vector3.Zero, Quaternion.Identity));
        // If the second despawn had queued the copy again, this would return taken[0] while it is
        // already in use.
        Assert.Null(_pools.Spawn(PoolKey.StoneChunk, Vector3.Zero, Quaternion.Identity));
    }

    [Fact]
    public void Despawn_under_a_key_without_a_pool_parks_the_object_and_warns()
    {
        var stray = new GameObject("Stray");

        // The object is still switched off and moved under the root, but no pool is created for
        // the key, so the count stays 0.
        _pools.Despawn(PoolKey.None, stray);

        Assert.False(stray.ActiveSelf);
        Assert.Same(_pools.Root, stray.Transform.Parent);
        Assert.Equal(0, _pools.CountWaiting(PoolKey.None));
        Assert.Equal(1, _game.Logs.Count(Engine.Logging.LogType.Warning));
    }

    [Fact]
    public void Object_pools_copy_a_placed_object_and_take_the_copies_back_to_its_pool()
    {
        var row = new GameObject("Row");
        // The source is inactive while its copies must come out active, and the last assertion
        // checks that spawning left the source as it was.
        row.SetActive(false);
        new GameObject("Label").Transform.SetParent(row.Transform);
        var list = new GameObject("List").Transform;

        var first = ObjectPools.Spawn(row, list);
        var second = ObjectPools.Spawn(row, new Vector3(0, 2, 0), Quaternion.Identity, list);
        // Only the copy is passed; the idle count under row shows that it went back to the pool of
        // its source.
        ObjectPools.Despawn(first);

        Assert.True(second.ActiveSelf);
        Assert.Equal("Label", second.Transform.GetChild(0).Name);
        Assert.Same(list, second.Transform.Parent);
        Assert.Equal(1, ObjectPools.IdleCount(row));
        // Reuses the returned copy instead of making a third.
        Assert.Same(first, ObjectPools.Spawn(row));
        Assert.False(row.ActiveSelf);
    }
}
