using Engine.Logging;
using TestSupport;

namespace Engine.Tests.Core;

public sealed class LongRunTests : IDisposable
{
    public const int Frames = 100_000;

    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_hundred_thousand_frames_of_walking_agents_among_colliders_run_without_a_fault()
    {
        var scene = WanderingScene.Build(colliderCount: 300, agentCount: 20, seed: 3);

        _host.Step(Frames);

        Assert.Equal(Frames, Time.FrameCount);
        Assert.Equal(HeadlessHost.DefaultWallClockStart.AddSeconds(Frames * (double)HeadlessHost.DefaultDelta), Time.UtcNow, TimeSpan.FromMilliseconds(50));
        Assert.DoesNotContain(_host.Logs.Entries, e => e.Type is LogType.Error or LogType.Exception);
        // Over half an hour of walking every agent keeps arriving and finding new places to go, and none leaves
        // the island (one that stopped a hair beyond its stopping distance once waited there for good).
        Assert.All(scene.Wanderers, w =>
        {
            Assert.InRange(w.Paths, 20, int.MaxValue);
            Assert.True(w.Agent!.IsOnNavMesh, $"{w.Name} left the surface at {w.Transform.Position}");
        });
    }
}
