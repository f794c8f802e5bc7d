/*
 * Names the numeric outcomes of a download, gives each a text, and folds HTTP statuses into them.
 * FileDownloadRequest stores these codes, so its StatusCode is not the raw HTTP status.
 */
namespace Vantrel.Utility;

/// <summary>Outcome codes of a <see cref="FileDownloadRequest"/>, modelled on HTTP classes.</summary>
public static class FileDownloaderStatusCode
{
    public const int Success = 0;
    public const int UnknownError = 1;
    public const int Timeout = 2;
    public const int FileSaveFailed = 100;
    public const int NoSpaceOnDisk = 101;
    public const int FileAlreadyExist = 102;
    public const int BadWebRequest = 400;
    public const int WebRequestCanceled = 401;
    public const int ServerError = 500;

    /// <summary>
    /// A code outside the list gives null, so callers need a text of their own for it.
    /// </summary>
    public static string? GetMessage(int statusCode) => statusCode switch
    {
        Success => "File has been successfully downloaded.",
        UnknownError => "Unknown file downloading error.",
        Timeout => "Request timed out.",
        FileSaveFailed => "Unknown error while saving file on disk.",
        NoSpaceOnDisk => "Not enough space on disk to save file.",
        FileAlreadyExist => "Destination target file exists. Set OverwriteIfExists to true, if you want to enable file overwrites",
        BadWebRequest => "Invalid web request.",
        WebRequestCanceled => "Web request has been cancelled.",
        ServerError => "Unknown server error.",
        _ => null,
    };

    /// <summary>
    /// The arms are tried from the top, so each covers the range above the previous bound: 204
    /// gives Success, 301 and 404 BadWebRequest, 503 ServerError, 600 BadWebRequest.
    /// </summary>
    public static int AnalyzeHttpStatusCode(int httpStatusCode) => httpStatusCode switch
    {
        < 200 => BadWebRequest,
        < 300 => Success,
        < 500 => BadWebRequest,
        < 600 => ServerError,
        _ => BadWebRequest,
    };
}
