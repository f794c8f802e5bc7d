/*
 * Tests how the asset cache treats side files (.meta) and partial downloads already on the disk
 * when the SDK starts or a cache call reads them. Each test makes an SdkHost, plants files below
 * the persistent data path through Write, then runs Core.Load or single cache calls and checks
 * which files remain and what was logged. The order matters: files that start-up should meet are
 * written before Core.Load, while the path test loads first and plants its files between calls.
 */
using Vantrel.Assets;
using Vantrel.Tests.Support;

namespace Vantrel.Tests.Assets;

public class HostileSideFileTests
{
    private const string LogoConfig = "{\"CoreAssets\":{\"resources\":[{\"identifier\":\"logo\",\"defaultVariant\":{\"serverRelativePath\":\"logo.png\"}}]}}";
    private const string Url = "https://cdn.example/creative.png";

    private static string Full(string relativePath) => Path.Combine(Application.PersistentDataPath, relativePath);

    private static void Write(string relativePath, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Full(relativePath))!);
        File.WriteAllText(Full(relativePath), text);
    }

    /// <summary>
    /// Four ways to fail a reader: a repeated key, an object where mimeType needs text, 50,000
    /// nested arrays that would exhaust a recursive parser, and text cut off after a comma.
    /// </summary>
    public static TheoryData<string> UnreadableSideFiles => new()
    {
        "{\"fileVersion\":1,\"fileVersion\":2}",
        "{\"fileVersion\":1,\"mimeType\":{}}",
        new string('[', 50_000),
        "{\"fileVersion\":1,",
    };

    [Theory]
    [MemberData(nameof(UnreadableSideFiles))]
    public void The_cache_starts_past_a_side_file_it_cannot_read_and_removes_it(string sideFile)
    {
        using var sdk = new SdkHost(LogoConfig);
        Write("AssetBundles/logo.meta", sideFile);
        Write("AssetBundles/logo", "old logo");
        Write("Temp/creative_1.meta", sideFile);
        Write("Temp/creative_1", "old creative");

        Core.Load();

        Assert.True(Core.IsInitialized, string.Join('\n', sdk.Logs.Messages));
        Assert.False(File.Exists(Full("AssetBundles/logo.meta")));
        Assert.False(File.Exists(Full("Temp/creative_1.meta")));
        Assert.True(sdk.LogsContain("Removed the side file 'AssetBundles/logo.meta' from the cache: it cannot be read."));
        // The data file "old logo" was on the disk too, but without a readable side file it does
        // not count as a current copy.
        Assert.False(Core.Assets!.IsResourceUpToDate("logo"));
    }

    [Fact]
    public void A_side_file_cannot_aim_a_delete_or_a_path_outside_the_cache()
    {
        using var sdk = new SdkHost(LogoConfig);
        Core.Load();
        var assets = Core.Assets!;
        var victimName = $"victim-{Guid.NewGuid():N}.txt";
        var victim = Path.GetFullPath(Path.Combine(Application.PersistentDataPath, "..", victimName));
        // Appended to AssetBundles/logo, the extension climbs three levels: out of logo, out of
        // AssetBundles, then out of the data path, which lands exactly on the victim file.
        var hostile = $"{{\"fileVersion\":1,\"mimeType\":\"text/plain\",\"fileExtension\":\"/../../../{victimName}\"}}";
        var temporaryBase = AssetsUtility.GetTemporaryCachePathForUrl(Url, out _);
        File.WriteAllText(victim, "precious");
        try
        {
            Write("AssetBundles/logo.meta", hostile);
            assets.DeleteCachedResource("logo");
            // The side file is planted again before each call because an earlier call may have
            // removed it, and every entry point has to meet the hostile text itself.
            Write(temporaryBase + ".meta", hostile);
            Assert.Null(assets.GetCachedTemporaryResourcePath(Url));
            Write(temporaryBase + ".meta", hostile);
            assets.DeleteTemporaryResource(Url);
            Write(temporaryBase + ".meta", hostile);
            Assert.Null(Cache.GetCachedFilePathForUrl(Url, 1, out _));
            Write("AssetBundles/logo.meta", hostile);
            Assert.Null(Cache.ResolveDataFile("AssetBundles/logo"));

            Assert.True(File.Exists(victim));
            Assert.False(File.Exists(Full("AssetBundles/logo.meta")));
            Assert.True(sdk.LogsContain("which no download gives"));
        }
        finally
        {
            // The victim lies beside the data path, not in it, so the test has to delete it even
            // when an assertion fails.
            File.Delete(victim);
        }
    }

    [Fact]
    public void Partial_files_of_downloads_cut_short_are_removed_at_start_and_other_files_kept()
    {
        using var sdk = new SdkHost(LogoConfig);
        // These names carry a 32-digit GUID before .part, one of them in a nested folder.
        // Temp/notes.part lacks the GUID, and that is what saves it from removal.
        var partials = new[] { $"Temp/creative_1.{Guid.NewGuid():N}.part", $"AssetBundles/logo.{Guid.NewGuid():N}.part", $"Temp/deep/x.{Guid.NewGuid():N}.part" };
        foreach (var partial in partials)
            Write(partial, "half");
        Write("Temp/notes.part", "not a download's");

        Core.Load();

        Assert.All(partials, partial => Assert.False(File.Exists(Full(partial)), partial));
        Assert.True(File.Exists(Full("Temp/notes.part")));
    }
}
