using Engine;
using Engine.Assets;
using Engine.UI;

namespace Vantrel.CrossPromo;

/// <summary>
/// A sample that keeps embedded squares of its placement playing into a raw image: the next square follows as soon
/// as one hides itself, and a tap clicks the square shown.
/// </summary>
public class NativeAdVideoPlayer : Behaviour, IPointerClickHandler
{
    public const string DefaultPlacement = "default";

    public string placement = "";
    public int renderTextureResolution = 512;
    public RawImage? rawImage;
    private RenderTexture? renderTexture;
    private bool isShowingAd;
    private bool isInOnDestroy;
    private EmbeddedSquare? currentAd;

    public string Placement => string.IsNullOrEmpty(placement) ? DefaultPlacement : placement;

    /// <summary>The square playing now, if any.</summary>
    public EmbeddedSquare? CurrentAd => currentAd;

    public void OnPointerClick(PointerEventData eventData)
    {
        Log.Info("[CP] Clicked an ad");
        currentAd?.Click();
    }

    // Made at the first frame rather than on creation, so that settings made right after adding the player count.
    protected override void Start()
    {
        renderTexture = RenderTexture.GetTemporary(renderTextureResolution, renderTextureResolution, 0, RenderTextureFormat.ARGB32, linear: true);
        if (rawImage is not null)
            rawImage.Texture = renderTexture;
    }

    protected override void Update()
    {
        if (!isShowingAd && renderTexture is not null && Core.GetService<CrossPromoService>() is { } service && service.IsAdAvailable(AdUnit.EmbeddedSquare, Placement))
            ShowAd(service);
    }

    protected override void OnDestroy()
    {
        isInOnDestroy = true;
        if (currentAd is { } ad)
        {
            ad.Shown -= OnAdShown;
            if (!ad.isDestroyed)
                ad.Hide();
        }

        currentAd = null;
        if (rawImage is not null)
            rawImage.Texture = null;
        RenderTexture.ReleaseTemporary(renderTexture);
        renderTexture = null;
    }

    private void ShowAd(CrossPromoService service)
    {
        Log.Info("[CP] Show Ad");
        isShowingAd = true;
        if (currentAd is null)
        {
            // A service that reported an ad but gives none leaves the player waiting until it is made anew.
            if (service.GetAd(AdUnit.EmbeddedSquare, Placement) is not EmbeddedSquare square)
                return;
            currentAd = square;
        }

        currentAd.Shown += OnAdShown;
        currentAd.Show(renderTexture!, GameObject, OnAdHidden);
    }

    private void OnAdShown()
    {
        if (currentAd is not null)
            currentAd.Shown -= OnAdShown;
        if (rawImage is not null)
            rawImage.Enabled = true;
    }

    private void OnAdHidden(EmbeddedSquare square)
    {
        if (isInOnDestroy)
            return;
        currentAd = null;
        isShowingAd = false;
        if (rawImage is not null)
            rawImage.Enabled = false;
    }
}
