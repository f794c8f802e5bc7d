/*
 * Runs the consent panel inside a started ServiceHost with the real ConsentService, where
 * ConsentPanelTests uses a fake. The test starts the host, opens the overlay and expands the
 * Consent header before it can reach the panel. It then checks the diagnostics, which are there at
 * once, and the consent list, which has to be waited for.
 */
using Vantrel.TesterGUI.Tests.Support;

namespace Vantrel.TesterGUI.Tests.Consent;

public sealed class ConsentServicePanelTests : IDisposable
{
    private readonly ServiceHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void TheDiagnosticsShowTheRunningServicesViewsAndRowsAndTheListNamesTheDevicesConsents()
    {
        _host.Start();
        _host.Open();
        _host.ClickHeader("Consent");
        var panel = _host.Panel("Consent");
        var diagnostics = panel.Section("Diagnostics");

        Assert.Equal(["Service", "Implementation: Vantrel.Privacy.ConsentService", "supportedConsentTypes: All", "",
            "Asked flags", "DidAskForConsent(Legal): False", "DidAskForConsent(AdvertisingIdentifier): False", "",
            "Configured views (consentViewInfos)", "- Legal => Vantrel.Privacy.UsercentricsConsentView",
            "- AdvertisingIdentifier => Vantrel.Privacy.AdvertisingIdentifierConsentView", "",
            "Config (consentTypeViewConfigurations)", "- Legal | autoAsk=True | view='Vantrel.Privacy.UsercentricsConsentView'",
            "- AdvertisingIdentifier | autoAsk=True | view='Vantrel.Privacy.AdvertisingIdentifierConsentView'"], PanelFixture.Lines(diagnostics));

        // Clicked through the view, as a user would do it, and not by calling the panel's method.
        _host.ClickInView(panel.Button("Toggle consents list"));
        // The device's consent platform answers the list from its own thread.
        _host.WaitUntil("the five consents of the device in the list", () => PanelFixture.Lines(panel.Section("Consents")) is ["Loaded: 5", ..],
            () => string.Join(" | ", PanelFixture.Lines(panel.Section("Consents"))));

        var lines = PanelFixture.Lines(panel.Section("Consents"));
        Assert.Equal("Loaded: 5", lines[0]);
        // The four lines skipped are the count, the advertising consent, a blank line and the
        // heading of the legal part. What is left must be the platform's template ids in ordinal
        // order, each granted, so a missing or extra row fails too.
        Assert.Equal(Platform.Android.ConsentPlatform.TemplateIds.Order(StringComparer.Ordinal)
                .Select(id => Platform.Android.ConsentLayerView.TemplateName(id) + " (" + id + ") => Granted"),
            lines.Skip(4));
    }
}
