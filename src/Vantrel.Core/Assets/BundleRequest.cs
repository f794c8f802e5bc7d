/*
 * Turns a request's progress changes and completion into events that pass the request itself as
 * IBundleRequest.
 */
using Engine.Assets;

namespace Vantrel.Assets;

public class BundleRequest : AssetRequest, IBundleRequest
{
    public event Action<IBundleRequest>? Finished;

    public event Action<IBundleRequest>? ProgressUpdated;

    public AssetPackage? Bundle { get; set; }

    public override float Progress
    {
        get => base.Progress;
        set
        {
            // Set before the event, so handlers reading Progress see the update; repeated values
            // also notify.
            base.Progress = value;
            ProgressUpdated?.Invoke(this);
        }
    }

    protected override void OnFinished() => Finished?.Invoke(this);
}
