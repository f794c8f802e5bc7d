/*
 * Tests tweens as driven by the whole engine frame loop rather than by direct runner calls.
 * HeadlessHost steps the frames, so time scale, object destruction, routines and engine reset all
 * act on the tweens as they would in a running game.
 */
using System.Collections;
using System.Numerics;
using Engine.Tweens;
using TestSupport;

namespace Engine.Tests.Tweens;

public class TweenFrameLoopTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void One_second_game_time_tween_does_not_move_at_time_scale_zero_while_a_real_time_call_fires()
    {
        var mover = new GameObject("mover").Transform;
        mover.TweenMove(new Vector3(10, 0, 0), 1f);
        var realTimeCalls = 0;
        Tween.DelayedCall(0.5f, () => realTimeCalls++, ignoreTimeScale: true);
        Time.TimeScale = 0f;

        _host.StepSeconds(2f);

        Assert.Equal(Vector3.Zero, mover.Position);
        Assert.Equal(1, realTimeCalls);

        Time.TimeScale = 1f;
        // The extra 0.05 s leaves room for frames that do not land exactly on one second.
        _host.StepSeconds(1.05f);
        Assert.Equal(new Vector3(10, 0, 0), mover.Position);
    }

    [Fact]
    public void Tween_is_killed_when_its_target_is_destroyed()
    {
        var sign = new GameObject("sign");
        var killed = 0;
        var completed = 0;
        var tween = sign.Transform.TweenScale(3f, 1f).OnKill(() => killed++).OnComplete(() => completed++);
        // This tween only feeds a discarding callback, so the link is what ties its life to the
        // object.
        var linked = Tween.Float(0f, 1f, 1f, _ => { }).SetLink(sign);
        _host.Step(3);

        EngineObject.Destroy(sign);
        _host.Step(2);

        Assert.False(tween.IsActive);
        Assert.False(linked.IsActive);
        Assert.Equal(1, killed);
        // Destruction must raise the kill callback once and must not pass for a completion.
        Assert.Equal(0, completed);
        Assert.Equal(0, Tween.ActiveCount);
    }

    [Fact]
    public void A_routine_waits_for_a_tween_to_complete()
    {
        var host = new GameObject("host").AddComponent<RoutineHost>();
        _host.Step();
        var mover = host.Transform;
        var arrivedAt = -1f;
        host.StartRoutine(MoveThenRecord());
        _host.StepSeconds(1f);

        // The routine resumes on a frame after the tween has finished, so the measured time may
        // run slightly past 0.5.
        Assert.InRange(arrivedAt, 0.49f, 0.55f);
        Assert.Equal(new Vector3(0, 0, 4), mover.Position);

        IEnumerator MoveThenRecord()
        {
            var start = Time.GameTime;
            yield return mover.TweenMove(new Vector3(0, 0, 4), 0.5f).SetEase(Ease.InOutSine).WaitForCompletion();
            arrivedAt = Time.GameTime - start;
        }
    }

    [Fact]
    public void Reset_of_the_engine_drops_every_tween_without_callbacks()
    {
        var calls = 0;
        Tween.DelayedCall(0.1f, () => calls++);

        EngineLoop.Reset(_host.Clock);
        EngineLoop.Boot(_host.Clock);
        // The call was due at 0.1 s, so had it survived the reset it would fire within this half
        // second.
        _host.StepSeconds(0.5f);

        Assert.Equal(0, calls);
        Assert.Equal(0, Tween.ActiveCount);
    }
}
