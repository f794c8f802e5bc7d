/*
 * Drives one ad through its phases. Load schedules a timer that ends in Fill or FailLoad; Show
 * opens a view through the MediationSdk, whose click and close callbacks come back to Click and
 * Close. Outcomes of Load and Show go through the device's main-thread timers, so the phase can
 * change before they run and is checked again where that matters. Full-screen ads move from Loaded
 * to Showing and back to Idle, while a banner stays Loaded and is steered by _bannerWanted and
 * _view.
 */
using System.Text.Json.Nodes;
using Platform.Device;

namespace Platform.Vendors.Mediation;

/// <summary>
/// One ad object of the SDK: loads by its id's fill script after the id's delay (a bid floor above the unit's
/// eCPM gets no fill, a second load while loading fails as "already called"), shows the full-screen test ad or
/// the banner strip, and reports each step to its listener on the main thread.
/// </summary>
internal sealed class SimulatedAd
{
    private readonly MediationSdk _sdk;
    private readonly ISimulatedAdListener _listener;
    private AdPhase _phase;
    /// <summary>
    /// Number of the newest accepted load; a load timer carrying another number does nothing.
    /// </summary>
    private int _loadNumber;
    /// <summary>
    /// Info of the last fill. A reload leaves it in place until the next Fill, so a banner can
    /// still be displayed from it meanwhile.
    /// </summary>
    private LevelPlayAdInfo? _loaded;
    private MediationAdView? _view;
    /// <summary>
    /// Remembers a banner Show that came before the fill, so that Fill can display the strip by
    /// itself; Hide withdraws it.
    /// </summary>
    private bool _bannerWanted;

    public SimulatedAd(MediationSdk sdk, MediationFormat format, string adUnitId, double? bidFloor, ISimulatedAdListener listener)
    {
        ArgumentNullException.ThrowIfNull(adUnitId);
        _sdk = sdk;
        Format = format;
        AdUnitId = adUnitId;
        BidFloor = bidFloor;
        _listener = listener;
        Record("create", new JsonObject { ["bidFloor"] = bidFloor });
    }

    private enum AdPhase
    {
        Idle,
        Loading,
        Loaded,
        Showing,
        Destroyed,
    }

    public MediationFormat Format { get; }

    public string AdUnitId { get; }

    public double? BidFloor { get; }

    public bool IsReady => _phase == AdPhase.Loaded;

    /// <summary>
    /// Refused loads return before NextStep, so they use up no step of the unit's fill script. With
    /// the phase at Destroyed the call is recorded and gets no answer.
    /// </summary>
    public void Load()
    {
        Record("LoadAd");
        if (_phase == AdPhase.Destroyed) return;
        if (_phase == AdPhase.Loading)
        {
            FailLoadLater(MediationSdk.AlreadyLoadingCode, "LoadAd already called: this ad is still loading");
            return;
        }
        if (!_sdk.IsInitialized)
        {
            FailLoadLater(MediationSdk.NotInitializedCode, "LoadAd before the SDK was initialised");
            return;
        }
        if (_phase == AdPhase.Showing)
        {
            FailLoadLater(MediationSdk.AlreadyLoadingCode, "LoadAd while the ad is showing");
            return;
        }
        _phase = AdPhase.Loading;
        var number = ++_loadNumber;
        var unit = _sdk.UnitOf(AdUnitId);
        // Taken at the call, not when the timer fires, so script steps follow the order of
        // accepted loads even when units have different delays.
        var step = _sdk.NextStep(AdUnitId);
        _sdk.Device.Timers.OnMain(unit?.LoadDelaySeconds ?? 1, () =>
        {
            // Destroy during the delay changes the phase, which drops this answer without a
            // callback.
            if (_phase != AdPhase.Loading || number != _loadNumber) return;
            // Revenue is per impression and eCPM per thousand: 0.004 gives 4, so a floor of 5 gets
            // no fill and a floor of 3 does. A null floor compares as false and blocks nothing. An
            // unlisted unit counts as 0, and Fill needs a listed one.
            var ecpm = (unit?.Revenue ?? 0) * 1000;
            if (step.Fills && !(BidFloor > ecpm)) Fill(unit!);
            else if (step.Error is { } error) FailLoad(error.Code, error.Message);
            else FailLoad(MediationSdk.NoFillCode, BidFloor > ecpm ? "No fill at this bid floor" : "No fill");
        });
    }

    public void Show(string? placement)
    {
        Record("ShowAd", new JsonObject { ["placement"] = placement });
        if (_phase == AdPhase.Destroyed) return;
        if (Format == MediationFormat.Banner)
        {
            // A strip that is still open is only made visible again, with no new display callback
            // or impression. Without a strip or a fill, the wish waits for Fill.
            _bannerWanted = true;
            if (_view is { IsDestroyed: false } strip) strip.SetVisible(true);
            else if (_loaded is not null) _sdk.Device.Timers.OnMain(0, DisplayBanner);
            return;
        }
        var info = Info(placement);
        var unit = _sdk.UnitOf(AdUnitId);
        // The first matching reason wins: not loaded, then capped placement, then the unit's
        // scripted display failure. The unit is only dereferenced in phase Loaded, which Fill sets
        // from a listed unit.
        var failure = _phase != AdPhase.Loaded ? new MediationError { Code = MediationSdk.NotLoadedCode, Message = "No ad is loaded" }
            : placement is not null && unit!.CappedPlacements.Contains(placement, StringComparer.Ordinal) ? new MediationError { Code = MediationSdk.CappedCode, Message = $"Placement '{placement}' is capped" }
            : unit!.DisplayFailure;
        if (failure is not null)
        {
            // A failed show uses up the loaded ad, so another Load is needed. Other phases stay as
            // they are: a second Show during Showing fails without disturbing the open ad.
            if (_phase == AdPhase.Loaded) _phase = AdPhase.Idle;
            _sdk.Device.Timers.OnMain(0, () =>
            {
                Record("OnAdDisplayFailed", new JsonObject { ["code"] = failure.Code, ["message"] = failure.Message });
                _listener.DisplayFailed(info, Error(failure.Code, failure.Message));
            });
            return;
        }
        _phase = AdPhase.Showing;
        var shown = unit!;
        _view = _sdk.OpenView(Format, info, shown.CountdownSeconds, () => Click(info), rewarded => Close(info, shown, rewarded));
        _sdk.Device.Timers.OnMain(0, () => Displayed(info));
    }

    /// <summary>
    /// Keeps the view open, so a later banner Show can reveal the same strip.
    /// </summary>
    public void Hide()
    {
        Record("HideAd");
        _bannerWanted = false;
        _view?.SetVisible(false);
    }

    /// <summary>
    /// The caller passes the name under which the call is recorded. Clearing _loaded also stops a
    /// banner display that is already queued.
    /// </summary>
    public void Destroy(string call)
    {
        Record(call);
        _phase = AdPhase.Destroyed;
        _loaded = null;
        _view?.Close();
        _view = null;
    }

    private void Fill(MediationAdUnitSettings unit)
    {
        _loaded = Info(null, unit);
        _phase = AdPhase.Loaded;
        Record("OnAdLoaded", new JsonObject { ["revenue"] = unit.Revenue });
        _listener.Loaded(_loaded);
        // Checked after the listener ran, so a Hide or Destroy made inside its Loaded callback is
        // respected.
        if (Format == MediationFormat.Banner && _bannerWanted) DisplayBanner();
    }

    private void DisplayBanner()
    {
        if (_phase == AdPhase.Destroyed || _loaded is null || !_bannerWanted) return;
        // A refill replaces the old strip, and the new one counts as a further display and
        // impression.
        _view?.Close();
        _view = _sdk.OpenView(Format, _loaded, 0, () => Click(_loaded), _ => { });
        Displayed(_loaded);
    }

    private void Displayed(LevelPlayAdInfo info)
    {
        Record("OnAdDisplayed", new JsonObject { ["placement"] = info.PlacementName });
        _listener.Displayed(info);
        _sdk.RaiseImpression(info);
    }

    private void Click(LevelPlayAdInfo info)
    {
        Record("OnAdClicked");
        _sdk.Device.WouldOpen("ad", $"the advertiser of the test ad {AdUnitId}", new JsonObject { ["adUnitId"] = AdUnitId });
        _listener.Clicked(info);
    }

    /// <summary>
    /// State is reset before the callbacks, so the listener may call Load from Closed without being
    /// refused as still showing. A reward needs a rewarded format and a finished countdown, and is
    /// reported before the close.
    /// </summary>
    private void Close(LevelPlayAdInfo info, MediationAdUnitSettings unit, bool countdownEnded)
    {
        _view = null;
        _phase = AdPhase.Idle;
        _loaded = null;
        if (Format == MediationFormat.Rewarded && countdownEnded)
        {
            Record("OnAdRewarded", new JsonObject { ["name"] = unit.Reward.Name, ["amount"] = unit.Reward.Amount });
            _listener.Rewarded(info, new LevelPlayReward { Name = unit.Reward.Name, Amount = unit.Reward.Amount });
        }
        Record("OnAdClosed");
        _listener.Closed(info);
    }

    /// <summary>
    /// Keeps the phase because the refused call must not disturb a load in progress or an ad on
    /// screen.
    /// </summary>
    private void FailLoadLater(int code, string message) => _sdk.Device.Timers.OnMain(0, () => FailLoad(code, message, keepPhase: true));

    private void FailLoad(int code, string message, bool keepPhase = false)
    {
        // Set before the listener is told, so it can start a new Load from the callback.
        if (!keepPhase) _phase = AdPhase.Idle;
        Record("OnAdLoadFailed", new JsonObject { ["code"] = code, ["message"] = message });
        _listener.LoadFailed(Error(code, message));
    }

    /// <summary>
    /// Without a passed unit the settings are looked up by id; when there are none, revenue is null
    /// and the precision reads "UNDISCLOSED".
    /// </summary>
    private LevelPlayAdInfo Info(string? placement, MediationAdUnitSettings? unit = null)
    {
        unit ??= _sdk.UnitOf(AdUnitId);
        return new LevelPlayAdInfo
        {
            AdUnitId = AdUnitId,
            AdFormat = Format.Label(),
            PlacementName = placement,
            Revenue = unit?.Revenue,
            Precision = unit?.Revenue is null ? "UNDISCLOSED" : "BID",
            AdNetwork = MediationSdk.TestNetwork,
            InstanceName = AdUnitId,
        };
    }

    private LevelPlayAdError Error(int code, string message) => new() { ErrorCode = code, ErrorMessage = message, AdUnitId = AdUnitId };

    private void Record(string call, JsonObject? details = null)
    {
        var record = new JsonObject { ["format"] = Format.Label(), ["adUnitId"] = AdUnitId };
        if (details is not null)
            foreach (var (key, value) in details.ToArray())
            {
                // A JsonNode can have only one parent, so each value is detached before it joins
                // the new record. ToArray allows removal while looping.
                details.Remove(key);
                record[key] = value;
            }
        _sdk.Record(call, record);
    }
}
