/*
 * Checks that animated icons do not hold up the main thread, in two parts on one headless SDK
 * host. The first part decodes a generated GIF once and times only the conversion of its frames to
 * textures. The second creates several icon displays from files and steps the engine at a real 60
 * frames per second until all have loaded and cycled for a while. The median round and the longest
 * frame are each checked against the same bar, and Run returns true only if both pass.
 */
using System.Diagnostics;
using Engine;
using Engine.Assets;
using Vantrel.CrossPromo;

namespace Vantrel.Bench;

/// <summary>
/// Animated interactive icons: the main-thread time of turning the 60 decoded frames of a 128-pixel GIF into
/// textures, and the longest frame while four such icons load (decoding on worker threads) and cycle, with the SDK
/// running headless and frames paced at 60 per second.
/// </summary>
internal static class AnimatedIconsBenchmark
{
    private const int Frames = 60;
    private const int Size = 128;
    private const int Icons = 4;
    /// <summary>
    /// An odd count, so index 10 of the sorted times is the exact middle.
    /// </summary>
    private const int Rounds = 21;
    private const int CyclingFrames = 120;
    private const double FrameBarMilliseconds = 16.7;
    private const double FrameSeconds = 1.0 / 60;
    /// <summary>
    /// Limits the loading and the cycling together; 120 paced cycling frames take about 2 seconds
    /// of it.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    public static bool Run()
    {
        using var host = new BenchSdkHost(windowed: false, "Animated icons bench");
        var engineHost = Core.GetService<IEngineHostService>() ?? throw new InvalidOperationException("The engine host did not start.");
        var gif = Gif();

        // Decoded once outside the stopwatch, since only the texture conversion is being timed.
        var decoded = GifDecoder.DecodeAll(gif);
        var times = new double[Rounds];
        for (var round = 0; round < Rounds; round++)
        {
            var stopwatch = Stopwatch.StartNew();
            // ToList forces the lazy Select to run here; without it the conversion would happen
            // after the stopwatch was read.
            var textures = decoded.Select(frame => new DisplayFrame(frame.DelayMilliseconds, frame.ToTexture())).ToList();
            times[round] = stopwatch.Elapsed.TotalMilliseconds;
            // Textures are destroyed after the time is taken, so clean-up is not counted and
            // rounds do not pile up textures.
            foreach (var frame in textures)
                EngineObject.Destroy(frame.texture);
        }

        Array.Sort(times);
        var directory = Directory.CreateTempSubdirectory("icons-bench-").FullName;
        try
        {
            var displays = new List<IconDisplay>();
            var frameTimes = new List<double>();
            for (var i = 0; i < Icons; i++)
            {
                var path = Path.Combine(directory, $"icon{i}.gif");
                File.WriteAllBytes(path, gif);
                // The constructor runs on this thread too, so its time counts as a frame when
                // looking for the longest.
                var frame = Stopwatch.StartNew();
                displays.Add(new IconDisplay(engineHost, $"icon-{i}", path, _ => { }));
                frameTimes.Add(frame.Elapsed.TotalMilliseconds);
            }

            var waited = Stopwatch.StartNew();
            var cycled = 0;
            while (cycled < CyclingFrames)
            {
                if (waited.Elapsed > Patience)
                    throw new InvalidOperationException("The animated icons never loaded.");
                var frame = Stopwatch.StartNew();
                EngineLoop.Step((float)FrameSeconds);
                frameTimes.Add(frame.Elapsed.TotalMilliseconds);
                // A frame counts towards cycling only once all four icons hold all 60 frames;
                // slower loading adds frames to frameTimes but does not shorten the cycling.
                if (displays.All(display => display.Frames.Count == Frames))
                    cycled++;
                // Sleeps off the rest of the 1/60 s after the frame time is recorded; a frame that
                // overran gets no sleep.
                var rest = FrameSeconds - frame.Elapsed.TotalSeconds;
                if (rest > 0)
                    Thread.Sleep(TimeSpan.FromSeconds(rest));
            }

            foreach (var display in displays)
                display.Dispose();
            var longest = frameTimes.Max();
            Console.WriteLine($"Animated icons: {Frames} frames of {Size}x{Size} into textures, median of {Rounds} rounds {times[Rounds / 2]:F2} ms on the main thread; " +
                $"longest frame {longest:F2} ms over {frameTimes.Count} frames while {Icons} icons loaded and cycled (both must stay under {FrameBarMilliseconds} ms)");
            // The single & evaluates both sides, so the second bar is recorded even when the first
            // is missed.
            return Bars.Under("Animated icons, median round on the main thread", times[Rounds / 2], FrameBarMilliseconds)
                & Bars.Under("Animated icons, longest frame while loading and cycling", longest, FrameBarMilliseconds);
        }
        finally
        {
            Directory.Delete(directory, recursive: true);
        }
    }

    // Each frame a different band of colour, so no two frames are alike.
    private static byte[] Gif()
    {
        var frames = new List<(byte[], int)>(Frames);
        for (var f = 0; f < Frames; f++)
        {
            var indices = new byte[Size * Size];
            // Bands 16 pixels wide step through the eight palette entries and shift by 4 pixels a
            // frame: column 20 in frame 3 gives (20 + 12) / 16 % 8 = 2.
            for (var i = 0; i < indices.Length; i++)
                indices[i] = (byte)(((i % Size) + f * 4) / 16 % 8);
            frames.Add((indices, 4));
        }
        return CrossPromoDemoServer.GifEncoder.Encode(Size, Size, [0x102030, 0x3A8FD9, 0xFFFFFF, 0xFF7F66, 0x4CAF50, 0xFFB347, 0x2B1E4A, 0x1D4E5F], frames);
    }
}
