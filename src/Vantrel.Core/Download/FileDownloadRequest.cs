/*
 * Checks the target and creates its directory on the caller's thread, then queues RunTransfer,
 * which starts the CoreWebClient and keeps its pool thread to watch for stalls. The client reports
 * back on its own thread, where OnDownloadFileCompleted turns the result into a status code. The
 * two threads share idlePeriods, which measures silence, and outcomeReported, which lets one
 * outcome through. Subscribe and set the options before StartDownload, because a failure can be
 * reported before it returns. An instance serves one download, since outcomeReported is never set
 * back to 0.
 */
using System.Globalization;

namespace Vantrel.Utility;

/// <summary>
/// Downloads one file to disk without blocking the caller. The transfer runs on the client's threads; a watchdog on a
/// pool thread cancels it after <see cref="CoreWebClient.Timeout"/> milliseconds without progress, however long the
/// whole download takes. Every outcome ends in one <see cref="Failed"/> or <see cref="Succeded"/>, then <see cref="Executed"/>.
/// </summary>
public class FileDownloadRequest
{
    private const int WatchdogPeriodMilliseconds = 500;
    /// <summary>
    /// The low 16 bits hold the Windows error code: 0x70 is 112 (disk full) and 0x27 below is 39
    /// (handle disk full).
    /// </summary>
    private const int DiskFullHResult = unchecked((int)0x80070070);
    private const int HandleDiskFullHResult = unchecked((int)0x80070027);
    private const string NoSpaceLeftMessage = "No space left on device";

    private readonly string fileUrl;
    private readonly string destinationPath;
    private readonly CoreWebClient request;
    /// <summary>
    /// 0 until an outcome is claimed, then 1. It is changed by Interlocked.Exchange, so of two
    /// threads that finish together exactly one sees the 0 and reports.
    /// </summary>
    private int outcomeReported;
    /// <summary>
    /// Watchdog periods since the last chunk: the watchdog thread counts up and the transfer's
    /// thread sets it back to 0, hence the Volatile and Interlocked access.
    /// </summary>
    private int idlePeriods;
    private volatile bool cancelRequested;

    public FileDownloadRequest(string fileUrl, string destinationPath)
        : this(fileUrl, destinationPath, 0)
    {
    }

    public FileDownloadRequest(string fileUrl, string destinationPath, TargetDirectory targetDirectory)
        : this(fileUrl, destinationPath, targetDirectory, 0)
    {
    }

    public FileDownloadRequest(string fileUrl, TargetDirectory targetDirectory)
        : this(fileUrl, targetDirectory, 0)
    {
    }

    public FileDownloadRequest(string fileUrl, string destinationPath, int timeout)
    {
        this.fileUrl = fileUrl;
        this.destinationPath = destinationPath;
        request = new CoreWebClient();
        // A timeout of 0, which the shorter constructors pass, keeps the client's default of 60000
        // ms.
        if (timeout >= 1)
            request.Timeout = timeout;
        request.DownloadProgressChanged += OnDownloadProgressChanged;
        request.DownloadFileCompleted += OnDownloadFileCompleted;
    }

    public FileDownloadRequest(string fileUrl, string destinationPath, TargetDirectory targetDirectory, int timeout)
        : this(fileUrl, FileUtility.GetGlobalPathToFile(destinationPath, targetDirectory), timeout)
    {
    }

    public FileDownloadRequest(string fileUrl, TargetDirectory targetDirectory, int timeout)
        : this(fileUrl, FileUtility.GetGlobalPathToFile(LastPathSegment(fileUrl), targetDirectory), timeout)
    {
    }

    /// <summary>Whether new requests post their events to the main thread.</summary>
    public static bool DispatchEventsToMainThreadByDefault { get; set; }

    public event Action<float>? DownloadProgressChangedTo;

    public event Action? DownloadProgressChanged;

    public event Action? Succeded;

    public event Action? Failed;

    /// <summary>Raised after either outcome.</summary>
    public event Action? Executed;

    public string FileUrl => fileUrl;

    public string DestinationPath => destinationPath;

    /// <summary>The client of this transfer, for its status code, timeout and response content type.</summary>
    public CoreWebClient Client => request;

    /// <summary>
    /// A fraction from 0 to 1. It stays 0 while the server gives no length, so it need not reach 1
    /// on success.
    /// </summary>
    public float DownloadProgress { get; private set; }

    public bool OverwriteIfExists { get; set; }

    /// <summary>
    /// True after a failure or a cancellation too; StatusCode tells the outcomes apart.
    /// </summary>
    public bool Completed { get; private set; }

    public string? Error { get; private set; }

    /// <summary>
    /// Starts at 0, which equals Success, so it has a meaning only once Completed is true.
    /// </summary>
    public int StatusCode { get; private set; }

    /// <summary>
    /// The static default is copied at construction; changing it later leaves existing requests as
    /// they are.
    /// </summary>
    public bool DispatchEventsInMainThread { get; set; } = DispatchEventsToMainThreadByDefault;

    public void StartDownload()
    {
        try
        {
            // This is the check that protects an existing file, because the client's final move
            // overwrites its destination.
            if (!OverwriteIfExists && File.Exists(destinationPath))
            {
                FailRequest(
                    string.Format(CultureInfo.InvariantCulture, "Destination target file ({0}) exists. Set OverwriteIfExists to true, if you want to enable file overwrites.", destinationPath),
                    FileDownloaderStatusCode.FileAlreadyExist);
                return;
            }

            var parent = Path.GetDirectoryName(destinationPath);
            // The parent is empty for a bare file name, which needs no directory.
            if (!string.IsNullOrEmpty(parent) && !Directory.Exists(parent))
                Directory.CreateDirectory(parent);
            ThreadPool.QueueUserWorkItem(FileDownloadProcessor, this);
        }
        catch (IOException e) when (IsDiskFull(e))
        {
            Log.ErrorFormat("Can't start download, because disk is full. HResult: {0}, Message: {1} ", e.HResult, e.Message);
            FailRequest("There is no space on the disk.", FileDownloaderStatusCode.NoSpaceOnDisk);
        }
        catch (IOException e)
        {
            FailRequest("IOException: " + e.Message, FileDownloaderStatusCode.UnknownError);
        }
        catch (UnauthorizedAccessException e)
        {
            Log.ErrorFormat("Can't start download, because cannot create directory: Permission denied. Message: {0} ", e.Message);
            FailRequest("Can't start download, because cannot create directory: Permission denied.", FileDownloaderStatusCode.UnknownError);
        }
    }

    /// <summary>
    /// Before the transfer starts this only leaves the flag, and RunTransfer then fails with
    /// WebRequestCanceled. During a transfer the outcome comes later, through the client's
    /// completion.
    /// </summary>
    public void CancelDownload()
    {
        // Remembered, because the client ignores a cancellation that comes before the pool thread has started it.
        cancelRequested = true;
        request.CancelAsync();
    }

    private static void FileDownloadProcessor(object? data)
    {
        if (data is not FileDownloadRequest download)
            throw new ArgumentException("Given data has to be object type of FileDownloadRequest.");
        download.RunTransfer();
    }

    private void RunTransfer()
    {
        try
        {
            if (cancelRequested)
            {
                FailRequest("Request has been cancelled.", FileDownloaderStatusCode.WebRequestCanceled);
                return;
            }

            idlePeriods = 0;
            request.DownloadProgressChanged += ResetIdlePeriods;
            // Marks the client busy before it returns, so the loop below cannot mistake a transfer
            // that has not begun for a finished one.
            request.DownloadFileAsync(fileUrl, destinationPath);
            if (cancelRequested)
                request.CancelAsync();
            // With the default 60000 ms the limit is 120. The loop runs while the count is at most
            // 120, so it gives up at 121 silent periods, about 60.5 seconds; a timeout under 500
            // ms gives limit 0 and one period.
            var limit = request.Timeout / WatchdogPeriodMilliseconds;
            while (request.IsBusy && Volatile.Read(ref idlePeriods) <= limit)
            {
                Thread.Sleep(WatchdogPeriodMilliseconds);
                Interlocked.Increment(ref idlePeriods);
            }

            request.DownloadProgressChanged -= ResetIdlePeriods;
            // Still busy means that the loop ended through silence; otherwise the client has
            // finished and reports the outcome itself.
            if (request.IsBusy)
                CancelDownloadOnTimeout();
        }
        catch (IOException e) when (IsDiskFull(e))
        {
            Log.Error("Can't start download, because disk is full");
            FailRequest("There is no space on the disk to download the file", FileDownloaderStatusCode.NoSpaceOnDisk);
        }
        catch (IOException e)
        {
            FailRequest(string.Format(CultureInfo.InvariantCulture, "Unhandled IO exception during file download.\n{0} ", e), FileDownloaderStatusCode.FileSaveFailed);
        }
        catch (Exception e)
        {
            FailRequest(string.Format(CultureInfo.InvariantCulture, "Unhandled exception during file download.\n{0} ", e), FileDownloaderStatusCode.FileSaveFailed);
        }
    }

    private void ResetIdlePeriods(int percentage) => Volatile.Write(ref idlePeriods, 0);

    private void CancelDownloadOnTimeout()
    {
        // Detached before cancelling, or the client's completion could claim the outcome first and
        // report WebRequestCanceled instead of Timeout.
        request.DownloadFileCompleted -= OnDownloadFileCompleted;
        request.CancelAsync();
        FailRequest("Request timed out.", FileDownloaderStatusCode.Timeout);
    }

    private void OnDownloadProgressChanged(int percentage)
    {
        // The client gives whole percentages from 0 to 100, so 45 becomes 0.45. The property is
        // set before the events, so that handlers can read it.
        DownloadProgress = percentage / 100f;
        Dispatch(DownloadProgressChanged);
        Dispatch(DownloadProgressChangedTo, DownloadProgress);
    }

    private void OnDownloadFileCompleted(Exception? error, bool cancelled)
    {
        if (error is TimeoutException)
        {
            FailRequest("Request timed out.", FileDownloaderStatusCode.Timeout);
        }
        else if (error is InvalidDataException)
        {
            Log.WarningFormat("The download of {0} was refused: {1}", fileUrl, error.Message);
            FailRequest(error.Message, FileDownloaderStatusCode.BadWebRequest);
        }
        else if (error is IOException io && IsDiskFull(io))
        {
            Log.Error("Can't start download, because disk is full");
            FailRequest("There is no space on the disk to download the file", FileDownloaderStatusCode.NoSpaceOnDisk);
        }
        else if (error is not null)
        {
            var message = error.InnerException is null ? error.Message : error.Message + " InnerException: " + error.InnerException.Message;
            // Without any answer the client's status is 400, giving BadWebRequest; a 503 gives
            // ServerError. If the body breaks off after a 200, the result is Success, which
            // FailRequest replaces.
            FailRequest(message, FileDownloaderStatusCode.AnalyzeHttpStatusCode(request.StatusCode));
        }
        else if (cancelled)
        {
            // A cancellation arrives without an error, just like a success, so it has to be tested
            // before the success branch.
            FailRequest("Request has been cancelled.", FileDownloaderStatusCode.WebRequestCanceled);
        }
        else if (Interlocked.Exchange(ref outcomeReported, 1) == 0)
        {
            // The state is complete before the handlers run, so they can read StatusCode and
            // Completed.
            StatusCode = FileDownloaderStatusCode.Success;
            Completed = true;
            Dispatch(Succeded);
            Dispatch(Executed);
        }
    }

    private void FailRequest(string errorMessage, int statusCode)
    {
        // The client's completion and the watchdog can both end a transfer; only the first outcome counts.
        if (Interlocked.Exchange(ref outcomeReported, 1) != 0)
            return;
        Error = errorMessage;
        // A failure must not carry Success: a 200 answer whose body failed arrives here as 0 and
        // is stored as UnknownError, 1.
        StatusCode = statusCode is FileDownloaderStatusCode.Success or FileDownloaderStatusCode.UnknownError ? FileDownloaderStatusCode.UnknownError : statusCode;
        Completed = true;
        Dispatch(Failed);
        Dispatch(Executed);
    }

    private void Dispatch(Action? handlers)
    {
        if (handlers is null)
            return;
        // Without main-thread dispatch the handlers run inline on the reporting thread, so a slow
        // progress handler holds up the transfer.
        if (DispatchEventsInMainThread)
            ThreadUtility.ExecuteOnMainThread(handlers);
        else
            handlers();
    }

    private void Dispatch(Action<float>? handlers, float progress)
    {
        if (handlers is null)
            return;
        if (DispatchEventsInMainThread)
            ThreadUtility.ExecuteOnMainThread(() => handlers(progress));
        else
            handlers(progress);
    }

    private static bool IsDiskFull(IOException exception) =>
        exception.HResult is DiskFullHResult or HandleDiskFullHResult
        || FileUtility.IsDiskFull(exception)
        || exception.Message.Contains(NoSpaceLeftMessage, StringComparison.Ordinal);

    private static string LastPathSegment(string url)
    {
        // For an absolute address AbsolutePath drops the query, so "/files/a.zip?v=2" yields
        // "a.zip"; percent escapes stay. Other text is used whole, query included.
        var path = Uri.TryCreate(url, UriKind.Absolute, out var uri) ? uri.AbsolutePath : url;
        // Without a slash LastIndexOf gives -1, so the slice starts at 0 and keeps the whole text;
        // a trailing slash gives an empty name.
        return path[(path.LastIndexOf('/') + 1)..];
    }
}
