/*
 * Exercises Tween.Sequence: where parts are placed in time, how loops replay them, and who owns a
 * tween once it is inside. Each test builds a sequence from linear float tweens that write to the
 * fields, steps TweenClock by exact amounts, then compares the fields and the recorded callbacks
 * with the sequence's timeline. TweenClock clears the static set of tweens before and after each
 * test, so nothing carries over.
 */
using Engine.Tweens;

namespace Engine.Tests.Tweens;

public class SequenceTests : IDisposable
{
    private readonly TweenClock _clock = new();
    /// <summary>
    /// The tweens write here. xunit makes a new instance for each test, so the values begin at
    /// zero.
    /// </summary>
    private float _a;
    private float _b;
    private float _c;

    public void Dispose() => _clock.Dispose();

    /// <summary>
    /// Linear easing keeps a value proportional to elapsed time, so the expected numbers follow
    /// directly from the steps.
    /// </summary>
    private static ValueTween<float> Linear(Func<float> getter, Action<float> setter, float end, float duration) =>
        Tween.To(getter, setter, end, duration).SetEase(Ease.Linear);

    [Fact]
    public void Appended_parts_play_in_order_and_joined_parts_play_together()
    {
        var events = new List<string>();
        var sequence = Tween.Sequence()
            .Append(Linear(() => _a, v => _a = v, 1f, 0.5f).OnComplete(() => events.Add("a")))
            .Join(Linear(() => _b, v => _b = v, 1f, 0.25f).OnComplete(() => events.Add("b")))
            .AppendCallback(() => events.Add("callback"))
            .AppendInterval(0.5f)
            .Append(Linear(() => _c, v => _c = v, 1f, 0.5f).OnStart(() => events.Add("c start")))
            .OnComplete(() => events.Add("sequence"));
        // The joined tween shares the first one's start and adds no length: 0.5 tween + 0.5
        // interval + 0.5 tween = 1.5.
        Assert.Equal(1.5f, sequence.Duration);

        _clock.Step(0.25f);
        Assert.Equal(0.5f, _a, 4);
        Assert.Equal(1f, _b);
        Assert.Equal(0f, _c);

        // Now at 0.75, inside the interval: the callback at 0.5 has fired but the third tween, due
        // at 1.0, has not begun.
        _clock.Step(0.5f);
        Assert.Equal(1f, _a);
        Assert.Equal(0f, _c);
        // The joined tween ends at 0.25 and the first at 0.5, so "b" precedes "a" although it was
        // added later.
        Assert.Equal(["b", "a", "callback"], events);

        _clock.Step(0.5f);
        Assert.Equal(0.5f, _c, 4);
        _clock.Step(0.25f);
        Assert.Equal(1f, _c);
        Assert.Equal(["b", "a", "callback", "c start", "sequence"], events);
    }

    [Fact]
    public void Insert_and_prepend_interval_place_parts_in_time()
    {
        var calls = new List<string>();
        var sequence = Tween.Sequence()
            .Insert(1f, Linear(() => _a, v => _a = v, 1f, 0.5f))
            .InsertCallback(0.25f, () => calls.Add("early"))
            .PrependInterval(0.5f);
        // The prepended half second pushes back what is already placed: the tween moves from 1.0
        // to 1.5 and ends at 2.0, the callback from 0.25 to 0.75.
        Assert.Equal(2f, sequence.Duration);

        _clock.Step(0.5f);
        Assert.Empty(calls);
        _clock.Step(0.25f);
        Assert.Equal(["early"], calls);
        // Reaches 1.75, halfway through the shifted tween.
        _clock.Step(1f);
        Assert.Equal(0.5f, _a, 4);
    }

    [Fact]
    public void A_tween_placed_in_a_sequence_no_longer_runs_on_its_own()
    {
        var inner = Linear(() => _a, v => _a = v, 1f, 1f);
        Tween.Sequence().AppendInterval(1f).Append(inner);

        _clock.Step(0.5f);
        Assert.Equal(0f, _a);
        // Only the sequence counts as active; the inner tween is driven by it and is not counted
        // separately.
        Assert.Equal(1, Tween.ActiveCount);
    }

    [Fact]
    public void Restarting_sequence_rewinds_its_parts_each_cycle()
    {
        _a = 0f;
        var pops = 0;
        Tween.Sequence()
            .Append(Linear(() => _a, v => _a = v, 1f, 0.5f))
            .AppendCallback(() => pops++)
            .AppendInterval(0.5f)
            .SetLoops(-1);

        _clock.Step(0.5f);
        Assert.Equal(1f, _a);
        _clock.Step(0.25f);
        // Crosses the cycle's end at 1.0 and stops at 1.25, a quarter second into the second
        // cycle. The value has rewound and climbed to 0.5, while the callback at 0.5 of this cycle
        // is still ahead.
        _clock.Step(0.5f);
        Assert.Equal(0.5f, _a, 4);
        Assert.Equal(1, pops);
        _clock.Step(0.25f);
        Assert.Equal(2, pops);
    }

    [Fact]
    public void Yoyo_sequence_plays_back_to_its_start()
    {
        Tween.Sequence()
            .Append(Linear(() => _a, v => _a = v, 1f, 0.5f))
            .Append(Linear(() => _b, v => _b = v, 1f, 0.5f))
            .SetLoops(2, LoopType.Yoyo);

        _clock.Step(1f);
        Assert.Equal((1f, 1f), (_a, _b));
        // A quarter second into the return leg puts the sequence at position 0.75, so the second
        // tween is half undone and the first is still at its end.
        _clock.Step(0.25f);
        Assert.Equal(1f, _a);
        Assert.Equal(0.5f, _b, 4);
        _clock.Step(0.75f);
        Assert.Equal((0f, 0f), (_a, _b));
    }

    [Fact]
    public void Looping_parts_and_nested_sequences_take_their_full_length()
    {
        var order = new List<string>();
        var inner = Tween.Sequence()
            .Append(Linear(() => _b, v => _b = v, 1f, 0.25f))
            .AppendCallback(() => order.Add("inner"));
        var outer = Tween.Sequence()
            .Append(Linear(() => _a, v => _a = v, 1f, 0.25f).SetLoops(2, LoopType.Yoyo))
            .Append(inner)
            .AppendCallback(() => order.Add("outer"));
        // Both yoyo cycles of the first part count (2 × 0.25), plus 0.25 for the nested sequence.
        Assert.Equal(0.75f, outer.Duration);

        // At 0.375 the first part is halfway back on its return cycle and the nested sequence has
        // not started.
        _clock.Step(0.375f);
        Assert.Equal(0.5f, _a, 4);
        Assert.Equal(0f, _b);
        _clock.Step(0.25f);
        Assert.Equal(0f, _a);
        Assert.Equal(0.5f, _b, 4);
        // Steps past the end at 0.75, where both callbacks fall due; the nested one must run
        // before the outer one.
        _clock.Step(0.25f);
        Assert.Equal(["inner", "outer"], order);
        Assert.True(outer.IsComplete);
    }

    [Fact]
    public void Killing_a_sequence_with_complete_finishes_every_part()
    {
        var calls = 0;
        var sequence = Tween.Sequence()
            .Append(Linear(() => _a, v => _a = v, 1f, 0.5f))
            .AppendCallback(() => calls++)
            .Append(Linear(() => _b, v => _b = v, 2f, 0.5f));
        _clock.Step(0.25f);

        sequence.Kill(complete: true);

        // The kill came at 0.25, before the callback and the second tween were reached, yet both
        // must still take effect, the callback once.
        Assert.Equal((1f, 2f), (_a, _b));
        Assert.Equal(1, calls);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void Sequence_rejects_a_tween_that_already_belongs_elsewhere()
    {
        var inner = Linear(() => _a, v => _a = v, 1f, 1f);
        var sequence = Tween.Sequence().Append(inner);

        // An owned tween can't join a second sequence, a sequence can't contain itself, and an
        // owned tween refuses a change to its loops.
        Assert.Throws<InvalidOperationException>(() => Tween.Sequence().Append(inner));
        Assert.Throws<InvalidOperationException>(() => sequence.Append(sequence));
        Assert.Throws<InvalidOperationException>(() => inner.SetLoops(2));
    }
}
