/*
 * Tests the module version panel and the online check behind it, with a loopback HTTP server in
 * the backend's place. A test maps a reply, fills the panel with chosen modules, presses the
 * button through Check and then reads the button, the module boxes, the clipboard or the recorded
 * request. The server address and time-out are static settings of VersionChecker, so the
 * constructor points the address at the loopback server and Dispose puts both back.
 */
using System.Text;
using Engine;
using Engine.Devices;
using Engine.Logging;
using Engine.UIToolkit;
using TestSupport;
using Vantrel.TesterGUI.Tests.Support;

namespace Vantrel.TesterGUI.Tests.ModuleVersions;

public sealed class ModuleVersionsTests : IDisposable
{
    /// <summary>
    /// Serves as the button's lookup key, so it must equal the text the panel shows before a check.
    /// </summary>
    private const string Idle = "Check online for updates";

    private readonly PanelFixture _fixture = new();
    private readonly LoopbackHttpServer _server = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the configured address and
    /// not the loopback one.
    /// </summary>
    private readonly Uri _configuredServer = VersionChecker.ServerUrl;
    private readonly TimeSpan _configuredTimeout = VersionChecker.RequestTimeout;

    public ModuleVersionsTests()
    {
        VersionChecker.ServerUrl = new Uri(_server.BaseUrl);
    }

    public void Dispose()
    {
        // Static settings survive the test, so both are put back even though only some tests
        // change the time-out.
        VersionChecker.ServerUrl = _configuredServer;
        VersionChecker.RequestTimeout = _configuredTimeout;
        _server.Dispose();
        _fixture.Dispose();
    }

    private static CoreModuleData Module(string id, string version, string displayName, string stream = "public") =>
        new() { id = id, version = version, displayName = displayName, subscriptionStream = stream };

    /// <summary>
    /// Labels that are hidden are left out, so the result is what a user would read in the box.
    /// </summary>
    private static List<string> BoxLines(VisualElement box) =>
        box.Query<Label>().Where(l => l.resolvedStyle.display != DisplayStyle.None).Select(l => l.text ?? "").ToList();

    /// <summary>
    /// With a single module the first value box is that module's box, which the tests keep in order
    /// to watch it change.
    /// </summary>
    private (FoldoutFactory Factory, VisualElement Box) FillCore()
    {
        var factory = _fixture.Fill(new ModuleInfoFoldout(() => [Module("core", "1.0.0", "Core")]));
        return (factory, factory.Content.Query(className: UIStyles.valueBoxClass).First());
    }

    /// <summary>Presses the request button and steps until its text no longer says it waits.</summary>
    private Button Check(VisualElement panel)
    {
        // Held before the click because its text changes and the lookup by text would then fail.
        var button = panel.Button(Idle);
        _fixture.Click(panel, Idle);
        // A usable reply hides the button instead of giving it a new text, so either change ends
        // the wait.
        _fixture.Engine.WaitForAnswer("the module report's answer", () => button.text != "Awaiting response...." || button.style.display == DisplayStyle.None, () => $"the button reads \"{button.text}\"");
        return button;
    }

    /// <summary>
    /// Builds a reply with one entry. The newest version's release lies daysApart days after the
    /// current one's. Details go into the JSON unescaped, so they must not contain quotes or
    /// backslashes; null becomes a JSON null.
    /// </summary>
    private static LoopbackResponse Reply(int status, string? details, int newer, int daysApart, string moduleId = "core") =>
        LoopbackResponse.Text($$"""
            {"entries": [{"moduleId": "{{moduleId}}", "currentStream": "public", "currentVersion": "1.0.0",
              "currentVersionReleaseDate": "2026-01-01T00:00:00", "latestNewerPublicVersion": "1.4.0",
              "latestNewerPublicVersionReleaseDate": "{{new DateTime(2026, 1, 1).AddDays(daysApart):yyyy-MM-ddTHH:mm:ss}}",
              "newerPublicVersionsCount": {{newer}}, "status": {{status}}, "statusDetails": {{(details is null ? "null" : "\"" + details + "\"")}}}]}
            """, "application/json");

    [Theory]
    [InlineData("ads", "2.3.1/beta", "Ads", "public", "ads 2.3.1", "Ads : 2.3.1")]
    [InlineData("cp", "1.0.0", "Cross promo", "alpha", "cp 1.0.0 / alpha", "Cross promo : 1.0.0 / alpha")]
    [InlineData("odd", "nightly", "Odd", "public", "odd 0.0.0", "Odd : 0.0.0")]
    [InlineData("deep", "1.2.3.4.5", "Deep", "studio", "deep 1.2.3.4 / studio", "Deep : 1.2.3.4 / studio")]
    public void EachModuleShowsItsIdVersionAndOtherStreamAndTheCopiedListNamesIt(string id, string version, string name, string stream, string value, string copiedLine)
    {
        // The version is cut to its numeric part: "2.3.1/beta" shows as 2.3.1, five parts are cut
        // to four, and "nightly" becomes 0.0.0. The stream is added only when it is not "public".
        var factory = _fixture.Fill(new ModuleInfoFoldout(() => [Module("core", "1.0.0", "Core"), Module(id, version, name, stream)]));

        var boxes = factory.Content.Query(className: UIStyles.valueBoxClass).ToList();
        Assert.Equal(["Core", "core 1.0.0"], BoxLines(boxes[0]));
        Assert.Equal([name, value], BoxLines(boxes[1]));
        Assert.NotNull(boxes[1].Q<Button>(className: UIStyles.valueCopyClass));
        _fixture.Click(factory.Content, "Copy versions to clipboard");
        // The copied list uses display names where the box shows ids, and each line ends with a
        // newline.
        Assert.Equal("Core Module Versions:\nCore : 1.0.0\n" + copiedLine + "\n", Clipboard.Text);
        Assert.Contains("Module versions Copied to clipboard:\n", _fixture.Logs.Messages);
    }

    [Fact]
    public void TheReportCarriesEveryModuleRawInTheBackendLayout()
    {
        // The reply must be mapped before the click, because the request goes out as soon as the
        // button is pressed.
        _server.Map(VersionChecker.APIRoute, LoopbackResponse.Text("""{"entries": []}""", "application/json"));
        var factory = _fixture.Fill(new ModuleInfoFoldout(() => [Module("ads", "2.3.1/beta", "Ads"), Module("cp", "1.0.0", "Cross promo", "alpha")]));

        Check(factory.Content);

        var request = Assert.Single(_server.Requests);
        Assert.Equal(("POST", VersionChecker.APIRoute), (request.Method, request.Path));
        Assert.StartsWith("application/json", request.Header("Content-Type"), StringComparison.Ordinal);
        // Compared byte for byte, so spacing and key order are part of the contract. The version
        // goes out as "2.3.1/beta", not in the shortened form the panel shows.
        Assert.Equal(
            Encoding.UTF8.GetBytes("{\"entries\": [\n{\n\t\"moduleId\": \"ads\",\n\t\"version\": \"2.3.1/beta\",\n\t\"stream\": \"public\"\n},\n" +
                                   "{\n\t\"moduleId\": \"cp\",\n\t\"version\": \"1.0.0\",\n\t\"stream\": \"alpha\"\n}\n]}"),
            request.Body);
    }

    [Fact]
    public void AQuoteInAModuleTextIsEscapedSoTheReportStaysOneDocument()
    {
        // BuildReport is called directly, as no server is needed to look at the text.
        var body = VersionChecker.BuildReport([Module("x\"y", "1.0\", \"stream\": \"evil", "X", "a\\b\n")]);

        Assert.Equal("{\"entries\": [\n{\n\t\"moduleId\": \"x\\\"y\",\n\t\"version\": \"1.0\\\", \\\"stream\\\": \\\"evil\",\n\t\"stream\": \"a\\\\b\\n\"\n}\n]}", body);
        // Parsing the text back shows that the quotes inside the version stay within its value:
        // the entry still has three properties, and the stream is the module's own.
        var entry = System.Text.Json.JsonDocument.Parse(body).RootElement.GetProperty("entries")[0];
        Assert.Equal(["moduleId", "version", "stream"], entry.EnumerateObject().Select(p => p.Name));
        Assert.Equal("1.0\", \"stream\": \"evil", entry.GetProperty("version").GetString());
    }

    /// <summary>
    /// The age is counted in whole weeks and appears from five on: 35 days give 5, 40 days also
    /// give 5, while 30 and 34 days add no age. With no newer version the line about being behind
    /// is missing.
    /// </summary>
    [Theory]
    [InlineData(0, null, 0, 0, "Core [1.0.0] (No known major issues)", "", "")]
    [InlineData(0, null, 2, 35, "Core [1.0.0] (No known major issues)", "Module is 2 versions behind (5 weeks older than newest) ", "")]
    [InlineData(2, "Deprecated", 3, 40, "Core", "Deprecated|Module is 3 versions behind (5 weeks older than newest) ", "warning")]
    [InlineData(1, null, 1, 30, "Core", "|Module is 1 versions behind", "warning")]
    [InlineData(3, "Broken", 0, 0, "Core", "Broken", "error")]
    [InlineData(7, "Look here", 1, 34, "Core", "Look here|Module is 1 versions behind", "details")]
    public void AReplyEntryMarksItsModuleBoxInPlace(int status, string? details, int newer, int daysApart, string caption, string added, string colour)
    {
        _server.Map(VersionChecker.APIRoute, Reply(status, details, newer, daysApart));
        var (factory, box) = FillCore();

        var button = Check(factory.Content);

        Assert.Equal(DisplayStyle.None, button.style.display);
        // The first label is the caption and the second the value, which is hidden once a verdict
        // arrives. Whatever the reply adds follows from the third label on.
        var labels = box.Query<Label>().ToList();
        Assert.Equal(caption, labels[0].text);
        Assert.Equal(DisplayStyle.None, labels[1].style.display);
        Assert.Equal(added, string.Join("|", labels.Skip(2).Select(l => l.text)));
        var copy = box.Q<Button>(className: UIStyles.valueCopyClass)!;
        // Only status 0 drops the copy button and dims the box to 0.4, so modules that need
        // attention stand out.
        Assert.Equal(status == 0, copy.style.display == DisplayStyle.None);
        Assert.Equal(status == 0 ? 0.4f : 1f, box.style.opacity.value);
        if (colour.Length > 0)
        {
            // Statuses 1 and 2 carry the warning colour, 3 the error colour, and the unlisted 7
            // falls through to the details colour. The first added label is the one checked, even
            // when its text is blank.
            var expected = colour switch { "warning" => ModuleInfoFoldout.WarningColor, "error" => ModuleInfoFoldout.ErrorColor, _ => ModuleInfoFoldout.DetailsColor };
            Assert.Equal(expected, labels[2].style.color.value);
        }
    }

    [Fact]
    public void AnEntryForAModuleNotInstalledChangesNothing()
    {
        _server.Map(VersionChecker.APIRoute, Reply(3, "Broken", 2, 40, moduleId: "elsewhere"));
        var (factory, box) = FillCore();

        var button = Check(factory.Content);

        // The reply itself was usable, so the button goes away although no box matched.
        Assert.Equal(DisplayStyle.None, button.style.display);
        Assert.Equal(["Core", "core 1.0.0"], box.Query<Label>().Select(l => l.text ?? "").ToList());
        Assert.NotEqual(DisplayStyle.None, box.Query<Label>().ToList()[1].style.display);
    }

    /// <summary>
    /// Each row builds its reply from the gate that the running test hands in, because the time-out
    /// row needs one to hold the response back. A null log text means that no error may be logged.
    /// </summary>
    public static TheoryData<string, Func<LoopbackGate, LoopbackResponse>, string, string?> Failures => new()
    {
        { "error status", _ => LoopbackResponse.Status(500, "backend down"), "No response", "Installer api returned a response with status : InternalServerError" },
        { "status without a name", _ => LoopbackResponse.Status(599, "odd"), "No response", "Installer api returned a response with status : 599" },
        { "unparsable", _ => LoopbackResponse.Text("{\"entries\": [", "application/json"), "No response", "[ModuleVersionChecker] Exception while deserializing response :" },
        { "null body", _ => LoopbackResponse.Text("null", "application/json"), "No response", "No response from installer backend." },
        { "time-out", gate => LoopbackResponse.Status(200).StallBeforeHeaders(gate), "Exception while getting response.", null },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void WithoutAUsableReplyTheButtonSaysWhyStaysUsableAndNoBoxChanges(string failure, Func<LoopbackGate, LoopbackResponse> answer, string buttonText, string? logged)
    {
        var gate = new LoopbackGate();
        // Short enough for the stalled reply to run out quickly; the other rows answer at once.
        // Dispose restores the configured value.
        VersionChecker.RequestTimeout = TimeSpan.FromMilliseconds(300);
        _server.Map(VersionChecker.APIRoute, answer(gate));
        var (factory, box) = FillCore();

        var button = Check(factory.Content);
        // Lets the held response go once the panel has given up, so the server is not left waiting
        // at the gate when it is disposed.
        gate.Release();

        Assert.True(button.text == buttonText, failure + ": " + button.text);
        // The button must stay visible so that the user can try again.
        Assert.NotEqual(DisplayStyle.None, button.style.display);
        Assert.Equal(["Core", "core 1.0.0"], box.Query<Label>().Select(l => l.text ?? "").ToList());
        if (logged is not null)
            Assert.True(_fixture.Logs.Contains(LogType.Error, logged), failure + ": " + string.Join("\n", _fixture.Logs.Messages));
        else
            Assert.Equal(0, _fixture.Logs.Count(LogType.Error));
    }

    [Fact]
    public void ThePanelAndTheReportListEveryModuleBuiltIntoTheApp()
    {
        string[] builtIn = ["core", "privacy_tracking", "appsflyer_sdk", "advertisements", "advertisements_pattern_selector", "ironsource", "brantholm_cross_promotion", "tester_gui"];
        // The module information is static, so it is reset before the panel reads it without a
        // supplied list.
        CoreModuleInfo.Reset();
        _server.Map(VersionChecker.APIRoute, LoopbackResponse.Text("""{"entries": []}""", "application/json"));
        var factory = _fixture.Fill(new ModuleInfoFoldout());

        Check(factory.Content);

        // The value label reads like "core 1.0.0", so the part before the first space is the id.
        // Both sides are sorted, which leaves the display order open but still catches a missing,
        // extra or doubled module.
        var shown = factory.Content.Query(className: UIStyles.valueBoxClass).Select(box => box.Query<Label>()[1].text!.Split(' ')[0]).ToList();
        Assert.Equal(builtIn.Order(StringComparer.Ordinal), shown.Order(StringComparer.Ordinal));
        var report = Assert.Single(_server.Requests).BodyText;
        Assert.All(builtIn, id => Assert.Contains("\"moduleId\": \"" + id + "\"", report, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(typeof(NullReferenceException))]
    [InlineData(typeof(OperationCanceledException))]
    [InlineData(typeof(ArgumentException))]
    [InlineData(typeof(NotSupportedException))]
    public void AnyFailureOfTheRequestEndsTheWait(Type failure)
    {
        // Each listed type has a constructor that takes one message, which this call relies on; a
        // type added to the rows needs one too.
        var thrown = (Exception)Activator.CreateInstance(failure, "request broke")!;
        // The second argument takes the place of the web request and returns an already failed
        // task, so no reply is mapped. Cancellation has to end the wait just like the other
        // exceptions.
        var panel = new ModuleInfoFoldout(() => [Module("core", "1.0.0", "Core")], _ => Task.FromException<List<CoreModuleDataWithStatus>?>(thrown));
        var factory = _fixture.Fill(panel);

        var button = Check(factory.Content);

        Assert.Equal("Exception while getting response.", button.text);
        Assert.NotEqual(DisplayStyle.None, button.style.display);
    }

    [Fact]
    public void AnErrorAnswersBodyIsLoggedCutShort()
    {
        var body = "<html>" + new string('x', 5000) + "</html>";
        _server.Map(VersionChecker.APIRoute, LoopbackResponse.Text(body, "text/html", 404));
        var (factory, _) = FillCore();

        Check(factory.Content);

        Assert.True(_fixture.Logs.Contains(LogType.Error, "Installer api returned a response with status : NotFound"));
        // The body is logged as an error entry of its own, apart from the status line, and Single
        // makes sure it is logged once.
        var logged = _fixture.Logs.Entries.Single(e => e.Type == LogType.Error && e.Message.StartsWith("<html>", StringComparison.Ordinal)).Message;
        // The body has 6 + 5000 + 7 = 5013 characters. The log keeps the first LoggedBodyLength of
        // them and states how many were left out.
        Assert.Equal(body[..VersionChecker.LoggedBodyLength] + "... (" + (body.Length - VersionChecker.LoggedBodyLength) + " more characters)", logged);
    }

    [Fact]
    public void ASecondFillPointsTheMarksAtItsOwnBoxes()
    {
        _server.Map(VersionChecker.APIRoute, Reply(3, "Broken", 0, 0));
        var (first, oldBox) = FillCore();
        // Ends the first showing before another panel is filled, so its box stands for one that is
        // no longer on screen.
        PanelFixture.EndShowing(first);
        var panel = new ModuleInfoFoldout(() => [Module("core", "1.0.0", "Core")]);
        // The result is dropped on purpose: this first fill only leaves the panel with boxes that
        // the next fill must replace as targets for the marks.
        _fixture.Fill(panel);
        var second = _fixture.Fill(panel);
        var box = second.Content.Query(className: UIStyles.valueBoxClass).First();

        Check(second.Content);

        // The mark is the last label added to the box of the latest fill.
        Assert.Equal("Broken", box.Query<Label>().ToList()[^1].text);
        // Caption and value only, so the box from the ended showing received no mark.
        Assert.Equal(2, oldBox.Query<Label>().ToList().Count);
    }

    /// <summary>
    /// HTTPS is accepted for any of the hosts listed, plain HTTP only for the loopback forms, by
    /// number, by name or in IPv6. A private network address is not loopback, and FTP is refused
    /// even on loopback.
    /// </summary>
    [Theory]
    [InlineData("https://modules.example.com", true)]
    [InlineData("https://203.0.113.9:8443/base", true)]
    [InlineData("http://127.0.0.1:5080", true)]
    [InlineData("http://localhost:5080", true)]
    [InlineData("http://[::1]:5080", true)]
    [InlineData("http://modules.example.com", false)]
    [InlineData("http://192.168.1.20:5080", false)]
    [InlineData("ftp://127.0.0.1/", false)]
    [InlineData("file:///etc/passwd", false)]
    public void TheReportGoesOnlyToAnHttpsOrLoopbackAddress(string address, bool allowed)
    {
        var uri = new Uri(address);

        Assert.Equal(allowed, VersionChecker.IsAllowedServer(uri));
        if (allowed)
            VersionChecker.ServerUrl = uri;
        else
            Assert.Throws<ArgumentException>(() => VersionChecker.ServerUrl = uri);
        // A refused address must leave the earlier setting in place, which here is the loopback
        // server from the constructor.
        Assert.Equal(allowed ? uri : new Uri(_server.BaseUrl), VersionChecker.ServerUrl);
    }
}
