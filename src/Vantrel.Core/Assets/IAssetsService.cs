/*
 * Offers calls for plain resources, textures and bundles, keyed by a configured identifier with an
 * optional variant, or by URL plus version for temporary content. Download calls return nothing
 * and report through callbacks or GetCurrentDownloadRequest, while load calls return a request
 * that can be polled, cancelled or followed by callbacks. The implementation is named in an
 * attribute string, which the compiler does not check, so renaming that class means changing the
 * string too.
 */
namespace Vantrel.Assets;

/// <summary>
/// The asset cache: configured resources (with variants) and temporary resources by URL, downloaded once per version
/// into the persistent data directory and loaded as textures or asset packages. Main thread only.
/// </summary>
[ServiceTypeKey("servicesFacade/servicesConfig/assetsServiceType", "Vantrel.Assets.AssetsService")]
[ServiceInitializationConfiguration(FailCoreInitializationOnServiceInitializationFail = true)]
public interface IAssetsService : ICoreService
{
    void AddDefaultVariant(string variantIdentifier);

    IReadOnlyList<string> GetDefaultVariants();

    bool IsDownloadingResource(string resourceIdentifier);

    bool IsDownloadingResource(string resourceIdentifier, string variantIdentifier);

    /// <summary>
    /// Null is a normal answer, so check for it before reading progress or cancelling through the
    /// request.
    /// </summary>
    IAssetRequest? GetCurrentDownloadRequest(string resourceIdentifier);

    IAssetRequest? GetCurrentDownloadRequest(string resourceIdentifier, string variantIdentifier);

    void CancelDownload(string resourceIdentifier);

    void CancelDownload(string resourceIdentifier, string variantIdentifier);

    bool IsResourceUpToDate(string resourceIdentifier);

    bool IsResourceUpToDate(string resourceIdentifier, string variantIdentifier);

    void DeleteCachedResource(string resourceIdentifier);

    void DeleteCachedResource(string resourceIdentifier, string variantIdentifier);

    void DownloadResource(string resourceIdentifier);

    void DownloadResource(string resourceIdentifier, string variantIdentifier);

    /// <summary>
    /// Each callback may be null. The failed callback can receive a
    /// FailedProcessingAssetFileDownloadRequest, whose paths are null and whose StatusCode is 0
    /// unless set, so don't rely on either when handling a failure.
    /// </summary>
    void DownloadResource(string resourceIdentifier, Action<float>? progressChangedTo, Action<IAssetFileDownloadRequest>? succeeded, Action<IAssetFileDownloadRequest>? failed);

    void DownloadResource(string resourceIdentifier, string variantIdentifier, Action<float>? progressChangedTo, Action<IAssetFileDownloadRequest>? succeeded, Action<IAssetFileDownloadRequest>? failed);

    /// <summary>
    /// The caller supplies the version, since a bare URL has no configured entry to take it from;
    /// pass the same number to IsTemporaryResourceUpToDate when checking this download.
    /// </summary>
    void DownloadTemporaryResource(string url, uint resourceVersion, Action<float>? progressChangedTo, Action<IAssetFileDownloadRequest>? succeeded, Action<IAssetFileDownloadRequest>? failed);

    bool IsTemporaryResourceUpToDate(string url, uint resourceVersion);

    void DeleteTemporaryResource(string url);

    string GetCachedResourcePath(string resourceIdentifier);

    string GetCachedResourcePath(string resourceIdentifier, string variantIdentifier);

    /// <summary>
    /// Unlike the lookups by identifier, this one may return null, so test the result before
    /// opening the path.
    /// </summary>
    string? GetCachedTemporaryResourcePath(string url);

    ITextureRequest LoadTexture(string resourceIdentifier);

    /// <summary>
    /// There is no separate failure callback, so check IsSuccessful in ended before using
    /// LoadedTexture, which may be null. A bare null as the second argument does not compile,
    /// because it fits both this overload and the variant one; name the argument, as in ended:
    /// null.
    /// </summary>
    ITextureRequest LoadTexture(string resourceIdentifier, Action<ITextureRequest>? ended);

    ITextureRequest LoadTexture(string resourceIdentifier, Action<ITextureRequest>? ended, Action<ITextureRequest>? progressUpdated);

    ITextureRequest LoadTexture(string resourceIdentifier, string variantIdentifier);

    ITextureRequest LoadTexture(string resourceIdentifier, string variantIdentifier, Action<ITextureRequest>? ended);

    ITextureRequest LoadTexture(string resourceIdentifier, string variantIdentifier, Action<ITextureRequest>? ended, Action<ITextureRequest>? progressUpdated);

    ITextureRequest LoadTemporaryTexture(string url, uint resourceVersion);

    ITextureRequest LoadTemporaryTexture(string url, uint resourceVersion, Action<ITextureRequest>? ended, Action<ITextureRequest>? progressUpdated);

    ITextureRequest LoadTemporaryTexture(string url, uint resourceVersion, int format);

    /// <summary>
    /// These are the three values ITextureLoadArgs carries; a mipCount of -1 means a full chain.
    /// </summary>
    ITextureRequest LoadTemporaryTexture(string url, uint resourceVersion, int format, int mipCount, bool linear);

    ITextureRequest LoadTemporaryTexture(string url, uint resourceVersion, int format, int mipCount, bool linear, Action<ITextureRequest>? ended, Action<ITextureRequest>? progressUpdated);

    bool IsBundleUpToDate(string resourceIdentifier);

    bool IsBundleUpToDate(string resourceIdentifier, string variantIdentifier);

    IBundleRequest LoadBundle(string resourceIdentifier);

    IBundleRequest LoadBundle(string resourceIdentifier, Action<IBundleRequest>? ended);

    /// <summary>
    /// Both callbacks have the same type, so swapping them compiles silently: ended comes first
    /// here, whereas the download calls put progress first.
    /// </summary>
    IBundleRequest LoadBundle(string resourceIdentifier, Action<IBundleRequest>? ended, Action<IBundleRequest>? progressUpdated);

    IBundleRequest LoadBundle(string resourceIdentifier, string variantIdentifier);

    IBundleRequest LoadBundle(string resourceIdentifier, string variantIdentifier, Action<IBundleRequest>? ended);

    IBundleRequest LoadBundle(string resourceIdentifier, string variantIdentifier, Action<IBundleRequest>? ended, Action<IBundleRequest>? progressUpdated);

    IBundleRequest LoadTemporaryBundle(string url, uint resourceVersion);

    IBundleRequest LoadTemporaryBundle(string url, uint resourceVersion, Action<IBundleRequest>? ended, Action<IBundleRequest>? progressUpdated);

    void DeleteCachedBundle(string resourceIdentifier);

    void DeleteCachedBundle(string resourceIdentifier, string variantIdentifier);

    void DownloadBundle(string resourceIdentifier);

    void DownloadBundle(string resourceIdentifier, string variantIdentifier);

    /// <summary>
    /// The outcome arrives as a file download request, not an IBundleRequest, so these callbacks
    /// hand over no loaded package; LoadBundle does that.
    /// </summary>
    void DownloadBundle(string resourceIdentifier, Action<float>? progressChangedTo, Action<IAssetFileDownloadRequest>? succeeded, Action<IAssetFileDownloadRequest>? failed);

    void DownloadBundle(string resourceIdentifier, string variantIdentifier, Action<float>? progressChangedTo, Action<IAssetFileDownloadRequest>? succeeded, Action<IAssetFileDownloadRequest>? failed);
}
