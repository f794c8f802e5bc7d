using System.Diagnostics.CodeAnalysis;
using Vantrel.Serialization;
using Vantrel.Utility;

namespace Vantrel.Assets;

/// <summary>
/// The files of the asset cache in the persistent data directory, each with a side file (path + ".meta") that
/// records its version, type and extension. Changes are confined to the cache directories.
/// </summary>
public static class Cache
{
    public const string MetaExtension = ".meta";

    private const TargetDirectory Persistent = TargetDirectory.PersistentDataPath;

    /// <summary>The data file and its side file both exist.</summary>
    public static bool ContainsFile(string relativePath) =>
        FileUtility.FileExists(relativePath + MetaExtension, Persistent) && ResolveDataFile(relativePath) is not null;

    public static bool IsCachedVersionUpToDate(string relativePath, uint requiredVersion)
    {
        if (!ContainsFile(relativePath))
            return false;
        var metadata = LoadFileMeta(relativePath + MetaExtension, Persistent);
        if (metadata is null)
        {
            Log.WarningFormat("Checking version of file {0}, but it does not exist!", relativePath);
            return false;
        }

        if (metadata.fileVersion > requiredVersion)
            Log.WarningFormat("Cached resource '{0}' version is higher than required. It can cause unexpected error in future updates.", relativePath);
        return metadata.fileVersion >= requiredVersion;
    }

    /// <summary>The temporary data file of the URL when it and its side file exist, else none.</summary>
    public static string? GetCachedFilePathForUrl(string remoteUrl, uint version, out bool isUpToDate)
    {
        isUpToDate = false;
        var basePath = AssetsUtility.GetTemporaryBasePath(remoteUrl);
        AssetMetadata? metadata;
        try
        {
            metadata = ReadMeta(basePath + MetaExtension);
        }
        catch (UnauthorizedAccessException e)
        {
            Log.WarningFormat("{0}: {1} for url `{2}` during cache retrieval.", e.GetType().Name, e.Message, remoteUrl);
            return null;
        }
        catch (IOException e)
        {
            Log.WarningFormat("Could not read meta file due to unknown IO exception: {0} {1}. Please report if this issue persists.", e.HResult, e.Message);
            return null;
        }

        if (metadata is null)
            return null;
        var dataPath = basePath + metadata.fileExtension;
        if (!IsInCache(dataPath) || !FileUtility.FileExists(dataPath, Persistent))
            return null;
        if (metadata.fileVersion > version)
            Log.WarningFormat("Cached resource for URL '{0}' version is higher than required. It can cause unexpected error in future updates.", remoteUrl);
        isUpToDate = metadata.fileVersion >= version;
        return dataPath;
    }

    public static void CreateFileMeta(string relativePath, uint version, string? mimeType, string? fileExtension)
    {
        if (!FileUtility.FileExists(relativePath, Persistent))
            throw new InvalidOperationException("Meta file cannot be created for non existing file: \"" + relativePath + "\".");
        var metadata = new AssetMetadata { fileVersion = version, mimeType = mimeType, fileExtension = fileExtension };
        var path = FileUtility.GetGlobalPathToFile(relativePath + MetaExtension, Persistent);
        File.WriteAllText(path, Json.SerializeToString(metadata));
    }

    public static AssetMetadata? LoadFileMeta(string fileMetaPath, TargetDirectory targetDirectory)
    {
        try
        {
            var text = File.ReadAllText(FileUtility.GetGlobalPathToFile(fileMetaPath, targetDirectory));
            return ParseSideFile(fileMetaPath, targetDirectory, text);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
        catch (IOException e)
        {
            Log.WarningFormat("Could not read meta file due to unknown IO exception: {0} {1}. Please report if this issue persists.", e.HResult, e.Message);
            return null;
        }
        catch (UnauthorizedAccessException e)
        {
            Log.WarningFormat("Could not read meta file due to: {0}.", e.Message);
            return null;
        }
    }

    /// <summary>
    /// Deletes the side file, then the data file (also where it carries the recorded extension), then, when asked,
    /// the empty directories above it up to the cache directory. Paths outside the cache are refused.
    /// </summary>
    public static void DeleteFile(string relativePath, bool deleteEmptyParentDirectories)
    {
        if (!TryGetCacheRoot(relativePath, out var root))
            return;
        string? metaPath = relativePath + MetaExtension;
        AssetMetadata? metadata;
        if (FileUtility.FileExists(metaPath, Persistent))
        {
            metadata = LoadFileMeta(metaPath, Persistent);
        }
        else
        {
            // The side file of a data file saved with its extension; a dot in a name is no extension of another file.
            var basePath = RemoveExtension(relativePath);
            metaPath = basePath + MetaExtension;
            metadata = LoadFileMeta(metaPath, Persistent);
            if (metadata is not null && basePath + metadata.fileExtension != relativePath)
            {
                metaPath = null;
                metadata = null;
            }
        }

        if (metaPath is not null)
            Delete(metaPath);
        Delete(relativePath);
        if (!string.IsNullOrEmpty(metadata?.fileExtension) && !relativePath.EndsWith(metadata.fileExtension, StringComparison.Ordinal)
            && IsInCache(relativePath + metadata.fileExtension))
        {
            Delete(relativePath + metadata.fileExtension);
        }
        if (deleteEmptyParentDirectories)
            DeleteEmptyParents(FileUtility.GetGlobalPathToFile(relativePath, Persistent), root);
    }

    public static void MoveFile(string oldRelativePath, string newRelativePath) => MoveFile(oldRelativePath, newRelativePath, Persistent);

    /// <summary>Moves the data file and its side file together, only when both exist.</summary>
    public static void MoveFile(string oldRelativePath, string newRelativePath, TargetDirectory targetDirectory)
    {
        if (!TryGetCacheRoot(oldRelativePath, out _) || !TryGetCacheRoot(newRelativePath, out _))
            return;
        if (!FileUtility.FileExists(oldRelativePath, targetDirectory) || !FileUtility.FileExists(oldRelativePath + MetaExtension, targetDirectory))
            return;
        FileUtility.MoveFile(oldRelativePath, newRelativePath, targetDirectory);
        FileUtility.MoveFile(oldRelativePath + MetaExtension, newRelativePath + MetaExtension, targetDirectory);
    }

    /// <summary>
    /// The data files under a directory, found through their side files, relative to the persistent data directory;
    /// none when a side file cannot be read.
    /// </summary>
    public static List<string>? GetFilesInDirectory(string relativePathToSearch)
    {
        var root = FileUtility.GetGlobalPathToFile("", Persistent);
        var directory = FileUtility.GetGlobalPathToFile(relativePathToSearch, Persistent);
        var files = new List<string>();
        if (!Directory.Exists(directory))
            return files;
        try
        {
            foreach (var metaPath in Directory.EnumerateFiles(directory, "*" + MetaExtension, SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                var metadata = ReadMeta(Path.GetRelativePath(root, metaPath));
                if (metadata is null)
                    continue;
                var dataPath = Path.GetRelativePath(root, metaPath[..^MetaExtension.Length] + metadata.fileExtension);
                if (IsInCache(dataPath))
                    files.Add(dataPath);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.WarningFormat("Could not read meta file due to unknown IO exception: {0} {1}. Please report if this issue persists.", e.HResult, e.Message);
            return null;
        }

        return files;
    }

    /// <summary>Removes the partial files of downloads cut short (a killed process) from both cache directories: they never become entries.</summary>
    internal static void RemovePartialDownloads()
    {
        var root = FileUtility.GetGlobalPathToFile("", Persistent);
        foreach (var cacheDirectory in new[] { AssetsUtility.CacheDirectory, AssetsUtility.TemporaryDirectory })
        {
            var directory = FileUtility.GetGlobalPathToFile(cacheDirectory, Persistent);
            if (!Directory.Exists(directory))
                continue;
            try
            {
                foreach (var path in Directory.EnumerateFiles(directory, "*.part", SearchOption.AllDirectories))
                {
                    if (!CoreWebClient.IsPartialFileName(Path.GetFileName(path)))
                        continue;
                    var relativePath = Path.GetRelativePath(root, path);
                    Log.InfoFormat("Removed a partial download from the cache: {0}", relativePath);
                    Delete(relativePath);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.WarningFormat("Could not look for partial downloads in '{0}': {1}", cacheDirectory, e.Message);
            }
        }
    }

    public static DateTime GetLastAccessTimeToFile(string relativePath) => GetLastAccessTimeToFile(relativePath, Persistent);

    public static DateTime GetLastAccessTimeToFile(string relativePath, TargetDirectory targetDirectory) =>
        File.GetLastAccessTimeUtc(FileUtility.GetGlobalPathToFile(relativePath, targetDirectory));

    /// <summary>
    /// Records a use of a cached file. Many file systems do not update access times on read, and retention
    /// is judged by them.
    /// </summary>
    public static void MarkAccessed(string relativePath)
    {
        var now = DateTime.UtcNow;
        foreach (var path in new[] { relativePath, RemoveExtension(relativePath) + MetaExtension, relativePath + MetaExtension })
        {
            var fullPath = FileUtility.GetGlobalPathToFile(path, Persistent);
            try
            {
                if (File.Exists(fullPath))
                    File.SetLastAccessTimeUtc(fullPath, now);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.WarningFormat("Could not record the use of cached file '{0}': {1}", path, e.Message);
            }
        }
    }

    /// <summary>The data file of a cache path: the path itself, or the path with the extension its side file records.</summary>
    public static string? ResolveDataFile(string relativePath)
    {
        if (FileUtility.FileExists(relativePath, Persistent))
            return relativePath;
        var metadata = LoadFileMeta(relativePath + MetaExtension, Persistent);
        if (string.IsNullOrEmpty(metadata?.fileExtension))
            return null;
        var withExtension = relativePath + metadata.fileExtension;
        return IsInCache(withExtension) && FileUtility.FileExists(withExtension, Persistent) ? withExtension : null;
    }

    private static AssetMetadata? ReadMeta(string relativeMetaPath)
    {
        var path = FileUtility.GetGlobalPathToFile(relativeMetaPath, Persistent);
        if (!File.Exists(path))
            return null;
        return ParseSideFile(relativeMetaPath, Persistent, File.ReadAllText(path));
    }

    /// <summary>
    /// A side file is outside text: one that cannot be read as a record, or that records an extension no download
    /// gives (which could aim a path anywhere), is removed from the cache and counts as absent.
    /// </summary>
    private static AssetMetadata? ParseSideFile(string relativeMetaPath, TargetDirectory targetDirectory, string text)
    {
        if (string.IsNullOrWhiteSpace(text))
            return null;
        var metadata = ReadRecord(relativeMetaPath, text);
        if (metadata is not null && AssetFileDownloadRequest.FileExtensions.Contains(metadata.fileExtension ?? ""))
            return metadata;
        var reason = metadata is null ? "it cannot be read" : $"it records the file extension \"{metadata.fileExtension}\", which no download gives";
        if (targetDirectory == Persistent && IsInCache(relativeMetaPath))
        {
            Log.WarningFormat("Removed the side file '{0}' from the cache: {1}.", relativeMetaPath, reason);
            Delete(relativeMetaPath);
        }
        else
        {
            Log.WarningFormat("Ignored the side file '{0}': {1}.", relativeMetaPath, reason);
        }

        return null;
    }

    private static AssetMetadata? ReadRecord(string relativeMetaPath, string text)
    {
        try
        {
            return Json.DeserializeFromPropertyTree<AssetMetadata>(JsonParser.ParseDocument(text, relativeMetaPath));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Malformed text, a repeated key, or a shape that does not fit the record: none of it is an entry.
            return null;
        }
    }

    private static void Delete(string relativePath)
    {
        var path = FileUtility.GetGlobalPathToFile(relativePath, Persistent);
        try
        {
            if (File.Exists(path))
                File.Delete(path);
        }
        catch (IOException e)
        {
            Log.WarningFormat("Error while deleting file '{0}', because of IO Exception: {1} {2} Please report if this issue persists.", relativePath, e.HResult, e.Message);
        }
        catch (UnauthorizedAccessException e)
        {
            Log.WarningFormat("Error while deleting file '{0}', because of IO Exception: {1} {2} Please report if this issue persists.", relativePath, e.HResult, e.Message);
        }
    }

    private static void DeleteEmptyParents(string fullPath, string root)
    {
        var directory = Path.GetDirectoryName(fullPath);
        while (!string.IsNullOrEmpty(directory) && directory.Length > root.Length && directory.StartsWith(root, StringComparison.Ordinal))
        {
            try
            {
                if (!Directory.Exists(directory) || Directory.EnumerateFileSystemEntries(directory).Any())
                    return;
                Directory.Delete(directory);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return;
            }

            directory = Path.GetDirectoryName(directory);
        }
    }

    /// <summary>The cache directory ("AssetBundles" or "Temp") that holds the path; false, with an error, for any other path.</summary>
    private static bool TryGetCacheRoot(string relativePath, [NotNullWhen(true)] out string? root)
    {
        root = CacheRootOf(relativePath);
        if (root is not null)
            return true;
        Log.ErrorFormat("Refused to change '{0}': it is outside the assets cache.", relativePath);
        return false;
    }

    private static bool IsInCache(string relativePath) => CacheRootOf(relativePath) is not null;

    private static string? CacheRootOf(string relativePath)
    {
        var fullPath = Path.GetFullPath(FileUtility.GetGlobalPathToFile(relativePath, Persistent));
        foreach (var directory in new[] { AssetsUtility.CacheDirectory, AssetsUtility.TemporaryDirectory })
        {
            var candidate = Path.GetFullPath(FileUtility.GetGlobalPathToFile(directory, Persistent));
            if (!Path.IsPathRooted(relativePath) && fullPath.StartsWith(candidate + Path.DirectorySeparatorChar, StringComparison.Ordinal))
                return candidate;
        }

        return null;
    }

    private static string RemoveExtension(string relativePath)
    {
        var name = Path.GetFileName(relativePath);
        var dot = name.LastIndexOf('.');
        return dot <= 0 ? relativePath : relativePath[..(relativePath.Length - name.Length + dot)];
    }
}
