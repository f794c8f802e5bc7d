/*
 * Represents a download that has already failed: done, unsuccessful, with a fixed error and no
 * paths. Callers can read it like any other request, but starting or cancelling it does nothing.
 */
namespace Vantrel.Assets;

/// <summary>Handed to failure callbacks when no download could be made at all.</summary>
public sealed class FailedProcessingAssetFileDownloadRequest : IAssetFileDownloadRequest
{
    public FailedProcessingAssetFileDownloadRequest(string fileUrl)
    {
        FileUrl = fileUrl;
    }

    public bool IsDone => true;

    public bool IsSuccessful => false;

    public int StatusCode { get; set; }

    public string Error => "Request failed during processing.";

    public string? DestinationPath => null;

    public string? DownloadedFileLocation => null;

    public string FileUrl { get; }

    /// <summary>
    /// The callbacks are dropped without being invoked, so code waiting on downloadFailed here
    /// would wait forever.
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
