using System.Text.Json.Nodes;
using Platform.Device;
using Resort.App.Tests.Support;

namespace Resort.App.Tests.Program;

/// <summary>The remote values of the data directory reach the game in a real headless run.</summary>
public sealed class RemoteConfigRunTests : IDisposable
{
    private readonly string _dataDirectory = Directory.CreateTempSubdirectory("resort-remote-").FullName;

    public void Dispose() => Directory.Delete(_dataDirectory, recursive: true);

    [Fact]
    public void The_game_fetches_the_remote_values_once_the_sdk_has_started()
    {
        var (exitCode, _, errors) = ProgramProcess.Run(_dataDirectory, frames: 600);

        Assert.True(exitCode == 0, errors);
        var log = File.ReadAllText(Path.Combine(_dataDirectory, Engine.App.Application.LogFileName));
        Assert.Contains("Fetching status change: 'Success'.", log);
        Assert.Contains("Firebase fetch success", log);
        Assert.DoesNotContain("Firebase fetch failed", log);
    }

    [Fact]
    public void A_remote_diff_patches_the_run_and_is_stored_so_the_next_start_shows_the_consent_layer_again()
    {
        const string consentResult = "AskForConsentAsync for type Legal using view UsercentricsConsentView. Result is";
        ConsentPreset.Write(_dataDirectory, granted: true);
        var diff = """{"usercentrics":{"popupLayout":3,"shouldPauseUnity":true,"forcePopupDisplay":true}}""";
        WriteRemoteValues(new JsonObject { ["CORE_CONFIG_DIFF"] = diff });

        var first = Run();

        Assert.Contains("Core Config patched with remote diff from Firebase Remote Config.", first);
        Assert.Contains(consentResult, first);
        Assert.Contains("AppsFlyerService :: AttributionProviderStarted", first);
        // The ids and keys of the outside SDKs reach neither the log nor the device's records.
        foreach (var file in Directory.EnumerateFiles(_dataDirectory).Where(f => f.EndsWith(".log", StringComparison.Ordinal) || f.EndsWith(".jsonl", StringComparison.Ordinal)))
            Assert.DoesNotContain("placeholder", File.ReadAllText(file), StringComparison.Ordinal);

        // The player's choices are stored now and the diff is served no more (nor kept in the device's fetch cache):
        // only the stored patch can bring the layer back.
        File.Delete(Path.Combine(_dataDirectory, DeviceFiles.Profile));
        File.Delete(Path.Combine(_dataDirectory, DeviceFiles.RemoteConfigCache));
        WriteRemoteValues(new JsonObject());
        var second = Run();

        Assert.Contains("ConsentService AskForConsentAsync for type Legal using view UsercentricsConsentView.", second);
        Assert.DoesNotContain(consentResult, second);
        Assert.Contains("AppsFlyerService :: StartAttributionProvider :: Waiting for consent", second);
        Assert.DoesNotContain("Core Config patched with remote diff", second);
    }

    private void WriteRemoteValues(JsonObject values) => File.WriteAllText(Path.Combine(_dataDirectory, DeviceFiles.RemoteConfigValues), values.ToJsonString());

    private string Run()
    {
        var (exitCode, _, errors) = ProgramProcess.Run(_dataDirectory, frames: 600);
        Assert.True(exitCode == 0, errors);
        return File.ReadAllText(Path.Combine(_dataDirectory, Engine.App.Application.LogFileName));
    }
}
