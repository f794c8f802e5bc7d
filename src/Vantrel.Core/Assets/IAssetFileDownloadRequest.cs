namespace Vantrel.Assets;

/// <summary>A file download into the asset cache, as download callbacks receive it.</summary>
public interface IAssetFileDownloadRequest
{
    bool IsDone { get; }

    bool IsSuccessful { get; }

    int StatusCode { get; set; }

    string? Error { get; }

    /// <summary>Absolute path of the file being saved.</summary>
    string? DestinationPath { get; }

    /// <summary>The file's final path relative to the persistent data directory, after success.</summary>
    string? DownloadedFileLocation { get; }

    string FileUrl { get; }

    void StartDownload(Action<float>? downloadProgressChangedTo, Action<IAssetFileDownloadRequest>? downloadSucceeded, Action<IAssetFileDownloadRequest>? downloadFailed);

    void StartDownload();

    void CancelDownload();
}
