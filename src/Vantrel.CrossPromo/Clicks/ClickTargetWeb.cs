namespace Vantrel.CrossPromo;

/// <summary>Fires the click tracking to the end of every redirect chain, then opens the ad's web page in the browser.</summary>
public class ClickTargetWeb : ClickTarget
{
    public ClickTargetWeb()
    {
    }

    internal ClickTargetWeb(Func<IEngineHostService?> routineHost)
        : base(routineHost)
    {
    }

    public override int Priority => 99;

    public override async Task<bool> ExecuteClick(AdUnit adUnit, IAdInfo adInfo)
    {
        ArgumentNullException.ThrowIfNull(adInfo);
        if (!adInfo.AlreadyClicked)
            await ResolveStoreLinkAsync(adInfo.Clicks);

        if (!string.IsNullOrEmpty(adInfo.WebUrl))
            UrlOpener.TryOpen(adInfo.WebUrl);
        RaiseClick(adInfo);
        return true;
    }

    public override bool MatchStoreUrl(string url) => false;
}
