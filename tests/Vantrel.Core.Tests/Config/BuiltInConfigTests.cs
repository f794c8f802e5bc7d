/*
 * Tests how the configuration shipped with the build is loaded and compared with its recorded MD5
 * digest. The tests swap the plain resource through SdkHost and register a gzip copy under the
 * fallback name, then load either the text alone through ConfigTools or the whole SDK through
 * Core.Load. Resource registrations outlive a single call, so each test that adds one removes it
 * in a finally block.
 */
using System.IO.Compression;
using System.Text;
using Engine.App;
using Vantrel.Tests.Support;
using Vantrel.Utility;

namespace Vantrel.Tests.Config;

public class BuiltInConfigTests
{
    private const string CompressedResource = "Core/compressed_config";

    [Fact]
    public void TheBuildDigestIsTheMd5OfTheShippedTextWithoutAByteOrderMark()
    {
        var bytes = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Resources", "Core", "config.json"));
        // A UTF-8 byte order mark is three bytes long and is cut off before hashing, so the digest
        // does not depend on how an editor saved the file.
        var withoutMark = bytes.AsSpan().StartsWith(new byte[] { 0xEF, 0xBB, 0xBF }) ? bytes[3..] : bytes;

        Assert.Equal(global::Vantrel.Data.Config.ConfigHash.HashValue, CryptographyUtility.MD5(withoutMark));
        Assert.Matches("^[0-9a-f]{32}$", ConfigTools.BuildHash);
    }

    /// <summary>
    /// The added line break leaves the JSON meaning the same but changes the digest, so the text
    /// still loads while IsConfigFileUnchanged turns false.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void TheCompressedFallbackIsReadWhenThePlainResourceIsEmptyAndCheckedAgainstTheDigest(bool changeOneByte, bool expectedUnchanged)
    {
        using var sdk = new SdkHost();
        var text = SdkHost.BuiltInConfigText + (changeOneByte ? "\n" : "");
        // With nothing usable in the plain resource, the loader has to turn to the compressed one
        // registered next.
        sdk.UseConfigText("");
        Resources.Register(CompressedResource, Gzip(text));
        try
        {
            var loaded = ConfigTools.LoadConfigText();

            Assert.Equal(text, loaded);
            Assert.Equal(expectedUnchanged, ConfigTools.IsConfigFileUnchanged);
            Assert.True(sdk.LogsContain("Could not load local Config"));
            Assert.True(sdk.LogsContain("Loaded local config from compressed file."));
        }
        finally
        {
            Resources.Unregister(CompressedResource);
        }
    }

    [Fact]
    public void WithoutAnyShippedConfigurationEveryNodeKeepsItsDefaults()
    {
        using var sdk = new SdkHost();
        sdk.UseConfigText("");
        // A compressed resource of zero bytes closes the fallback as well, so the SDK must start
        // from the defaults coded in the node classes.
        Resources.Register(CompressedResource, Array.Empty<byte>());
        try
        {
            Core.Load();

            Assert.True(sdk.LogsContain("Local config is empty"));
            Assert.False(ConfigTools.IsConfigFileUnchanged);
            Assert.True(Core.IsInitialized);
            Assert.Equal("activity", Core.Config!.GetConfigNode<ActivityConfig>(ActivityConfig.ConfigKey)!.activityStateKey);
        }
        finally
        {
            Resources.Unregister(CompressedResource);
        }
    }

    [Fact]
    public void TheShippedConfigurationMatchesItsDigestAndNamesOnlyTypesThatExist()
    {
        using var sdk = new SdkHost();
        sdk.UseConfigText(SdkHost.BuiltInConfigText);

        Core.Load();

        Assert.True(ConfigTools.IsConfigFileUnchanged);
        var servicesConfig = Core.Config!.GetPropertyTree("servicesFacade/servicesConfig")!;
        // Each service entry's value is a type name. Resolving them all here catches a renamed or
        // removed class that would otherwise surface only at start-up; former names count as
        // found.
        Assert.All(servicesConfig.Properties, entry => Assert.NotNull(ReflectionUtility.GetTypeIncludingFormerNames(entry.Value.Value)));
        Assert.DoesNotContain(sdk.Logs.Messages, m => m.Contains("was not found in Assembly", StringComparison.Ordinal));
    }

    private static byte[] Gzip(string text)
    {
        using var output = new MemoryStream();
        // The gzip stream must be closed before the bytes are taken, as closing writes its
        // trailer. That closes the memory stream too, but ToArray still works on a closed one.
        using (var gzip = new GZipStream(output, CompressionLevel.Optimal))
            gzip.Write(Encoding.UTF8.GetBytes(text));
        return output.ToArray();
    }
}
