/*
 * Checks spline paths, which map a percent to a position by arc length, and the followers that
 * travel along them. Most tests move the follower by calling Advance with a number of seconds; the
 * last one leaves that to the frame loop of a headless host. Speeds and path lengths are mostly
 * round numbers, so the expected percent is the distance travelled divided by the length.
 */
using System.Numerics;
using Engine.Splines;
using TestSupport;

namespace Engine.Tests.Splines;

public class SplineTests
{
    private static SplinePath MakePath(params Vector3[] points)
    {
        var path = new GameObject("path").AddComponent<SplinePath>();
        path.SetPoints(points);
        return path;
    }

    [Fact]
    public void Path_passes_through_its_points_and_measures_its_length()
    {
        var path = MakePath(new Vector3(0, 0, 0), new Vector3(0, 0, 4), new Vector3(0, 0, 10));

        Assert.Equal(10f, path.Length, 3);
        Assert.Equal(Vector3.Zero, path.EvaluatePosition(0));
        Assert.Equal(new Vector3(0, 0, 10), path.EvaluatePosition(1));
        // The middle point lies 4 along a length of 10, so percent 0.4 must hit it although the
        // two segments differ in length.
        var middle = path.Evaluate(0.4);
        Assert.Equal(4f, middle.Position.Z, 2);
        Assert.Equal(1f, middle.Tangent.Z, 3);
    }

    [Fact]
    public void Percent_is_uniform_by_arc_length_on_a_curve()
    {
        // Unevenly spaced points on a bend: stepping evenly through the control points instead of
        // along the length would give unequal steps.
        var path = MakePath(new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(10, 0, 5), new Vector3(10, 0, 20));
        var previous = path.EvaluatePosition(0);
        var steps = new List<float>();
        for (var i = 1; i <= 20; i++)
        {
            var point = path.EvaluatePosition(i / 20d);
            steps.Add(Vector3.Distance(previous, point));
            previous = point;
        }

        var expected = path.Length / 20f;
        // The steps are straight chords, which are never longer than the arc they span, so the
        // range allows more below the expected length than above it.
        Assert.All(steps, step => Assert.InRange(step, expected * 0.97f, expected * 1.01f));
    }

    [Fact]
    public void Path_follows_its_transform_and_projects_points_onto_itself()
    {
        var path = MakePath(new Vector3(0, 0, 0), new Vector3(0, 0, 10));
        // The points were set before the move, so they are local to the path and its end shifts to
        // X = 5.
        path.Transform.Position = new Vector3(5, 0, 0);

        Assert.Equal(new Vector3(5, 0, 10), path.EvaluatePosition(1));
        // The nearest point on the path is (5, 0, 5), halfway along it; the offset in X does not
        // count.
        Assert.Equal(0.5, path.Project(new Vector3(8, 0, 5)), 1);
    }

    [Fact]
    public void Follower_travels_at_its_speed_and_raises_end_reached_once_at_percent_one()
    {
        var path = MakePath(new Vector3(0, 0, 0), new Vector3(0, 0, 10));
        var follower = new GameObject("walker").AddComponent<SplineFollower>();
        follower.Path = path;
        follower.Speed = 4f;
        var ends = 0;
        follower.OnEndReached += () => ends++;

        follower.Advance(1f);
        // One second at speed 4 on a path of length 10 gives 0.4.
        Assert.Equal(0.4, follower.Percent, 5);
        Assert.Equal(4f, follower.Transform.Position.Z, 3);
        Assert.Equal(0, ends);

        // The calls would bring the distance to 8, 12 and 16. The second of them passes the end
        // and stops at percent 1; the third must not raise the event again.
        follower.Advance(1f);
        follower.Advance(1f);
        follower.Advance(1f);
        Assert.Equal(1d, follower.Percent);
        Assert.Equal(1, ends);
        Assert.Equal(new Vector3(0, 0, 10), follower.Transform.Position);
    }

    [Fact]
    public void Backward_follower_faces_back_along_the_path_and_ends_at_zero()
    {
        var path = MakePath(new Vector3(0, 0, 0), new Vector3(10, 0, 0));
        var follower = new GameObject("walker").AddComponent<SplineFollower>();
        follower.Path = path;
        follower.Speed = 5f;
        // A backward follower has to begin at the far end, because its end is percent 0.
        follower.SetPercent(1);
        follower.Direction = SplineDirection.Backward;
        var ends = 0;
        follower.OnEndReached += () => ends++;

        follower.Advance(1f);
        Assert.Equal(0.5, follower.Percent, 5);
        Assert.Equal(-1f, follower.Transform.Forward.X, 3);

        // 1.5 s at speed 5 would cover 7.5, but only 5 remain, so the percent stops at exactly 0.
        follower.Advance(1.5f);
        Assert.Equal(0d, follower.Percent);
        Assert.Equal(1, ends);
    }

    [Fact]
    public void Follower_without_follow_or_path_stays_put()
    {
        var path = MakePath(new Vector3(0, 0, 0), new Vector3(0, 0, 10));
        var follower = new GameObject("walker").AddComponent<SplineFollower>();
        follower.Transform.Position = new Vector3(3, 3, 3);

        // The first call has no path and the second has one but with Follow off, so each condition
        // is tested by itself.
        follower.Advance(1f);
        follower.Path = path;
        follower.Follow = false;
        follower.Advance(1f);

        Assert.Equal(new Vector3(3, 3, 3), follower.Transform.Position);
        Assert.Equal(0d, follower.Percent);
    }

    [Fact]
    public void Follower_in_the_frame_loop_reaches_the_end_on_game_time()
    {
        using var host = new HeadlessHost();
        var path = MakePath(new Vector3(0, 0, 0), new Vector3(0, 0, 5), new Vector3(5, 0, 10));
        var follower = new GameObject("guest").AddComponent<SplineFollower>();
        follower.Path = path;
        // With a speed equal to the length the trip takes one second, whatever length the curve
        // has.
        follower.Speed = path.Length;
        var endedAtFrame = -1;
        // The handler stops the follower and drops its path in the middle of the advance. The
        // final position and percent must still be right afterwards.
        follower.OnEndReached += () =>
        {
            endedAtFrame = Time.FrameCount;
            follower.Follow = false;
            follower.Path = null;
        };

        host.StepSeconds(0.5f);
        Assert.InRange(follower.Percent, 0.45, 0.55);
        host.StepSeconds(1f);

        // One second of travel should end near frame 60; the range leaves room for rounding in the
        // summed frame times.
        Assert.InRange(endedAtFrame, 59, 62);
        Assert.Equal(new Vector3(5, 0, 10), follower.Transform.Position);
        Assert.Equal(1d, follower.Percent);
    }
}
