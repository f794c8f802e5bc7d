/*
 * A request rests in Idle; only a Downloading one can be cancelled.
 */
namespace Vantrel.Assets;

public enum AssetRequestState
{
    Idle = 0,
    Downloading = 1,
    Loading = 2,
}
