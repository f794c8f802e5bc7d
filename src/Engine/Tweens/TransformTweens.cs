/*
 * Builds tweens that read and write one property of a Transform through a getter and setter pair.
 * Plain moves, scales and turns go through Tween.To with an end value, while jumps, punches and
 * shakes construct ValueTween directly with a blend function of their own, because their path is
 * not a plain blend from start to end. Punches and shakes share OffsetTween or
 * RotationOffsetTween, which apply an OffsetCurve to the start value and ignore the end value.
 * Each tween gets the transform as its target, which is how KillTweens and IsTweening on that
 * transform find it.
 */
using System.Numerics;

namespace Engine.Tweens;

/// <summary>Tweens of a transform's position, scale and rotation. The transform is each tween's target.</summary>
public static class TransformTweens
{
    public static ValueTween<Vector3> TweenMove(this Transform transform, Vector3 end, float duration) =>
        Tween.To(() => transform.Position, v => transform.Position = v, end, duration).SetTarget(transform);

    /// <summary>
    /// The setter reads Position afresh and replaces X alone, so tweens of Y and Z can run at the
    /// same time without undoing this one. TweenMove writes the whole vector and would override
    /// them.
    /// </summary>
    public static ValueTween<float> TweenMoveX(this Transform transform, float end, float duration) =>
        Tween.To(() => transform.Position.X, x => transform.Position = transform.Position with { X = x }, end, duration).SetTarget(transform);

    public static ValueTween<float> TweenMoveY(this Transform transform, float end, float duration) =>
        Tween.To(() => transform.Position.Y, y => transform.Position = transform.Position with { Y = y }, end, duration).SetTarget(transform);

    public static ValueTween<float> TweenMoveZ(this Transform transform, float end, float duration) =>
        Tween.To(() => transform.Position.Z, z => transform.Position = transform.Position with { Z = z }, end, duration).SetTarget(transform);

    /// <summary>
    /// Works on LocalPosition, so the end is given in the parent's space. The punch and shake
    /// position tweens write this same property in full.
    /// </summary>
    public static ValueTween<Vector3> TweenLocalMove(this Transform transform, Vector3 end, float duration) =>
        Tween.To(() => transform.LocalPosition, v => transform.LocalPosition = v, end, duration).SetTarget(transform);

    public static ValueTween<float> TweenLocalMoveX(this Transform transform, float end, float duration) =>
        Tween.To(() => transform.LocalPosition.X, x => transform.LocalPosition = transform.LocalPosition with { X = x }, end, duration).SetTarget(transform);

    public static ValueTween<float> TweenLocalMoveY(this Transform transform, float end, float duration) =>
        Tween.To(() => transform.LocalPosition.Y, y => transform.LocalPosition = transform.LocalPosition with { Y = y }, end, duration).SetTarget(transform);

    public static ValueTween<float> TweenLocalMoveZ(this Transform transform, float end, float duration) =>
        Tween.To(() => transform.LocalPosition.Z, z => transform.LocalPosition = transform.LocalPosition with { Z = z }, end, duration).SetTarget(transform);

    /// <summary>Moves to <paramref name="end"/> in <paramref name="jumpCount"/> hops that rise <paramref name="jumpPower"/> above the straight line.</summary>
    public static ValueTween<Vector3> TweenJump(this Transform transform, Vector3 end, float jumpPower, int jumpCount, float duration) =>
        new ValueTween<Vector3>(() => transform.Position, v => transform.Position = v, end, duration, JumpPath(jumpPower, jumpCount))
            .SetTarget(transform);

    /// <summary>
    /// The hop is added to the Y of LocalPosition, so under a tilted parent it rises along the
    /// parent's Y axis and not straight up in the world.
    /// </summary>
    public static ValueTween<Vector3> TweenLocalJump(this Transform transform, Vector3 end, float jumpPower, int jumpCount, float duration) =>
        new ValueTween<Vector3>(() => transform.LocalPosition, v => transform.LocalPosition = v, end, duration, JumpPath(jumpPower, jumpCount))
            .SetTarget(transform);

    public static ValueTween<Vector3> TweenScale(this Transform transform, Vector3 end, float duration) =>
        Tween.To(() => transform.LocalScale, v => transform.LocalScale = v, end, duration).SetTarget(transform);

    /// <summary>
    /// Gives the three axes the same end, so proportions are not kept: a scale of (1, 2, 1) tweened
    /// to 3 finishes at (3, 3, 3).
    /// </summary>
    public static ValueTween<Vector3> TweenScale(this Transform transform, float end, float duration) =>
        transform.TweenScale(new Vector3(end), duration);

    /// <summary>Turns to the world rotation given as Euler angles (degrees), the short way round.</summary>
    public static ValueTween<Quaternion> TweenRotate(this Transform transform, Vector3 endEulerDegrees, float duration) =>
        transform.TweenRotate(EulerMath.FromEuler(endEulerDegrees), duration);

    public static ValueTween<Quaternion> TweenRotate(this Transform transform, Quaternion end, float duration) =>
        Tween.To(() => transform.Rotation, q => transform.Rotation = q, end, duration).SetTarget(transform);

    /// <summary>
    /// The angles become a quaternion before any blending, so they name a final orientation and not
    /// an amount of turning: 370 degrees about an axis ends facing the same way as 10.
    /// </summary>
    public static ValueTween<Quaternion> TweenLocalRotate(this Transform transform, Vector3 endEulerDegrees, float duration) =>
        transform.TweenLocalRotate(EulerMath.FromEuler(endEulerDegrees), duration);

    /// <summary>
    /// Sets the whole LocalRotation, as the punch and shake rotations do. When two of these run
    /// together, the setter called last in a frame decides the result.
    /// </summary>
    public static ValueTween<Quaternion> TweenLocalRotate(this Transform transform, Quaternion end, float duration) =>
        Tween.To(() => transform.LocalRotation, q => transform.LocalRotation = q, end, duration).SetTarget(transform);

    /// <summary>Turns to face <paramref name="worldPoint"/>; with <paramref name="yawOnly"/> only about the vertical axis.</summary>
    public static ValueTween<Quaternion> TweenLookAt(this Transform transform, Vector3 worldPoint, float duration, bool yawOnly = false) =>
        Tween.To(() => transform.Rotation, q => transform.Rotation = q, Quaternion.Identity, duration)
            .EndFromStart(start => LookRotation(transform, worldPoint, yawOnly, start))
            .SetTarget(transform);

    /// <summary>Pushes the scale by <paramref name="punch"/> and springs back to where it started.</summary>
    public static ValueTween<Vector3> TweenPunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        OffsetTween(() => transform.LocalScale, v => transform.LocalScale = v, OffsetCurve.Punch(punch, duration, vibrato, elasticity), duration)
            .SetTarget(transform);

    /// <summary>Pushes the local position by <paramref name="punch"/> and springs back.</summary>
    public static ValueTween<Vector3> TweenPunchPosition(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        OffsetTween(() => transform.LocalPosition, v => transform.LocalPosition = v, OffsetCurve.Punch(punch, duration, vibrato, elasticity), duration)
            .SetTarget(transform);

    /// <summary>Pushes the local rotation by <paramref name="punchEulerDegrees"/> and springs back.</summary>
    public static ValueTween<Quaternion> TweenPunchRotation(this Transform transform, Vector3 punchEulerDegrees, float duration, int vibrato = 10, float elasticity = 1f) =>
        RotationOffsetTween(transform, OffsetCurve.Punch(punchEulerDegrees, duration, vibrato, elasticity), duration);

    /// <summary>
    /// The random curve is drawn when this method is called and stays fixed for the tween. A
    /// duration of 0.5 with vibrato 10 gives 5 segments, with four random offsets between the zero
    /// ends. An axis whose strength is 0 is held still, so (1, 0, 1) never changes the height.
    /// </summary>
    public static ValueTween<Vector3> TweenShakePosition(this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        OffsetTween(() => transform.LocalPosition, v => transform.LocalPosition = v, OffsetCurve.Shake(strength, duration, vibrato, randomness, fadeOut), duration)
            .SetTarget(transform);

    /// <summary>
    /// A call that gives only a duration lands here, since the Vector3 form requires a strength.
    /// The strength bounds the length of the whole offset, not each axis separately, because the
    /// curve multiplies it by a unit direction.
    /// </summary>
    public static ValueTween<Vector3> TweenShakePosition(this Transform transform, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        transform.TweenShakePosition(duration, new Vector3(strength), vibrato, randomness, fadeOut);

    /// <summary>Shakes the local rotation by up to <paramref name="strengthEulerDegrees"/> per axis and settles back.</summary>
    public static ValueTween<Quaternion> TweenShakeRotation(this Transform transform, float duration, Vector3 strengthEulerDegrees, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        RotationOffsetTween(transform, OffsetCurve.Shake(strengthEulerDegrees, duration, vibrato, randomness, fadeOut), duration);

    public static ValueTween<Quaternion> TweenShakeRotation(this Transform transform, float duration, float strengthDegrees = 90f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        transform.TweenShakeRotation(duration, new Vector3(strengthDegrees), vibrato, randomness, fadeOut);

    /// <summary>
    /// The offset is added to the starting scale, not multiplied with it: strength (1, 0, 0) on a
    /// scale of 1 can swing X between 0 and 2. Small objects therefore need a smaller strength.
    /// </summary>
    public static ValueTween<Vector3> TweenShakeScale(this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        OffsetTween(() => transform.LocalScale, v => transform.LocalScale = v, OffsetCurve.Shake(strength, duration, vibrato, randomness, fadeOut), duration)
            .SetTarget(transform);

    /// <summary>
    /// The three axes get equal strength but share a random direction, so the object is stretched
    /// and squashed unevenly instead of pulsing in proportion.
    /// </summary>
    public static ValueTween<Vector3> TweenShakeScale(this Transform transform, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        transform.TweenShakeScale(duration, new Vector3(strength), vibrato, randomness, fadeOut);

    /// <summary>
    /// Returns a blend that receives start and end on each call, so it can be built before the
    /// start value is known.
    /// </summary>
    private static Func<Vector3, Vector3, float, Vector3> JumpPath(float jumpPower, int jumpCount)
    {
        // A count of zero or less still makes one hop; with 0 the phase would stay 0 and nothing
        // would rise.
        var hops = Math.Max(1, jumpCount);
        return (start, end, t) =>
        {
            var point = Vector3.Lerp(start, end, t);
            // Outside 0..1 the point stays on the straight line, because a t just past 1 would
            // otherwise begin another hop.
            if (t <= 0f || t >= 1f) return point;
            var hop = t * hops;
            var phase = hop - MathF.Floor(hop);
            // The parabola is 0 at phase 0 and 1, and 1 at phase 0.5. With two hops and a power of
            // 3, t = 0.25 gives phase 0.5 and a rise of 3, while t = 0.5 gives phase 0 and touches
            // the line.
            point.Y += jumpPower * 4f * phase * (1f - phase);
            return point;
        };
    }

    // The curve carries the whole motion, so the tween itself runs linearly.
    private static ValueTween<Vector3> OffsetTween(Func<Vector3> getter, Action<Vector3> setter, OffsetCurve curve, float duration) =>
        new ValueTween<Vector3>(getter, setter, Vector3.Zero, duration, (start, _, t) => start + curve.Evaluate(t)).SetEase(Ease.Linear);

    /// <summary>
    /// The offset stands on the right of the product, so it turns about the object's own starting
    /// axes, not the parent's. The curve is zero at both ends, which brings the rotation back to
    /// start. The target is set here, so callers need not do it.
    /// </summary>
    private static ValueTween<Quaternion> RotationOffsetTween(Transform transform, OffsetCurve curve, float duration) =>
        new ValueTween<Quaternion>(() => transform.LocalRotation, q => transform.LocalRotation = q, Quaternion.Identity, duration,
                (start, _, t) => start * EulerMath.FromEuler(curve.Evaluate(t)))
            .SetEase(Ease.Linear)
            .SetTarget(transform);

    /// <summary>
    /// TweenLookAt passes this to EndFromStart as a callback, so the direction is measured from
    /// wherever the transform is when the callback runs.
    /// </summary>
    private static Quaternion LookRotation(Transform transform, Vector3 worldPoint, bool yawOnly, Quaternion current)
    {
        var direction = worldPoint - transform.Position;
        // Dropping the height keeps the turn level: from the origin, a point at (3, 5, 4) is faced
        // along (3, 0, 4).
        if (yawOnly) direction.Y = 0f;
        // A direction shorter than about 0.00001 units cannot be normalised reliably, so the
        // starting rotation is kept. With yawOnly this also covers a point straight above or
        // below.
        return direction.LengthSquared() < 1e-10f ? current : EulerMath.LookRotation(direction, Vector3.UnitY);
    }
}
