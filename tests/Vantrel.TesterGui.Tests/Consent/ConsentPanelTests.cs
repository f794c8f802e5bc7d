/*
 * Exercises ConsentFoldout, the consent panel of the tester overlay, against a FakeConsents
 * service. Fill builds a panel over the fake and has the PanelFixture show it; a test then clicks
 * buttons or calls the panel, and compares the lines, the status label, the clipboard or the
 * captured logs with literal text. Names of services come from a map held in the static Resources
 * registry, so the constructor registers a known map and Dispose takes it out again. A test that
 * needs another map changes the registry before its panel looks a name up.
 */
using Engine;
using Engine.App;
using Engine.Devices;
using Engine.Logging;
using Engine.UIToolkit;
using Vantrel.Privacy;
using Vantrel.TesterGUI.Tests.Support;

namespace Vantrel.TesterGUI.Tests.Consent;

public sealed class ConsentPanelTests : IDisposable
{
    private readonly PanelFixture _fixture = new();
    private readonly FakeConsents _consents = new();

    public ConsentPanelTests()
    {
        // One line is "id | name", so a-id becomes Alpha here while other ids such as b-id show as
        // NOT PROVIDED. xUnit builds a new instance per test, so this runs before each one.
        Resources.Register(ConsentFoldout.ServiceMapResourcePath, "a-id | Alpha\n");
    }

    public void Dispose()
    {
        // The registry outlives the test instance; an entry left behind would still name a-id
        // Alpha in later tests that expect the shipped map.
        Resources.Unregister(ConsentFoldout.ServiceMapResourcePath);
        _fixture.Dispose();
    }

    /// <summary>
    /// Read anew at each use and cut to whole seconds, so an expected status matches only while the
    /// time is still in the second in which the panel wrote its own stamp.
    /// </summary>
    private static string Clock => Time.UtcNow.ToLocalTime().ToString("HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture);

    private (ConsentFoldout Panel, FoldoutFactory Factory) Fill()
    {
        var panel = new ConsentFoldout(_consents.AsService);
        return (panel, _fixture.Fill(panel));
    }

    private static Foldout Section(VisualElement panel, string title) => panel.Section(title);

    /// <summary>
    /// Looks at direct children only, so labels inside the Consents and Diagnostics sections cannot
    /// be mistaken for the status line.
    /// </summary>
    private static string Status(VisualElement panel) => panel.Children().OfType<Label>().First().text ?? "";

    [Fact]
    public void WithoutAConsentServiceThePanelSaysSoAndOffersNothing()
    {
        // The panel takes a function that yields the service, so a missing service is a null
        // result and not a missing argument.
        var factory = _fixture.Fill(new ConsentFoldout(() => null));

        Assert.Equal(["IConsentService not available."], PanelFixture.Lines(factory.Content));
        Assert.Empty(factory.Content.Query<Button>().ToList());
    }

    [Fact]
    public void TheListShowsTheAdvertisingConsentAndEachLegalOneByIdWithItsName()
    {
        // Added out of order, with an empty id in the middle. The rows come out by id: the empty
        // one, a-id, b-id. Sorting by name would put Alpha first, so the expected lines tell the
        // two orders apart. "Loaded: 4" is one advertising consent plus three legal ones.
        _consents.Legal.AddRange([new(ConsentType.Legal, "b-id", ConsentStatus.Granted), new(ConsentType.Legal, "", ConsentStatus.Denied), new(ConsentType.Legal, "a-id", ConsentStatus.Denied)]);
        _consents.AdvertisingId.Add(new(ConsentType.AdvertisingIdentifier, ConsentStatus.Granted));
        var (_, factory) = Fill();
        Assert.Equal(["Ask for consent (Legal)", "Open consent management", "Toggle consents list", "Copy Legal list"],
            factory.Content.Children().OfType<Button>().Select(b => b.text));
        var section = Section(factory.Content, "Consents");
        // Until the first toggle the section is closed and holds a single hint line, although the
        // service already has consents.
        Assert.Equal((false, "Press 'Toggle consents list' to load."), (section.value, PanelFixture.Lines(section).Single()));

        _fixture.Click(factory.Content, "Toggle consents list");

        Assert.True(section.value);
        Assert.Equal(["Loaded: 4", "Advertising Identifier: Granted", "", "Legal: Service Name (Template ID)",
            "NOT PROVIDED (<no-id>) => Denied", "Alpha (a-id) => Denied", "NOT PROVIDED (b-id) => Granted"], PanelFixture.Lines(section));
        Assert.Equal(FontStyle.Bold, section.Children().OfType<Label>().First().style.fontStyle.value);
        Assert.Equal("Last refresh: " + Clock, Status(factory.Content));

        // The same button closes the section again.
        _fixture.Click(factory.Content, "Toggle consents list");
        Assert.False(section.value);
    }

    [Fact]
    public void WithoutConsentsTheListSaysSo()
    {
        var (panel, factory) = Fill();
        panel.ToggleConsentsList();

        Assert.Equal(["Loaded: 0", "Advertising Identifier: —", "", "Legal: Service Name (Template ID)", "— (no legal consents returned)"],
            PanelFixture.Lines(Section(factory.Content, "Consents")));
    }

    /// <summary>
    /// Each row gives a map, an id and the text expected. The first bar splits a line, so "x|a|b"
    /// names x "a|b"; blanks around both halves and a carriage return are dropped; of two lines for
    /// one id the later wins; a line with an empty half or no bar names nothing. A null id is
    /// looked up as &lt;no-id&gt;, which a map line can name.
    /// </summary>
    [Theory]
    [InlineData("x|Ex", "x", "Ex (x)")]
    [InlineData("  x  |  Ex Two  \r\n", "x", "Ex Two (x)")]
    [InlineData("x|Ex\r\nx|Later", "x", "Later (x)")]
    [InlineData("x|a|b", "x", "a|b (x)")]
    [InlineData("|Ex", "x", "NOT PROVIDED (x)")]
    [InlineData("x|", "x", "NOT PROVIDED (x)")]
    [InlineData("x |  ", "x", "NOT PROVIDED (x)")]
    [InlineData("x Ex", "x", "NOT PROVIDED (x)")]
    [InlineData("# x|Ex", "x", "NOT PROVIDED (x)")]
    [InlineData("<no-id>|Unnamed", null, "Unnamed (<no-id>)")]
    [InlineData("x|Ex", "", "NOT PROVIDED (<no-id>)")]
    public void TheServiceMapNamesAnIdFromItsLines(string map, string? serviceId, string formatted)
    {
        // Takes the place of the constructor's map and must come before FormatService, which works
        // without any consent service.
        Resources.Register(ConsentFoldout.ServiceMapResourcePath, map);

        Assert.Equal(formatted, new ConsentFoldout(() => null).FormatService(serviceId));
    }

    [Fact]
    public void WithoutTheMapResourceOneWarningIsLoggedAndNoServiceIsNamed()
    {
        // An empty map is reported like an absent one. Two different ids are formatted below, yet
        // one warning is expected, so a failed load must not be reported again at each lookup.
        Resources.Register(ConsentFoldout.ServiceMapResourcePath, "");
        var panel = new ConsentFoldout(() => null);

        Assert.Equal("NOT PROVIDED (a-id)", panel.FormatService("a-id"));
        Assert.Equal("NOT PROVIDED (b-id)", panel.FormatService("b-id"));
        Assert.Equal(1, _fixture.Logs.Count(LogType.Warning));
        Assert.True(_fixture.Logs.Contains(LogType.Warning, "[ConsentFoldout] Service map not found or empty: Resources/TesterGUIFoldouts/consent_service.map"));
    }

    [Fact]
    public void TheShippedMapNamesEveryTemplateIdTheConsentPlatformAsksFor()
    {
        // With the test map gone, the path leads to the map shipped with the panel. A template id
        // added to the platform without a line in that map fails here.
        Resources.Unregister(ConsentFoldout.ServiceMapResourcePath);
        var panel = new ConsentFoldout(() => null);

        foreach (var id in Platform.Android.ConsentPlatform.TemplateIds)
            Assert.Equal(Platform.Android.ConsentLayerView.TemplateName(id) + " (" + id + ")", panel.FormatService(id));
    }

    [Fact]
    public void CopyingWhileTheListIsClosedOnlySaysToOpenIt()
    {
        // A known text beforehand shows that the refused copy leaves the clipboard alone rather
        // than emptying it.
        Clipboard.Text = "before";
        var (_, factory) = Fill();

        _fixture.Click(factory.Content, "Copy Legal list");

        Assert.Equal("before", Clipboard.Text);
        Assert.Equal("Expand 'Consents' first to copy the Legal list.", Status(factory.Content));
    }

    [Fact]
    public void TheCopiedLegalListNamesEachConsentAndListsEachUnnamedIdOnceSorted()
    {
        // c-id occurs twice with different statuses and one id is null. Both c-id rows are copied,
        // in the order the service gave them, but the closing list of unnamed ids has c-id once.
        // a-id is missing from that list because the map names it.
        _consents.Legal.AddRange([new(ConsentType.Legal, "z-id", ConsentStatus.Denied), new(ConsentType.Legal, "a-id", ConsentStatus.Granted),
            new(ConsentType.Legal, "c-id", ConsentStatus.Granted), new(ConsentType.Legal, null, ConsentStatus.Unknown), new(ConsentType.Legal, "c-id", ConsentStatus.Denied)]);
        var (panel, factory) = Fill();
        panel.ToggleConsentsList();

        _fixture.Click(factory.Content, "Copy Legal list");

        var stamp = Time.UtcNow.ToLocalTime().ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(
            "Legal consents (5) @ " + stamp + "\n" +
            "NOT PROVIDED (<no-id>) => Unknown\nAlpha (a-id) => Granted\nNOT PROVIDED (c-id) => Granted\nNOT PROVIDED (c-id) => Denied\nNOT PROVIDED (z-id) => Denied\n" +
            "\nNOT PROVIDED ids:\n- <no-id>\n- c-id\n- z-id\n",
            Clipboard.Text);
        Assert.Equal("Copied Legal list: " + Clock, Status(factory.Content));
    }

    [Fact]
    public void AFailingDialogIsLoggedAndAReportedFailureShowsInTheDiagnostics()
    {
        // Makes the fake return a faulted task, so the failure reaches the panel when it awaits
        // the dialog and not as an exception from the click.
        _consents.DialogFailure = new InvalidOperationException("no view");
        var (_, factory) = Fill();
        var diagnostics = Section(factory.Content, "Diagnostics");
        // The n/a entries belong to details FakeConsents does not declare. The True and False come
        // from its DidAskForConsent, which answers true for Legal alone.
        Assert.Equal(["Service", "Implementation: " + _consents.AsService().GetType().FullName, "supportedConsentTypes: n/a", "",
            "Asked flags", "DidAskForConsent(Legal): True", "DidAskForConsent(AdvertisingIdentifier): False", "",
            "Configured views (consentViewInfos)", "— n/a", "", "Config (consentTypeViewConfigurations)", "— n/a"], PanelFixture.Lines(diagnostics));

        _fixture.Click(factory.Content, "Ask for consent (Legal)");
        // Gives the engine two steps after the click before the log is read, as the error is
        // reported from an asynchronous call.
        _fixture.Engine.Step(2);
        Assert.True(_fixture.Logs.Contains(LogType.Error, "[ConsentFoldout] AskForConsentAsync(Legal) failed: no view"));

        // The section is opened before the event is raised, and its lines are read again
        // afterwards to find the new entry.
        diagnostics.value = true;
        _consents.Fail("Unable to ask for consent.");
        Assert.Contains("Last AskForConsentFailed: Unable to ask for consent.", PanelFixture.Lines(diagnostics));
    }

    [Fact]
    public void AfterCloseAndReopenOneStatusChangeRedrawsTheListOnce()
    {
        var panel = new ConsentFoldout(_consents.AsService);
        var first = _fixture.Fill(panel);
        // The first showing is ended properly, but the second is replaced by the third without
        // being ended. Neither route may leave an extra listener on the service.
        PanelFixture.EndShowing(first);
        var second = _fixture.Fill(panel);
        var third = _fixture.Fill(panel);
        panel.ToggleConsentsList();
        // Taken after the toggle, which reads the legal list itself, so the difference counts just
        // the reads caused by the change.
        var reads = _consents.LegalReads;

        _consents.Change("a-id", ConsentStatus.Granted);

        // One listener per event remains after three showings. Change raises two events, yet the
        // list is read once more, not twice. The second showing still has its hint line, so the
        // redraw went to the third.
        Assert.Equal((1, 1), (_consents.StatusListeners, _consents.FailureListeners));
        Assert.Equal(reads + 1, _consents.LegalReads);
        Assert.Contains("Alpha (a-id) => Granted", PanelFixture.Lines(Section(third.Content, "Consents")));
        Assert.Equal("Press 'Toggle consents list' to load.", PanelFixture.Lines(Section(second.Content, "Consents")).Single());
        PanelFixture.EndShowing(third);
        Assert.Equal((0, 0), (_consents.StatusListeners, _consents.FailureListeners));
    }
}
