/*
 * Stands in for the asset service so that tests decide when and how each download ends. Calls on
 * the proxied interface arrive in Invoke, which answers the up-to-date check from the set of
 * cached addresses and turns each download call into a PendingDownload. A cached address succeeds
 * at once; another waits in Pending until Succeed or Fail takes it out and runs the caller's
 * callback with a finished Request. Other interface methods throw.
 */
using System.Reflection;
using Vantrel.Assets;

namespace Vantrel.CrossPromo.Tests.Support;

/// <summary>
/// The asset cache's temporary downloads, scripted: files marked cached succeed before the call returns, others
/// wait until the test ends them. Its class lives in a generated module, which the SDK's service scan skips.
/// </summary>
public class FakeAssetCache : DispatchProxy
{
    private readonly HashSet<string> cached = new(StringComparer.Ordinal);

    public List<PendingDownload> Pending { get; } = [];

    public List<string> Started { get; } = [];

    /// <summary>
    /// The same object as this cache, seen through the interface; this is what the code under test
    /// receives.
    /// </summary>
    public IAssetsService Service { get; private set; } = null!;

    /// <summary>Where a finished download of a URL lies; <see cref="PathOf"/> unless a test needs real files.</summary>
    public Func<string, string> Destination { get; set; } = PathOf;

    /// <summary>
    /// DispatchProxy derives a class from this one at run time, so it must stay unsealed with a
    /// public parameterless constructor. The cast goes through object because the interface and
    /// this class are unrelated to the compiler.
    /// </summary>
    public static FakeAssetCache Create()
    {
        var proxy = Create<IAssetsService, FakeAssetCache>();
        var cache = (FakeAssetCache)(object)proxy;
        cache.Service = proxy;
        return cache;
    }

    public static string PathOf(string url) => "/cache/" + url[(url.LastIndexOf('/') + 1)..];

    /// <summary>
    /// Affects later calls only: a download already waiting stays in Pending.
    /// </summary>
    public void MarkCached(string url) => cached.Add(url);

    /// <summary>Ends the oldest waiting download of <paramref name="url"/>.</summary>
    public void Succeed(string url) => Take(url).Succeed();

    public void Fail(string url, int statusCode = 404) => Take(url).Fail(statusCode);

    protected override object? Invoke(MethodInfo? targetMethod, object?[]? args)
    {
        ArgumentNullException.ThrowIfNull(targetMethod);
        if (targetMethod.Name == nameof(IAssetsService.IsTemporaryResourceUpToDate) && args is not null)
            return cached.Contains((string)args[0]!);
        if (targetMethod.Name != nameof(IAssetsService.DownloadTemporaryResource) || args is null)
            throw new NotSupportedException(targetMethod.Name);
        var url = (string)args[0]!;
        // Recorded before the cached check, so Started also lists downloads that end at once.
        Started.Add(url);
        // Destination is read now, so changing it later does not move a waiting download.
        // Arguments 3 and 4 are the success and failure callbacks.
        var download = new PendingDownload(url, Destination(url), (Action<IAssetFileDownloadRequest>?)args[3], (Action<IAssetFileDownloadRequest>?)args[4]);
        if (cached.Contains(url))
            download.Succeed();
        else
            Pending.Add(download);
        return null;
    }

    /// <summary>
    /// Throws when no download of this address is waiting. The entry leaves Pending before its
    /// callback runs, so a callback that starts the same address again adds a fresh entry.
    /// </summary>
    private PendingDownload Take(string url)
    {
        var download = Pending.First(d => d.Url == url);
        Pending.Remove(download);
        return download;
    }

    /// <summary>
    /// Calling Succeed or Fail here directly leaves the entry in Pending; the cache's methods of
    /// the same name remove it first.
    /// </summary>
    public sealed class PendingDownload(string url, string destination, Action<IAssetFileDownloadRequest>? succeeded, Action<IAssetFileDownloadRequest>? failed)
    {
        public string Url { get; } = url;

        public void Succeed() => succeeded?.Invoke(new Request(Url, destination, null, 200));

        public void Fail(int statusCode) => failed?.Invoke(new Request(Url, null, "not found", statusCode));
    }

    /// <summary>
    /// Success is judged by the missing error text and not by the status code, so Fail(200) would
    /// still report a failure.
    /// </summary>
    private sealed class Request(string url, string? destination, string? error, int statusCode) : IAssetFileDownloadRequest
    {
        public bool IsDone => true;

        public bool IsSuccessful => error is null;

        public int StatusCode { get; set; } = statusCode;

        public string? Error => error;

        public string? DestinationPath => destination;

        public string? DownloadedFileLocation => destination;

        public string FileUrl => url;

        /// <summary>
        /// The start and cancel methods do nothing, because a Request is only made once its
        /// download has ended.
        /// </summary>
        public void StartDownload(Action<float>? downloadProgressChangedTo, Action<IAssetFileDownloadRequest>? downloadSucceeded, Action<IAssetFileDownloadRequest>? downloadFailed)
        {
        }

        public void StartDownload()
        {
        }

        public void CancelDownload()
        {
        }
    }
}
