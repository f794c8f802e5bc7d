/*
 * Common state of texture and bundle loads, which callers can poll or cancel.
 */
namespace Vantrel.Assets;

public interface IAssetRequest
{
    AssetRequestState State { get; }

    bool IsDone { get; }

    bool IsSuccessful { get; }

    string? Error { get; set; }

    int StatusCode { get; set; }

    float Progress { get; }

    void CancelDownload();
}
