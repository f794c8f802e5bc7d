/*
 * Checks that loading gives the same outcome whether or not the configuration was prepared
 * beforehand, including for corrupt and empty text. Each test sets up the resource in an SdkHost,
 * prepares through CoreBootstrap or ConfigTools, and then loads. The order matters: preparation
 * sees the resource as registered at that moment, and the reload test changes it afterwards to
 * tell the two texts apart.
 */
using System.IO.Compression;
using System.Text;
using Engine.App;
using Vantrel.Initialization;
using Vantrel.Serialization;
using Vantrel.Tests.Support;

namespace Vantrel.Tests.Config;

/// <summary>The shipped configuration read and parsed on a worker ahead of the SDK's start, which takes it.</summary>
public class PreparedConfigTests
{
    private const string CompressedResource = "Core/compressed_config";

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheStartReadsTheShippedConfigurationOnceWhetherPreparedOrNot(bool prepared)
    {
        using var sdk = new SdkHost();
        var reads = 0;
        // Replaces the host's resource with a factory that counts its calls. The increment is
        // interlocked because the factory may run on a worker thread.
        Resources.Register(SdkHost.ConfigResource, () =>
        {
            Interlocked.Increment(ref reads);
            return SdkHost.BuiltInConfigText;
        });
        // Nothing waits for the preparation, so Core.Load may find it still running and must even
        // then end with a single read.
        if (prepared)
            CoreBootstrap.PrepareInBackground();

        Core.Load();

        Assert.True(Core.IsInitialized);
        Assert.Equal(1, reads);
        Assert.True(ConfigTools.IsConfigFileUnchanged);
        Assert.Equal("activity", Core.Config!.GetConfigNode<ActivityConfig>(ActivityConfig.ConfigKey)!.activityStateKey);
    }

    [Fact]
    public void ThePreparationEndsWithoutAFaultWhenTheShippedConfigurationIsCorrupt()
    {
        using var sdk = new SdkHost();
        // The text stops after the colon, so parsing it fails.
        sdk.UseConfigText("{\"servicesFacade\":");
        CoreBootstrap.PrepareInBackground();

        // Blocked on, not awaited: the host made this thread the engine's main thread, whose queue no frame pumps here.
        var prepared = CoreBootstrap.Prepared;
        Assert.True(((IAsyncResult)prepared).AsyncWaitHandle.WaitOne(TimeSpan.FromSeconds(60)), "The preparation on workers did not end within 60 s.");
        Assert.False(prepared.IsFaulted);
        // The parse error is not lost with the worker: it surfaces here, on the thread that loads.
        Assert.Throws<InvalidJsonFormatException>(() => ConfigTools.LoadConfig());
    }

    [Fact]
    public void APreparedCorruptedConfigurationIsReportedAsOneReadOnTheMainThread()
    {
        using var sdk = new SdkHost();
        sdk.UseConfigText("{\"servicesFacade\":");
        // Must return normally despite the truncated text; the exception belongs to LoadConfig.
        ConfigTools.PrepareBuiltInConfig();

        Assert.Throws<InvalidJsonFormatException>(() => ConfigTools.LoadConfig());
        Assert.True(sdk.LogsContain("Corrupted config file. Check config.json."));
    }

    [Fact]
    public void AnEmptyPreparedResourceStillFallsBackToTheCompressedConfiguration()
    {
        using var sdk = new SdkHost();
        sdk.UseConfigText("");
        Resources.Register(CompressedResource, Gzip("{\"activityConfig\":{\"activityStateKey\":\"from compressed\"}}"));
        try
        {
            ConfigTools.PrepareBuiltInConfig();

            var config = ConfigTools.LoadConfig();

            Assert.Equal("from compressed", config.GetConfigNode<ActivityConfig>(ActivityConfig.ConfigKey)!.activityStateKey);
            // The two messages trace the path taken: the local text is given up first, then the
            // gzip bytes are unpacked and parsed.
            Assert.True(sdk.LogsContain("Could not load local Config"));
            Assert.True(sdk.LogsContain("Loaded local config from compressed file."));
        }
        finally
        {
            // This resource is registered by the test itself, so it is removed even when an
            // assertion fails; left behind, it could serve as a fallback in later tests.
            Resources.Unregister(CompressedResource);
        }
    }

    [Fact]
    public void AForcedReloadReadsTheResourceAgainInsteadOfTakingThePreparedText()
    {
        using var sdk = new SdkHost();
        ConfigTools.PrepareBuiltInConfig();
        // Registered after the preparation, so this text can only come from a second read.
        sdk.UseConfig("{\"activityConfig\":{\"activityStateKey\":\"changed after preparing\"}}");

        var config = ConfigTools.LoadConfig(forceReload: true);

        Assert.Equal("changed after preparing", config.GetConfigNode<ActivityConfig>(ActivityConfig.ConfigKey)!.activityStateKey);
    }

    private static byte[] Gzip(string text)
    {
        using var output = new MemoryStream();
        // The inner block disposes the gzip stream before ToArray, since its last data and trailer
        // are written on disposal. ToArray still works on the memory stream that this closes.
        using (var gzip = new GZipStream(output, CompressionLevel.Optimal))
            gzip.Write(new UTF8Encoding(false).GetBytes(text));
        return output.ToArray();
    }
}
