/*
 * Result object of the probe ad unit, built for a placement by both ProbeController and
 * TestProbeProvider.
 */
using Vantrel.Advertisements;

namespace Vantrel.TesterGUI.Tests.Advertisements;

public class ProbeAdResult : AdResultBase, IProbeAdResult
{
    public ProbeAdResult(string? placement)
        : base(placement)
    {
    }
}
