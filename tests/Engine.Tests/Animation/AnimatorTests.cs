/*
 * Tests an Animator's parameters, triggers, states, timed events and listeners. Tests that need
 * time drive the animator by hand through Step, except the last, which runs inside a HeadlessHost
 * to tie the rhythm to game time. A timed event pairs a condition, a bool parameter or a current
 * state, with a period and a phase, where the phase is a fraction of the period.
 */
using Engine.Animation;
using Engine.Logging;
using TestSupport;

namespace Engine.Tests.Animation;

public class AnimatorTests
{
    private readonly Animator _animator = new GameObject("model").AddComponent<Animator>();

    [Fact]
    public void Parameters_are_set_and_read_by_name_or_hash()
    {
        var speed = Animator.StringToHash("Speed");
        _animator.AddParameter("Speed", AnimatorParameterType.Float);
        _animator.SetFloat(speed, 2.5f);
        // Only Speed was declared. Setting an unknown name or hash adds a parameter of the
        // matching type, in order of first use; reading "Unknown" returns false and adds nothing,
        // as the four types below show.
        _animator.SetBool(Animator.StringToHash("isSleeping"), true);
        _animator.SetBool("IsWalking", true);
        _animator.SetInteger("Level", 3);

        Assert.Equal(2.5f, _animator.GetFloat("Speed"));
        Assert.True(_animator.GetBool(Animator.StringToHash("IsWalking")));
        Assert.Equal(3, _animator.GetInteger("Level"));
        Assert.False(_animator.GetBool("Unknown"));
        Assert.True(_animator.GetBool("isSleeping"));
        Assert.Equal([AnimatorParameterType.Float, AnimatorParameterType.Bool, AnimatorParameterType.Bool, AnimatorParameterType.Int],
            _animator.Parameters.Select(p => p.Type));
        Assert.Equal("Speed", _animator.Parameters[0].Name);
        Assert.Equal(Animator.StringToHash("Speed"), Animator.StringToHash("Speed"));
        Assert.NotEqual(Animator.StringToHash("IsWalking"), Animator.StringToHash("isWalking"));
    }

    [Fact]
    public void Trigger_stays_set_until_consumed_or_reset()
    {
        _animator.SetTrigger("Dive");
        Assert.True(_animator.IsTriggerSet("Dive"));
        Assert.True(_animator.ConsumeTrigger("Dive"));
        Assert.False(_animator.ConsumeTrigger("Dive"));

        _animator.SetTrigger("Dive");
        _animator.ResetTrigger("Dive");
        Assert.False(_animator.IsTriggerSet("Dive"));
    }

    [Fact]
    public void Setting_a_parameter_as_another_type_is_refused_with_a_warning()
    {
        using var log = new LogCapture();
        _animator.SetBool("IsGathering", true);

        // The first set fixed the type as bool, so this one changes nothing and GetFloat answers
        // 0.
        _animator.SetFloat("IsGathering", 1f);

        Assert.True(_animator.GetBool("IsGathering"));
        Assert.Equal(0f, _animator.GetFloat("IsGathering"));
        Assert.True(log.Contains(LogType.Warning, "IsGathering"));
    }

    [Fact]
    public void Timed_event_fires_on_its_rhythm_only_while_the_flag_is_on()
    {
        var hits = new List<double>();
        _animator.AddTimedEvent(TimedAnimationEvent.WhileBool("IsGathering", "Hit", period: 0.5f, phase: 0.5f));
        _animator.AddEventListener("Hit", e => hits.Add(e.PlaybackTime));

        Step(1f);
        Assert.Empty(hits);

        _animator.SetBool("IsGathering", true);
        // The flag goes on at 1.0 s, and half of the 0.5 s period is 0.25 s, so hits fall at about
        // 1.25 and 1.75; 2.25 lies past the end at 2.1.
        Step(1.1f);
        Assert.Equal(2, hits.Count);
        Assert.InRange(hits[0], 1.24, 1.27);
        Assert.Equal(0.5, hits[1] - hits[0], 3);

        _animator.SetBool("IsGathering", false);
        Step(1f);
        Assert.Equal(2, hits.Count);

        _animator.SetBool("IsGathering", true);
        // 0.3 s is longer than the 0.25 s to a first hit but shorter than a period, so exactly one
        // more fits.
        Step(0.3f);
        Assert.Equal(3, hits.Count);
    }

    [Fact]
    public void State_rhythm_follows_the_current_state_and_the_speed()
    {
        var hits = 0;
        var rhythm = _animator.AddTimedEvent(TimedAnimationEvent.WhileState("Sweep", "Swish", period: 1f, phase: 0f));
        _animator.EventRaised += e => hits += e.Name == "Swish" ? 1 : 0;

        _animator.Play("Sweep");
        // At speed 2, one second covers two seconds of playback, which is two periods and so two
        // hits.
        _animator.Speed = 2f;
        Step(1f);

        Assert.Equal(2, hits);
        Assert.True(rhythm.IsRunning);
        _animator.Play("Idle");
        Step(1f);
        Assert.Equal(2, hits);
        Assert.False(rhythm.IsRunning);
    }

    [Fact]
    public void Play_starts_a_state_at_a_fraction_of_its_length()
    {
        _animator.SetStateLength("WcAnim", 4f);

        // A quarter of the 4 s length starts the state at 1 s. One more second gives 2 of 4, a
        // normalized time of 0.5.
        _animator.Play("WcAnim", 0, 0.25f);
        Assert.Equal(1d, _animator.StateTime, 5);
        Step(1f);

        Assert.True(_animator.IsInState("WcAnim"));
        Assert.Equal(0.5, _animator.NormalizedTime, 3);
    }

    [Fact]
    public void Failing_listener_is_logged_and_others_still_hear_the_event()
    {
        using var log = new LogCapture();
        var heard = 0;
        // The failing listener is registered first, so the test shows that raising goes on after
        // an exception.
        _animator.AddEventListener("Hit", _ => throw new InvalidOperationException("listener broke"));
        _animator.AddEventListener("Hit", _ => heard++);

        _animator.RaiseEvent("Hit");

        Assert.Equal(1, heard);
        Assert.True(log.Contains(LogType.Error, "listener broke"));
    }

    [Fact]
    public void Rhythm_runs_on_game_time_in_the_frame_loop()
    {
        using var host = new HeadlessHost();
        var animator = new GameObject("player").AddComponent<Animator>();
        var hits = 0;
        animator.AddTimedEvent(TimedAnimationEvent.WhileBool("IsGathering", "AnimationHitEvent", period: 0.5f, phase: 0.4f));
        animator.AddEventListener("AnimationHitEvent", _ => hits++);
        animator.SetBool("IsGathering", true);

        // Phase 0.4 of 0.5 s puts hits at 0.2 and 0.7 s; the next, at 1.2 s, is out of reach.
        host.StepSeconds(1.1f);
        Assert.Equal(2, hits);

        Time.TimeScale = 0f;
        host.StepSeconds(1f);
        Assert.Equal(2, hits);

        // Time runs again, so that the disabled animator alone accounts for the missing hits.
        Time.TimeScale = 1f;
        animator.Enabled = false;
        host.StepSeconds(1f);
        Assert.Equal(2, hits);
    }

    /// <summary>
    /// Advances in ticks of 10 ms. Rounding keeps float error from dropping a tick: 1.1 s is 110 of
    /// them.
    /// </summary>
    private void Step(float seconds)
    {
        for (var i = 0; i < (int)MathF.Round(seconds * 100f); i++) _animator.Advance(0.01f);
    }
}
