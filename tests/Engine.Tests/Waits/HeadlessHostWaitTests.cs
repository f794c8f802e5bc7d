/*
 * Checks how a headless host counts frames of game time while it waits for a state or guards a
 * span against an event. xUnit builds a new instance for each test, so no clock is shared. Frame
 * counts come from dividing the clock by the default delta, which works out at a sixtieth of a
 * second.
 */
using TestSupport;

namespace Engine.Tests.Waits;

/// <summary>The host's waits stop at the first frame their state holds and, when they give up, say what they waited for and saw.</summary>
public sealed class HeadlessHostWaitTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_wait_stops_at_the_first_frame_its_state_holds()
    {
        // Frame 14 ends at about 0.233 s and frame 15 at 0.25 s; the limit sits just under 0.25 so
        // that rounding can't push the stop to frame 16.
        _host.WaitUntil("a quarter of a second", () => _host.Clock.Seconds >= 0.249, 5f);

        Assert.Equal(15, (int)Math.Round(_host.Clock.Seconds / HeadlessHost.DefaultDelta));
    }

    [Fact]
    public void A_wait_that_gives_up_names_what_it_waited_for_how_long_and_what_it_saw()
    {
        var failure = Assert.Throws<WaitFailedException>(() =>
            _host.WaitUntil("the door to open", () => false, 0.5f, () => "the door shut"));

        // The real time between the two checked parts differs from run to run, so it isn't
        // compared.
        Assert.StartsWith("Gave up waiting for the door to open after 30 frames (0.5 s of game time, ", failure.Message, StringComparison.Ordinal);
        Assert.EndsWith(" s of real time); saw the door shut.", failure.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_span_without_an_event_steps_all_its_game_time()
    {
        _host.StepSecondsWithout("a bell", () => false, 0.5f);

        Assert.Equal(30, (int)Math.Round(_host.Clock.Seconds / HeadlessHost.DefaultDelta));
    }

    [Fact]
    public void A_span_fails_at_the_frame_its_event_happens_naming_it()
    {
        var failure = Assert.Throws<WaitFailedException>(() =>
            _host.StepSecondsWithout("a bell", () => _host.Clock.Seconds >= 0.199, 1f, () => "one ring"));

        Assert.Equal("Saw a bell after 12 frames (0.2 s of game time); saw one ring.", failure.Message);
        Assert.Equal(12, (int)Math.Round(_host.Clock.Seconds / HeadlessHost.DefaultDelta));
    }
}
