/*
 * Holds the state that the mediation API and its ad objects share: the network settings, start
 * state, consent, segment, script positions and open views. LevelPlay forwards its static calls
 * here, and ad objects reach it through LevelPlayAdObject.Sdk. Init picks a scripted outcome at
 * once and delivers it later through a timer; loads take their result from NextStep, and shows put
 * their view on the screen through OpenView. Calls and events are recorded before listeners run,
 * so the record keeps their order even when a listener calls back into the SDK.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Logging;
using Platform.Device;

namespace Platform.Vendors.Mediation;

/// <summary>
/// The mediation SDK on the simulated device, serving test ads from "mediation.json": starts answer after the
/// file's delay with its scripted outcome, each ad-unit id fills by its cycled script, and every call and event
/// is recorded in "mediation.jsonl" (app key and user id withheld). Callbacks come on the main thread.
/// </summary>
public sealed class MediationSdk
{
    public const int NoFillCode = 1001;
    public const int AlreadyLoadingCode = 1002;
    public const int NotInitializedCode = 1003;
    public const int NotLoadedCode = 1004;
    public const int CappedCode = 1005;
    public const string TestNetwork = "test_network";

    private readonly DeviceCore _device;
    /// <summary>
    /// The index of the next load for each ad unit id. It is keyed by id, so several ad objects
    /// with the same id advance one script together.
    /// </summary>
    private readonly Dictionary<string, int> _loadsById = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _metaData = new(StringComparer.Ordinal);
    /// <summary>
    /// May still hold views that were closed by the player, since those destroy themselves without
    /// telling this list. Readers must filter on IsDestroyed; OpenView and CloseAll clear the
    /// leftovers.
    /// </summary>
    private readonly List<MediationAdView> _views = [];
    private int _starts;

    internal MediationSdk(DeviceCore device)
    {
        _device = device;
        Recorder = device.Recorder(DeviceFiles.Mediation);
        // Read turns the file's text into settings, Defaults supplies the built-in ones, and the
        // save callback writes them when the file is missing.
        Settings = JsonDataFile.Load(device.PathOf(DeviceFiles.MediationNetwork), Read, MediationSettings.Defaults,
            value => JsonDataFile.Save(device.PathOf(DeviceFiles.MediationNetwork), value, MediationFileTypes.Files.MediationSettings), writeWhenMissing: true);
    }

    internal event Action<LevelPlayConfiguration>? InitSucceeded;

    internal event Action<LevelPlayInitError>? InitFailed;

    internal event Action<LevelPlayImpressionData>? ImpressionDataReady;

    public JsonLinesRecorder Recorder { get; }

    public MediationSettings Settings { get; }

    /// <summary>
    /// Becomes true when a successful start is delivered, not when Init is called, and this class
    /// does not set it back.
    /// </summary>
    public bool IsInitialized { get; private set; }

    /// <summary>
    /// Counts calls to Init, including those that fail or have not been answered yet.
    /// </summary>
    public int StartCount => _starts;

    /// <summary>
    /// Null until SetConsent is called, so "not set" stays distinct from a refusal.
    /// </summary>
    public bool? Consent { get; private set; }

    public bool AdaptersDebug { get; private set; }

    public string? Segment { get; private set; }

    public IReadOnlyDictionary<string, string> MetaData => _metaData;

    /// <summary>The test ad covering the game now, or null.</summary>
    public MediationAdView? FullScreenAd => _views.LastOrDefault(v => !v.IsDestroyed && v.Format != MediationFormat.Banner);

    /// <summary>The banner strips on the screen now, shown or hidden.</summary>
    public IEnumerable<MediationAdView> Banners => _views.Where(v => !v.IsDestroyed && v.Format == MediationFormat.Banner);

    /// <summary>Whether the ad-quality companion was started, and with which user id (kept in memory only).</summary>
    public bool AdQualityStarted { get; private set; }

    public string? AdQualityUserId { get; private set; }

    internal DeviceCore Device => _device;

    /// <summary>The adapters this network's SDK carries: fictional, as its test ads are.</summary>
    public static IReadOnlyList<(string Name, string Version)> Adapters { get; } = [("TestNetwork", "1.0.0")];

    /// <summary>The SDK's own test-suite screen; on this device a notice of what it would list.</summary>
    internal void LaunchTestSuite()
    {
        Record("LaunchTestSuite");
        _device.Notices.Show(IsInitialized
            ? $"Mediation test suite: {Settings.AdUnits.Count} test ad units, adapters {AdapterNames}"
            : "Mediation test suite: the SDK is not initialised");
    }

    /// <summary>The SDK's integration check: a short report in the log, as the SDK writes it to the native log.</summary>
    internal string ValidateIntegration()
    {
        // Recorded first, then the same text goes to the log and back to the caller.
        Record("ValidateIntegration");
        var report = "[Mediation] Integration check\n"
                     + "SDK initialised: " + IsInitialized + "\n"
                     + "Adapters: " + AdapterNames + " (test ads only)\n"
                     + "Ad units on the network: " + Settings.AdUnits.Count.ToString(CultureInfo.InvariantCulture) + "\n"
                     + "Consent: " + (Consent is { } consent ? consent.ToString() : "not set");
        Debug.Log(report);
        return report;
    }

    internal void AdQualityStart(string? appKey, string? userId)
    {
        AdQualityStarted = true;
        AdQualityUserId = userId;
        // The record gets only the withheld form of the key and user id; the plain user id stays
        // in the property.
        Record("AdQuality.initialize", new JsonObject { ["appKey"] = JsonLinesRecorder.Withheld(appKey), ["userId"] = JsonLinesRecorder.Withheld(userId) });
    }

    internal void AdQualityChangeUserId(string? userId)
    {
        AdQualityUserId = userId;
        Record("AdQuality.changeUserId", new JsonObject { ["userId"] = JsonLinesRecorder.Withheld(userId) });
    }

    internal void Init(string? appKey, string? userId)
    {
        // Takes the old count as a zero-based index into the outcomes, while the record shows it
        // counted from 1.
        var attempt = _starts++;
        Record("Init", new JsonObject { ["appKey"] = JsonLinesRecorder.Withheld(appKey), ["userId"] = JsonLinesRecorder.Withheld(userId), ["attempt"] = attempt + 1 });
        var start = Settings.Start;
        // Chosen at the call, not at delivery, so two quick calls use two script steps. The last
        // outcome repeats: with two outcomes, attempts 0, 1, 2 and 3 use indexes 0, 1, 1 and 1.
        // The list needs at least one entry, as an empty one would give index -1. Once
        // initialised, another Init succeeds whatever the script says.
        var outcome = IsInitialized ? MediationStartSettings.Success : start.Outcomes[Math.Min(attempt, start.Outcomes.Count - 1)];
        _device.Timers.OnMain(start.DelaySeconds, () =>
        {
            if (outcome == MediationStartSettings.Success)
            {
                // Set before the event, so a listener that loads an ad or reads the state already
                // sees an initialised SDK.
                IsInitialized = true;
                Record("OnInitSuccess", new JsonObject { ["adQualityEnabled"] = Settings.AdQualityEnabled });
                InitSucceeded?.Invoke(new LevelPlayConfiguration { IsAdQualityEnabled = Settings.AdQualityEnabled });
                return;
            }
            // A failure leaves IsInitialized as it is; the caller may call Init again to get the
            // next outcome.
            Record("OnInitFailed", new JsonObject { ["code"] = start.ErrorCode, ["message"] = start.ErrorMessage });
            InitFailed?.Invoke(new LevelPlayInitError { ErrorCode = start.ErrorCode, ErrorMessage = start.ErrorMessage });
        });
    }

    internal void SetMetaData(string key, string value)
    {
        // A repeated key replaces the earlier value, while the record keeps both calls.
        _metaData[key] = value;
        Record("SetMetaData", new JsonObject { ["key"] = key, ["value"] = value });
    }

    internal void SetConsent(bool consent)
    {
        Consent = consent;
        Record("SetConsent", new JsonObject { ["consent"] = consent });
    }

    internal void SetAdaptersDebug(bool enabled)
    {
        AdaptersDebug = enabled;
        Record("SetAdaptersDebug", new JsonObject { ["enabled"] = enabled });
    }

    internal void SetSegment(LevelPlaySegment? segment)
    {
        // A null segment, or one without a name, clears the current one. The name is copied out,
        // so changing the segment object later has no effect until it is set again.
        Segment = segment?.SegmentName;
        Record("SetSegment", new JsonObject { ["segment"] = Segment });
    }

    internal bool IsPlacementCapped(MediationFormat format, string? placement)
    {
        // Looks through the units of the whole network for an exact, case-sensitive match; the
        // format goes only into the recorded call name. Without a placement the answer is false.
        var capped = placement is not null && Settings.AdUnits.Values.Any(u => u.CappedPlacements.Contains(placement, StringComparer.Ordinal));
        Record(format.Label() + ".IsPlacementCapped", new JsonObject { ["placement"] = placement, ["capped"] = capped });
        return capped;
    }

    /// <summary>The unit's settings, or null for an id the network does not know.</summary>
    internal MediationAdUnitSettings? UnitOf(string adUnitId) => Settings.AdUnits.GetValueOrDefault(adUnitId);

    /// <summary>The step of the id's fill script for its next load; unknown ids never fill.</summary>
    internal MediationFillStep NextStep(string adUnitId)
    {
        // An unknown id returns before the counter, so it leaves no entry behind.
        if (UnitOf(adUnitId) is not { } unit) return MediationFillStep.NoFill;
        var load = _loadsById.GetValueOrDefault(adUnitId);
        // Advanced on each call, so call this once per load. With a script of two steps, loads 0,
        // 1 and 2 get steps 0, 1 and 0, because StepAt wraps around.
        _loadsById[adUnitId] = load + 1;
        return unit.StepAt(load);
    }

    internal void RaiseImpression(LevelPlayAdInfo info)
    {
        // The network has no separate unit names, so the id serves as both id and name. The
        // segment is the one set at this moment, not the one from when the ad was loaded.
        var data = new LevelPlayImpressionData
        {
            AdFormat = info.AdFormat,
            AdNetwork = info.AdNetwork,
            MediationAdUnitId = info.AdUnitId,
            MediationAdUnitName = info.AdUnitId,
            SegmentName = Segment,
            Placement = info.PlacementName,
            InstanceName = info.InstanceName,
            Revenue = info.Revenue,
            Precision = info.Precision,
        };
        Record("OnImpressionDataReady", new JsonObject
        {
            ["adUnitId"] = info.AdUnitId,
            ["format"] = info.AdFormat,
            ["placement"] = info.PlacementName,
            ["segment"] = Segment,
            ["revenue"] = info.Revenue,
        });
        ImpressionDataReady?.Invoke(data);
    }

    internal MediationAdView OpenView(MediationFormat format, LevelPlayAdInfo info, double countdownSeconds, Action onClick, Action<bool> onClose)
    {
        // Drops views that closed since the last show, which keeps the list from growing over a
        // long session.
        _views.RemoveAll(v => v.IsDestroyed);
        var view = MediationAdView.Open(format, info, countdownSeconds, onClick, onClose);
        _views.Add(view);
        return view;
    }

    /// <summary>
    /// Takes every test ad off the screen without close or reward reports, because
    /// MediationAdView.Close discards the callback first.
    /// </summary>
    internal void CloseAll()
    {
        foreach (var view in _views) view.Close();
        _views.Clear();
    }

    /// <summary>
    /// The single way into the recorder from this class; details may be left out for calls without
    /// arguments.
    /// </summary>
    internal void Record(string call, JsonObject? details = null) => Recorder.AppendCall(call, details);

    private static string AdapterNames => string.Join(", ", Adapters.Select(a => a.Name + " " + a.Version));

    /// <summary>
    /// Gives the same round-trip text whatever the device's culture: 0.5 is "0.5", not "0,5".
    /// </summary>
    internal static string Invariant(double value) => value.ToString("R", CultureInfo.InvariantCulture);

    private static MediationSettings? Read(string text, List<string> problems)
    {
        var settings = CheckedJsonReader.Read<MediationSettings>(text, problems);
        // One reported problem rejects the whole text with null, so settings that were only partly
        // readable are not used. Checked runs only after a clean read.
        return problems.Count == 0 ? settings.Checked() : null;
    }
}
