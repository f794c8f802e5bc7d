/*
 * Clicks the ad inspector button in the Google Mobile Ads panel and expects a notice from the
 * simulated device. Two engine steps after the click give the request time to get there.
 */
using Vantrel.TesterGUI.Tests.Support;

namespace Vantrel.TesterGUI.Tests.GoogleMobileAds;

public sealed class GoogleMobileAdsPanelTests : IDisposable
{
    private readonly ServiceHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void OpenAdInspectorOpensTheSdksInspector()
    {
        _host.Start();
        _host.Open();
        _host.ClickHeader("Google Mobile Ads");

        _host.ClickInView(_host.Panel("Google Mobile Ads").Button("Open Ad Inspector"));
        _host.Engine.Step(2);

        Assert.Contains("Would open the Google ads inspector", _host.Device.Notices.History);
    }
}
