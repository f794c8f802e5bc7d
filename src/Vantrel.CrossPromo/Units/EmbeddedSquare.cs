using Engine;
using Engine.Assets;
using Vantrel.Advertisements;
using Vantrel.Utility;

namespace Vantrel.CrossPromo;

/// <summary>
/// A house-ad video the game shows in its own scene: played by a video player the square adds to the caller's host
/// object, into the caller's render texture, creative after creative of its placement.
/// </summary>
public class EmbeddedSquare : IAd
{
    public const string DisposedMessage = "This ad is disposed and should no longer be used. Request new ad through the service.";

    public string? assetUrl;
    public bool isVideo;
    public IAdInfo currentlyDisplayedAdInfo;
    public bool isDestroyed;
    private VideoPlayer? videoPlayer;
    private GameObject? hostObject;
    private RenderTexture? renderTexture;
    private Action<EmbeddedSquare>? hideElementDisplayingAd;
    private Task<bool>? currentClickTask;
    private Action? showFailed;

    public EmbeddedSquare(string? assetUrl, bool isVideo, IAdInfo displayedAdInfo)
    {
        ArgumentNullException.ThrowIfNull(displayedAdInfo);
        this.assetUrl = assetUrl;
        this.isVideo = isVideo;
        currentlyDisplayedAdInfo = displayedAdInfo;
    }

    public event Action? Shown;

    public event Action? Hidden;

    /// <summary>Never raised: a square that cannot play hides itself instead.</summary>
    public event Action? ShowFailed
    {
        add => showFailed += value;
        remove => showFailed -= value;
    }

    public event Action? Clicked;

    /// <summary>The square sends its impression itself at each creative start; a manual <see cref="Impress"/> is then ignored.</summary>
    public bool AutoExecuteImpression { get; set; } = true;

    /// <summary>At the end of a video the next creative follows by itself.</summary>
    public bool AutoDisplayNextCreation { get; set; } = true;

    /// <summary>Without the automatic next creative: loop the video (true) or hide at its end (false).</summary>
    public bool LoopCreationInManualMode { get; set; } = true;

    /// <summary>The record itself, not a copy: flags written through it stay with the square.</summary>
    public IAdInfo DisplayedAdInfo => currentlyDisplayedAdInfo;

    public void Show() => throw new NotSupportedException(
        "Show() is not supported for the embedded square. Use Show(targetTexture, host, hideElementDisplayingAdHandler) instead.");

    /// <summary>Plays the square into <paramref name="targetTexture"/> with a player on <paramref name="host"/>; callable from any thread.</summary>
    public void Show(RenderTexture targetTexture, GameObject host, Action<EmbeddedSquare> hideElementDisplayingAdHandler)
    {
        ThrowIfDestroyed();
        ArgumentNullException.ThrowIfNull(hideElementDisplayingAdHandler);
        if (!EngineObject.IsAlive(host))
            throw new ArgumentNullException(nameof(host));
        if (!EngineObject.IsAlive(targetTexture))
            throw new ArgumentNullException(nameof(targetTexture));

        renderTexture = targetTexture;
        hostObject = host;
        hideElementDisplayingAd = hideElementDisplayingAdHandler;
        if (ThreadUtility.IsMainThread)
            StartCreative();
        else
            ThreadUtility.ExecuteOnMainThread(StartCreative);
    }

    public void Click()
    {
        try
        {
            ThrowIfDestroyed();
            if (currentClickTask is not null)
                return;
            currentClickTask = DispatchClick();
            // Watched before anything else can fail, so that the pending click ends in every path.
            _ = WatchClick(currentClickTask);
            var node = ReadSettings()
                ?? throw new InvalidOperationException($"The \"{CrossPromoConfigNode.ConfigKey}\" configuration could not be read.");
            Clicked?.Invoke();

            var configuration = node.embeddedSquareConfiguration;
            switch (configuration?.behaviourOnClick ?? EmbeddedSquareBehaviourOnClick.ShowNextVideo)
            {
                case EmbeddedSquareBehaviourOnClick.DoNothing:
                    break;
                case EmbeddedSquareBehaviourOnClick.Hide:
                    Hide();
                    break;
                case EmbeddedSquareBehaviourOnClick.ShowNextVideo:
                    ArmNextVideo(configuration?.nextVideoDelay ?? 0f);
                    break;
                default:
                    throw new ArgumentOutOfRangeException(nameof(configuration.behaviourOnClick), configuration?.behaviourOnClick, "Unknown click behaviour.");
            }
        }
        catch (Exception e)
        {
            Log.ErrorFormat("[CP] Exception during click.\n{0}", e);
        }
    }

    public void Hide()
    {
        ThrowIfDestroyed();
        isDestroyed = true;
        if (videoPlayer is not null)
        {
            videoPlayer.LoopPointReached -= OnVideoEnd;
            videoPlayer.Stop();
            EngineObject.Destroy(videoPlayer);
            videoPlayer = null;
        }

        hideElementDisplayingAd?.Invoke(this);
        hostObject = null;
        renderTexture = null;
        Hidden?.Invoke();
        Hidden = null;
        hideElementDisplayingAd = null;
        Log.Info("[CP] Hiding embedded square.");
    }

    public void Destroy() => Hide();

    /// <summary>With <see cref="AutoExecuteImpression"/> off, each call sends one impression; with it on, none.</summary>
    public void Impress()
    {
        ThrowIfDestroyed();
        if (!AutoExecuteImpression)
            SendImpression();
    }

    public void AddTrackingParam(string key, string value) => currentlyDisplayedAdInfo.TrackingEvents?.AddParameter(key, value);

    /// <summary>Switches to the next creative after <paramref name="delayInSeconds"/>; at once for none or less.</summary>
    public void DelayedNext(float delayInSeconds)
    {
        if (delayInSeconds < 0)
            Engine.Logging.Debug.LogWarning("[CP] Delay has been set to be less than 0!");
        if (delayInSeconds <= 0)
        {
            Next();
            return;
        }

        _ = NextAfter((int)(delayInSeconds * 1000));
    }

    /// <summary>Plays the placement's next creative in this square's player, or hides the square when there is none.</summary>
    public void Next()
    {
        Log.Info("[CP] Attempt to create the next ad in Embedded square.");
        ThrowIfDestroyed();
        var placement = currentlyDisplayedAdInfo.PlacementIdentifier ?? "";
        if (Core.GetService<CrossPromoService>()?.GetAd(AdUnit.EmbeddedSquare, placement) is not EmbeddedSquare next)
        {
            HideForNoAd();
            return;
        }

        assetUrl = next.assetUrl;
        isVideo = next.isVideo;
        currentlyDisplayedAdInfo = next.currentlyDisplayedAdInfo;
        StartCreative();
    }

    /// <summary>The service's click dispatch; none without a service.</summary>
    internal virtual Task<bool>? DispatchClick() =>
        Core.GetService<CrossPromoService>()?.ExecuteClickAsync(AdUnit.EmbeddedSquare, currentlyDisplayedAdInfo);

    /// <summary>The "CrossPromo" settings as they are now; none when the configuration cannot be had.</summary>
    internal virtual CrossPromoConfigNode? ReadSettings() =>
        Core.Config?.GetDeserializedPropertyTree<CrossPromoConfigNode>(CrossPromoConfigNode.ConfigKey);

    private void StartCreative()
    {
        // A square hidden before a start queued from another thread came round stays hidden.
        if (isDestroyed || !EngineObject.IsAlive(hostObject))
            return;
        videoPlayer ??= hostObject!.AddComponent<VideoPlayer>();
        videoPlayer.Source = VideoSource.Url;
        videoPlayer.RenderMode = VideoRenderMode.RenderTexture;
        videoPlayer.TargetTexture = renderTexture;
        videoPlayer.AudioOutputMode = VideoAudioOutputMode.None;
        videoPlayer.LoopPointReached -= OnVideoEnd;
        videoPlayer.LoopPointReached += OnVideoEnd;
        videoPlayer.IsLooping = !AutoDisplayNextCreation && LoopCreationInManualMode;
        videoPlayer.Url = assetUrl;

        Shown?.Invoke();
        Log.Info("[CP] Show embedded square with promoted app id " + currentlyDisplayedAdInfo.PromotedAppId + ".");
        if (AutoExecuteImpression)
            SendImpression();
    }

    private void OnVideoEnd(VideoPlayer player)
    {
        player.LoopPointReached -= OnVideoEnd;
        if (AutoDisplayNextCreation)
            Next();
        else if (!LoopCreationInManualMode)
            HideForNoAd();
    }

    private void HideForNoAd()
    {
        Log.Info("[CP] No ad is available for embedded square.");
        Hide();
    }

    private void SendImpression() =>
        _ = Core.GetService<CrossPromoService>()?.ExecuteImpression(AdUnit.EmbeddedSquare, currentlyDisplayedAdInfo, true);

    // The handler armed by one click runs at the next accepted one, after that click's own dispatch started.
    private void ArmNextVideo(float delay)
    {
        Action? handler = null;
        handler = () =>
        {
            Clicked -= handler;
            DelayedNext(delay);
        };
        Clicked += handler;
    }

    // A failed dispatch ends the pending click too, so that the square takes taps again.
    private async Task WatchClick(Task<bool>? click)
    {
        if (click is null)
            return;
        try
        {
            currentlyDisplayedAdInfo.AlreadyClicked = await click;
        }
        catch (Exception e)
        {
            Log.WarningFormat("[CP] Waiting for click task failed: {0}.", e.Message);
        }
        finally
        {
            if (currentClickTask == click)
                currentClickTask = null;
        }
    }

    // The delayed step's failure is logged: nothing awaits it.
    private async Task NextAfter(int milliseconds)
    {
        await MainLoop.Delay(milliseconds, CancellationToken.None);
        try
        {
            Next();
        }
        catch (Exception e)
        {
            Log.ErrorFormat("[CP] Exception while switching to the next embedded square.\n{0}", e);
        }
    }

    private void ThrowIfDestroyed()
    {
        if (isDestroyed)
            throw new InvalidOperationException(DisposedMessage);
    }
}
