/*
 * Gives banner tests a provider they drive by hand: TestAdProvider runs the states and this class
 * supplies the result.
 */
using Vantrel.Advertisements;

namespace Vantrel.TesterGUI.Tests.Advertisements;

public sealed class TestBannerProvider : TestAdProvider<IBannerAdResult>
{
    protected override IBannerAdResult NewResult(string placement) => new BannerAdResult(placement);
}
