/*
 * Checks small helpers for number formatting, shared waits, layer masks, arcs, lists, listeners,
 * canvas positions and random picks. xUnit creates a new instance for each test case, so each case
 * gets its own GameHost and Dispose ends it. The host matters to the cases that need engine
 * objects, a frame step or the log; the others call the helpers directly and compare results.
 */
using System.Numerics;
using Engine;
using Engine.Logging;
using Engine.Rendering;
using Engine.UI;
using Resort.Game.Framework.Utilities;
using Resort.Game.Tests.Support;

namespace Resort.Game.Tests.Framework;

public class UtilityTests : IDisposable
{
    private readonly GameHost _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Digits past the first decimal are cut, not rounded: 1999 gives 1.9K where rounding would
    /// give 2.0K, and 999999 stays 999.9K. int.MinValue is covered because its positive counterpart
    /// does not fit in an int.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1000, "1.0K")]
    [InlineData(1999, "1.9K")]
    [InlineData(12345, "12.3K")]
    [InlineData(999999, "999.9K")]
    [InlineData(1234567, "1.2M")]
    [InlineData(int.MaxValue, "2.1B")]
    [InlineData(-123, "-123")]
    [InlineData(-1234, "-1.2K")]
    [InlineData(int.MinValue, "-2.1B")]
    public void Large_numbers_get_a_cut_suffix(int value, string expected) => Assert.Equal(expected, value.LargeIntToString());

    [Fact]
    public void Waits_are_shared_per_exact_duration()
    {
        Assert.Same(Helpers.GetWait(0.5f), Helpers.GetWait(0.5f));
        Assert.NotSame(Helpers.GetWait(0.5f), Helpers.GetWait(0.25f));
        Assert.Same(Helpers.GetWaitForEndOfFrame(), Helpers.GetWaitForEndOfFrame());
    }

    [Fact]
    public void Random_durations_keep_the_shared_waits_to_their_limit_and_each_still_waits_its_own_time()
    {
        // Taken before the flood below so that it holds one of the shared places; the last
        // assertion shows that later durations do not push it out.
        var shared = Helpers.GetWait(0.5f);
        var random = new Random(7);

        var waits = Enumerable.Range(0, 5000).Select(_ => (float)random.NextDouble() * 10f).Select(s => (Seconds: s, Wait: Helpers.GetWait(s))).ToArray();

        // The 5000 draws reach the limit without passing it. Waits asked for beyond it must still
        // carry their own seconds and not those of some shared wait.
        Assert.Equal(Helpers.MaxSharedWaits, Helpers.SharedWaitCount);
        Assert.All(waits, w => Assert.Equal(w.Seconds, w.Wait.Seconds));
        Assert.Same(shared, Helpers.GetWait(0.5f));
    }

    /// <summary>
    /// Layer 40 matches because an int shift uses just the low five bits of its count: 40 &amp; 31
    /// is 8, the bit set in the mask.
    /// </summary>
    [Theory]
    [InlineData(8, true)]
    [InlineData(9, false)]
    [InlineData(40, true)]
    public void A_layer_mask_contains_its_bits(int layer, bool expected) => Assert.Equal(expected, (1 << 8).Contains(layer));

    [Fact]
    public void The_arc_starts_at_the_start_peaks_at_half_height_and_ends_near_the_end()
    {
        // Point i lies at t = i / 100, so the end itself is not in the list. At t = 0.5 the curve
        // is at half the height of 4, which is (5, 2); at t = 0.99 its height is 2 * 0.99 * 0.01 *
        // 4 = 0.0792.
        var points = Helpers.GetQuadraticBezierPoints(Vector3.Zero, new Vector3(10, 0, 0), 4f);

        Assert.Equal(100, points.Count);
        Assert.Equal(Vector3.Zero, points[0]);
        Assert.True(Vector3.Distance(new Vector3(5, 2, 0), points[50]) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(9.9f, 0.0792f, 0), points[99]) < 1e-3f);
    }

    [Fact]
    public void RemoveNulls_keeps_destroyed_objects()
    {
        var destroyed = new GameObject("Gone");
        EngineObject.Destroy(destroyed);
        _game.Step();

        // Null references alone are dropped; a destroyed object is still a reference and has to
        // survive the filter.
        var list = new List<GameObject?> { null, destroyed, null }.RemoveNulls();

        Assert.Equal([destroyed], list);
    }

    [Fact]
    public void A_listener_added_to_the_front_runs_before_the_others()
    {
        var calls = new List<string>();
        var button = UIObjects.Create<Button>("Button");
        button.OnClick.AddListener(() => calls.Add("old"));

        button.AddListenerToFront(() => calls.Add("new"));
        button.Click();

        Assert.Equal(["new", "old"], calls);
    }

    [Fact]
    public void Canvas_positions_over_the_world_are_relative_to_the_canvas_centre()
    {
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Transform.Position = Vector3.Zero;
        var canvas = UIObjects.CreateScreenCanvas("Canvas");
        canvas.GetComponent<CanvasScaler>()!.ScaleMode = CanvasScaleMode.ConstantPixelSize;

        Assert.Equal(Vector2.Zero, VectorExtensions.WorldToCanvasAnchoredPosition(canvas, camera.Transform.Forward * 10f));
        // A failed conversion returns zero, the same value as the true centre, so the log is what
        // tells them apart. The null canvas below is likewise answered with zero, not an
        // exception.
        Assert.Equal(Vector2.Zero, VectorExtensions.WorldToCanvasAnchoredPosition(canvas, camera.Transform.Forward * -10f));
        Assert.Contains("Transform is behind the camera. Returning default!", _game.Logs.Messages);
        Assert.Equal(Vector2.Zero, VectorExtensions.WorldToCanvasAnchoredPosition(null, Vector3.Zero));
        Assert.Equal(2, _game.Logs.Count(LogType.Error));
    }

    [Fact]
    public void Random_picks_and_shuffles_stay_within_the_list()
    {
        var list = new List<int> { 1, 2, 3, 4, 5 };

        list.Shuffle();

        // Sorting the shuffled list shows that no element was lost or doubled, whatever order came
        // out.
        Assert.Equal([1, 2, 3, 4, 5], list.Order());
        Assert.Contains(list.GetRandom(), list);
        // Every order of three turns up about a sixth of the time: a shuffle that does nothing, or one that only
        // rotates (a swap partner drawn below the index), misses some orders entirely.
        var seen = new Dictionary<string, int>();
        for (var i = 0; i < 1200; i++)
        {
            var three = new List<char> { 'a', 'b', 'c' };
            three.Shuffle();
            var order = new string(three.ToArray());
            seen[order] = seen.GetValueOrDefault(order) + 1;
        }
        Assert.Equal(6, seen.Count);
        // Each order is expected 1200 / 6 = 200 times with a spread of about 13, so the bounds are
        // far enough out that chance alone practically never fails this.
        Assert.All(seen.Values, count => Assert.InRange(count, 100, 300));
        Assert.Equal(0, new List<int>().GetRandom(0, 3));
        Assert.Equal(17, PoolKeyLength());
    }

    private static int PoolKeyLength() => Resort.Game.Framework.Pools.PoolKey.None.GetLength();
}
