/*
 * Runs the whole program in a child process to see how a consent answer reaches analytics and
 * crash reporting. A preset in the data directory decides the answer; Run waits for the analytics
 * line, stops the program and hands back its output. The tests then read the device's record
 * files, which hold one JSON object per line. Runs within one test share the directory, so the
 * second finds what the first stored.
 */
using System.Text.Json.Nodes;
using Platform.Device;
using Resort.App.Tests.Support;

namespace Resort.App.Tests.Program;

/// <summary>The program's first starts, each in a process of its own, with the device answering the consent platform by preset.</summary>
public sealed class ConsentProgramTests : IDisposable
{
    private readonly string _dataDirectory = Directory.CreateTempSubdirectory("resort-consent-").FullName;

    public void Dispose() => Directory.Delete(_dataDirectory, recursive: true);

    private JsonObject[] Records(string fileName)
    {
        var path = Path.Combine(_dataDirectory, fileName);
        // A file that was never written counts as no records, so the test fails on its own
        // expectation and not on a missing file.
        return File.Exists(path) ? File.ReadAllLines(path).Select(l => JsonNode.Parse(l)!.AsObject()).ToArray() : [];
    }

    /// <summary>Runs the program until analytics has acted on the consent answer, then stops it as the system would.</summary>
    private string Run(bool granted)
    {
        using var program = ProgramProcess.Start(_dataDirectory);
        // Stopping the program before this line could end the run before analytics has the answer.
        program.WaitForOutput($"Google Analytics for Firebase consent status {(granted ? "granted" : "denied")}.");
        program.Terminate();
        Assert.True(program.WaitForExit() == 0, program.Errors);
        return program.Output;
    }

    [Fact]
    public void Accepting_grants_analytics_with_personalised_ads_and_switches_crash_reports_on()
    {
        ConsentPreset.Write(_dataDirectory, granted: true);

        var output = Run(granted: true);

        Assert.Contains("shouldCollectConsent: True count: 4", output);
        var analytics = Records(DeviceFiles.Analytics);
        Assert.Equal([true], analytics.Where(r => (string)r["type"]! == "consent").Select(r => (bool)r["granted"]!));
        // The install-source properties of the revenue logic come too; this one is the consent's.
        var property = Assert.Single(analytics, r => (string)r["type"]! == "userProperty" && (string)r["name"]! == "allow_personalized_ads");
        Assert.Equal("true", (string)property["value"]!);
        Assert.Equal([true], Records(DeviceFiles.CrashReports).Where(r => (string)r["type"]! == "collection").Select(r => (bool)r["enabled"]!));
    }

    [Fact]
    public void Denying_writes_neither_a_property_nor_an_event_and_switches_crash_reports_off()
    {
        ConsentPreset.Write(_dataDirectory, granted: false);

        Run(granted: false);

        var analytics = Records(DeviceFiles.Analytics);
        // The list covers records of every type, so a single user property or event beside the one
        // consent entry fails the test.
        Assert.Equal(["consent"], analytics.Select(r => (string)r["type"]!));
        Assert.False((bool)analytics[0]["granted"]!);
        Assert.Equal([false], Records(DeviceFiles.CrashReports).Select(r => (bool)r["enabled"]!));
    }

    [Fact]
    public void A_second_start_asks_again_and_the_platform_answers_from_its_stored_choice_without_a_layer()
    {
        ConsentPreset.Write(_dataDirectory, granted: true);
        Run(granted: true);
        // With the profile gone, the second answer cannot be taken from it and has to come from
        // the choice stored by the first run.
        File.Delete(Path.Combine(_dataDirectory, DeviceFiles.Profile));

        var output = Run(granted: true);

        Assert.Contains("shouldCollectConsent: False count: 4", output);
        // One entry for each run: the second start adds its record to the file and does not
        // replace the first.
        Assert.Equal([true, true], Records(DeviceFiles.Analytics).Where(r => (string)r["type"]! == "consent").Select(r => (bool)r["granted"]!));
    }
}
