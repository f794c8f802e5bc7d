/*
 * Runs the SaveWriter program as a separate process, kills it while it is saving, and opens the
 * directory it leaves behind. The writer reports its saves as lines such as "saved 12", and the
 * test counts on those numbers to choose the moment of the kill. The store must then open
 * undamaged and its values must agree with each other.
 */
using System.Diagnostics;
using System.Globalization;
using Engine.Storage;
using SaveWriter;

namespace Engine.Tests.Storage;

public sealed class KilledProcessTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly DirectoryInfo _directory = Directory.CreateTempSubdirectory("killed-writer-");

    public void Dispose() => _directory.Delete(recursive: true);

    [Theory]
    [InlineData(1)]
    [InlineData(300)]
    public async Task A_process_killed_in_the_middle_of_its_saves_keeps_every_value_it_had_saved(int savesBeforeTheKill)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(typeof(SaveWriterKeys).Assembly.Location);
        start.ArgumentList.Add(_directory.FullName);
        using var writer = Process.Start(start)!;
        var reported = 0;
        // ReadLine blocks, so it runs on another thread where Patience can limit the wait.
        var reading = Task.Run(() =>
        {
            while (reported < savesBeforeTheKill && writer.StandardOutput.ReadLine() is { } line)
                reported = int.Parse(line["saved ".Length..], CultureInfo.InvariantCulture);
        });
        var finished = await Task.WhenAny(reading, Task.Delay(Patience)) == reading;
        // Standard error is read only after the writer has exited, because ReadToEnd on a live
        // process would hang.
        Assert.True(finished, $"The writer reported {reported} saves. {(writer.HasExited ? writer.StandardError.ReadToEnd() : "")}");

        // SIGKILL: no handler, no flush, nothing after the last save it finished.
        writer.Kill();
        await writer.WaitForExitAsync();

        using var store = KeyValueStore.Open(_directory.FullName);
        Assert.Null(store.SetAsidePath);
        var paid = store.GetInt("paid");
        // The writer may finish more saves between its last line read and the kill, so paid may
        // exceed the reported number but never fall below it.
        Assert.InRange(paid, reported, int.MaxValue);
        // Checks the latest ReceiptSlots units, or starts at unit 1 when fewer have been paid.
        for (var unit = Math.Max(1, paid - SaveWriterKeys.ReceiptSlots + 1); unit <= paid; unit++)
            Assert.Equal(SaveWriterKeys.ReceiptText(unit), store.GetString(SaveWriterKeys.Receipt(unit)));
        // Progress must match the same unit as paid, for example 0.3 for 300; a half-applied save
        // would break the match.
        Assert.Equal(paid / 1000f, store.GetFloat("progress"));
    }
}
