namespace Vantrel.Privacy;

/// <summary>
/// Joins concurrent questions into one platform query and keeps the latest answer whose status differs from the
/// cached one. Answers are handled on the platform's thread; a waiter resumes on the thread it waited from.
/// </summary>
public abstract class AdvertisingIdService : CoreService, IAdvertisingIdService
{
    private bool awaitingNativeResponse;
    private TaskCompletionSource<AdvertisingIdInfo>? taskCompletionSource;
    private AdvertisingIdInfo? cachedAdvertisingIdInfo;

    public event Action<ConsentStatus>? ConsentStatusChanged;

    public async Task<AdvertisingIdInfo> GetAdvertisingIdInfoAsync()
    {
        Log.InfoFormat("{0}::GetAdvertisingIdInfo", GetType().Name);
        if (awaitingNativeResponse && taskCompletionSource is { } inFlight)
            return await inFlight.Task;
        awaitingNativeResponse = true;
        var pending = new TaskCompletionSource<AdvertisingIdInfo>();
        taskCompletionSource = pending;
        FetchAdvertisingIdInfo();
        return await pending.Task;
    }

    public ConsentStatus GetCachedConsentStatus() => cachedAdvertisingIdInfo?.ConsentStatus ?? ConsentStatus.Unknown;

    /// <summary>Called by the platform side with each answer, on the platform's thread.</summary>
    public void OnAdvertisingIdInfoReceived(AdvertisingIdInfo info)
    {
        Log.InfoFormat("{0}::OnAdvertisingIdInfoReceived AdvertisingIdInfo.ConsentStatus: {1} AdvertisingIdInfo.Id: {2}",
            GetType().Name, info.ConsentStatus, IdentifierMask.Mask(info.Id));
        if (cachedAdvertisingIdInfo is null || cachedAdvertisingIdInfo.ConsentStatus != info.ConsentStatus)
        {
            cachedAdvertisingIdInfo = info;
            ConsentStatusChanged?.Invoke(info.ConsentStatus);
        }

        if (awaitingNativeResponse)
            taskCompletionSource?.TrySetResult(info);
        awaitingNativeResponse = false;
    }

    protected override void Initialize()
    {
    }

    protected override void Deinitialize()
    {
    }

    /// <summary>Starts the platform query; its answer arrives through <see cref="OnAdvertisingIdInfoReceived"/>.</summary>
    protected abstract void FetchAdvertisingIdInfo();
}
