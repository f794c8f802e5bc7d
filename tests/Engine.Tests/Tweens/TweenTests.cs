/*
 * Covers the life of a single tween: start, delay, loops, pause, completion, kill and callbacks.
 * Most tests animate one float field linearly through TweenValue and advance it with TweenClock,
 * whose Step gives game time and real time the same delta, while Run can scale game time alone.
 * The static tween set is cleared around each test by the clock, so counts and lookups see only
 * the test's own tweens.
 */
using Engine.Logging;
using Engine.Tweens;

namespace Engine.Tests.Tweens;

public class TweenTests : IDisposable
{
    private readonly TweenClock _clock = new();
    private float _value;

    public void Dispose() => _clock.Dispose();

    /// <summary>
    /// The tween gets a getter rather than a start value, so a test can set the field first, or
    /// even during a delay, to choose where it starts.
    /// </summary>
    private ValueTween<float> TweenValue(float end, float duration) =>
        Tween.To(() => _value, v => _value = v, end, duration).SetEase(Ease.Linear);

    [Fact]
    public void Game_time_tween_holds_at_time_scale_zero_while_real_time_call_fires()
    {
        TweenValue(10f, 1f);
        var fired = false;
        Tween.DelayedCall(0.5f, () => fired = true, ignoreTimeScale: true);
        var gameTimeCall = false;
        Tween.DelayedCall(0.5f, () => gameTimeCall = true);

        // Each of these 90 frames passes a game delta of zero and a real delta of 1/60, so only
        // the call that ignores the time scale advances.
        _clock.Run(1.5f, timeScale: 0f);

        Assert.Equal(0f, _value);
        Assert.True(fired);
        Assert.False(gameTimeCall);
    }

    [Fact]
    public void Value_runs_from_its_start_to_its_end_and_completes_once()
    {
        _value = 2f;
        var completions = 0;
        var tween = TweenValue(4f, 1f).OnComplete(() => completions++);

        _clock.Step(0.25f);
        // A quarter of the way from 2 to 4 is 2.5.
        Assert.Equal(2.5f, _value, 4);
        Assert.True(tween.IsPlaying);

        _clock.Step(0.75f);
        // Steps once more after the end, to show that the value holds and completion is not raised
        // again.
        _clock.Step(0.25f);
        Assert.Equal(4f, _value);
        Assert.Equal(1, completions);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsActive);
        Assert.False(tween.IsPlaying);
    }

    [Fact]
    public void Delay_postpones_the_start_and_the_reading_of_the_start_value()
    {
        var started = 0;
        TweenValue(10f, 1f).SetDelay(0.5f).OnStart(() => started++);

        _clock.Step(0.25f);
        // Changed while the delay is still running. The tween must pick up 6 as its start, which
        // shows that the getter is read when the delay ends and not when the tween is made.
        _value = 6f;
        _clock.Step(0.25f);
        Assert.Equal(1, started);
        Assert.Equal(6f, _value);

        _clock.Step(0.5f);
        // Halfway from 6 to 10.
        Assert.Equal(8f, _value, 4);
    }

    [Fact]
    public void Yoyo_loop_goes_out_and_returns()
    {
        var completions = 0;
        TweenValue(1f, 1f).SetLoops(2, LoopType.Yoyo).OnComplete(() => completions++);

        _clock.Step(0.5f);
        Assert.Equal(0.5f, _value, 4);
        _clock.Step(0.5f);
        Assert.Equal(1f, _value, 4);
        // 1.25 s is a quarter into the return leg, so the value has dropped from 1 to 0.75.
        _clock.Step(0.25f);
        Assert.Equal(0.75f, _value, 4);
        // Overshoots the total of 2 s by a quarter second; the value must stop at the yoyo's end,
        // which is its start, without running on.
        _clock.Step(1f);
        Assert.Equal(0f, _value);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Restart_loop_begins_each_cycle_from_the_start_and_endless_loops_never_complete()
    {
        var finite = 0f;
        var tween = Tween.To(() => finite, v => finite = v, 1f, 1f).SetEase(Ease.Linear).SetLoops(3);
        var endless = TweenValue(1f, 1f).SetLoops(-1, LoopType.Yoyo);

        // Both are a quarter into their second cycle: the restarting tween is climbing again at
        // 0.25, the yoyo is coming back at 0.75.
        _clock.Step(1.25f);
        Assert.Equal(0.25f, finite, 4);
        Assert.Equal(0.75f, _value, 4);

        // 3.25 s is past the three cycles, and a finished restart loop rests at its end value, not
        // its start.
        _clock.Step(2f);
        Assert.Equal(1f, finite);
        Assert.True(tween.IsComplete);

        for (var i = 0; i < 100; i++) _clock.Step(0.5f);
        Assert.True(endless.IsPlaying);
        Assert.InRange(_value, 0f, 1f);
    }

    [Fact]
    public void Kill_with_complete_sets_the_end_value_and_raises_completion()
    {
        var events = new List<string>();
        var tween = TweenValue(5f, 2f).OnComplete(() => events.Add("complete")).OnKill(() => events.Add("kill"));
        _clock.Step(0.5f);

        // At 0.5 of 2 s the value is only 1.25, so reaching 5 comes from the kill. Completion is
        // raised before the kill callback.
        tween.Kill(complete: true);

        Assert.Equal(5f, _value);
        Assert.Equal(["complete", "kill"], events);
        Assert.False(tween.IsActive);
        // A further step must not raise either callback a second time.
        _clock.Step(0.5f);
        Assert.Equal(["complete", "kill"], events);
    }

    [Fact]
    public void Kill_without_complete_leaves_the_value_where_it_was()
    {
        var completed = false;
        var tween = TweenValue(5f, 2f).OnComplete(() => completed = true);
        _clock.Step(1f);

        tween.Kill();
        _clock.Step(2f);

        // Half of the 2 s had run, giving half of 5; the later step changes nothing.
        Assert.Equal(2.5f, _value, 4);
        Assert.False(completed);
        Assert.False(tween.IsComplete);
    }

    [Fact]
    public void Kill_by_target_or_id_reaches_only_matching_tweens_even_before_they_first_run()
    {
        var target = new object();
        var other = 0f;
        var byTarget = TweenValue(3f, 1f).SetTarget(target);
        var byId = Tween.To(() => other, v => other = v, 7f, 1f).SetId("counter");
        var untouched = Tween.DelayedCall(5f, () => { });

        Assert.True(Tween.IsTweening(target));
        // No step has run yet, so the kill must find tweens that were only just created.
        Assert.Equal(1, Tween.Kill(target, complete: true));
        // A kill without completion leaves this value at zero rather than 7.
        Assert.Equal(1, Tween.Kill("counter"));

        Assert.Equal(3f, _value);
        Assert.False(byTarget.IsActive);
        Assert.False(byId.IsActive);
        Assert.Equal(0f, other);
        Assert.True(untouched.IsActive);
        Assert.False(Tween.IsTweening(target));
    }

    [Fact]
    public void Paused_tween_holds_until_played()
    {
        var tween = TweenValue(1f, 1f);
        _clock.Step(0.25f);
        tween.Pause();
        // Half a second passes while paused and is not caught up afterwards: the next quarter
        // second ends at 0.5, not at 1.
        _clock.Step(0.5f);
        Assert.Equal(0.25f, _value, 4);
        tween.Play();
        _clock.Step(0.25f);
        Assert.Equal(0.5f, _value, 4);
    }

    [Fact]
    public void Int_counter_and_colour_land_exactly_on_their_ends()
    {
        var seen = new List<int>();
        Tween.Int(0, 3, 1f, seen.Add).SetEase(Ease.Linear);
        var colour = Color.Black;
        Tween.To(() => colour, c => colour = c, Color.White, 1f);
        var alphaTarget = Color.Red;
        Tween.ToAlpha(() => alphaTarget, c => alphaTarget = c, 0f, 1f);

        for (var i = 0; i < 8; i++) _clock.Step(0.125f);

        Assert.Equal(3, seen[^1]);
        // Comparing the list with its sorted self proves that the counter never steps backwards;
        // repeats are allowed.
        Assert.Equal(seen.OrderBy(v => v), seen);
        Assert.Equal(Color.White, colour);
        // Only the alpha was animated, so the red channels must come through unchanged.
        Assert.Equal(Color.Red.WithAlpha(0f), alphaTarget);
    }

    [Fact]
    public void Failing_callback_is_logged_and_the_tween_goes_on()
    {
        using var log = new LogCapture();
        var completed = false;
        // The update callback throws on each call, yet the tween must still reach its completion
        // callback.
        TweenValue(1f, 0.5f).OnUpdate(() => throw new InvalidOperationException("boom")).OnComplete(() => completed = true);

        _clock.Step(0.25f);
        _clock.Step(0.25f);

        Assert.True(completed);
        Assert.True(log.Contains(LogType.Error, "boom"));
    }

    [Fact]
    public void Routine_wait_ends_when_the_tween_completes()
    {
        var tween = TweenValue(1f, 0.5f);
        var wait = tween.WaitForCompletion();

        // True means that the routine has to keep waiting, false that it may go on.
        Assert.True(wait.MoveNext());
        _clock.Step(0.5f);
        Assert.False(wait.MoveNext());
    }

    [Fact]
    public void Tweens_made_inside_a_callback_start_on_the_next_frame()
    {
        var second = 0f;
        TweenValue(1f, 0.25f).OnComplete(() => Tween.To(() => second, v => second = v, 1f, 0.5f).SetEase(Ease.Linear));

        _clock.Step(0.25f);
        // The new tween exists by now but has not moved; its first progress comes with the next
        // step, where 0.25 of 0.5 s gives 0.5.
        Assert.Equal(0f, second);
        _clock.Step(0.25f);
        Assert.Equal(0.5f, second, 4);
    }
}
