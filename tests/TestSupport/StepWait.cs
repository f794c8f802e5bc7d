using System.Diagnostics;
using System.Globalization;
using Engine;

namespace TestSupport;

/// <summary>
/// One wait of a stepped engine for a state: frames are stepped until the state holds. It gives up once it has
/// stepped its frames (game time) and waited its patience (real time, for answers from other threads), or at a
/// real-time ceiling whatever the frames; what it saw is kept for the failure.
/// </summary>
internal readonly record struct StepWait(bool Reached, int Frames, float GameSeconds, TimeSpan RealTime)
{
    public static StepWait Run(Func<bool> condition, Action? afterFrame, float deltaSeconds, int maxFrames, TimeSpan patience, TimeSpan ceiling)
    {
        var waited = Stopwatch.StartNew();
        var frame = 0;
        for (; !condition(); frame++)
        {
            if ((frame >= maxFrames && waited.Elapsed >= patience) || waited.Elapsed > ceiling)
                return new StepWait(condition(), frame, frame * deltaSeconds, waited.Elapsed);
            EngineLoop.Step(deltaSeconds);
            afterFrame?.Invoke();
        }

        return new StepWait(true, frame, frame * deltaSeconds, waited.Elapsed);
    }

    public static int FramesIn(float gameSeconds, float deltaSeconds) => (int)Math.Ceiling(gameSeconds / deltaSeconds - 1e-4);

    /// <summary>Fails, naming what should not have happened and when it did, when it was reached.</summary>
    public void ThrowIfReached(string what, Func<string>? seen)
    {
        if (!Reached) return;
        var saw = seen is null ? "" : "; saw " + seen();
        throw new WaitFailedException(string.Create(CultureInfo.InvariantCulture,
            $"Saw {what} after {Frames} frames ({GameSeconds:0.0} s of game time){saw}."));
    }

    /// <summary>Fails, naming what was awaited, how long the wait took and what <paramref name="seen"/> reports, unless the state was reached.</summary>
    public void ThrowUnlessReached(string what, Func<string>? seen)
    {
        if (Reached) return;
        var saw = seen is null ? "" : "; saw " + seen();
        throw new WaitFailedException(string.Create(CultureInfo.InvariantCulture,
            $"Gave up waiting for {what} after {Frames} frames ({GameSeconds:0.0} s of game time, {RealTime.TotalSeconds:0.0} s of real time){saw}."));
    }
}
