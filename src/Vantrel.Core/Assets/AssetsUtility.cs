using System.Globalization;
using System.Text;
using Vantrel.Utility;

namespace Vantrel.Assets;

public static class AssetsUtility
{
    public const string CacheDirectory = "AssetBundles";
    public const string TemporaryDirectory = "Temp";

    private const int EmptyTextHash = 0x162A16FE;
    private const int MaximumNameLength = 64;

    /// <summary>The base URL without trailing "/", "/", and the relative part without leading "/".</summary>
    public static string CombineUri(string baseUri, string relativeUri)
    {
        if (string.IsNullOrEmpty(baseUri))
            throw new ArgumentException("Server url cannot be empty.");
        return baseUri.TrimEnd('/') + "/" + (relativeUri ?? "").TrimStart('/');
    }

    /// <summary>
    /// "AssetBundles/{resource}[/{variant}]". Identifiers are configuration text: one that would leave the cache
    /// directory is an argument error, so cleaning and deleting never reach outside it.
    /// </summary>
    public static string GetVariantCachePath(AssetsResource resource, AssetsResourceVariant variant)
    {
        var relative = string.IsNullOrEmpty(variant.identifier) ? resource.identifier : resource.identifier + "/" + variant.identifier;
        return GetFilePathInCache(relative);
    }

    /// <summary>"AssetBundles" joined with the path stripped of leading separators; a path leaving it is an argument error.</summary>
    public static string GetFilePathInCache(string relativePath)
    {
        var trimmed = (relativePath ?? "").TrimStart('/', '\\');
        if (!StaysInside(trimmed))
            throw new ArgumentException($"Path '{relativePath}' leaves the assets cache.");
        return CacheDirectory + "/" + trimmed;
    }

    /// <summary>Base path of a URL's temporary file ("Temp/{name}_{hash}") and its side file record, if readable.</summary>
    public static string GetTemporaryCachePathForUrl(string url, out AssetMetadata? metadata)
    {
        var basePath = GetTemporaryBasePath(url);
        metadata = Cache.LoadFileMeta(basePath + Cache.MetaExtension, TargetDirectory.PersistentDataPath);
        return basePath;
    }

    internal static string GetTemporaryBasePath(string url) =>
        string.Format(CultureInfo.InvariantCulture, "{0}{1}{2}_{3}", TemporaryDirectory, Path.DirectorySeparatorChar, GetFileNameForUrl(url), Absolute(GetTextHash(url)));

    /// <summary>
    /// The URL's last path segment without its extension, reduced to characters that are safe in a file name; the
    /// hash beside it keeps different URLs apart.
    /// </summary>
    internal static string GetFileNameForUrl(string url)
    {
        var name = url[(url.LastIndexOf('/') + 1)..];
        var dot = name.LastIndexOf('.');
        if (dot >= 0)
            name = name[..dot];
        var safe = new StringBuilder(Math.Min(name.Length, MaximumNameLength));
        foreach (var c in name)
        {
            if (safe.Length == MaximumNameLength)
                break;
            safe.Append(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' ? c : '_');
        }

        return safe.ToString();
    }

    /// <summary>A stable 32-bit hash of a text: two interleaved times-33 XOR hashes over its UTF-16 units.</summary>
    public static int GetTextHash(string text)
    {
        if (string.IsNullOrEmpty(text))
            return EmptyTextHash;
        unchecked
        {
            var p = 5381;
            var q = 5381;
            for (var i = 0; i < text.Length; i += 2)
            {
                p = (p * 33) ^ text[i];
                if (i + 1 < text.Length)
                    q = (q * 33) ^ text[i + 1];
            }

            return p + q * 1566083941;
        }
    }

    // The smallest integer has no positive counterpart and keeps its sign.
    private static int Absolute(int value) => value < 0 ? unchecked(-value) : value;

    /// <summary>True when the relative path names something below its base directory, never the base itself or above.</summary>
    private static bool StaysInside(string relativePath)
    {
        if (relativePath.Length == 0 || Path.IsPathRooted(relativePath))
            return false;
        var depth = 0;
        foreach (var segment in relativePath.Split('/', '\\'))
        {
            if (segment is "" or ".")
                continue;
            depth += segment == ".." ? -1 : 1;
            if (depth < 0)
                return false;
        }

        return depth > 0;
    }
}
