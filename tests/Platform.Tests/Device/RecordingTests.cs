/*
 * Checks that JsonLinesRecorder rolls its file over at a byte limit, in a temporary directory that
 * is made for the test and deleted by Dispose.
 */
using System.Text.Json.Nodes;
using Platform.Device;

namespace Platform.Tests.Device;

public sealed class RecordingTests : IDisposable
{
    private readonly string _directory = Directory.CreateTempSubdirectory("device-records").FullName;

    public void Dispose() => Directory.Delete(_directory, recursive: true);

    [Fact]
    public void A_recorded_file_rolls_over_at_its_size_and_keeps_one_older_file()
    {
        // The fixed clock makes the time text predictable. A line takes about 60 bytes, so 20 of
        // them come to some 1,200 bytes, more than two files of 400 can hold, and the oldest lines
        // must be dropped.
        var recorder = new JsonLinesRecorder(Path.Combine(_directory, "analytics.jsonl"), () => new DateTime(2026, 12, 27, 0, 0, 0, DateTimeKind.Utc), maximumBytes: 400);

        for (var i = 0; i < 20; i++) recorder.Append(new JsonObject { ["type"] = "event", ["n"] = i });

        Assert.True(new FileInfo(recorder.Path).Length <= 400);
        Assert.True(new FileInfo(recorder.RolledPath).Length <= 400);
        Assert.Equal(Path.Combine(_directory, "analytics.1.jsonl"), recorder.RolledPath);
        var current = recorder.ReadAll();
        // The newest line is in the current file, not the rolled one.
        Assert.Equal(19, (int)current[^1]["n"]!);
        Assert.Equal("2026-12-27T00:00:00.0000000Z", (string)current[0]["time"]!);
        // Nothing is lost between the two files: the older file ends just before the current one begins.
        var older = File.ReadAllLines(recorder.RolledPath).Select(l => (int)JsonNode.Parse(l)!["n"]!).ToArray();
        Assert.Equal((int)current[0]["n"]! - 1, older[^1]);
    }
}
