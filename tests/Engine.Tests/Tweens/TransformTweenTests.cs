/*
 * Runs the tween extension methods of Transform against a live object and checks where it ends up.
 * Tests start tweens on one shared transform, advance them through TweenClock and then read the
 * position, scale or rotation back. Effects that only show midway, such as jumps and shakes, are
 * sampled from OnUpdate callbacks, since the final pose would not reveal them.
 */
using System.Numerics;
using Engine.Tweens;

namespace Engine.Tests.Tweens;

public class TransformTweenTests : IDisposable
{
    private readonly TweenClock _clock = new();
    private readonly Transform _transform = new GameObject("mover").Transform;

    public void Dispose() => _clock.Dispose();

    private void RunToEnd(float duration)
    {
        // 0.125 is exact in binary, so 0.5 takes exactly four steps, with no rounding drift in the
        // count.
        for (var t = 0f; t < duration; t += 0.125f) _clock.Step(0.125f);
    }

    [Fact]
    public void Move_local_move_scale_and_rotate_reach_their_targets()
    {
        var parent = new GameObject("parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        // Without keeping its world position, the child stays at local zero and so starts at world
        // x = 10.
        _transform.SetParent(parent, worldPositionStays: false);

        _transform.TweenMove(new Vector3(12, 1, 0), 0.5f);
        _transform.TweenScale(2f, 0.5f);
        _transform.TweenLocalRotate(new Vector3(0, 90, 0), 0.5f);
        RunToEnd(0.5f);

        // TweenMove aims at a world position: (12, 1, 0) less the parent's x of 10 is local (2, 1,
        // 0).
        Assert.Equal(new Vector3(2, 1, 0), _transform.LocalPosition);
        Assert.Equal(new Vector3(2f), _transform.LocalScale);
        Assert.Equal(90f, _transform.LocalEulerAngles.Y, 2);

        _transform.TweenLocalMoveY(-3f, 0.5f);
        RunToEnd(0.5f);
        Assert.Equal(new Vector3(2, -3, 0), _transform.LocalPosition);
    }

    [Fact]
    public void Jump_arcs_above_the_line_and_lands_on_the_end()
    {
        var heights = new List<float>();
        _transform.TweenJump(new Vector3(4, 0, 0), jumpPower: 2f, jumpCount: 2, duration: 1f)
            .SetEase(Ease.Linear)
            .OnUpdate(() => heights.Add(_transform.Position.Y));

        for (var i = 0; i < 8; i++) _clock.Step(0.125f);

        // Two jumps in one second last half a second each. Sample 1 is at 0.25, the first peak;
        // sample 3 at 0.5, the landing between jumps; sample 5 at 0.75, the second peak.
        Assert.Equal(2f, heights[1], 3);
        Assert.Equal(0f, heights[3], 3);
        Assert.Equal(2f, heights[5], 3);
        Assert.Equal(new Vector3(4, 0, 0), _transform.Position);
    }

    [Fact]
    public void Punches_and_shakes_move_away_and_settle_back_where_they_began()
    {
        // A pose away from the defaults shows that the effects return to the starting values and
        // not to zero or one.
        _transform.LocalPosition = new Vector3(1, 2, 3);
        _transform.LocalScale = new Vector3(1.5f);
        var farthestScale = 0f;
        var farthestPosition = 0f;
        _transform.TweenPunchScale(new Vector3(0.2f), 0.25f).OnUpdate(() =>
            farthestScale = MathF.Max(farthestScale, (_transform.LocalScale - new Vector3(1.5f)).Length()));
        _transform.TweenShakePosition(0.5f, new Vector3(1, 0, 1)).OnUpdate(() =>
            farthestPosition = MathF.Max(farthestPosition, (_transform.LocalPosition - new Vector3(1, 2, 3)).Length()));
        _transform.TweenShakeRotation(0.5f, new Vector3(3, 0, 3));

        for (var i = 0; i < 30; i++) _clock.Step(1f / 60f);
        // Thirty float frames of 1/60 may add up to slightly less than 0.5, so one more step
        // carries the shakes past their end.
        _clock.Step(0.1f);

        Assert.True(farthestScale > 0.05f);
        Assert.True(farthestPosition > 0.1f);
        Assert.Equal(new Vector3(1.5f), _transform.LocalScale);
        Assert.Equal(new Vector3(1, 2, 3), _transform.LocalPosition);
        Assert.True(Quaternion.Dot(_transform.LocalRotation, Quaternion.Identity) > 0.9999f);
    }

    [Fact]
    public void Look_at_with_yaw_only_turns_about_the_vertical_axis()
    {
        _transform.TweenLookAt(new Vector3(5, 10, 0), 0.25f, yawOnly: true);
        RunToEnd(0.25f);

        var forward = _transform.Forward;
        // The target lies along +X but ten units up; turning by yaw alone must leave the forward
        // vector level.
        Assert.Equal(1f, forward.X, 3);
        Assert.Equal(0f, forward.Y, 3);
    }

    [Fact]
    public void Kill_tweens_of_a_transform_completes_them_on_request()
    {
        _transform.TweenMove(new Vector3(0, 5, 0), 1f);
        _transform.TweenScale(3f, 1f);
        _clock.Step(0.25f);

        Assert.Equal(2, _transform.KillTweens(complete: true));

        Assert.Equal(new Vector3(0, 5, 0), _transform.Position);
        Assert.Equal(new Vector3(3f), _transform.LocalScale);
        Assert.False(_transform.IsTweening());
    }
}
