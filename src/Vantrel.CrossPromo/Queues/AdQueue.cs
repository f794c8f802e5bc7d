namespace Vantrel.CrossPromo;

/// <summary>
/// One placement's ads in server order, walked cyclically: hands out the next ready ad (its creative files are on
/// the device and the promoted app may be shown) and asks the download manager for the files of the next ones.
/// </summary>
public class AdQueue
{
    public const int DownloadPriority = 2;

    public readonly string placementId;
    public readonly List<AdData> queue = [];
    public readonly List<int> notReadyElements = [];
    public int currentAdIndex;
    public bool isAnyAdReady;

    private readonly Lock queueLock = new();
    private readonly AssetsDownloadManager downloads;
    private readonly Func<AdData, bool> canShowAd;

    /// <param name="canShowAd">Whether the promoted app may be shown (not installed, or exempt from the filter).</param>
    public AdQueue(string placementId, AssetsDownloadManager downloads, Func<AdData, bool> canShowAd)
    {
        this.placementId = placementId;
        this.downloads = downloads;
        this.canShowAd = canShowAd;
    }

    public int Size => queue.Count;

    /// <summary>The next ready ad from the current position, or none; positions found not ready are tried first next time.</summary>
    public AdData? GetNextReadyQueueElement(bool requireHostContent, bool requireAssetContent)
    {
        if (!isAnyAdReady)
        {
            lock (queueLock)
            {
                var found = false;
                for (var i = 0; i < queue.Count && !found; i++)
                    found = IsAdReadyAtIndex(i, false, requireHostContent, requireAssetContent);
                if (!found)
                    return null;
                isAnyAdReady = true;
            }
        }

        lock (queueLock)
        {
            if (currentAdIndex >= Size)
                currentAdIndex = 0;
            for (var n = 0; n < notReadyElements.Count; n++)
            {
                var index = notReadyElements[n];
                if (!IsAdReadyAtIndex(index, false, requireHostContent, requireAssetContent))
                    continue;
                notReadyElements.RemoveAt(n);
                Log.InfoFormat("[CP] Next ad is ready at {0} of {1}", index + 1, Size);
                return queue[index];
            }

            for (var step = 0; step < Size; step++)
            {
                if (notReadyElements.Contains(currentAdIndex))
                {
                    currentAdIndex = (currentAdIndex + 1) % Size;
                    continue;
                }
                if (IsAdReadyAtIndex(currentAdIndex, true, requireHostContent, requireAssetContent))
                    return queue[currentAdIndex];
                currentAdIndex = (currentAdIndex + 1) % Size;
                QueueNextAdForDownload();
            }

            return null;
        }
    }

    public bool IsNextAdAvailable(bool requireHostContent, bool requireAssetContent) =>
        GetNextReadyQueueElement(requireHostContent, requireAssetContent) is not null;

    /// <summary>Queues the creative files of the first showable ad that is not ready, from the current position.</summary>
    public void QueueNextAdForDownload()
    {
        lock (queueLock)
        {
            for (var i = 0; i < Size; i++)
            {
                var ad = queue[(currentAdIndex + i) % Size];
                if (!canShowAd(ad) || IsReady(ad))
                    continue;
                var content = ad.CurrentContent;
                var queuedContent = false;
                if (!ad.ContentAssetReady && content?.VideoAsset is { } video)
                {
                    downloads.QueueAssetDownload(video.RemoteUri, true, ad, DownloadPriority);
                    queuedContent = true;
                }
                if (!ad.HostAssetReady && content?.HtmlAsset is { } html)
                {
                    downloads.QueueAssetDownload(html.RemoteUri, false, ad, DownloadPriority);
                    return;
                }
                if (queuedContent)
                    return;
            }
        }
    }

    public void StartDownloadingAssets(int adsDownloadedInAdvance)
    {
        Log.InfoFormat("[CP] Starting assets prewarm for placement {0}", placementId);
        int size;
        lock (queueLock)
            size = Size;
        for (var i = 0; i < Math.Min(adsDownloadedInAdvance, size); i++)
            QueueNextAdForDownload();
    }

    /// <summary>Rotates the current ad's content and moves on; the next walk wraps the position.</summary>
    public void Advance()
    {
        if (currentAdIndex < Size)
            queue[currentAdIndex].RotateContent();
        currentAdIndex++;
        QueueNextAdForDownload();
    }

    /// <summary>How many ads are ready now, read without moving the queue.</summary>
    public int CountReady(bool requireHostContent, bool requireAssetContent)
    {
        lock (queueLock)
            return queue.Count(ad => IsShowableAndReady(ad, requireHostContent, requireAssetContent));
    }

    internal void Append(AdData ad)
    {
        lock (queueLock)
            queue.Add(ad);
    }

    private static bool IsReady(AdData ad) => ad.ContentAssetReady && ad.HostAssetReady;

    private bool IsShowableAndReady(AdData ad, bool requireHostContent, bool requireAssetContent) =>
        IsEligible(ad, requireHostContent, requireAssetContent) && IsReady(ad);

    /// <summary>Has the files the caller needs addresses for, and the promoted app may be shown.</summary>
    private bool IsEligible(AdData ad, bool requireHostContent, bool requireAssetContent)
    {
        var content = ad.CurrentContent;
        if (requireHostContent && string.IsNullOrEmpty(content?.HtmlAsset?.RemoteUri))
            return false;
        if (requireAssetContent && string.IsNullOrEmpty(content?.VideoAsset?.RemoteUri))
            return false;
        return canShowAd(ad);
    }

    private bool IsAdReadyAtIndex(int index, bool addToNotReady, bool requireHostContent, bool requireAssetContent)
    {
        var ad = queue[index];
        if (!IsEligible(ad, requireHostContent, requireAssetContent))
            return false;
        if (IsReady(ad))
            return true;
        if (addToNotReady)
            notReadyElements.Add(index);
        return false;
    }
}
