/*
 * Decides whether a file comes from the application package, the cache or the server, and starts
 * the download or load. Public methods look up a configured resource and variant by identifier,
 * then go through Download, which only fetches the file, or LoadResource, which also has
 * AssetsResourcesLoader load it; temporary files are looked up by URL and version instead. A
 * running transfer is recorded in the variant's DownloadRequest, which answers the downloading
 * queries, refuses a second transfer and allows cancelling. Initialize must come first, because
 * lookups, downloads and the start-up clean-up read the node it sets.
 */
using System.Globalization;
using Engine.Assets;
using Vantrel.Utility;

namespace Vantrel.Assets;

/// <summary>
/// Keeps remote files in a cache under the persistent data directory so that each is downloaded once per version:
/// configured resources of the "CoreAssets" node under "AssetBundles", and any URL under "Temp", removed after
/// its retention without access. Start-up removes what is no longer configured or no longer used.
/// </summary>
[RequiredServices(typeof(IEngineHostService))]
public class AssetsService : CoreService, IAssetsService
{
    private const TargetDirectory Persistent = TargetDirectory.PersistentDataPath;

    /// <summary>
    /// Variant identifiers accepted when a caller names none. Initialize and Deinitialize both
    /// clear the list, so entries have to be added after initialization.
    /// </summary>
    private readonly List<string> defaultVariants = [];
    /// <summary>
    /// Null before Initialize and after Deinitialize; the Node property turns that into an
    /// exception.
    /// </summary>
    private AssetsConfigNode? node;
    private TimeSpan? retention;

    private AssetsConfigNode Node => node ?? throw new InvalidOperationException("The assets service is not initialized.");

    public void AddDefaultVariant(string variantIdentifier) => defaultVariants.Add(variantIdentifier);

    /// <summary>
    /// Hands out the live list, so later additions and clearing show through a reference the caller
    /// has kept.
    /// </summary>
    public IReadOnlyList<string> GetDefaultVariants() => defaultVariants;

    /// <summary>
    /// Goes by the recorded request, which stays until the transfer reports its end. A cancelled
    /// download can therefore still count as running for a while.
    /// </summary>
    public bool IsDownloadingResource(string resourceIdentifier) => GetVariant(FindResource(resourceIdentifier)).DownloadRequest is not null;

    public bool IsDownloadingResource(string resourceIdentifier, string variantIdentifier) =>
        GetVariant(FindResource(resourceIdentifier), variantIdentifier).DownloadRequest is not null;

    public IAssetRequest? GetCurrentDownloadRequest(string resourceIdentifier) => GetVariant(FindResource(resourceIdentifier)).DownloadRequest;

    public IAssetRequest? GetCurrentDownloadRequest(string resourceIdentifier, string variantIdentifier) =>
        GetVariant(FindResource(resourceIdentifier), variantIdentifier).DownloadRequest;

    /// <summary>
    /// An unknown resource throws, while a variant without a download only leads to a warning.
    /// </summary>
    public void CancelDownload(string resourceIdentifier)
    {
        if (GetVariant(FindResource(resourceIdentifier)).DownloadRequest is { } request)
            Cancel(request);
        else
            Log.WarningFormat("There is no asset download request being active for the resource: {0}.", resourceIdentifier);
    }

    public void CancelDownload(string resourceIdentifier, string variantIdentifier)
    {
        if (GetVariant(FindResource(resourceIdentifier), variantIdentifier).DownloadRequest is { } request)
            Cancel(request);
        else
            Log.WarningFormat("There is no asset download request being active for the resource: {0} with variant {1}.", resourceIdentifier, variantIdentifier);
    }

    /// <summary>
    /// A new enough copy inside the application package counts as well, even with nothing in the
    /// cache.
    /// </summary>
    public bool IsResourceUpToDate(string resourceIdentifier)
    {
        var resource = FindResource(resourceIdentifier);
        return IsUpToDate(resource, GetVariant(resource));
    }

    public bool IsResourceUpToDate(string resourceIdentifier, string variantIdentifier)
    {
        var resource = FindResource(resourceIdentifier);
        return IsUpToDate(resource, GetVariant(resource, variantIdentifier));
    }

    /// <summary>
    /// Affects the cache only: a copy inside the application package stays usable, and without one
    /// the file is downloaded again when next needed.
    /// </summary>
    public void DeleteCachedResource(string resourceIdentifier)
    {
        var resource = FindResource(resourceIdentifier);
        Cache.DeleteFile(AssetsUtility.GetVariantCachePath(resource, GetVariant(resource)), true);
    }

    public void DeleteCachedResource(string resourceIdentifier, string variantIdentifier)
    {
        var resource = FindResource(resourceIdentifier);
        Cache.DeleteFile(AssetsUtility.GetVariantCachePath(resource, GetVariant(resource, variantIdentifier)), true);
    }

    public void DownloadResource(string resourceIdentifier) => DownloadResource(resourceIdentifier, null, null, null);

    public void DownloadResource(string resourceIdentifier, string variantIdentifier) => DownloadResource(resourceIdentifier, variantIdentifier, null, null, null);

    public void DownloadResource(string resourceIdentifier, Action<float>? progressChangedTo, Action<IAssetFileDownloadRequest>? succeeded, Action<IAssetFileDownloadRequest>? failed)
    {
        var resource = FindResource(resourceIdentifier);
        Download(resource, GetVariant(resource), progressChangedTo, succeeded, failed);
    }

    public void DownloadResource(string resourceIdentifier, string variantIdentifier, Action<float>? progressChangedTo, Action<IAssetFileDownloadRequest>? succeeded, Action<IAssetFileDownloadRequest>? failed)
    {
        var resource = FindResource(resourceIdentifier);
        Download(resource, GetVariant(resource, variantIdentifier), progressChangedTo, succeeded, failed);
    }

    /// <summary>
    /// With an empty URL or a cache hit the callbacks run before this method returns: progress
    /// jumps to 1, then failed or succeeded follows. Otherwise they are handed to the transfer,
    /// which calls them.
    /// </summary>
    public void DownloadTemporaryResource(string url, uint resourceVersion, Action<float>? progressChangedTo, Action<IAssetFileDownloadRequest>? succeeded, Action<IAssetFileDownloadRequest>? failed)
    {
        if (string.IsNullOrEmpty(url))
        {
            Log.ErrorFormat("Invalid url `{0}`.", url);
            progressChangedTo?.Invoke(1f);
            failed?.Invoke(new FailedProcessingAssetFileDownloadRequest(url ?? ""));
            return;
        }

        var cached = Cache.GetCachedFilePathForUrl(url, resourceVersion, out var isUpToDate);
        // A path alone is not a hit; the flag must also confirm the version. A file that is too
        // old leads to a new download.
        if (cached is not null && isUpToDate)
        {
            Cache.MarkAccessed(cached);
            progressChangedTo?.Invoke(1f);
            succeeded?.Invoke(AssetFileDownloadRequest.Finished(url, cached, resourceVersion, true, AssetsRequestStatusCode.Success));
            return;
        }

        Log.InfoFormat("Downloading resource \"{0}\" from remote server...", url);
        new AssetFileDownloadRequest(url, AssetsUtility.GetTemporaryBasePath(url), resourceVersion, Node.timeout, Node.maximumDownloadBytes)
            .StartDownload(progressChangedTo, succeeded, failed);
    }

    public bool IsTemporaryResourceUpToDate(string url, uint resourceVersion) =>
        Cache.GetCachedFilePathForUrl(url, resourceVersion, out var isUpToDate) is not null && isUpToDate;

    public void DeleteTemporaryResource(string url)
    {
        var basePath = AssetsUtility.GetTemporaryCachePathForUrl(url, out var metadata);
        // Joining a null extension adds nothing, so without metadata the delete goes to the bare
        // base path.
        Cache.DeleteFile(basePath + metadata?.fileExtension, true);
    }

    /// <summary>
    /// Builds the path from the configuration without checking that a file is there, so it also
    /// answers for a resource not yet downloaded.
    /// </summary>
    public string GetCachedResourcePath(string resourceIdentifier)
    {
        var resource = FindResource(resourceIdentifier);
        return FileUtility.GetGlobalPathToFile(AssetsUtility.GetVariantCachePath(resource, GetVariant(resource)), Persistent);
    }

    public string GetCachedResourcePath(string resourceIdentifier, string variantIdentifier)
    {
        var resource = FindResource(resourceIdentifier);
        return FileUtility.GetGlobalPathToFile(AssetsUtility.GetVariantCachePath(resource, GetVariant(resource, variantIdentifier)), Persistent);
    }

    /// <summary>
    /// Without metadata the extension, and with it the file's full name, is unknown, so the result
    /// is null.
    /// </summary>
    public string? GetCachedTemporaryResourcePath(string url)
    {
        var basePath = AssetsUtility.GetTemporaryCachePathForUrl(url, out var metadata);
        return metadata is null ? null : FileUtility.GetGlobalPathToFile(basePath + metadata.fileExtension, Persistent);
    }

    /// <summary>
    /// The cast is needed: a bare null would fit both the callback overload and the one taking a
    /// variant identifier, and the call would be ambiguous.
    /// </summary>
    public ITextureRequest LoadTexture(string resourceIdentifier) => LoadTexture(resourceIdentifier, (Action<ITextureRequest>?)null, null);

    public ITextureRequest LoadTexture(string resourceIdentifier, Action<ITextureRequest>? ended) => LoadTexture(resourceIdentifier, ended, null);

    /// <summary>
    /// A cached texture loads during the call, so the returned request may already be finished.
    /// Callbacks passed here are attached before loading and see that end; handlers added to the
    /// result may come too late.
    /// </summary>
    public ITextureRequest LoadTexture(string resourceIdentifier, Action<ITextureRequest>? ended, Action<ITextureRequest>? progressUpdated)
    {
        var resource = FindResource(resourceIdentifier);
        var variant = GetVariant(resource);
        var request = NewTextureRequest(new TextureLoadArgs(), ended, progressUpdated);
        LoadResource(request, resource, variant);
        return request;
    }

    public ITextureRequest LoadTexture(string resourceIdentifier, string variantIdentifier) => LoadTexture(resourceIdentifier, variantIdentifier, null, null);

    public ITextureRequest LoadTexture(string resourceIdentifier, string variantIdentifier, Action<ITextureRequest>? ended) =>
        LoadTexture(resourceIdentifier, variantIdentifier, ended, null);

    public ITextureRequest LoadTexture(string resourceIdentifier, string variantIdentifier, Action<ITextureRequest>? ended, Action<ITextureRequest>? progressUpdated)
    {
        var resource = FindResource(resourceIdentifier);
        var variant = GetVariant(resource, variantIdentifier);
        var request = NewTextureRequest(new TextureLoadArgs(), ended, progressUpdated);
        LoadResource(request, resource, variant);
        return request;
    }

    public ITextureRequest LoadTemporaryTexture(string url, uint resourceVersion) =>
        LoadTemporaryTexture(url, resourceVersion, TextureLoadArgs.DefaultFormat, TextureLoadArgs.FullMipChain, false, null, null);

    public ITextureRequest LoadTemporaryTexture(string url, uint resourceVersion, Action<ITextureRequest>? ended, Action<ITextureRequest>? progressUpdated) =>
        LoadTemporaryTexture(url, resourceVersion, TextureLoadArgs.DefaultFormat, TextureLoadArgs.FullMipChain, false, ended, progressUpdated);

    public ITextureRequest LoadTemporaryTexture(string url, uint resourceVersion, int format) =>
        LoadTemporaryTexture(url, resourceVersion, format, TextureLoadArgs.FullMipChain, false, null, null);

    public ITextureRequest LoadTemporaryTexture(string url, uint resourceVersion, int format, int mipCount, bool linear) =>
        LoadTemporaryTexture(url, resourceVersion, format, mipCount, linear, null, null);

    /// <summary>
    /// The format, mip count and linear flag matter only when the texture is created. The cache
    /// lookup uses the URL and version alone, so one cached file serves different settings.
    /// </summary>
    public ITextureRequest LoadTemporaryTexture(string url, uint resourceVersion, int format, int mipCount, bool linear, Action<ITextureRequest>? ended, Action<ITextureRequest>? progressUpdated)
    {
        var request = NewTextureRequest(new TextureLoadArgs(format, mipCount, linear), ended, progressUpdated);
        LoadTemporaryResource(request, url, resourceVersion);
        return request;
    }

    public bool IsBundleUpToDate(string resourceIdentifier) => IsResourceUpToDate(resourceIdentifier);

    public bool IsBundleUpToDate(string resourceIdentifier, string variantIdentifier) => IsResourceUpToDate(resourceIdentifier, variantIdentifier);

    /// <summary>
    /// The cast selects the callback overload, as in LoadTexture.
    /// </summary>
    public IBundleRequest LoadBundle(string resourceIdentifier) => LoadBundle(resourceIdentifier, (Action<IBundleRequest>?)null, null);

    public IBundleRequest LoadBundle(string resourceIdentifier, Action<IBundleRequest>? ended) => LoadBundle(resourceIdentifier, ended, null);

    public IBundleRequest LoadBundle(string resourceIdentifier, Action<IBundleRequest>? ended, Action<IBundleRequest>? progressUpdated)
    {
        var resource = FindResource(resourceIdentifier);
        return LoadBundle(resource, GetVariant(resource), ended, progressUpdated);
    }

    public IBundleRequest LoadBundle(string resourceIdentifier, string variantIdentifier) => LoadBundle(resourceIdentifier, variantIdentifier, null, null);

    public IBundleRequest LoadBundle(string resourceIdentifier, string variantIdentifier, Action<IBundleRequest>? ended) =>
        LoadBundle(resourceIdentifier, variantIdentifier, ended, null);

    public IBundleRequest LoadBundle(string resourceIdentifier, string variantIdentifier, Action<IBundleRequest>? ended, Action<IBundleRequest>? progressUpdated)
    {
        var resource = FindResource(resourceIdentifier);
        return LoadBundle(resource, GetVariant(resource, variantIdentifier), ended, progressUpdated);
    }

    public IBundleRequest LoadTemporaryBundle(string url, uint resourceVersion) => LoadTemporaryBundle(url, resourceVersion, null, null);

    public IBundleRequest LoadTemporaryBundle(string url, uint resourceVersion, Action<IBundleRequest>? ended, Action<IBundleRequest>? progressUpdated)
    {
        var request = NewBundleRequest(ended, progressUpdated);
        LoadTemporaryResource(request, url, resourceVersion);
        return request;
    }

    public void DeleteCachedBundle(string resourceIdentifier) => DeleteCachedResource(resourceIdentifier);

    public void DeleteCachedBundle(string resourceIdentifier, string variantIdentifier) => DeleteCachedResource(resourceIdentifier, variantIdentifier);

    public void DownloadBundle(string resourceIdentifier) => DownloadResource(resourceIdentifier);

    public void DownloadBundle(string resourceIdentifier, string variantIdentifier) => DownloadResource(resourceIdentifier, variantIdentifier);

    public void DownloadBundle(string resourceIdentifier, Action<float>? progressChangedTo, Action<IAssetFileDownloadRequest>? succeeded, Action<IAssetFileDownloadRequest>? failed) =>
        DownloadResource(resourceIdentifier, progressChangedTo, succeeded, failed);

    public void DownloadBundle(string resourceIdentifier, string variantIdentifier, Action<float>? progressChangedTo, Action<IAssetFileDownloadRequest>? succeeded, Action<IAssetFileDownloadRequest>? failed) =>
        DownloadResource(resourceIdentifier, variantIdentifier, progressChangedTo, succeeded, failed);

    /// <summary>
    /// Compares identifiers exactly, including case. With duplicates the first one in the node
    /// wins; an unknown identifier throws, so callers never get null.
    /// </summary>
    public AssetsResource FindResource(string identifier) =>
        Node.resources.FirstOrDefault(r => r.identifier == identifier)
        ?? throw new ArgumentException(string.Format(CultureInfo.InvariantCulture, "Could not find resource named \"{0}\" in Assets config.", identifier));

    /// <summary>The selected variant: the default one without variants, else the first listed among the default variants.</summary>
    public AssetsResourceVariant GetVariant(AssetsResource resource)
    {
        if (!resource.HasVariants)
            return resource.defaultVariant;
        // The resource's own order decides, not the order of AddDefaultVariant: with variants
        // "hd", "sd" and defaults added as "sd", "hd", the result is "hd".
        return resource.variants.FirstOrDefault(v => defaultVariants.Contains(v.identifier))
            ?? throw new ArgumentException("Resource with identifier \"" + resource.identifier
                + "\" contains at least one variant. None from default variants were found. Use GetVariant with variantName instead.");
    }

    /// <summary>
    /// Searches the listed variants only. The default variant is not considered, so a resource
    /// without variants throws for any identifier.
    /// </summary>
    public static AssetsResourceVariant GetVariant(AssetsResource resource, string variantIdentifier) =>
        resource.variants.FirstOrDefault(v => v.identifier == variantIdentifier)
        ?? throw new ArgumentException("Variant with identifier \"" + variantIdentifier + "\" does not exist in \"" + resource.identifier + "\" resource.");

    /// <summary>Starts with the given node instead of the configuration's.</summary>
    internal void Initialize(AssetsConfigNode configNode)
    {
        // Set before CleanCache, which reads the resources and the retention through Node.
        node = configNode;
        defaultVariants.Clear();
        CleanCache();
    }

    /// <summary>
    /// Without a configuration a default node is used. It lists no resources, so the clean-up then
    /// treats the files in the bundle cache as unconfigured.
    /// </summary>
    protected override void Initialize() =>
        Initialize(Core.Config?.GetDeserializedPropertyTree<AssetsConfigNode>(AssetsConfigNode.ConfigKey) ?? new AssetsConfigNode());

    /// <summary>
    /// Cancels the transfers recorded on configured variants. Requests that are already loading are
    /// left to the loader's routines, which watch for the shutdown themselves.
    /// </summary>
    protected override void Deinitialize()
    {
        defaultVariants.Clear();
        if (node is not null)
        {
            foreach (var resource in node.resources)
            {
                foreach (var variant in resource.HasVariants ? resource.variants : [resource.defaultVariant])
                {
                    if (variant.DownloadRequest is { State: AssetRequestState.Downloading } request)
                        request.CancelDownload();
                }
            }
        }

        // Cleared last, since the loop above needs it. Transfer callbacks that arrive later use
        // only their captured request and variant, not the node.
        node = null;
    }

    /// <summary>
    /// The recorded request may already be loading, or cancelled and waiting for its transfer to
    /// report. Both are passed over quietly, where CancelDownload would log a warning.
    /// </summary>
    private static void Cancel(AssetRequest request)
    {
        if (request.State == AssetRequestState.Downloading)
            request.CancelDownload();
    }

    private static string Describe(AssetsResourceVariant variant) =>
        string.IsNullOrEmpty(variant.identifier) ? "" : " variant \"" + variant.identifier + "\"";

    /// <summary>Where an older layout kept the variant: "AssetBundles/" and its server path; none when that leaves the cache.</summary>
    private static string? OldLayoutPath(AssetsResourceVariant variant)
    {
        if (string.IsNullOrEmpty(variant.serverRelativePath))
            return null;
        try
        {
            return AssetsUtility.GetFilePathInCache(variant.serverRelativePath);
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    /// <summary>
    /// With a required version of 3, a packaged version 3 or 4 qualifies and 2 does not. An empty
    /// path rules the copy out whatever its version.
    /// </summary>
    private static bool HasUpToDatePackageCopy(AssetsResourceVariant variant) =>
        !string.IsNullOrEmpty(variant.streamingAssetsPath) && variant.versionInStreamingAssets >= variant.requiredVersion;

    /// <summary>
    /// The packaged copy is checked first, so the cache is consulted only when that copy is missing
    /// or too old.
    /// </summary>
    private static bool IsUpToDate(AssetsResource resource, AssetsResourceVariant variant) =>
        HasUpToDatePackageCopy(variant) || Cache.IsCachedVersionUpToDate(AssetsUtility.GetVariantCachePath(resource, variant), variant.requiredVersion);

    /// <summary>
    /// Attaches the callbacks before the request is put to work, because a load may finish before
    /// the caller gets the request back.
    /// </summary>
    private static TextureRequest NewTextureRequest(ITextureLoadArgs args, Action<ITextureRequest>? ended, Action<ITextureRequest>? progressUpdated)
    {
        var request = new TextureRequest(args);
        if (ended is not null)
            request.Finished += ended;
        if (progressUpdated is not null)
            request.ProgressUpdated += progressUpdated;
        return request;
    }

    private static BundleRequest NewBundleRequest(Action<IBundleRequest>? ended, Action<IBundleRequest>? progressUpdated)
    {
        var request = new BundleRequest();
        if (ended is not null)
            request.Finished += ended;
        if (progressUpdated is not null)
            request.ProgressUpdated += progressUpdated;
        return request;
    }

    /// <summary>
    /// The variant's own server wins only when it has a URL; a missing or blank entry falls back to
    /// the node's server.
    /// </summary>
    private AssetsServerConfig ServerOf(AssetsResourceVariant variant) =>
        string.IsNullOrEmpty(variant.customServerConfig?.url) ? Node.serverConfig : variant.customServerConfig;

    /// <summary>
    /// Moves a file from the older layout if it is new enough, and returns true only if the file is
    /// then found at the new path. After a move the old path has nothing left to offer, so later
    /// calls return false.
    /// </summary>
    private bool TryMoveFromOldLayout(AssetsResource resource, AssetsResourceVariant variant, string cachePath)
    {
        var oldPath = OldLayoutPath(variant);
        // Equal paths must stop here, since the delete below would otherwise remove the very file
        // that is to be moved.
        if (oldPath is null || oldPath == cachePath || !Cache.IsCachedVersionUpToDate(oldPath, variant.requiredVersion))
            return false;
        Log.InfoFormat("Moving resource \"{0}\"{1} to the new path...", resource.identifier, Describe(variant));
        // Clears the target first, so that an outdated file there does not stand in the way of the
        // move.
        Cache.DeleteFile(cachePath, false);
        Cache.MoveFile(oldPath, cachePath);
        return Cache.ContainsFile(cachePath);
    }

    /// <summary>
    /// Fetches the file without loading it. An up-to-date or moved file succeeds during the call, a
    /// variant that is already being downloaded fails during the call, and only otherwise does a
    /// transfer start.
    /// </summary>
    private void Download(AssetsResource resource, AssetsResourceVariant variant, Action<float>? progressChangedTo, Action<IAssetFileDownloadRequest>? succeeded, Action<IAssetFileDownloadRequest>? failed)
    {
        var cachePath = AssetsUtility.GetVariantCachePath(resource, variant);
        var url = AssetsUtility.CombineUri(ServerOf(variant).url, variant.serverRelativePath);
        // The order matters: the older layout is tried only when neither the package nor the cache
        // has a good version, so a current cached file is not replaced.
        if (IsUpToDate(resource, variant) || TryMoveFromOldLayout(resource, variant, cachePath))
        {
            progressChangedTo?.Invoke(1f);
            var cached = Cache.ResolveDataFile(cachePath) ?? cachePath;
            Cache.MarkAccessed(cached);
            succeeded?.Invoke(AssetFileDownloadRequest.Finished(url, cached, variant.requiredVersion, true, AssetsRequestStatusCode.Success));
            return;
        }

        // A second caller is turned away, not attached to the running transfer; its callbacks hear
        // nothing of how that transfer ends.
        if (variant.DownloadRequest is not null)
        {
            progressChangedTo?.Invoke(1f);
            failed?.Invoke(AssetFileDownloadRequest.Finished(url, cachePath, variant.requiredVersion, false, AssetsRequestStatusCode.AlreadyDownloading,
                AssetsRequestStatusCode.GetMessage(AssetsRequestStatusCode.AlreadyDownloading)));
            return;
        }

        // A plain request without a loaded result. It exists so that the variant can be queried
        // and cancelled while the file is on its way.
        var request = new AssetRequest { State = AssetRequestState.Downloading };
        var download = new AssetFileDownloadRequest(url, cachePath, variant.requiredVersion, Node.timeout, Node.maximumDownloadBytes);
        request.FileDownloadRequest = download;
        // Recorded before StartDownload, so that the callbacks find the entry they release.
        variant.DownloadRequest = request;
        Log.InfoFormat("Downloading resource \"{0}\"{1} from remote server...", resource.identifier, Describe(variant));
        download.StartDownload(
            progress =>
            {
                // After a cancel the request's progress stays at 1, but the caller's callback
                // still receives what the transfer reports.
                if (!request.IsDone)
                    request.Progress = progress;
                progressChangedTo?.Invoke(progress);
            },
            done =>
            {
                // A request the caller cancelled keeps its outcome even when the transfer got through.
                if (!request.IsDone)
                    request.StatusCode = AssetsRequestStatusCode.Success;
                // Does nothing for a request that was cancelled, so its error and status stay as
                // they were.
                request.Finish(true);
                request.State = AssetRequestState.Idle;
                // Released before the caller's callback, which may then ask for the same variant
                // again without being told that it is still downloading.
                Release(variant, request);
                succeeded?.Invoke(done);
            },
            done =>
            {
                // Error and code have to be in place before Finish, which would otherwise fill in
                // the unknown error. A cancelled request keeps its own outcome.
                if (!request.IsDone)
                {
                    request.Error = done.Error;
                    request.StatusCode = done.StatusCode;
                }

                request.State = AssetRequestState.Idle;
                request.Finish(false);
                Release(variant, request);
                // Also called after a cancel if the transfer then reports failure, with the
                // transfer's own error and not the request's.
                failed?.Invoke(done);
            });
    }

    private static void Release(AssetsResourceVariant variant, AssetRequest request)
    {
        if (ReferenceEquals(variant.DownloadRequest, request))
            variant.DownloadRequest = null;
    }

    /// <summary>
    /// Adds one source ahead of LoadResource: a package already in memory under the variant's
    /// resource name.
    /// </summary>
    private BundleRequest LoadBundle(AssetsResource resource, AssetsResourceVariant variant, Action<IBundleRequest>? ended, Action<IBundleRequest>? progressUpdated)
    {
        var request = NewBundleRequest(ended, progressUpdated);
        // A match by name is enough; the required version is not compared. The request finishes
        // during the call, so only the callbacks passed in see its finished event.
        if (!string.IsNullOrEmpty(variant.resourceName) && AssetPackage.FindLoaded(variant.resourceName) is { } loaded)
        {
            Log.InfoFormat("Loading asset bundle \"{0}\" from memory...", variant.resourceName);
            request.Bundle = loaded;
            request.Finish(true);
            return request;
        }

        LoadResource(request, resource, variant);
        return request;
    }

    /// <summary>
    /// Tries the sources in a fixed order: the application package, the cache including its older
    /// layout, then the server. It returns nothing, since success and failure both reach the caller
    /// through the request.
    /// </summary>
    private void LoadResource(AssetRequest request, AssetsResource resource, AssetsResourceVariant variant)
    {
        var described = Describe(variant);
        if (HasUpToDatePackageCopy(variant))
        {
            // Only a warning, for example with version 5 packaged and 3 required; the packaged
            // copy is loaded all the same.
            if (variant.versionInStreamingAssets > variant.requiredVersion)
                Log.WarningFormat("Resource \"{0}\"{1} version in streaming assets is higher than required. It can cause unexpected error in future updates.", resource.identifier, described);
            Log.InfoFormat("Loading resource \"{0}\"{1} from streaming assets...", resource.identifier, described);
            AssetsResourcesLoader.LoadResourceFromFile(request, variant.streamingAssetsPath, TargetDirectory.StreamingAssets);
            return;
        }

        var cachePath = AssetsUtility.GetVariantCachePath(resource, variant);
        // The move is tried before the version check, so a good file in the older layout replaces
        // what lies at the cache path. The server is used only if both checks fail.
        if (!TryMoveFromOldLayout(resource, variant, cachePath) && !Cache.IsCachedVersionUpToDate(cachePath, variant.requiredVersion))
        {
            // The request fails at once instead of waiting for the running transfer, so the caller
            // has to load again once that one has ended.
            if (variant.DownloadRequest is not null)
            {
                request.Error = "Another request is already downloading the resource variant. Check if any request is downloading the variant before starting the download. ";
                request.StatusCode = AssetsRequestStatusCode.AlreadyDownloading;
                request.State = AssetRequestState.Idle;
                request.Finish(false);
                return;
            }

            Log.InfoFormat("Downloading resource \"{0}\"{1} from remote server...", resource.identifier, described);
            AssetsResourcesLoader.DownloadResourceFromRemoteAndLoad(request, ServerOf(variant), resource, variant, Node.timeout, Node.maximumDownloadBytes);
            return;
        }

        Log.InfoFormat("Loading resource \"{0}\"{1} from local cache...", resource.identifier, described);
        // The data file may lie under a different path than the cache path; without a resolved one
        // the cache path itself is used.
        var dataFile = Cache.ResolveDataFile(cachePath) ?? cachePath;
        Cache.MarkAccessed(dataFile);
        AssetsResourcesLoader.LoadResourceFromFile(request, dataFile, Persistent);
    }

    /// <summary>
    /// Has two sources only, the cache and the server. Temporary files have no variant, so no
    /// running transfer is recorded and none is checked for.
    /// </summary>
    private void LoadTemporaryResource(AssetRequest request, string url, uint resourceVersion)
    {
        var cached = Cache.GetCachedFilePathForUrl(url, resourceVersion, out var isUpToDate);
        if (cached is not null && isUpToDate)
        {
            Log.InfoFormat("Will load resource '{0}' from local cache under path '{1}'.", url, cached);
            Cache.MarkAccessed(cached);
            AssetsResourcesLoader.LoadResourceFromFile(request, cached, Persistent);
            return;
        }

        Log.InfoFormat("Will download resource '{0}' from remote server.", url);
        AssetsResourcesLoader.DownloadResourceFromRemoteAndLoad(request, AssetsUtility.GetTemporaryBasePath(url), url, resourceVersion, Node.timeout, Node.maximumDownloadBytes);
    }

    /// <summary>
    /// Runs during Initialize, before the service is used, so there is no transfer of its own whose
    /// partial file could be removed.
    /// </summary>
    private void CleanCache()
    {
        Cache.RemovePartialDownloads();
        RemoveUnconfiguredResources();
        RemoveUnusedTemporaryFiles();
    }

    /// <summary>
    /// Collects the paths that the configuration accounts for, then deletes each listed file that
    /// is not among them.
    /// </summary>
    private void RemoveUnconfiguredResources()
    {
        var files = Cache.GetFilesInDirectory(AssetsUtility.CacheDirectory);
        if (files is null)
            return;
        // The comparison is exact, including case, so paths have to be normalized both when they
        // are added and when they are looked up.
        var configured = new HashSet<string>(StringComparer.Ordinal);
        foreach (var resource in Node.resources)
        {
            foreach (var variant in resource.HasVariants ? resource.variants : [resource.defaultVariant])
            {
                string path;
                try
                {
                    path = AssetsUtility.GetVariantCachePath(resource, variant);
                }
                catch (ArgumentException e)
                {
                    // One variant with an unusable path is logged and skipped; it must not stop
                    // the start-up or the check of the remaining variants.
                    Log.Error(e.Message);
                    continue;
                }

                configured.Add(Normalize(path));
                // The data file can differ from the cache path. Keeping only the latter would
                // delete a file that is still configured.
                if (Cache.ResolveDataFile(path) is { } dataFile)
                    configured.Add(Normalize(dataFile));

                // A file still in the older layout is moved on its first use, so it is not unconfigured.
                if (OldLayoutPath(variant) is { } oldPath)
                    configured.Add(Normalize(oldPath));
            }
        }

        foreach (var file in files)
        {
            if (configured.Contains(Normalize(file)))
                continue;
            Log.InfoFormat("Removed undefined assets resource from the cache: {0}", file);
            Cache.DeleteFile(file, true);
        }
    }

    private void RemoveUnusedTemporaryFiles()
    {
        var files = Cache.GetFilesInDirectory(AssetsUtility.TemporaryDirectory);
        if (files is null)
            return;
        // A time span holds about 10,675,199 days. A larger setting becomes the maximum span,
        // which no file's idle time exceeds, so nothing is removed.
        retention ??= RetentionOf(Node.temporaryResourcesRetention);
        var now = DateTime.UtcNow;
        foreach (var file in files)
        {
            // A file exactly at the limit stays: with 7 days, one idle for 7 days is kept and one
            // idle for 8 is deleted. An access time in the future gives a negative span and is
            // kept too.
            if (now - Cache.GetLastAccessTimeToFile(file) <= retention.Value)
                continue;
            Log.InfoFormat("Removed unused assets temporary file from the cache: {0}", file);
            Cache.DeleteFile(file, false);
        }
    }

    // A retention beyond what a time span holds means "keep for ever", not a failed start-up.
    private static TimeSpan RetentionOf(int days) =>
        days >= TimeSpan.MaxValue.TotalDays ? TimeSpan.MaxValue : TimeSpan.FromDays(days);

    /// <summary>
    /// Makes paths comparable whichever separator they were built with: "a\b" and "a/b" both become
    /// "a/b".
    /// </summary>
    private static string Normalize(string path) => path.Replace('\\', '/');
}
