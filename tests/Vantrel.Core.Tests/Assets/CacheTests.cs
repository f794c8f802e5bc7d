/*
 * Checks the file cache and its path rules directly on disk, with no server or running service.
 * Tests lay out data files and ".meta" side files with Write, call the static cache or path
 * helpers, and inspect what is left. The side file carries the version and the extension, so a
 * data file and its side file have to be found, moved and deleted as a pair. Each test gets a
 * temporary directory that Dispose removes.
 */
using Engine.Logging;
using TestSupport;
using Vantrel.Assets;
using Vantrel.Tests.Support;

namespace Vantrel.Tests.Assets;

public sealed class CacheTests : IDisposable
{
    private readonly TemporaryDirectory directory = new();

    public void Dispose() => directory.Dispose();

    /// <summary>
    /// The hash is part of temporary file names, so a changed result would make files cached
    /// earlier impossible to find. It must also depend on the order of characters.
    /// </summary>
    [Fact]
    public void TheUrlHashOfAbcIsStable()
    {
        Assert.Equal(1099313834, AssetsUtility.GetTextHash("abc"));
        Assert.Equal(0x162A16FE, AssetsUtility.GetTextHash(""));
        Assert.NotEqual(AssetsUtility.GetTextHash("ab"), AssetsUtility.GetTextHash("ba"));
    }

    /// <summary>
    /// The name is the url's last segment, query included, with its last extension cut and
    /// unsuitable characters replaced by underscores: "a b?c=d.e" loses ".e" and becomes "a_b_c_d".
    /// A url ending in a slash leaves the name empty, and the hash alone tells the file apart.
    /// </summary>
    [Theory]
    [InlineData("http://host/creatives/icon.png", "icon")]
    [InlineData("http://host/creatives/archive.tar.gz", "archive.tar")]
    [InlineData("http://host/x/..%2F..%2Fetc", ".._2F.")]
    [InlineData("http://host/x/a b?c=d.e", "a_b_c_d")]
    [InlineData("http://host/dir/", "")]
    public void TemporaryNamesComeFromTheUrlsLastSegmentMadeSafe(string url, string name)
    {
        var basePath = AssetsUtility.GetTemporaryCachePathForUrl(url, out var metadata);

        Assert.Null(metadata);
        Assert.Equal($"Temp{Path.DirectorySeparatorChar}{name}_{Math.Abs((long)AssetsUtility.GetTextHash(url))}", basePath);
        // The full path is resolved before the comparison, so dots left in a name such as ".._2F."
        // are proven not to lead out of Temp.
        Assert.StartsWith(Path.Combine(Application.PersistentDataPath, "Temp") + Path.DirectorySeparatorChar,
            Path.GetFullPath(Path.Combine(Application.PersistentDataPath, basePath)));
    }

    /// <summary>
    /// A leading slash on the resource is dropped, and an empty variant identifier adds no segment
    /// of its own.
    /// </summary>
    [Theory]
    [InlineData("icons", "", "AssetBundles/icons")]
    [InlineData("/icons", "hd", "AssetBundles/icons/hd")]
    [InlineData("packs/ui", "small", "AssetBundles/packs/ui/small")]
    public void VariantsAreCachedUnderTheirResource(string resource, string variant, string expected)
    {
        var path = AssetsUtility.GetVariantCachePath(new AssetsResource { identifier = resource }, new AssetsResourceVariant { identifier = variant });
        Assert.Equal(expected, path);
    }

    /// <summary>
    /// "icons" with "../../outside" climbs past AssetBundles once combined, though the resource
    /// alone is fine. An empty pair is refused too, as it would name the cache directory itself.
    /// </summary>
    [Theory]
    [InlineData("..", "")]
    [InlineData("../outside", "")]
    [InlineData("icons", "../../outside")]
    [InlineData("", "")]
    public void IdentifiersThatClimbOutOfTheCacheAreRefused(string resource, string variant)
    {
        Assert.Throws<ArgumentException>(() =>
            AssetsUtility.GetVariantCachePath(new AssetsResource { identifier = resource }, new AssetsResourceVariant { identifier = variant }));
    }

    /// <summary>
    /// Unlike building a variant path, deleting does not throw on a bad path; it logs an error and
    /// leaves both the file and its side file.
    /// </summary>
    [Fact]
    public void DeletingOutsideTheCacheIsRefused()
    {
        using var logs = new LogCapture();
        var victim = Path.Combine(Application.PersistentDataPath, "save.dat");
        File.WriteAllText(victim, "precious");
        File.WriteAllText(victim + ".meta", "{}");

        Cache.DeleteFile("save.dat", true);
        // Starts with the cache directory's name but resolves to the same outside file, so a check
        // of the prefix alone would let it through.
        Cache.DeleteFile("AssetBundles/../save.dat", true);

        Assert.True(File.Exists(victim));
        Assert.True(File.Exists(victim + ".meta"));
        Assert.Contains(logs.Entries, e => e.Type == LogType.Error && e.Message.Contains("outside the assets cache", StringComparison.Ordinal));
    }

    [Fact]
    public void VersionsAreReadFromTheSideFile()
    {
        using var logs = new LogCapture();
        Write("AssetBundles/pack", "data");
        // Data without a side file does not count as cached, since its version is unknown.
        Assert.False(Cache.ContainsFile("AssetBundles/pack"));
        Assert.False(Cache.IsCachedVersionUpToDate("AssetBundles/pack", 1));

        Cache.CreateFileMeta("AssetBundles/pack", 3, "application/octet-stream", "");
        Assert.Equal("{\"fileVersion\":3,\"mimeType\":\"application/octet-stream\",\"fileExtension\":\"\"}", Read("AssetBundles/pack.meta"));
        Assert.True(Cache.ContainsFile("AssetBundles/pack"));
        Assert.True(Cache.IsCachedVersionUpToDate("AssetBundles/pack", 3));
        Assert.False(Cache.IsCachedVersionUpToDate("AssetBundles/pack", 4));
        // Checked before version 2 is asked for, because that query is the one that logs: a stored
        // 3 meets 3 quietly, fails 4, and meets 2 with a message about the higher version.
        Assert.DoesNotContain(logs.Entries, e => e.Type == LogType.Warning);
        Assert.True(Cache.IsCachedVersionUpToDate("AssetBundles/pack", 2));
        Assert.Contains(logs.Entries, e => e.Message == "Cached resource 'AssetBundles/pack' version is higher than required. It can cause unexpected error in future updates.");
    }

    /// <summary>
    /// Callers use the path without extension, and the side file supplies the rest:
    /// "AssetBundles/icon" resolves to "icon.png". Deleting by the bare path must remove both
    /// files.
    /// </summary>
    [Fact]
    public void AFileWithTheExtensionItsSideFileRecordsCountsAsCached()
    {
        Write("AssetBundles/icon.png", "png");
        Write("AssetBundles/icon.meta", "{\"fileVersion\":1,\"mimeType\":\"image/png\",\"fileExtension\":\".png\"}");

        Assert.True(Cache.IsCachedVersionUpToDate("AssetBundles/icon", 1));
        Assert.Equal("AssetBundles/icon.png", Cache.ResolveDataFile("AssetBundles/icon"));
        Assert.Equal([Path.Combine("AssetBundles", "icon.png")], Cache.GetFilesInDirectory("AssetBundles"));

        Cache.DeleteFile("AssetBundles/icon", true);
        Assert.False(File.Exists(Full("AssetBundles/icon.png")));
        Assert.False(File.Exists(Full("AssetBundles/icon.meta")));
    }

    /// <summary>
    /// Treating ".v2" as an extension would lead from "icons.v2" to "icons.meta", which belongs to
    /// another entry; losing it would make "icons" count as not cached.
    /// </summary>
    [Fact]
    public void DeletingAPathWithADotKeepsTheSideFileOfTheNameBeforeIt()
    {
        Write("AssetBundles/icons", "x");
        Write("AssetBundles/icons.meta", "{\"fileVersion\":1,\"fileExtension\":\"\"}");

        Cache.DeleteFile("AssetBundles/icons.v2", true);

        Assert.True(Cache.ContainsFile("AssetBundles/icons"));
    }

    [Fact]
    public void MetaFilesCannotBeMadeForMissingFiles()
    {
        var error = Assert.Throws<InvalidOperationException>(() => Cache.CreateFileMeta("Temp/none", 1, "", ""));
        Assert.Equal("Meta file cannot be created for non existing file: \"Temp/none\".", error.Message);
    }

    /// <summary>
    /// Directories "b" and "a" become empty and are removed in turn; the climb stops at
    /// AssetBundles, which still holds another file.
    /// </summary>
    [Fact]
    public void DeletingRemovesEmptyParentsButKeepsTheCacheDirectory()
    {
        Write("AssetBundles/a/b/c", "x");
        Write("AssetBundles/a/b/c.meta", "{\"fileVersion\":1}");
        Write("AssetBundles/keep", "x");

        Cache.DeleteFile("AssetBundles/a/b/c", true);

        Assert.False(Directory.Exists(Full("AssetBundles/a")));
        Assert.True(File.Exists(Full("AssetBundles/keep")));
    }

    [Fact]
    public void ListingSkipsEmptySideFilesAndMovesKeepPairsTogether()
    {
        Write("Temp/one", "1");
        Write("Temp/one.meta", "{\"fileVersion\":1,\"fileExtension\":\"\"}");
        Write("Temp/empty", "1");
        Write("Temp/empty.meta", "");

        // The entry with a zero-length side file is left out of the listing, although its data
        // file exists.
        Assert.Equal([Path.Combine("Temp", "one")], Cache.GetFilesInDirectory("Temp"));

        Cache.MoveFile("Temp/one", "AssetBundles/moved");
        Assert.True(Cache.ContainsFile("AssetBundles/moved"));
        Assert.False(File.Exists(Full("Temp/one.meta")));

        // Moving a missing file does nothing: no exception and no target file.
        Cache.MoveFile("Temp/empty-missing", "AssetBundles/nothing");
        Assert.False(File.Exists(Full("AssetBundles/nothing")));
    }

    [Fact]
    public void AUseOfACachedFileIsRecordedAsAnAccess()
    {
        Write("Temp/used.png", "x");
        Write("Temp/used.meta", "{\"fileVersion\":1,\"fileExtension\":\".png\"}");
        var old = DateTime.UtcNow.AddDays(-30);
        File.SetLastAccessTimeUtc(Full("Temp/used.png"), old);

        Cache.MarkAccessed("Temp/used.png");

        Assert.True(Cache.GetLastAccessTimeToFile("Temp/used.png") > DateTime.UtcNow.AddMinutes(-5));
        // The side file's time is renewed along with the data file's, although only the data path
        // was passed in.
        Assert.True(File.GetLastAccessTimeUtc(Full("Temp/used.meta")) > DateTime.UtcNow.AddMinutes(-5));
    }

    [Fact]
    public void CachedUrlsReportTheirVersion()
    {
        const string url = "http://host/pic.png";
        var basePath = AssetsUtility.GetTemporaryCachePathForUrl(url, out _);
        Assert.Null(Cache.GetCachedFilePathForUrl(url, 1, out _));

        Write(basePath + ".png", "x");
        Write(basePath + ".meta", "{\"fileVersion\":2,\"mimeType\":\"image/png\",\"fileExtension\":\".png\"}");

        Assert.Equal(basePath + ".png", Cache.GetCachedFilePathForUrl(url, 2, out var current));
        Assert.True(current);
        // A stale file's path is still returned, with the flag set to false; null is reserved for
        // a url with nothing cached. Here the stored version is 2 and version 3 is asked for.
        Assert.Equal(basePath + ".png", Cache.GetCachedFilePathForUrl(url, 3, out var stale));
        Assert.False(stale);
    }

    private static string Full(string relative) => Path.Combine(Application.PersistentDataPath, relative);

    private static string Read(string relative) => File.ReadAllText(Full(relative));

    /// <summary>
    /// Creates missing parent directories but no side file, so a test that needs one writes it
    /// separately.
    /// </summary>
    private static void Write(string relative, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Full(relative))!);
        File.WriteAllText(Full(relative), text);
    }
}
