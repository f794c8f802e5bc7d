namespace Vantrel.Assets;

/// <summary>What a caller holds while a resource is found, downloaded and loaded. Finishes once.</summary>
public class AssetRequest : IAssetRequest
{
    private float progress;

    public AssetRequestState State { get; set; }

    public bool IsDone { get; private set; }

    public bool IsSuccessful { get; private set; }

    public string? Error { get; set; }

    public int StatusCode { get; set; }

    public virtual float Progress
    {
        get => progress;
        set => progress = value;
    }

    /// <summary>The download of this request, if it needed one.</summary>
    public IAssetFileDownloadRequest? FileDownloadRequest { get; set; }

    public virtual void Finish(bool success)
    {
        // A transfer cancelled by the caller still reports its failure later; the request has already ended.
        if (IsDone)
            return;
        if (success)
        {
            IsSuccessful = true;
            Log.Info("Asset request has been completed.");
        }
        else
        {
            IsSuccessful = false;
            if (string.IsNullOrEmpty(Error))
            {
                Error = "Unknown texture request error.";
                StatusCode = AssetsRequestStatusCode.UnknownError;
                Log.Error("Asset request finished with an unknown error.");
            }
            else
            {
                Log.ErrorFormat("Asset request finished with an error: \"{0}\".", Error);
            }
        }

        Progress = 1f;
        State = AssetRequestState.Idle;
        IsDone = true;
        OnFinished();
    }

    public virtual void CancelDownload()
    {
        if (State != AssetRequestState.Downloading)
        {
            Log.Warning("Cannot cancel request which is currently not downloading file.");
            return;
        }

        FileDownloadRequest?.CancelDownload();
        IsSuccessful = false;
        Error = "Client closed the request.";
        StatusCode = AssetsRequestStatusCode.ClientClosedRequest;
        Progress = 1f;
        State = AssetRequestState.Idle;
        IsDone = true;
        OnFinished();
    }

    /// <summary>Raises the request's finished event, where it has one.</summary>
    protected virtual void OnFinished()
    {
    }
}
