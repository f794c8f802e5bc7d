using Vantrel.Utility;

namespace Vantrel.CrossPromo;

/// <summary>The more-games page as an ad: shown through the live more-games controller, which raises its events.</summary>
public class MoreGames : IAd
{
    private readonly string uid = Guid.NewGuid().ToString("D");
    private bool isDestroyed;
    private bool isHiddenTemporarily;

    public event Action? Shown;

    public event Action? Hidden;

    public event Action? ShowFailed;

    public event Action? Clicked;

    /// <summary>The id the Android side reports this page's events with.</summary>
    public string Uid => uid;

    public bool IsDestroyed => isDestroyed;

    /// <summary>Whether the page is hidden under another full-screen ad and will be shown again.</summary>
    public bool IsHiddenTemporarily
    {
        get => isHiddenTemporarily;
        internal set => isHiddenTemporarily = value;
    }

    public bool IsDownloaded => MoreGamesController.Live?.IsDownloaded ?? false;

    public IAdInfo DisplayedAdInfo
    {
        get
        {
            Log.Warning("More Games do not support DisplayedAdInfo.");
            return default(DisplayedAdInfo);
        }
    }

    public void Show() => _ = ShowAsync();

    /// <summary>Raises <see cref="Clicked"/> only: the page's own taps are handled by the controller.</summary>
    public void Click() => Clicked?.Invoke();

    public void Hide()
    {
    }

    public void Destroy() => isDestroyed = true;

    public void Impress()
    {
    }

    public void AddTrackingParam(string key, string value) => Log.Warning("More Games do not support additional parameters.");

    internal void InvokeShown()
    {
        Log.InfoFormat("MoreGames invoking shown {0}", uid);
        Shown?.Invoke();
    }

    internal void InvokeHidden()
    {
        Log.InfoFormat("MoreGames invoking hidden {0}", uid);
        Hidden?.Invoke();
    }

    internal void InvokeShowFailed()
    {
        Log.InfoFormat("MoreGames invoking show failed {0}", uid);
        ShowFailed?.Invoke();
    }

    internal void InvokeClicked() => Clicked?.Invoke();

    private async Task ShowAsync()
    {
        if (isDestroyed)
        {
            Log.Warning("More Games ad is already destroyed, cannot reuse");
            return;
        }

        try
        {
            var live = MoreGamesController.Live ?? throw new InvalidOperationException("No more-games controller is initialised.");
            await live.ShowMoreGames();
        }
        catch (Exception e)
        {
            Log.WarningFormat("MoreGames Exception during show: {0}", e);
            // The show may have failed on another thread; listeners expect the main thread.
            ThreadUtility.ExecuteOnMainThread(() => ShowFailed?.Invoke());
        }
    }
}
