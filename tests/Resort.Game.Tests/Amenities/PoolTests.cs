/*
 * Checks the pool's visit from entry to exit, its limit of one swimmer, its refusal while unbuilt
 * and its choice of swim targets. StartWithPool writes the saves and starts the game, then guests
 * are offered through PoolManager, which answers at once whether the pool took them. The end of a
 * swim shows up later, through the continuation passed with the guest, so the tests step the game
 * until it has run. Pool.State tells whether someone is swimming, while IsAvailable also depends
 * on the pool being built.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Rendering;
using Resort.Game.Content.Scenes;
using Resort.Game.Tests.Support;
using Resort.Game.World.Guests;
using Resort.Game.World.Pool;
using static Resort.Game.World.Pool.PoolBuilding;

namespace Resort.Game.Tests.Amenities;

/// <summary>The pool: one swimmer at a time, the dive and four swim moves inside the water, and no pool before it is built.</summary>
public class PoolTests : IDisposable
{
    private readonly GameHost _game = new();

    public void Dispose() => _game.Dispose();

    private static PoolBuilding Pool => AmenityProbe.Pool;

    /// <summary>
    /// The water pump is saved in both cases, so with built set to false the pool is the only one
    /// of the two sites missing. The saves must come before StartGame.
    /// </summary>
    private void StartWithPool(bool built = true)
    {
        ResortSave.Site("WaterPump");
        if (built) ResortSave.Site("Pool");
        _game.StartGame();
        _game.Step();
    }

    [Fact]
    public void A_guest_dives_in_swims_four_moves_inside_the_water_in_swimwear_and_climbs_out_at_the_far_side()
    {
        StartWithPool();
        var guest = GuestProbe.StandingAt(PoolFurnisher.EntryPoint + new Vector3(-3f, 0, -2f));
        var animator = guest.GetComponentInChildren<Animator>()!;
        var cloth = guest.Visuals!._clothRenderer!;
        var onwards = 0;

        Assert.True(PoolManager.Instance!.TrySendAfterHutForced(guest, () => onwards++));
        Assert.Equal(PoolState.InUse, Pool.State);
        Assert.Equal(CustomerState.DoingActivity, guest.CurrentState);

        var moves = 0;
        var wasWalking = false;
        var swimmingSeen = false;
        var outside = new List<Vector3>();
        var area = Pool.swimArea!.Bounds;
        // The condition doubles as a sampler: it inspects the guest on every check and ends the
        // wait once the continuation has run, or fails after 20 seconds.
        _game.Host.WaitUntil("the guest to go on from the pool", () =>
        {
            var swimming = animator.GetBool("isSwimming");
            var walking = animator.GetBool("isWalking");
            if (swimming)
            {
                swimmingSeen = true;
                // A move is counted when walking turns on during the swim, so walking read as off,
                // on, on, off, on gives two moves.
                if (walking && !wasWalking) moves++;
                var p = guest.Transform.Position;
                // Stray positions are collected rather than asserted here, so a failure lists all
                // of them.
                if (MathF.Abs(p.Y - PoolFurnisher.SwimHeight) > 0.01f || p.X < area.Min.X || p.X > area.Max.X || p.Z < area.Min.Z || p.Z > area.Max.Z) outside.Add(p);
            }
            // Updated outside the swimming branch too, so a walk that carries over from land into
            // the water is not counted as a move.
            wasWalking = walking;
            return onwards > 0;
        }, 20f, () => $"the guest {guest.CurrentState} at {guest.Transform.Position}");

        // Checked first because a guest that never swam would also leave the list of stray
        // positions empty.
        Assert.True(swimmingSeen);
        Assert.Equal(4, moves);
        Assert.Empty(outside);
        // The clothes stay off after the swim; the guest goes on in swimwear.
        Assert.False(cloth.Enabled);
        Assert.False(animator.GetBool("isSwimming"));
        Assert.Equal(PoolState.Available, Pool.State);
        Assert.True(guest.Agent!.Enabled);
        Assert.True(Vector3.Distance(PoolFurnisher.ExitPoint, guest.Transform.Position) < 0.6f, $"the guest climbed out at {guest.Transform.Position}");
        _game.StepSeconds(1f);
        Assert.Equal(1, onwards);
    }

    [Fact]
    public void A_second_guest_is_turned_away_while_someone_swims_and_taken_once_the_pool_is_free()
    {
        StartWithPool();
        var first = GuestProbe.StandingAt(PoolFurnisher.EntryPoint + new Vector3(-1f, 0, 0));
        var second = GuestProbe.StandingAt(PoolFurnisher.EntryPoint + new Vector3(-2f, 0, -1f));
        var done = false;

        Assert.True(PoolManager.Instance!.TrySendAfterHutForced(first, () => done = true));
        // The second guest is refused both by the manager and by the pool itself, so the limit
        // holds for a direct call as well.
        Assert.False(PoolManager.Instance.TrySendAfterHutForced(second, null));
        Assert.False(Pool.TryUse(second, null));
        Assert.NotEqual(CustomerState.DoingActivity, second.CurrentState);

        _game.Host.WaitUntil("the first guest's swim to end", () => done, 20f, () => $"the pool {Pool.State}");
        // No extra step is taken after the wait, so the pool must already be free when the first
        // guest's continuation has run.
        Assert.True(PoolManager.Instance.TrySendAfterHutForced(second, null));
    }

    [Fact]
    public void A_pool_not_built_yet_takes_nobody()
    {
        StartWithPool(built: false);
        var guest = GuestProbe.StandingAt(PoolFurnisher.EntryPoint + new Vector3(-1f, 0, 0));

        Assert.False(Pool.IsUnlocked);
        Assert.False(Pool.IsAvailable);
        Assert.False(PoolManager.Instance!.TrySendAfterHutForced(guest, null));
        // State stays Available because nobody is swimming; it is the missing building that makes
        // IsAvailable false.
        Assert.Equal(PoolState.Available, Pool.State);
    }

    [Fact]
    public void Swim_targets_keep_off_the_sides_at_the_swimming_height_and_without_an_area_the_guest_stays_put()
    {
        StartWithPool();
        var area = Pool.swimArea!.Bounds;
        // The points are random, so many are drawn to test the padded bounds. The height passed
        // in, 5, must be replaced by that of the swim point.
        for (var i = 0; i < 200; i++)
        {
            var point = Pool.RandomSwimPoint(new Vector3(0, 5f, 0));
            Assert.InRange(point.X, area.Min.X + Pool.edgePadding, area.Max.X - Pool.edgePadding);
            Assert.InRange(point.Z, area.Min.Z + Pool.edgePadding, area.Max.Z - Pool.edgePadding);
            Assert.Equal(Pool.swimPoint!.Position.Y, point.Y);
        }
        // With no area to draw from, the position passed in comes back unchanged, height included.
        Pool.swimArea = null;
        Assert.Equal(new Vector3(1, 2, 3), Pool.RandomSwimPoint(new Vector3(1, 2, 3)));
    }
}
