/*
 * Checks how Time.UtcNow follows a stepped clock and a real one. The stepped tests advance
 * HeadlessHost with StepSeconds and move the wall clock with Time.ShiftWallClock; the last starts
 * the engine loop again on a RealClock.
 */
using TestSupport;

namespace Engine.Tests.Timing;

public sealed class WallClockTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Stepped_time_moves_the_wall_clock_by_as_much_whatever_the_time_scale()
    {
        Assert.Equal(HeadlessHost.DefaultWallClockStart, Time.UtcNow);
        Time.TimeScale = 0f;

        // 600 steps of one second give the ten minutes expected below, although the time scale is
        // zero.
        _host.StepSeconds(600f, deltaSeconds: 1f);

        Assert.Equal(HeadlessHost.DefaultWallClockStart.AddMinutes(10), Time.UtcNow);
        Assert.Equal(DateTimeKind.Utc, Time.UtcNow.Kind);
    }

    [Fact]
    public void The_seam_moves_it_forwards_and_backwards_and_a_restart_carries_on_from_there()
    {
        _host.StepSeconds(60f, deltaSeconds: 1f);
        Time.ShiftWallClock(TimeSpan.FromHours(5));
        Time.ShiftWallClock(TimeSpan.FromMinutes(-30));
        var before = Time.UtcNow;
        // One minute stepped, plus five hours, less thirty minutes, is 4 h 31 min past the start.
        Assert.Equal(HeadlessHost.DefaultWallClockStart + TimeSpan.FromMinutes(1) + TimeSpan.FromHours(4.5), before);

        _host.Restart();
        Assert.Equal(before, Time.UtcNow);
        _host.StepSeconds(2f, deltaSeconds: 1f);
        Assert.Equal(before.AddSeconds(2), Time.UtcNow);
    }

    [Fact]
    public void Behind_the_real_clock_it_reads_the_system_time()
    {
        EngineLoop.Start(_host.Options with { Clock = new RealClock() });
        // Five seconds either way absorb the time between the two clock reads.
        Assert.InRange(Time.UtcNow, DateTime.UtcNow.AddSeconds(-5), DateTime.UtcNow.AddSeconds(5));
        Time.ShiftWallClock(TimeSpan.FromDays(1));
        Assert.InRange(Time.UtcNow, DateTime.UtcNow.AddDays(1).AddSeconds(-5), DateTime.UtcNow.AddDays(1).AddSeconds(5));
    }
}
