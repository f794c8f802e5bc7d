/*
 * Adds typed events to the common request, so handlers reach the package without casting.
 */
using Engine.Assets;

namespace Vantrel.Assets;

public interface IBundleRequest : IAssetRequest
{
    event Action<IBundleRequest>? Finished;

    event Action<IBundleRequest>? ProgressUpdated;

    /// <summary>The loaded asset package.</summary>
    AssetPackage? Bundle { get; }
}
