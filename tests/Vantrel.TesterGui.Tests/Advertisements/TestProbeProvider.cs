/*
 * Serves the probe unit in tests, supplying the result objects that TestAdProvider's show and
 * close steps work on.
 */
using Vantrel.Advertisements;

namespace Vantrel.TesterGUI.Tests.Advertisements;

public sealed class TestProbeProvider : TestAdProvider<IProbeAdResult>
{
    protected override IProbeAdResult NewResult(string placement) => new ProbeAdResult(placement);
}
