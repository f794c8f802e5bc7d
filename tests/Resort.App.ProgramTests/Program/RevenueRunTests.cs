/*
 * Runs the real program twice, headless, on one temporary data directory and checks the records it
 * leaves there: analytics lines, the key-value store and the calls made to the social and
 * attribution SDKs. The test writes the device profile before the first run and edits the remote
 * values between the two, so the second run starts from the first one's stored state. The helpers
 * read the whole analytics file at each call, so they count whatever it holds at that moment and
 * not the records of one run.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Storage;
using Platform.Android;
using Platform.Device;
using Resort.App.Tests.Support;
using Vantrel.BusinessLogic;

namespace Resort.App.Tests.Program;

/// <summary>The business logic's device events and install source in real headless runs on one data directory.</summary>
public sealed class RevenueRunTests : IDisposable
{
    private const string Model = "Resort Test Phone";
    /// <summary>
    /// The web defaults write property names in camel case but leave dictionary keys, here the
    /// consent template ids, as they are.
    /// </summary>
    private static readonly JsonSerializerOptions ProfileFormat = new(JsonSerializerDefaults.Web);

    private readonly string _dataDirectory = Directory.CreateTempSubdirectory("resort-revenue-").FullName;

    public void Dispose() => Directory.Delete(_dataDirectory, recursive: true);

    /// <summary>
    /// Expects one JSON object per line; a blank or broken line throws and so fails the test.
    /// </summary>
    private JsonObject[] Analytics() =>
        File.ReadAllLines(Path.Combine(_dataDirectory, DeviceFiles.Analytics)).Select(line => JsonNode.Parse(line)!.AsObject()).ToArray();

    private int Events(string name) => Analytics().Count(r => (string?)r["type"] == "event" && (string?)r["name"] == name);

    /// <summary>
    /// Values come in file order, so the last element is the latest one set; a null value stays in
    /// the list as an empty string.
    /// </summary>
    private string[] Property(string name) =>
        Analytics().Where(r => (string?)r["type"] == "userProperty" && (string?)r["name"] == name).Select(r => (string?)r["value"] ?? "").ToArray();

    /// <summary>Runs the program until the remote values and the conversion data have arrived, then stops it as the system would.</summary>
    private void Run()
    {
        using var program = ProgramProcess.Start(_dataDirectory);
        // Each wait also looks through the lines already printed, so the three messages may come
        // in any order.
        program.WaitForOutput("Firebase fetch success");
        program.WaitForOutput("AppsFlyerService :: OnConversionDataSuccess");
        // The social SDK sends the events it held once it is up.
        program.WaitForOutput("FacebookService :: OnInitComplete");
        // Only after all three waits: a stop before them could end the run before the records
        // checked below are written.
        program.Terminate();
        Assert.True(program.WaitForExit() == 0, program.Errors);
    }

    [Fact]
    public void Two_runs_send_no_tablet_once_the_install_source_of_the_conversion_data_and_the_high_performance_event_once_the_remote_list_names_the_model()
    {
        var profile = new DeviceProfile { Model = Model, PresetConsent = ConsentPlatform.TemplateIds.ToDictionary(id => id, _ => true) };
        profile.Attribution.ConversionData = new JsonObject
        {
            ["af_status"] = "Non-organic", ["media_source"] = "tiktok_ads", ["campaign"] = "summer_sale", ["af_ad"] = "beach_video",
        };
        // The profile has to be on disk before the program starts.
        File.WriteAllText(Path.Combine(_dataDirectory, DeviceFiles.Profile), JsonSerializer.Serialize(profile, ProfileFormat));

        Run();

        Assert.Equal(1, Events("no_tablet"));
        // Only the latest value counts here, whereas campaign and creative below must have been
        // set exactly once.
        Assert.Equal("tiktok_ads", Property("ad_network")[^1]);
        Assert.Equal(["summer_sale"], Property("campaign"));
        Assert.Equal(["beach_video"], Property("creative"));
        // The remote list does not name the model yet, so the event must be absent.
        Assert.Equal(0, Events(BasicAnalyticsTracking.HighPerformanceDeviceEventName));
        using (var store = KeyValueStore.Open(_dataDirectory))
            Assert.Equal("tiktok_ads", store.GetString(BasicAnalyticsTracking.InstallSourcePrefsKey));

        var valuesPath = Path.Combine(_dataDirectory, DeviceFiles.RemoteConfigValues);
        // The file is edited rather than replaced, which keeps the other remote values for the
        // second run.
        var values = JsonNode.Parse(File.ReadAllText(valuesPath))!.AsObject();
        // The model comes second, after a comma and a space, so the event also depends on the list
        // being split and trimmed.
        values[BasicAnalyticsTracking.HighPerformanceDevicesRemoteConfigKey] = "Other Phone, " + Model;
        values[BasicAnalyticsTracking.HighPerformanceAppsFlyerTrackingKey] = "TRUE";
        File.WriteAllText(valuesPath, values.ToJsonString());
        // As when the fetch interval has passed: the next fetch reads the file.
        File.Delete(Path.Combine(_dataDirectory, DeviceFiles.RemoteConfigCache));

        Run();

        // Still one after both runs: the second start must not add another.
        Assert.Equal(1, Events("no_tablet"));
        Assert.Equal(1, Events(BasicAnalyticsTracking.HighPerformanceDeviceEventName));
        Assert.Equal("tiktok_ads", Property("ad_network")[^1]);
        foreach (var (file, call) in new[] { (DeviceFiles.Social, "LogAppEvent"), (DeviceFiles.Attribution, "sendEvent") })
        {
            var calls = File.ReadAllLines(Path.Combine(_dataDirectory, file)).Select(line => JsonNode.Parse(line)!.AsObject());
            // Exactly one matching record is required in each SDK's file; none or two would fail.
            Assert.Single(calls, r => (string?)r["call"] == call && (string?)r["event"] == BasicAnalyticsTracking.HighPerformanceDeviceEventName);
        }
    }
}
