/*
 * Wraps a FileDownloadRequest for one cached asset and turns its outcome into a final state, a
 * status code and a callback. StartDownload hooks the inner request's events and is accepted once.
 * OnDownloadSucceeded then writes the side file, moves the download to its name with extension and
 * marks it accessed; OnDownloadFailed deletes the file at the path. Both call Finish before the
 * callback, so the receiver sees the final state. The move also updates relativeSavePath, and with
 * it DestinationPath.
 */
using System.Globalization;
using System.Net.Http.Headers;
using Vantrel.Utility;

namespace Vantrel.Assets;

/// <summary>
/// Downloads one file into the asset cache; on success writes its side file and gives the file the extension its
/// Content-Type calls for. Events arrive on the main thread.
/// </summary>
public class AssetFileDownloadRequest : IAssetFileDownloadRequest
{
    /// <summary>
    /// The Windows errors 112 and 39 as HRESULTs; unchecked is needed because the hexadecimal
    /// values are above int.MaxValue.
    /// </summary>
    private const int DiskFullHResult = unchecked((int)0x80070070);
    private const int HandleDiskFullHResult = unchecked((int)0x80070027);

    private readonly FileDownloadRequest fileDownloadRequest;
    private readonly uint version;
    private string relativeSavePath;
    /// <summary>
    /// Set for failures found outside the inner request; when present, it takes precedence over the
    /// inner request's error.
    /// </summary>
    private string? error;
    private bool downloadStarted;
    private Action<IAssetFileDownloadRequest>? successCallback;
    private Action<IAssetFileDownloadRequest>? failureCallback;

    public AssetFileDownloadRequest(string url, string relativeSavePath, uint version, int timeout)
        : this(url, relativeSavePath, version, timeout, AssetsConfigNode.DefaultMaximumDownloadBytes)
    {
    }

    /// <param name="maximumBytes">Bytes the file may have; a download that passes it fails and leaves no file.</param>
    public AssetFileDownloadRequest(string url, string relativeSavePath, uint version, int timeout, long maximumBytes)
    {
        this.relativeSavePath = relativeSavePath;
        this.version = version;
        fileDownloadRequest = new FileDownloadRequest(url, relativeSavePath, TargetDirectory.PersistentDataPath, timeout)
        {
            DispatchEventsInMainThread = true,
            OverwriteIfExists = true,
        };
        // Set on the client before any start, so the limit covers the whole download.
        fileDownloadRequest.Client.MaximumBytes = maximumBytes;
    }

    /// <summary>A request that is already over: for a file found in the cache, or one refused before any download.</summary>
    internal static AssetFileDownloadRequest Finished(string url, string relativePath, uint version, bool success, int statusCode, string? error = null)
    {
        // The timeout of 0 plays no part, since Finish marks the request done and StartDownload
        // then refuses to run.
        var request = new AssetFileDownloadRequest(url, relativePath, version, 0) { error = error };
        request.Finish(success, statusCode);
        // A failed request keeps a null location, so a non-null one means the file was obtained.
        if (success)
            request.DownloadedFileLocation = relativePath;
        return request;
    }

    public bool IsDone { get; private set; }

    public bool IsSuccessful { get; private set; }

    public int StatusCode { get; set; }

    public string? Error => error ?? fileDownloadRequest.Error;

    public string? DestinationPath => FileUtility.GetGlobalPathToFile(relativeSavePath, TargetDirectory.PersistentDataPath);

    public string? DownloadedFileLocation { get; private set; }

    public string FileUrl => fileDownloadRequest.FileUrl;

    /// <summary>The version written into the side file.</summary>
    public uint Version => version;

    public void StartDownload() => StartDownload(null, null, null);

    public void StartDownload(Action<float>? downloadProgressChangedTo, Action<IAssetFileDownloadRequest>? downloadSucceeded, Action<IAssetFileDownloadRequest>? downloadFailed)
    {
        // Tested before downloadStarted, so a request made by Finished, which never started, is
        // refused too. Neither refusal calls the callbacks passed in; it is only logged.
        if (IsDone)
        {
            Log.Error("The download process has already been finalized.");
            return;
        }

        if (downloadStarted)
        {
            Log.Error("The download process has already been started");
            return;
        }

        downloadStarted = true;
        if (downloadProgressChangedTo is not null)
            fileDownloadRequest.DownloadProgressChangedTo += downloadProgressChangedTo;
        successCallback = downloadSucceeded;
        failureCallback = downloadFailed;
        // The handlers are attached before the inner start, so an early outcome cannot be missed.
        fileDownloadRequest.Succeded += OnDownloadSucceeded;
        fileDownloadRequest.Failed += OnDownloadFailed;
        fileDownloadRequest.StartDownload();
    }

    /// <summary>
    /// Only passes the wish on: IsDone changes when the inner request raises one of its events.
    /// </summary>
    public void CancelDownload() => fileDownloadRequest.CancelDownload();

    /// <summary>Every extension <see cref="GetFileExtension"/> gives: all a side file may record.</summary>
    public static readonly IReadOnlyList<string> FileExtensions = ["", ".mp4", ".html", ".png", ".gif", ".jpg"];

    /// <summary>The file extension for a Content-Type, empty for types without one.</summary>
    public static string GetFileExtension(string? contentType)
    {
        // Parsing drops parameters, so "text/html; charset=utf-8" becomes "text/html" and gives
        // ".html". A value that does not parse is compared whole, and null gives an empty
        // extension.
        var mediaType = contentType is not null && MediaTypeHeaderValue.TryParse(contentType, out var parsed) ? parsed.MediaType : contentType;
        return mediaType?.ToLowerInvariant() switch
        {
            "video/mp4" => ".mp4",
            "text/html" => ".html",
            "image/png" => ".png",
            "image/gif" => ".gif",
            "image/jpg" or "image/jpeg" => ".jpg",
            _ => "",
        };
    }

    private void OnDownloadSucceeded()
    {
        var contentType = fileDownloadRequest.Client.ContentType;
        var extension = GetFileExtension(contentType);
        try
        {
            // Runs before the move, while the download still lies under the path without the added
            // extension, and records that extension in the side file.
            Cache.CreateFileMeta(relativeSavePath, version, contentType, extension);
            if (extension.Length > 0)
            {
                var finalPath = relativeSavePath + extension;
                var source = FileUtility.GetGlobalPathToFile(relativeSavePath, TargetDirectory.PersistentDataPath);
                // Overwriting lets a new download replace a file left under the same final name,
                // where the move would otherwise throw.
                File.Move(source, FileUtility.GetGlobalPathToFile(finalPath, TargetDirectory.PersistentDataPath), overwrite: true);
                // Changed only after the move has worked: if it throws, the path still names the
                // unmoved file, and the cleanup below deletes that one.
                relativeSavePath = finalPath;
            }
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or UnauthorizedAccessException)
        {
            // A full disk shows up differently per platform, so the error codes, the helper and
            // the system's message text are all tried. The result selects both the message and the
            // status code.
            var diskFull = e is IOException io && (io.HResult is DiskFullHResult or HandleDiskFullHResult || FileUtility.IsDiskFull(io)
                || io.Message.Contains("No space left on device", StringComparison.Ordinal));
            var message = diskFull
                ? string.Format(CultureInfo.InvariantCulture, "Could not create meta file for asset '{0}' in version '{1}', because disk is full.", relativeSavePath, version)
                : string.Format(CultureInfo.InvariantCulture, "Could not create meta file for asset '{0}' in version '{1}'. The file might be corrupted.", relativeSavePath, version);
            Log.Error(message);
            error = message;
            // A missing download is no file of ours: another request for the same path may have taken it already.
            if (e is not InvalidOperationException)
                Cache.DeleteFile(relativeSavePath, true);
            // Although the download itself worked, the request ends as failed, because the asset
            // could not be stored completely.
            Finish(false, diskFull ? AssetsRequestStatusCode.NoSpaceOnDisk : AssetsRequestStatusCode.ResourceSaveFailed);
            failureCallback?.Invoke(this);
            return;
        }

        // Set only after the side file and the move have succeeded, so the location includes the
        // extension, for example "ads/a" with image/png gives "ads/a.png".
        DownloadedFileLocation = relativeSavePath;
        Cache.MarkAccessed(relativeSavePath);
        Finish(true, AssetsRequestStatusCode.AnalyzeFileDownloaderStatusCode(fileDownloadRequest.StatusCode));
        successCallback?.Invoke(this);
    }

    private void OnDownloadFailed()
    {
        Cache.DeleteFile(relativeSavePath, true);
        // The status is derived from the inner request's code; error stays null here, so Error
        // shows the inner request's text.
        Finish(false, AssetsRequestStatusCode.AnalyzeFileDownloaderStatusCode(fileDownloadRequest.StatusCode));
        failureCallback?.Invoke(this);
    }

    /// <summary>
    /// Sets the final state in one place for the success, failure and Finished paths; callers
    /// invoke their callback only afterwards.
    /// </summary>
    private void Finish(bool success, int statusCode)
    {
        IsSuccessful = success;
        IsDone = true;
        StatusCode = statusCode;
    }
}
