/*
 * Builds and runs the on-screen part of a test ad. Open creates the overlay, fills in the view's
 * state and then draws either the banner or the full-screen layout. Update advances the open time
 * and the countdown text, while the click area calls the handler given to Open. A full-screen ad
 * can end in two ways: the player's close button reports through the close callback, whereas
 * Close, called from code, ends it without a report.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Platform.Device;

namespace Platform.Vendors.Mediation;

/// <summary>
/// A test ad of the mediation network on the screen. Interstitial and rewarded ads cover the game with the ad's
/// id, its placement, a countdown and the close and click areas; closing reports whether the countdown had
/// ended. A banner is a strip at the bottom with a click area. The countdown runs on real time.
/// </summary>
public sealed class MediationAdView : Behaviour
{
    public const string CloseButtonName = "TestAdCloseButton";
    public const string ClickAreaName = "TestAdClickArea";
    public const string BannerName = "TestAdBanner";

    private Action? _onClick;
    /// <summary>
    /// Receives whether the countdown had ended. Close sets it to null, so it runs at most once.
    /// </summary>
    private Action<bool>? _onClose;
    /// <summary>
    /// Set by BuildFullScreen only; it stays null for a banner, which Update therefore leaves
    /// without countdown text.
    /// </summary>
    private Text? _countdown;

    public MediationFormat Format { get; private set; }

    public LevelPlayAdInfo Info { get; private set; } = new();

    public double CountdownSeconds { get; private set; }

    public double OpenSeconds { get; private set; }

    /// <summary>
    /// A countdown of 0 has ended as soon as the ad opens, and reaching the exact length counts as
    /// ended.
    /// </summary>
    public bool CountdownEnded => OpenSeconds >= CountdownSeconds;

    public bool IsVisible => GameObject.ActiveSelf;

    internal static MediationAdView Open(MediationFormat format, LevelPlayAdInfo info, double countdownSeconds, Action onClick, Action<bool> onClose)
    {
        var canvas = DeviceUi.Overlay("TestAd_" + format, sortingOffset: format == MediationFormat.Banner ? -6 : 1, abovePanels: format != MediationFormat.Banner);
        var view = canvas.GameObject.AddComponent<MediationAdView>();
        // The state must be set before the build methods run, because they read Format, Info and
        // CountdownSeconds for their labels.
        view.Format = format;
        view.Info = info;
        view.CountdownSeconds = countdownSeconds;
        view._onClick = onClick;
        view._onClose = onClose;
        if (format == MediationFormat.Banner) view.BuildBanner(canvas.RectTransform);
        else view.BuildFullScreen(canvas.RectTransform);
        return view;
    }

    internal void SetVisible(bool visible) => GameObject.SetActive(visible);

    internal void Close()
    {
        // Dropping the callback first keeps a close from code silent: no close or reward is
        // reported for it.
        _onClose = null;
        if (!IsDestroyed) Destroy(GameObject);
    }

    protected override void Update()
    {
        // Unscaled time keeps the countdown running while the game's time scale is 0.
        OpenSeconds += Time.UnscaledDeltaTime;
        if (_countdown is not null) _countdown.Value = CountdownText();
    }

    private void BuildFullScreen(RectTransform root)
    {
        var label = Format == MediationFormat.Rewarded ? "Rewarded test ad" : "Interstitial test ad";
        DeviceUi.FullScreenFrame(root, Color.FromHex("#14202E"), label, Color.White, CloseButtonName, CloseByPlayer);
        DeviceUi.Label("TestAdId", root, "Ad unit: " + Info.AdUnitId, 40, Color.White).RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -400), new Vector2(1000, 70));
        DeviceUi.Label("TestAdPlacement", root, "Placement: " + (Info.PlacementName ?? "none"), 40, Color.White).RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -480), new Vector2(1000, 70));
        _countdown = DeviceUi.Label("TestAdCountdown", root, CountdownText(), 44, DeviceUi.Muted);
        _countdown.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -580), new Vector2(1000, 80));
        // The lambda reads _onClick at each press and leaves the ad open, so one show can report
        // several clicks.
        var click = DeviceUi.Button(ClickAreaName, root, "Learn more", DeviceUi.Primary, Color.White, () => _onClick?.Invoke());
        DeviceUi.RectOf(click).Place(DeviceUi.Centre, new Vector2(0, -200), new Vector2(800, 160));
    }

    private void BuildBanner(RectTransform root)
    {
        var strip = DeviceUi.Panel(BannerName, root, DeviceUi.Surface).RectTransform;
        strip.Place(new Vector2(0.5f, 0), new Vector2(0, 12), new Vector2(1040, 150));
        DeviceUi.Label("TestAdId", strip, "Test banner " + Info.AdUnitId, 36, DeviceUi.Ink, TextAnchor.MiddleLeft, bold: true)
            .RectTransform.Place(new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(700, 130));
        var click = DeviceUi.Button(ClickAreaName, strip, "Open", DeviceUi.Primary, Color.White, () => _onClick?.Invoke());
        DeviceUi.RectOf(click).Place(new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(220, 110));
    }

    private string CountdownText()
    {
        // Rounds up so that the text changes to its final form exactly when CountdownEnded becomes
        // true. With a 5 s countdown, 0.2 s open leaves 4.8 and shows 5, 4.9 s open shows 1, and 5
        // s open gives 0 and the closing text.
        var left = Math.Ceiling(CountdownSeconds - OpenSeconds);
        if (left <= 0) return Format == MediationFormat.Rewarded ? "Reward earned" : "You may close the ad";
        return (Format == MediationFormat.Rewarded ? "Reward in " : "Ad ends in ") + left.ToString(CultureInfo.InvariantCulture) + " s";
    }

    private void CloseByPlayer()
    {
        // Both values are taken before Close, which clears the callback. Calling it last means the
        // handler runs after the view has been told to go, and a second press finds null and
        // reports nothing.
        var onClose = _onClose;
        var ended = CountdownEnded;
        Close();
        onClose?.Invoke(ended);
    }
}
