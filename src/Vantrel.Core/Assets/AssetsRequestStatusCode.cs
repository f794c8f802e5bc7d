/*
 * Defines the outcome codes of asset requests and translates file downloader codes into them, so
 * that callers deal with one set. A translated code can then be turned into readable text with
 * GetMessage.
 */
using Vantrel.Utility;

namespace Vantrel.Assets;

/// <summary>Outcome codes of asset requests, modelled on HTTP classes.</summary>
public static class AssetsRequestStatusCode
{
    /// <summary>
    /// Also the value StatusCode has on a new request, so 0 means success only once the request is
    /// done.
    /// </summary>
    public const int Success = 0;
    public const int UnknownError = 1;
    public const int ResourceSaveFailed = 100;
    public const int NoSpaceOnDisk = 101;
    public const int ResourceLoadFailed = 200;
    public const int BadWebRequest = 400;
    public const int WebRequestCanceled = 401;
    public const int AlreadyDownloading = 402;
    public const int ClientClosedRequest = 499;
    public const int ServerError = 500;

    /// <summary>
    /// A code outside the set gives null rather than a general message, so callers need their own
    /// fallback text.
    /// </summary>
    public static string? GetMessage(int statusCode) => statusCode switch
    {
        Success => "Loading the resource has loaded successfully.",
        UnknownError => "Unknown assets request error.",
        ResourceSaveFailed => "Unknown error while saving the resource on disk.",
        NoSpaceOnDisk => "Not enough space on disk to save the resource.",
        ResourceLoadFailed => "Unknown error while loading the resource to memory.",
        BadWebRequest => "Invalid web request. Check settings of the resource variant in the config.",
        WebRequestCanceled => "Web request has been cancelled.",
        AlreadyDownloading => "Already downloading the assets resource by another request.",
        ClientClosedRequest => "Client closed the request.",
        ServerError => "Unknown server error.",
        _ => null,
    };

    /// <summary>
    /// Several downloader codes share one result: a failed save and an already existing file both
    /// become 100, and a timeout becomes 1, as does a code not listed here.
    /// </summary>
    public static int AnalyzeFileDownloaderStatusCode(int code) => code switch
    {
        FileDownloaderStatusCode.Success => Success,
        FileDownloaderStatusCode.UnknownError => UnknownError,
        FileDownloaderStatusCode.Timeout => UnknownError,
        FileDownloaderStatusCode.FileSaveFailed => ResourceSaveFailed,
        FileDownloaderStatusCode.NoSpaceOnDisk => NoSpaceOnDisk,
        FileDownloaderStatusCode.FileAlreadyExist => ResourceSaveFailed,
        FileDownloaderStatusCode.BadWebRequest => BadWebRequest,
        FileDownloaderStatusCode.WebRequestCanceled => WebRequestCanceled,
        FileDownloaderStatusCode.ServerError => ServerError,
        _ => UnknownError,
    };
}
