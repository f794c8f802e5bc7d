/*
 * Starts the whole SDK from a JSON config and checks that the CoreAssets node reaches the assets
 * service: the configured "logo" resolves to its cache path but is not up to date, and an unknown
 * identifier throws.
 */
using Vantrel.Assets;
using Vantrel.Tests.Support;

namespace Vantrel.Tests.Assets;

public class AssetsStartUpTests
{
    [Fact]
    public void TheSdkStartsTheAssetCacheWithItsCoreAssetsNode()
    {
        using var sdk = new SdkHost("{\"CoreAssets\":{\"resources\":[{\"identifier\":\"logo\",\"defaultVariant\":{\"serverRelativePath\":\"logo.png\"}}]}}");

        Core.Load();

        Assert.True(Core.IsInitialized);
        var assets = Assert.IsType<AssetsService>(Core.Assets);
        Assert.Same(assets, Core.GetService<IAssetsService>());
        Assert.Equal(Path.Combine(Application.PersistentDataPath, "AssetBundles/logo"), assets.GetCachedResourcePath("logo"));
        Assert.False(assets.IsResourceUpToDate("logo"));
        Assert.Throws<ArgumentException>(() => assets.FindResource("missing"));
    }
}
