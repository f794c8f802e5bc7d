using System.Diagnostics;
using System.Globalization;
using TestSupport;

namespace Engine.Bench;

/// <summary>Frames per second of the long headless run the tests make: 20 walking agents among 300 colliders, as fast as it steps.</summary>
public static class LongRunBench
{
    private const int Frames = 100_000;

    public static void Run()
    {
        using var host = new HeadlessHost();
        var scene = WanderingScene.Build(colliderCount: 300, agentCount: 20, seed: 3);
        var watch = Stopwatch.StartNew();
        host.Step(Frames);
        watch.Stop();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"long headless run: {Frames} frames of 20 walking agents among 300 colliders in {watch.Elapsed.TotalSeconds:F1} s = " +
            $"{Frames / watch.Elapsed.TotalSeconds:F0} frames/s; {scene.Paths} paths planned"));
    }
}
