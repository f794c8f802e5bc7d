using Engine.Assets;

namespace Vantrel.CrossPromo;

/// <summary>
/// A small promoted-app picture the game places in its own UI. It fires its impression once, when its picture has
/// loaded, and sends taps to the service's click dispatch.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "Destroy, the ad contract's end of life, disposes the display.")]
public class InteractiveIcon : IAd
{
    private readonly string id;
    private readonly string asset;
    private readonly InteractiveIconsController controller;
    private DisplayedAdInfo adInfo;
    private IconDisplay? iconDisplay;
    private bool impressionTracked;

    public InteractiveIcon(string identifier, string assetUrl, DisplayedAdInfo adInfo, InteractiveIconsController controller)
    {
        ArgumentNullException.ThrowIfNull(identifier);
        ArgumentNullException.ThrowIfNull(assetUrl);
        ArgumentNullException.ThrowIfNull(controller);
        id = identifier;
        asset = assetUrl;
        this.adInfo = adInfo;
        this.controller = controller;
    }

    public event Action? Shown;

    public event Action? Hidden;

    public event Action? ShowFailed;

    public event Action? Clicked;

    public string Id => id;

    public bool IsVisible { get; private set; }

    public bool IsUnloaded { get; private set; }

    /// <summary>The picture to draw now; none until the display is ready.</summary>
    public Texture2D? Tex => iconDisplay is { IsReady: true } display ? display.Tex : null;

    internal IconDisplay? Display => iconDisplay;

    public bool IsReady => Tex is not null;

    /// <summary>A copy: flags set through it stay with the caller.</summary>
    public IAdInfo DisplayedAdInfo => adInfo;

    /// <summary>Starts loading the picture; <see cref="Shown"/> or <see cref="ShowFailed"/> follows.</summary>
    public void Show()
    {
        if (Core.GetService<IEngineHostService>() is not { } host)
        {
            Log.Warning("[CP] Interactive icon cannot load its picture: the engine host service is missing.");
            OnIconDisplayed(false);
            return;
        }

        // A display replaced by a later show would keep cycling and holding its textures.
        iconDisplay?.Dispose();
        iconDisplay = new IconDisplay(host, id, asset, OnIconDisplayed);
    }

    public void Click() => _ = ClickAsync();

    public void Hide()
    {
        if (!IsVisible)
            return;
        IsVisible = false;
        Hidden?.Invoke();
    }

    public void Destroy()
    {
        IsVisible = false;
        IsUnloaded = true;
        controller.OnAdUnloaded(id);
        iconDisplay?.Dispose();
    }

    /// <summary>Only the first call fires the impression.</summary>
    public void Impress()
    {
        if (impressionTracked)
            return;
        impressionTracked = true;
        _ = Core.GetService<CrossPromoService>()?.ExecuteImpression(AdUnit.InteractiveIcon, adInfo, false);
    }

    public void AddTrackingParam(string key, string value) => adInfo.TrackingEvents?.AddParameter(key, value);

    // A load that ends after the icon was destroyed is dropped: its display already freed the textures.
    private void OnIconDisplayed(bool success)
    {
        if (IsUnloaded)
            return;
        if (success)
        {
            IsVisible = true;
            Impress();
            Shown?.Invoke();
        }
        else
        {
            IsVisible = false;
            ShowFailed?.Invoke();
        }
    }

    private async Task ClickAsync()
    {
        try
        {
            Log.InfoFormat("CP Interactive icon {0} has been clicked.", id);
            var service = Core.GetService<CrossPromoService>() ?? throw new InvalidOperationException("The cross-promotion service is not running.");
            adInfo.AlreadyClicked = await service.ExecuteClickAsync(AdUnit.InteractiveIcon, adInfo);
            Clicked?.Invoke();
        }
        catch (Exception e)
        {
            Log.WarningFormat("[CP] Exception during click: {0}.", e.Message);
        }
    }
}
