using System.Diagnostics;
using Vantrel.Advertisements;

namespace Vantrel.CrossPromo.WaterfallSource;

/// <summary>A slice of main-thread work that gives the frame back once it has taken <see cref="Budget"/>.</summary>
internal sealed class FrameShare
{
    /// <summary>How much of one frame the work may take before it goes on in the next.</summary>
    public static readonly TimeSpan Budget = TimeSpan.FromMilliseconds(1);

    private long start = Stopwatch.GetTimestamp();

    /// <summary>Completes at once while the budget lasts; otherwise in a later frame, with a fresh budget.</summary>
    public async ValueTask NextFrameWhenSpent()
    {
        if (Stopwatch.GetElapsedTime(start) < Budget)
            return;
        await MainLoop.NextTurn();
        start = Stopwatch.GetTimestamp();
    }
}
