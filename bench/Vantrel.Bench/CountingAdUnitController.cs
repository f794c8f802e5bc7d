/*
 * Satisfies the ad unit interface without queues or ads, keeping just a running total of the
 * waterfall entries it receives.
 */
using Vantrel.CrossPromo;

namespace Vantrel.Bench;

/// <summary>A unit controller that only counts the entries handed to it.</summary>
internal sealed class CountingAdUnitController : IAdUnitController
{
    public int Entries { get; private set; }

    public bool IsAvailable => Entries > 0;

    public void Initialize()
    {
    }

    public void Deinitialize()
    {
    }

    public IAd? GetAdForPlacement(string placement) => null;

    /// <summary>
    /// Adds to the total rather than replacing it, so repeated hand-overs accumulate and an empty
    /// list changes nothing.
    /// </summary>
    public void SetWaterfallsData(List<WaterfallEntry> entries) => Entries += entries.Count;

    public bool IsAdAvailableForPlacement(string placement) => false;

    public void AdvanceQueue(string placement)
    {
    }
}
