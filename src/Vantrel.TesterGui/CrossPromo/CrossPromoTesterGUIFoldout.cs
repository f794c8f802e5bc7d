using System.Globalization;
using Vantrel.TesterGUI;

namespace Vantrel.CrossPromo;

/// <summary>
/// "Cross-Promotion": drives the cross-promotion service directly, past the ad framework: shows a unit's house ad
/// from the chosen placement, shows and hides a banner, and asks whether a unit has an ad. Every outcome becomes a
/// line at the end of the panel and in the log.
/// </summary>
public class CrossPromoTesterGUIFoldout : ITesterGUIFoldout
{
    public const string Tag = "[CrossPromoTesterGUI]";

    private string _placement = "default";
    private CrossPromoService? _service;
    private Banner? _banner;
    private IElementFactory? _factory;
    private FillSubscriptions? _fill;
    private HashSet<IAd> _watched = new(ReferenceEqualityComparer.Instance);

    public string Name => "Cross-Promotion";

    /// <summary>The placement the show and availability buttons use; it stays across fills.</summary>
    public string Placement => _placement;

    public static string GetAdUnitName(AdUnit adUnit) => adUnit switch
    {
        AdUnit.Banner => "Banner",
        AdUnit.Interstitial => "Interstitial",
        AdUnit.Rewarded => "Rewarded",
        AdUnit.MoreGames => "More Games",
        _ => "Unknown",
    };

    public void FillContent(IElementFactory factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        _fill = FillSubscriptions.Renew(_fill, factory);
        _watched = new HashSet<IAd>(ReferenceEqualityComparer.Instance);
        _factory = factory;
        _service = Core.GetService<CrossPromoService>();
        if (_service is null)
        {
            factory.AddLabel("CrossPromoService not available.");
            return;
        }

        factory.AddLabel("Placement");
        var choices = new List<string> { "default", CrossPromoConfigNode.OfflineQueueName };
        var node = Core.Config?.GetConfigNode<CrossPromoConfigNode>(CrossPromoConfigNode.ConfigKey);
        choices.AddRange((node?.additionalQueues ?? []).Where(queue => !string.IsNullOrEmpty(queue)));
        // The list shows the placement the buttons use, also after a new fill.
        if (!choices.Contains(_placement, StringComparer.Ordinal))
            _placement = choices[0];
        factory.AddDropdownField("", choice => _placement = choice, choices, _placement);

        factory.AddLabel("Show ads");
        factory.AddButton(ShowCaption(AdUnit.Rewarded), () => Show(AdUnit.Rewarded));
        factory.AddButton(ShowCaption(AdUnit.Interstitial), () => Show(AdUnit.Interstitial));
        factory.AddButton("Show Banner", ShowBanner);
        factory.AddButton("Hide Banner", HideBanner);
        factory.AddButton(ShowCaption(AdUnit.MoreGames), () => Show(AdUnit.MoreGames));
        factory.AddLabel("Check availability");
        foreach (var unit in new[] { AdUnit.Rewarded, AdUnit.Interstitial, AdUnit.Banner, AdUnit.MoreGames })
            factory.AddButton("Check " + GetAdUnitName(unit) + " Availability", () => CheckAvailability(unit));
    }

    private static string ShowCaption(AdUnit unit) => "Show " + GetAdUnitName(unit);

    private void Show(AdUnit unit)
    {
        var name = GetAdUnitName(unit);
        if (_service?.GetAd(unit, _placement) is not { } ad)
        {
            Output(name + ": no ad");
            return;
        }

        Watch(ad, name);
        ad.Show();
    }

    private void ShowBanner()
    {
        // The banner unit's own default placement, not the list's.
        _banner = _service?.GetAd(AdUnit.Banner) as Banner;
        if (_banner is null)
        {
            Output("No banner");
            return;
        }

        Watch(_banner, "Banner");
        _banner.Show();
    }

    private void HideBanner()
    {
        if (_banner is null)
        {
            Output("No Banner");
            return;
        }

        _banner.Hide();
    }

    private void CheckAvailability(AdUnit unit)
    {
        var available = Core.GetService<CrossPromoService>()?.IsAdAvailable(unit, _placement) ?? false;
        Output(string.Format(CultureInfo.InvariantCulture, "[CrossPromo] {0} available? {1}", GetAdUnitName(unit), available));
    }

    /// <summary>Writes the ad's events as lines; an ad pressed again keeps the one set of handlers it has.</summary>
    private void Watch(IAd ad, string name)
    {
        if (_fill is not { } fill || !_watched.Add(ad))
            return;
        Action shown = () => Output(Tag + " " + name + " Shown");
        Action showFailed = () => Output(Tag + " " + name + " ShowFailed");
        Action hidden = () => Output(Tag + " " + name + " Hidden");
        Action clicked = () => Output(Tag + " " + name + " Clicked");
        fill.Add(() => ad.Shown += shown, () => ad.Shown -= shown);
        fill.Add(() => ad.ShowFailed += showFailed, () => ad.ShowFailed -= showFailed);
        fill.Add(() => ad.Hidden += hidden, () => ad.Hidden -= hidden);
        fill.Add(() => ad.Clicked += clicked, () => ad.Clicked -= clicked);
    }

    private void Output(string text)
    {
        _factory?.AddLabel(text);
        Engine.Logging.Debug.Log(text);
    }
}
