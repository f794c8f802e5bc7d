/*
 * Shows the privacy consent state in a tester panel and lets a tester trigger its dialogs.
 * FillContent must run first: it looks up the service, subscribes to its events and builds the two
 * sections that the refresh methods later clear and rebuild. Buttons and service events lead to
 * those same refresh methods, which read the service afresh and keep no copy of the consents. The
 * service, the sections and the status label are shared through nullable fields, so calls made
 * before a fill do nothing visible. Template ids become readable names through a map that is
 * loaded on first use and then kept.
 */
using System.Globalization;
using System.Text;
using Engine;
using Engine.Devices;
using Engine.UIToolkit;
using Vantrel.Privacy;

namespace Vantrel.TesterGUI;

/// <summary>
/// The "Consent" panel: opens the consent dialogs, lists the consents the service holds with readable service
/// names, copies the legal list, and shows how the service is configured.
/// </summary>
public class ConsentFoldout : ITesterGUIFoldout
{
    public const string ServiceMapResourcePath = "TesterGUIFoldouts/consent_service";
    public const string NoId = "<no-id>";

    /// <summary>
    /// Kept as a function and called on each fill, so a service registered after construction is
    /// found by the next fill.
    /// </summary>
    private readonly Func<IConsentService?> _findService;
    private IConsentService? _consentService;
    private IElementFactory? _consentsFoldout;
    private IElementFactory? _diagnosticsFoldout;
    private Label? _lastRefreshLabel;
    private Dictionary<string, string>? _serviceNameById;
    /// <summary>
    /// Holds the message of the latest failure event; cleared when a new legal request starts, so
    /// Diagnostics does not show an outdated error.
    /// </summary>
    private string? _lastAskFailed;
    private FillSubscriptions? _fill;

    public ConsentFoldout()
        : this(() => Core.GetService<IConsentService>())
    {
    }

    internal ConsentFoldout(Func<IConsentService?> findService)
    {
        _findService = findService;
    }

    public string Name => "Consent";

    public void FillContent(IElementFactory factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        // Runs before the service lookup, so the previous fill's subscriptions are handed over
        // even when the method then ends early for lack of a service.
        _fill = FillSubscriptions.Renew(_fill, factory);
        _consentService = _findService();
        if (_consentService is not { } service)
        {
            factory.AddLabel("IConsentService not available.");
            return;
        }

        // Both lambdas capture the local variable, not the field, so unsubscribing reaches the
        // same instance that was subscribed to, even after a later fill has replaced the field.
        _fill.Add(() => service.ConsentStatusChanged += OnConsentStatusChanged, () => service.ConsentStatusChanged -= OnConsentStatusChanged);
        _fill.Add(() => service.AskForConsentFailed += OnAskForConsentFailed, () => service.AskForConsentFailed -= OnAskForConsentFailed);
        factory.AddButton("Ask for consent (Legal)", () => _ = AskForConsentLegalAsync());
        factory.AddButton("Open consent management", () => _ = OpenConsentManagementAsync());
        factory.AddButton("Toggle consents list", ToggleConsentsList);
        factory.AddButton("Copy Legal list", CopyLegalListToClipboard);
        _lastRefreshLabel = factory.AddLabel("");
        _lastRefreshLabel.style.opacity = 0.8f;
        _consentsFoldout = factory.AddSubFactory("Consents");
        _consentsFoldout.IsExpanded = false;
        _consentsFoldout.AddLabel("Press 'Toggle consents list' to load.");
        _diagnosticsFoldout = factory.AddSubFactory("Diagnostics");
        _diagnosticsFoldout.IsExpanded = false;
        // Diagnostics is filled at once although collapsed, while the consents list waits for its
        // toggle.
        RefreshDiagnostics();
    }

    public void ToggleConsentsList()
    {
        if (_consentsFoldout is null)
            return;
        _consentsFoldout.IsExpanded = !_consentsFoldout.IsExpanded;
        if (_consentsFoldout.IsExpanded)
            RefreshConsentsList();
        // Runs on collapsing as well as expanding, which makes the toggle button a way to bring
        // Diagnostics up to date.
        RefreshDiagnostics();
    }

    public void RefreshConsentsList()
    {
        if (_consentsFoldout is not { } section || _consentService is not { } service)
            return;
        section.Clear();
        var legal = SortedLegal(service);
        // A null result counts as an empty list, so the count and the first-entry lookup below
        // need no further checks.
        var advertisingId = service.GetConsents(ConsentType.AdvertisingIdentifier)?.ToList() ?? [];
        // The total covers both types: 12 legal consents and 1 advertising entry give "Loaded:
        // 13".
        AddHeader(section, string.Format(CultureInfo.InvariantCulture, "Loaded: {0}", legal.Count + advertisingId.Count));
        // The first entry alone supplies the status; further ones would show up just in the total
        // above.
        section.AddLabel(advertisingId.Count > 0
            ? string.Format(CultureInfo.InvariantCulture, "Advertising Identifier: {0}", advertisingId[0].Status)
            : "Advertising Identifier: —");
        AddSpacer(section);
        AddHeader(section, "Legal: Service Name (Template ID)");
        foreach (var consent in legal)
            section.AddLabel(string.Format(CultureInfo.InvariantCulture, "{0} => {1}", FormatService(consent.ServiceIdentifier), consent.Status));
        if (legal.Count == 0)
            section.AddLabel("— (no legal consents returned)");
        SetStatus(string.Format(CultureInfo.InvariantCulture, "Last refresh: {0:HH:mm:ss}", LocalNow));
    }

    public void RefreshDiagnostics()
    {
        if (_diagnosticsFoldout is not { } section || _consentService is not { } service)
            return;
        section.Clear();
        // Supported types, views and configuration are read from the concrete class, not the
        // interface. With any other implementation this is null, and the rows below fall back to
        // "n/a" instead of failing.
        var implementation = service as ConsentService;
        AddHeader(section, "Service");
        section.AddLabel("Implementation: " + service.GetType().FullName);
        section.AddLabel("supportedConsentTypes: " + (implementation is null ? "n/a" : implementation.SupportedConsentTypes.ToString()));
        AddSpacer(section);
        AddHeader(section, "Asked flags");
        section.AddLabel(string.Format(CultureInfo.InvariantCulture, "DidAskForConsent(Legal): {0}", service.DidAskForConsent(ConsentType.Legal)));
        section.AddLabel(string.Format(CultureInfo.InvariantCulture, "DidAskForConsent(AdvertisingIdentifier): {0}", service.DidAskForConsent(ConsentType.AdvertisingIdentifier)));
        if (!string.IsNullOrEmpty(_lastAskFailed))
            section.AddLabel("Last AskForConsentFailed: " + _lastAskFailed);
        AddSpacer(section);
        AddHeader(section, "Configured views (consentViewInfos)");
        // The null-conditional skips the whole chain when there is no concrete service, and null
        // entries are dropped because the loop reads members of each one.
        var views = implementation?.ConsentViewInfos.Where(info => info is not null).ToList() ?? [];
        foreach (var view in views)
            section.AddLabel("- " + view.ConsentType + " => " + view.ConsentViewType.FullName);
        if (views.Count == 0)
            section.AddLabel("— n/a");
        AddSpacer(section);
        AddHeader(section, "Config (consentTypeViewConfigurations)");
        var rows = implementation?.ConfigNode?.consentTypeViewConfigurations?.Where(row => row is not null).ToList() ?? [];
        foreach (var row in rows)
        {
            section.AddLabel(string.Format(CultureInfo.InvariantCulture, "- {0} | autoAsk={1} | view='{2}'",
                row.consentType, row.askForConsentAutomatically, string.IsNullOrEmpty(row.consentViewTypeName) ? "<empty>" : row.consentViewTypeName));
        }

        if (rows.Count == 0)
            section.AddLabel("— n/a");
    }

    public void CopyLegalListToClipboard()
    {
        // Copying demands an expanded section, so the tester has the list on screen; a collapsed
        // or unfilled panel gets the hint instead and the clipboard stays untouched.
        if (_consentsFoldout is not { IsExpanded: true } || _consentService is not { } service)
        {
            SetStatus("Expand 'Consents' first to copy the Legal list.");
            return;
        }

        // Rebuilds the visible rows just before the service is read again for the text. It also
        // writes a "Last refresh" status, which the copy message at the end replaces.
        RefreshConsentsList();
        var legal = SortedLegal(service);
        // Taken once, so the time in the copied heading and the time in the status line agree.
        var now = LocalNow;
        var text = new StringBuilder();
        text.AppendFormat(CultureInfo.InvariantCulture, "Legal consents ({0}) @ {1:yyyy-MM-dd HH:mm:ss}", legal.Count, now).Append('\n');
        // Collects each unnamed key once and in ordinal order: two consents without an id give two
        // rows above but a single "<no-id>" entry here.
        var unnamed = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var consent in legal)
        {
            text.AppendFormat(CultureInfo.InvariantCulture, "{0} => {1}", FormatService(consent.ServiceIdentifier), consent.Status).Append('\n');
            var key = Key(consent.ServiceIdentifier);
            if (!HasName(key))
                unnamed.Add(key);
        }

        if (legal.Count == 0)
            text.Append("— (no legal consents returned)\n");
        if (unnamed.Count > 0)
        {
            text.Append('\n').Append("NOT PROVIDED ids:\n");
            foreach (var key in unnamed)
                text.Append("- ").Append(key).Append('\n');
        }

        Clipboard.Text = text.ToString();
        SetStatus(string.Format(CultureInfo.InvariantCulture, "Copied Legal list: {0:HH:mm:ss}", now));
    }

    /// <summary>The service's name and its key in parentheses, or "NOT PROVIDED" when the map does not name it.</summary>
    public string FormatService(string? serviceId)
    {
        // With "abc" mapped to "Maps" the result is "Maps (abc)"; a null id becomes "NOT PROVIDED
        // (<no-id>)", unless the map names that key.
        var key = Key(serviceId);
        return HasName(key) ? LoadServiceMap()[key] + " (" + key + ")" : "NOT PROVIDED (" + key + ")";
    }

    /// <summary>The template id to service name map of the resource, read once; empty when the resource is missing.</summary>
    public IReadOnlyDictionary<string, string> LoadServiceMap()
    {
        if (_serviceNameById is { } loaded)
            return loaded;
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        // Stored before the resource is read, so a missing resource is warned about once; later
        // calls return the same empty map without another load. The loop below fills this same
        // instance.
        _serviceNameById = map;
        var text = Engine.App.Resources.Load<string>(ServiceMapResourcePath);
        if (string.IsNullOrEmpty(text))
        {
            Log.WarningFormat("[ConsentFoldout] Service map not found or empty: Resources/{0}.map", ServiceMapResourcePath);
            return map;
        }

        foreach (var rawLine in text.Split('\n'))
        {
            // Trimming also removes the carriage return that splitting on '\n' leaves behind in
            // files with Windows line endings.
            var line = rawLine.Trim();
            if (line.Length == 0 || line.StartsWith('#'))
                continue;
            var bar = line.IndexOf('|', StringComparison.Ordinal);
            // Skips lines with no bar (-1), with nothing before it (0) or with nothing after it,
            // such as "abc|".
            if (bar <= 0 || bar == line.Length - 1)
                continue;
            var id = line[..bar].Trim();
            // The split is at the first bar, so "a|b|c" gives id "a" and name "b|c". When an id
            // occurs twice, the later line wins.
            var name = line[(bar + 1)..].Trim();
            if (id.Length > 0 && name.Length > 0)
                map[id] = name;
        }

        return map;
    }

    private static DateTime LocalNow => Time.UtcNow.ToLocalTime();

    /// <summary>
    /// Gives null and empty ids one printable key, which also keeps null out of the dictionary
    /// lookup, where it would throw.
    /// </summary>
    private static string Key(string? serviceId) => string.IsNullOrEmpty(serviceId) ? NoId : serviceId;

    /// <summary>
    /// Ordinal order keeps rows in the same sequence whatever the device's culture; a null id sorts
    /// as empty text and so comes first.
    /// </summary>
    private static List<Consent> SortedLegal(IConsentService service) =>
        (service.GetConsents(ConsentType.Legal) ?? []).OrderBy(c => c.ServiceIdentifier ?? "", StringComparer.Ordinal).ToList();

    private static void AddHeader(IElementFactory section, string text)
    {
        var header = section.AddLabel(text);
        header.style.fontStyle = FontStyle.Bold;
        header.style.marginTop = 4;
    }

    private static void AddSpacer(IElementFactory section)
    {
        var spacer = section.AddLabel("");
        spacer.style.height = 6;
        spacer.style.minHeight = 6;
        spacer.style.marginTop = 0;
        spacer.style.marginBottom = 0;
    }

    /// <summary>
    /// The first call loads the map. FormatService relies on a true result here before it indexes
    /// the map directly.
    /// </summary>
    private bool HasName(string key) => LoadServiceMap().TryGetValue(key, out var name) && name.Length > 0;

    private void SetStatus(string text)
    {
        if (_lastRefreshLabel is not null)
            _lastRefreshLabel.text = text;
    }

    /// <summary>
    /// The button discards the returned task, so a failure is caught and logged here; otherwise
    /// nobody would observe it.
    /// </summary>
    private async Task AskForConsentLegalAsync()
    {
        if (_consentService is not { } service)
            return;
        // Cleared before the call, because the failure event may arrive while the request is still
        // being awaited.
        _lastAskFailed = null;
        try
        {
            await service.AskForConsentAsync(ConsentType.Legal);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.ErrorFormat("[ConsentFoldout] AskForConsentAsync(Legal) failed: {0}", e.Message);
            // Leaves without AfterDialog, so a thrown failure is logged but does not itself
            // rebuild the sections.
            return;
        }

        AfterDialog();
    }

    private async Task OpenConsentManagementAsync()
    {
        if (_consentService is not { } service)
            return;
        try
        {
            await service.OpenConsentManagementAsync();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.ErrorFormat("[ConsentFoldout] OpenConsentManagementAsync failed: {0}", e.Message);
            return;
        }

        AfterDialog();
    }

    /// <summary>
    /// Diagnostics is rebuilt even while collapsed, unlike in the event handlers, so the asked
    /// flags are current when the section is opened after a dialog.
    /// </summary>
    private void AfterDialog()
    {
        if (_consentsFoldout is { IsExpanded: true })
            RefreshConsentsList();
        RefreshDiagnostics();
    }

    /// <summary>
    /// The arguments serve only as a signal: open sections are reread from the service in full, and
    /// collapsed ones are left as they are.
    /// </summary>
    private void OnConsentStatusChanged(ConsentType consentType, string? serviceId, ConsentStatus consentStatus)
    {
        if (_consentsFoldout is { IsExpanded: true })
            RefreshConsentsList();
        if (_diagnosticsFoldout is { IsExpanded: true })
            RefreshDiagnostics();
    }

    private void OnAskForConsentFailed(string error)
    {
        // Stored even when Diagnostics is collapsed, so the next rebuild can still show it.
        _lastAskFailed = error;
        if (_diagnosticsFoldout is { IsExpanded: true })
            RefreshDiagnostics();
    }
}
