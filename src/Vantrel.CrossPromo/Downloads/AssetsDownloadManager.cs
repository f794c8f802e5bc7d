using Vantrel.Assets;

namespace Vantrel.CrossPromo;

/// <summary>
/// Fetches the queued ads' creative files through the asset cache: one download per distinct URL, at most
/// <see cref="MaximumActiveDownloads"/> at a time, lowest priority first (first in, first out among equals), and
/// writes each arrived file's path into every waiting ad's current content.
/// </summary>
public class AssetsDownloadManager
{
    public const uint ResourceVersion = 1;

    private readonly Lock requestLock = new();
    private readonly Dictionary<string, AssetRequest> requests = new(StringComparer.Ordinal);
    private readonly PriorityQueue<AssetRequest, (float Priority, long Order)> queue = new();
    private readonly Func<IAssetsService?> assets;
    private readonly Func<bool> isOffline;
    private long order;
    private int activeDownloads;

    /// <param name="assets">The asset cache, looked up at each download.</param>
    /// <param name="isOffline">Whether the transport is offline: a failure then starts no further download.</param>
    public AssetsDownloadManager(Func<IAssetsService?> assets, Func<bool> isOffline)
    {
        this.assets = assets;
        this.isOffline = isOffline;
    }

    public int MaximumActiveDownloads { get; set; } = 3;

    public int ActiveDownloads => Volatile.Read(ref activeDownloads);

    /// <summary>Files waiting for a download slot.</summary>
    public int WaitingDownloads
    {
        get
        {
            lock (requestLock)
                return queue.Count;
        }
    }

    public void QueueAssetDownload(string remoteUrl, bool isContent, AdData element, int priority)
    {
        lock (requestLock)
        {
            if (requests.TryGetValue(remoteUrl, out var request))
            {
                request.elements.Add(element);
                if (string.IsNullOrEmpty(request.localUrl))
                {
                    if (!request.isBeingDownloaded && queue.Remove(request, out _, out var key))
                    {
                        // Every further ask moves a waiting file ahead.
                        request.Priority = Math.Min(request.Priority * 0.5f, priority * 0.5f);
                        queue.Enqueue(request, (request.Priority, key.Order));
                    }
                }
                else
                {
                    WritePath(element, isContent, request.localUrl);
                }
            }
            else
            {
                request = new AssetRequest(remoteUrl, isContent, element) { Priority = priority };
                requests[remoteUrl] = request;
                queue.Enqueue(request, (request.Priority, order++));
            }

            ProcessNextQueueElement();
        }
    }

    /// <summary>Drops every waiting file; downloads under way go on and every request is kept.</summary>
    public void StopAllDownloads()
    {
        lock (requestLock)
            queue.Clear();
    }

    public bool IsQueued(string assetUrl)
    {
        lock (requestLock)
            return queue.UnorderedItems.Any(item => string.Equals(item.Element.remoteUrl, assetUrl, StringComparison.Ordinal));
    }

    private static void WritePath(AdData element, bool isContent, string localUrl)
    {
        var content = element.CurrentContent;
        if (content is null)
            return;
        var asset = isContent ? content.VideoAsset : content.HtmlAsset;
        if (asset is not null)
            asset.LocalUri = localUrl;
    }

    private void ProcessNextQueueElement()
    {
        AssetRequest? next;
        IAssetsService? service;
        lock (requestLock)
        {
            if (activeDownloads >= MaximumActiveDownloads || queue.Count == 0)
                return;
            // Without an asset cache the file keeps waiting and no slot is taken.
            service = assets();
            if (service is null || !queue.TryDequeue(out next, out _))
                return;
            Interlocked.Increment(ref activeDownloads);
            next.isBeingDownloaded = true;
        }

        service.DownloadTemporaryResource(next.remoteUrl, ResourceVersion, null, OnDownloadSucceeded, OnDownloadFailed);
    }

    private void ProcessCachedQueueElements()
    {
        List<AssetRequest> cached;
        IAssetsService? service;
        lock (requestLock)
        {
            service = assets();
            if (service is null)
                return;
            cached = queue.UnorderedItems.OrderBy(item => item.Priority).Select(item => item.Element)
                .Where(request => service.IsTemporaryResourceUpToDate(request.remoteUrl, ResourceVersion)).ToList();
        }

        foreach (var request in cached)
        {
            lock (requestLock)
            {
                if (activeDownloads >= MaximumActiveDownloads)
                    return;
                // A completion just now may have started it already.
                if (!queue.Remove(request, out _, out _))
                    continue;
                Interlocked.Increment(ref activeDownloads);
                request.isBeingDownloaded = true;
            }

            service.DownloadTemporaryResource(request.remoteUrl, ResourceVersion, null, OnDownloadSucceeded, OnDownloadFailed);
        }
    }

    private void OnDownloadSucceeded(IAssetFileDownloadRequest download)
    {
        Log.InfoFormat("[CP] Received asset {0} {1}", download.FileUrl, download.DestinationPath);
        lock (requestLock)
        {
            if (requests.TryGetValue(download.FileUrl, out var request))
            {
                request.localUrl = download.DestinationPath ?? "";
                foreach (var element in request.elements)
                {
                    if (element?.CurrentContent is not { } content)
                        continue;
                    if (request.isContent && content.VideoAsset is { } video)
                        video.LocalUri = request.localUrl;
                    else if (content.HtmlAsset is { } html)
                        html.LocalUri = request.localUrl;
                }
            }
            else
            {
                Log.WarningFormat("[CP] Could not find matching request for url {0}", download.FileUrl);
            }
        }

        Interlocked.Decrement(ref activeDownloads);
        ProcessNextQueueElement();
    }

    private void OnDownloadFailed(IAssetFileDownloadRequest download)
    {
        Interlocked.Decrement(ref activeDownloads);
        if (isOffline())
        {
            // No further fetch while offline, but files the cache already holds need no network.
            ProcessCachedQueueElements();
            return;
        }
        Log.ErrorFormat("[CP] Could not download asset {0} with error {1} status code {2}", download.FileUrl, download.Error, download.StatusCode);
        ProcessNextQueueElement();
    }
}
