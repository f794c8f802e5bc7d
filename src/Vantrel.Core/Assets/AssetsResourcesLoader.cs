/*
 * Loads files into textures and asset packages and records the outcome on the request it is given.
 * A finished download leads into the same step as a cached file: LoadResourceFromFile, which
 * chooses the loading method by request type and directory. Textures outside the application
 * package are read at once on the calling thread; the other loads run as routines on the per-frame
 * host. Results and errors are set on the request before Finish, because Finish raises the
 * finished event. A variant's DownloadRequest marks its running transfer and is cleared by
 * Release.
 */
using System.Collections;
using Engine;
using Engine.Assets;
using Vantrel.Utility;

namespace Vantrel.Assets;

/// <summary>Turns cached, downloaded or packaged files into textures and asset packages for asset requests.</summary>
public static class AssetsResourcesLoader
{
    private const string TextureLoadError = "Requested texture cannot be loaded. Make sure it is encoded as jpg or png.";
    private const string BundleLoadError = "Requested asset bundle cannot be loaded. Make sure it has not been loaded already.";

    /// <summary>The per-frame host that runs loading routines; the SDK's own unless set for this run of the engine.</summary>
    internal static IEngineHostService? HostOverride
    {
        get => EngineContext.Current.Local<Options>().HostOverride;
        set => EngineContext.Current.Local<Options>().HostOverride = value;
    }

    /// <summary>
    /// Null when there is neither an override nor a running SDK host; StartRoutine then fails the
    /// request.
    /// </summary>
    private static IEngineHostService? Host => HostOverride ?? Core.EngineHost;

    /// <summary>
    /// For a texture outside the application package the request is already finished when this
    /// returns; the routine-based loads usually finish in a later frame. Handlers must therefore be
    /// attached before the call.
    /// </summary>
    public static void LoadResourceFromFile(AssetRequest request, string relativePath, TargetDirectory targetDirectory)
    {
        // Leaving the Downloading state also closes the window for cancelling, since
        // CancelDownload refuses any other state.
        request.State = AssetRequestState.Loading;
        switch (request)
        {
            case BundleRequest bundle:
                StartRoutine(bundle, targetDirectory == TargetDirectory.StreamingAssets
                    ? LoadPackageCopy(bundle, relativePath)
                    : LoadPackageFile(bundle, relativePath, targetDirectory));
                break;
            case TextureRequest texture when targetDirectory == TargetDirectory.StreamingAssets:
                StartRoutine(texture, LoadTextureCopy(texture, relativePath));
                break;
            case TextureRequest texture:
                LoadTexture(texture, relativePath, targetDirectory);
                break;
            default:
                // No loading starts for an unknown type, so the state set above is taken back
                // before the exception.
                request.State = AssetRequestState.Idle;
                Exceptions.Throw(new InvalidOperationException("Unsupported AssetRequest type: " + request.GetType().FullName + "."));
                break;
        }
    }

    public static void LoadTexture(TextureRequest request, string relativePath, TargetDirectory targetDirectory)
    {
        // A downloaded file is read from where its download put it; the relative path counts only
        // for requests that had no download.
        var path = request.FileDownloadRequest?.DestinationPath ?? FileUtility.GetGlobalPathToFile(relativePath, targetDirectory);
        FinishTexture(request, LoadTexture(path, request.TextureLoadArgs), path);
    }

    /// <summary>A texture from a PNG or JPEG file, or none when the file is missing or holds neither.</summary>
    public static Texture2D? LoadTexture(string texturePath, ITextureLoadArgs args)
    {
        // The path is already a full one, hence the Global directory.
        var bytes = FileUtility.ReadBinaryFile(texturePath, TargetDirectory.Global);
        if (bytes is null)
        {
            Log.WarningFormat("Resource \"{0}\" is read as null, please check if file exist.", texturePath);
            return null;
        }

        return CreateTexture(bytes, args);
    }

    /// <summary>Downloads a temporary resource to <paramref name="relativeSavePath"/> and loads it.</summary>
    public static void DownloadResourceFromRemoteAndLoad(AssetRequest request, string relativeSavePath, string url, uint version, int timeout, long maximumBytes)
    {
        request.State = AssetRequestState.Downloading;
        var download = new AssetFileDownloadRequest(url, relativeSavePath, version, timeout, maximumBytes);
        request.FileDownloadRequest = download;
        // The callbacks check IsDone first, so a request cancelled during the transfer is neither
        // loaded nor finished a second time.
        download.StartDownload(
            progress => SetProgress(request, progress),
            succeeded => LoadDownloaded(request, succeeded),
            failed => FailFromDownload(request, failed));
    }

    /// <summary>Downloads a configured variant into its cache path and loads it; the variant counts as downloading meanwhile.</summary>
    public static void DownloadResourceFromRemoteAndLoad(AssetRequest request, AssetsServerConfig serverConfig, AssetsResource resource, AssetsResourceVariant variant, int timeout, long maximumBytes)
    {
        var download = new AssetFileDownloadRequest(
            AssetsUtility.CombineUri(serverConfig.url, variant.serverRelativePath), AssetsUtility.GetVariantCachePath(resource, variant), variant.requiredVersion, timeout, maximumBytes);
        request.State = AssetRequestState.Downloading;
        // Recorded before the transfer starts, so that the callbacks find the entry they have to
        // release.
        variant.DownloadRequest = request;
        request.FileDownloadRequest = download;
        download.StartDownload(
            progress => SetProgress(request, progress),
            succeeded =>
            {
                // The variant stays marked until the loading step returns. For a texture that
                // covers the whole load; for a package it covers only the start of its routine.
                LoadDownloaded(request, succeeded);
                Release(variant, request);
            },
            failed =>
            {
                // Released before the request fails, so that a finished handler that retries does
                // not find the variant still marked as downloading.
                Release(variant, request);
                FailFromDownload(request, failed);
            });
    }

    private static void Release(AssetsResourceVariant variant, AssetRequest request)
    {
        // Clears only the request's own entry; a late report must not remove the mark of another
        // request that has taken the variant since.
        if (ReferenceEquals(variant.DownloadRequest, request))
            variant.DownloadRequest = null;
    }

    // A request the caller cancelled has finished already; what its transfer reports afterwards is dropped.
    private static void SetProgress(AssetRequest request, float progress)
    {
        if (!request.IsDone)
            request.Progress = progress;
    }

    private static void LoadDownloaded(AssetRequest request, IAssetFileDownloadRequest download)
    {
        // The relative location is a fallback, as the loading methods prefer the download's
        // DestinationPath.
        if (!request.IsDone)
            LoadResourceFromFile(request, download.DownloadedFileLocation ?? "", TargetDirectory.PersistentDataPath);
    }

    private static void FailFromDownload(AssetRequest request, IAssetFileDownloadRequest download)
    {
        if (request.IsDone)
            return;
        // Copied before Finish, which replaces an empty error, and the status code with it, by the
        // unknown error.
        request.Error = download.Error;
        request.StatusCode = download.StatusCode;
        request.State = AssetRequestState.Idle;
        request.Finish(false);
    }

    private static Texture2D? CreateTexture(byte[] bytes, ITextureLoadArgs args)
    {
        // An unsupported format only causes a warning and loading goes on; data that is neither
        // PNG nor JPEG gives null before a texture is created.
        var format = (TextureFormat)args.Format;
        if (!Texture2D.SupportsFormat(format))
            Log.WarningFormat("Current platform does not support this format {0}. The texture will be decompressed.", format);
        if (!IsPngOrJpeg(bytes))
            return null;
        var texture = new Texture2D(4, 4, format, args.MipCount, args.Linear);
        if (texture.LoadImage(bytes))
            return texture;
        // The caller only gets null and could not release the texture itself.
        EngineObject.Destroy(texture);
        return null;
    }

    /// <summary>
    /// Compares just the leading bytes, eight for PNG and three for JPEG. Data shorter than a
    /// signature does not match it, so an empty file is rejected too. The file extension plays no
    /// part.
    /// </summary>
    private static bool IsPngOrJpeg(ReadOnlySpan<byte> data) =>
        data.StartsWith((ReadOnlySpan<byte>)[0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A])
        || data.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xD8, 0xFF]);

    private static void FinishTexture(TextureRequest request, Texture2D? texture, string path)
    {
        if (texture is null)
        {
            request.Error = TextureLoadError;
            request.StatusCode = AssetsRequestStatusCode.ResourceLoadFailed;
            request.Finish(false);
            return;
        }

        // Set before Finish, so that finished handlers already see the texture.
        request.LoadedTexture = texture;
        Log.InfoFormat("Loaded Texture from path {0}.", path);
        request.StatusCode = AssetsRequestStatusCode.Success;
        request.Finish(true);
    }

    /// <summary>
    /// A null result means that no routine will ever finish the request, so it is failed here;
    /// otherwise its caller would wait without end.
    /// </summary>
    private static void StartRoutine(AssetRequest request, IEnumerator routine)
    {
        if (Host?.StartRoutine(routine) is not null)
            return;
        request.Error = "The SDK's per-frame host is not running, so the resource cannot be loaded.";
        request.StatusCode = AssetsRequestStatusCode.ResourceLoadFailed;
        request.Finish(false);
    }

    /// <summary>
    /// Not an iterator itself: the path is resolved and the load operation started during the call,
    /// before the host is asked to run the waiting routine.
    /// </summary>
    private static IEnumerator LoadPackageFile(BundleRequest request, string relativePath, TargetDirectory targetDirectory)
    {
        var path = request.FileDownloadRequest?.DestinationPath ?? FileUtility.GetGlobalPathToFile(relativePath, targetDirectory);
        return WaitForPackage(request, AssetPackage.LoadFromFileAsync(path));
    }

    /// <summary>
    /// Polls the operation once per frame, passing on its progress, and finishes the request
    /// exactly once: as failed when the SDK shuts down, otherwise by whether a package came out.
    /// </summary>
    private static IEnumerator WaitForPackage(BundleRequest request, AssetPackageLoadOperation operation)
    {
        while (!operation.IsDone)
        {
            // The operation cannot be left alone at shutdown: its package would arrive with no
            // owner, so a completion handler unloads it.
            if (Core.IsDeinitializing)
            {
                // Objects already taken from the package stay usable.
                operation.Completed += done => done.Package?.Unload(false);
                request.Progress = 0f;
                request.Bundle = null;
                request.Finish(false);
                yield break;
            }

            request.Progress = operation.Progress;
            yield return null;
        }

        request.Bundle = operation.Package;
        if (request.Bundle is null)
        {
            // A null package is the only sign of failure here, so the error text has to be set
            // before Finish.
            request.Error = BundleLoadError;
            request.StatusCode = AssetsRequestStatusCode.ResourceLoadFailed;
        }

        request.Finish(request.Bundle is not null);
    }

    /// <summary>Reads a copy inside the application package off the main thread, then hands it to the package loader.</summary>
    private static IEnumerator LoadPackageCopy(BundleRequest request, string relativePath)
    {
        // Runs on a worker thread, so a large file does not hold up the frame.
        var read = Task.Run(() => FileUtility.ReadBinaryFile(relativePath, TargetDirectory.StreamingAssets));
        yield return WaitForRead(request, read);
        // WaitForRead finishes the request only when the SDK shuts down; going on would finish it
        // again and load a package nobody takes.
        if (request.IsDone)
            yield break;

        if (read.Result is not { } bytes)
        {
            request.Error = "Could not read \"" + relativePath + "\" from streaming assets.";
            request.StatusCode = AssetsRequestStatusCode.ResourceLoadFailed;
            request.Finish(false);
            yield break;
        }

        yield return WaitForPackage(request, AssetPackage.LoadFromMemoryAsync(bytes, Path.GetFileName(relativePath)));
    }

    /// <summary>
    /// Only the read happens off the main thread; the texture is created after the wait, back in
    /// the host's routine.
    /// </summary>
    private static IEnumerator LoadTextureCopy(TextureRequest request, string relativePath)
    {
        var read = Task.Run(() => FileUtility.ReadBinaryFile(relativePath, TargetDirectory.StreamingAssets));
        yield return WaitForRead(request, read);
        if (request.IsDone)
            yield break;

        // Used for log messages only; the bytes have already been read through the relative path.
        var path = FileUtility.GetGlobalPathToFile(relativePath, TargetDirectory.StreamingAssets);
        if (read.Result is not { } bytes)
        {
            Log.WarningFormat("Resource \"{0}\" is read as null, please check if file exist.", path);
            FinishTexture(request, null, path);
            yield break;
        }

        FinishTexture(request, CreateTexture(bytes, request.TextureLoadArgs), path);
    }

    /// <summary>Waits for a read off the main thread; a deinitialising SDK ends the request instead.</summary>
    private static IEnumerator WaitForRead(AssetRequest request, Task<byte[]?> read)
    {
        while (!read.IsCompleted)
        {
            // Checked before each further frame of waiting. The read itself is not stopped; its
            // result is just no longer used.
            if (Core.IsDeinitializing)
            {
                request.Progress = 0f;
                request.Finish(false);
                yield break;
            }

            yield return null;
        }
    }

    /// <summary>
    /// Holds the override per engine context instead of in a static field, which would outlive the
    /// context.
    /// </summary>
    private sealed class Options
    {
        public IEngineHostService? HostOverride { get; set; }
    }
}
