/*
 * Steps a headless engine by chosen frame lengths and checks the clocks and the number of fixed
 * updates that result. Time is static, so each test has its own host and starts from a fresh run.
 * FixedCounter is the probe: it counts its FixedUpdate calls and notes the delta seen in each.
 */
using TestSupport;

namespace Engine.Tests.Timing;

public sealed class TimeTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void ScaledAndUnscaledClocksAdvanceByTheFrameDelta()
    {
        // At half scale, four frames of 0.1 s give a delta of 0.05 and a game time of 0.2, while
        // the unscaled clocks reach 0.4.
        Time.TimeScale = 0.5f;
        _host.Step(4, 0.1f);
        Assert.Equal(4, Time.FrameCount);
        Assert.Equal(0.05f, Time.DeltaTime, 5);
        Assert.Equal(0.1f, Time.UnscaledDeltaTime, 5);
        Assert.Equal(0.2f, Time.GameTime, 4);
        Assert.Equal(0.4f, Time.UnscaledTime, 4);
        Assert.Equal(0.4f, Time.RealtimeSinceStartup, 4);

        // Scale zero stops game time at 0.2, but real time goes on by three more frames, from 0.4
        // to 0.7.
        Time.TimeScale = 0;
        _host.Step(3, 0.1f);
        Assert.Equal(0f, Time.DeltaTime);
        Assert.Equal(0.2f, Time.GameTime, 4);
        Assert.Equal(0.7f, Time.RealtimeSinceStartup, 4);
    }

    /// <summary>
    /// With a fixed step of 0.02 s, a 0.05 s frame holds two steps and leaves 0.01 over, and a 0.01
    /// s frame holds none. A 0.3 s frame would hold fifteen, but the cap allows eight.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 1f, 1)]
    [InlineData(0.05f, 1f, 2)]
    [InlineData(0.01f, 1f, 0)]
    [InlineData(0.02f, 0f, 0)]
    [InlineData(0.3f, 1f, 8)]
    public void FixedStepsFollowTheAccumulatorUpToTheCap(float frame, float scale, int firstFrameSteps)
    {
        var probe = new GameObject("probe").AddComponent<FixedCounter>();
        Time.TimeScale = scale;
        _host.Step(1, frame);
        Assert.Equal(firstFrameSteps, probe.Steps);
        Assert.All(probe.SeenDeltas, d => Assert.Equal(Time.FixedDeltaTime, d));
    }

    [Fact]
    public void FixedStepsKeepPaceWithGameTimeOverManyFrames()
    {
        var probe = new GameObject("probe").AddComponent<FixedCounter>();
        _host.Step(60, 1f / 60f);
        // Sixty frames make one second, or fifty steps of 0.02 s; float rounding may leave the
        // last step still pending, so 49 is accepted too.
        Assert.InRange(probe.Steps, 49, 50);
        Assert.Equal(probe.Steps * 0.02f, Time.FixedTime, 3);
    }

    [Fact]
    public void LongStallIsClampedToTheMaximumDelta()
    {
        // The stall shortens what the game sees as the frame's delta, but the real-time clock
        // still takes the full five seconds.
        _host.Step(1, 5f);
        Assert.Equal(Time.MaximumDeltaTime, Time.DeltaTime, 5);
        Assert.Equal(5f, Time.RealtimeSinceStartup, 4);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(-1f)]
    public void AnUnusableTimeScaleIsRefusedAndFixedStepsGoOn(float scale)
    {
        var probe = new GameObject("probe").AddComponent<FixedCounter>();
        // Setting a valid scale first shows that a refused value leaves the earlier one in force.
        Time.TimeScale = 2f;

        Assert.Throws<ArgumentOutOfRangeException>(() => Time.TimeScale = scale);
        _host.Step(3, 0.02f);

        Assert.Equal(2f, Time.TimeScale);
        // Three frames of 0.02 s at scale 2 make 0.12 s of game time, which is six fixed steps.
        Assert.Equal(6, probe.Steps);
    }

    private sealed class FixedCounter : Behaviour
    {
        public int Steps { get; private set; }
        public List<float> SeenDeltas { get; } = new();

        protected internal override void FixedUpdate()
        {
            Steps++;
            // During FixedUpdate, DeltaTime must read as the fixed step and not as the frame's
            // length, which the theory above compares for each call.
            SeenDeltas.Add(Time.DeltaTime);
        }
    }
}
