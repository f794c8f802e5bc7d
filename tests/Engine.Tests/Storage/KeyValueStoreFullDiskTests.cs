/*
 * Drives a KeyValueStore into a full-disk failure by capping its file at 64 KiB, then lifts the
 * cap and checks that the refused changes reach the disk. FillUntilASaveFails brings both tests to
 * the failing state and names the value that was refused. One test then saves explicitly, the
 * other waits for the store to retry by itself. Both end by reopening the directory, so the proof
 * comes from the file and not from memory.
 */
using Engine.Logging;
using Engine.Storage;

namespace Engine.Tests.Storage;

/// <summary>The store on a disk that fills up and frees again, made with the store's own size cap.</summary>
public sealed class KeyValueStoreFullDiskTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly DirectoryInfo _directory = Directory.CreateTempSubdirectory("engine-prefs-full-");

    public void Dispose() => _directory.Delete(recursive: true);

    /// <summary>Saves growing values until one fails; the number of the value that failed.</summary>
    private static int FillUntilASaveFails(KeyValueStore store)
    {
        // A thousand rounds would write 4,000,000 characters against a cap of 65,536 bytes, so the
        // bound just stops the loop if the cap has no effect.
        for (var i = 0; i < 1_000; i++)
        {
            store.SetString($"bulk{i}", new string('x', 4_000));
            if (!store.Save()) return i;
        }
        Assert.Fail("The capped store never refused a save.");
        return -1;
    }

    [Fact]
    public void A_full_disk_is_reported_once_by_its_real_cause_and_never_thrown_and_the_kept_changes_land_with_the_next_save()
    {
        using var capture = new LogCapture();
        using var store = KeyValueStore.Open(_directory.FullName);
        var failures = new List<string>();
        store.WriteFailed += failures.Add;
        store.SetInt("coins", 10);
        // Coins is on disk as 10 before the cap applies, so reading 250 at the end proves that a
        // change made while the disk was full got through.
        store.Save();
        store.LimitFileSize(64 * 1024);

        var failedAt = FillUntilASaveFails(store);
        store.SetInt("coins", 250);
        // Fifty more refused saves must add neither a WriteFailed call nor an error entry, as the
        // Assert.Single checks below demand.
        for (var i = 0; i < 50; i++) Assert.False(store.Save());

        Assert.Contains("full", Assert.Single(failures), StringComparison.Ordinal);
        var errors = capture.Entries.Where(e => e.Type == LogType.Error).Select(e => e.Message).ToArray();
        Assert.Contains("disk is full", Assert.Single(errors), StringComparison.Ordinal);
        // SQLite may roll back by itself when the disk is full, and a second rollback then fails
        // with this text, which would hide the real cause.
        Assert.DoesNotContain(capture.Messages, m => m.Contains("no transaction is active", StringComparison.Ordinal));
        Assert.True(store.HasUnsavedChanges);

        // Zero removes the cap.
        store.LimitFileSize(0);
        Assert.True(store.Save());
        Assert.Null(store.WriteFailure);
        store.Dispose();

        using var reopened = KeyValueStore.Open(_directory.FullName);
        Assert.Equal(250, reopened.GetInt("coins"));
        Assert.True(reopened.HasKey($"bulk{failedAt}"));
    }

    [Fact]
    public void A_failed_save_lands_on_its_own_once_there_is_room_again()
    {
        using var capture = new LogCapture();
        using var store = KeyValueStore.Open(_directory.FullName);
        store.LimitFileSize(64 * 1024);
        var failedAt = FillUntilASaveFails(store);

        store.LimitFileSize(0);
        // No Save is called from here on, so the flag can clear only through the store's own
        // retry.
        var deadline = DateTime.UtcNow + Patience;
        while (store.HasUnsavedChanges && DateTime.UtcNow < deadline) Thread.Sleep(20);

        Assert.False(store.HasUnsavedChanges, $"The failed save was not retried within {Patience.TotalSeconds} s; the store still reports \"{store.WriteFailure}\".");
        // Abandon drops unsaved changes, where an ordinary close would save them and so hide a
        // retry that never happened.
        store.Abandon();
        using var reopened = KeyValueStore.Open(_directory.FullName);
        Assert.True(reopened.HasKey($"bulk{failedAt}"));
    }
}
