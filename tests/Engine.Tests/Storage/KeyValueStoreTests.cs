/*
 * Covers the ordinary life of a KeyValueStore: set, save, close, reopen, delete, and recovery from
 * a damaged file. Most tests write through one store, end it by Dispose, Abandon or a copy of its
 * files, and then judge what a second store reads from disk. How the first store ends matters,
 * since closing saves what is pending while abandoning drops it. The last test goes through the
 * static Prefs facade, which must be closed again because it outlives the test instance.
 */
using Engine.Logging;
using Engine.Storage;

namespace Engine.Tests.Storage;

public sealed class KeyValueStoreTests : IDisposable
{
    private readonly DirectoryInfo _directory = Directory.CreateTempSubdirectory("engine-prefs-");

    public void Dispose() => _directory.Delete(recursive: true);

    [Fact]
    public void ValuesSurviveCloseAndReopen()
    {
        using (var store = KeyValueStore.Open(_directory.FullName))
        {
            store.SetInt("coins", 42);
            store.SetInt("coins", 43);
            store.SetFloat("volume", 0.35f);
            store.SetString("name", "Ünïcode <b>text</b>");
            store.SetString("gone", "x");
            store.DeleteKey("gone");
            store.SetInt("int.max", int.MaxValue);
        }

        using var reopened = KeyValueStore.Open(_directory.FullName);
        Assert.Equal(43, reopened.GetInt("coins"));
        Assert.Equal(0.35f, reopened.GetFloat("volume"));
        Assert.Equal("Ünïcode <b>text</b>", reopened.GetString("name"));
        Assert.Equal(int.MaxValue, reopened.GetInt("int.max"));
        Assert.False(reopened.HasKey("gone"));
        // Keys come back sorted, not in the order they were set: "int.max" was written last but
        // stands second.
        Assert.Equal(["coins", "int.max", "name", "volume"], reopened.Keys);
        Assert.Null(reopened.SetAsidePath);
    }

    [Fact]
    public void ReturnedSavesAreOnDiskWhileTheStoreIsStillOpen()
    {
        // Copying the files of an open store is what a killed process leaves behind.
        var copy = Path.Combine(_directory.FullName, "after-kill");
        Directory.CreateDirectory(copy);
        using var store = KeyValueStore.Open(_directory.FullName);
        store.SetInt("coins", 98);
        store.Save();
        store.SetInt("coins", 99);
        store.SetString("quest", "Q7");
        // Deleting a key that does not exist must not upset the save that follows.
        store.DeleteKey("missing");
        store.Save();
        // This value is set after the last Save, so the copied files must not contain it.
        store.SetInt("unsaved", 1);
        Assert.True(store.HasUnsavedChanges);

        // Committed changes may still sit in the write-ahead log, so the copy needs the "-wal"
        // file as well as the database. SQLite can rebuild its shared-memory file, which is
        // therefore not copied.
        foreach (var suffix in new[] { "", "-wal" })
        {
            var source = Path.Combine(_directory.FullName, KeyValueStore.DefaultFileName + suffix);
            if (File.Exists(source)) File.Copy(source, Path.Combine(copy, KeyValueStore.DefaultFileName + suffix));
        }

        using var recovered = KeyValueStore.Open(copy);
        Assert.Equal(99, recovered.GetInt("coins"));
        Assert.Equal("Q7", recovered.GetString("quest"));
        Assert.False(recovered.HasKey("unsaved"));
    }

    [Fact]
    public void A_save_commits_deletes_and_writes_in_the_order_they_were_made_and_an_abandoned_store_loses_only_what_was_not_saved()
    {
        var store = KeyValueStore.Open(_directory.FullName);
        store.SetInt("kept", 1);
        store.SetInt("gone", 2);
        store.Save();
        // Order decides the result here. DeleteAll clears both saved keys, "after" is added, and
        // "kept" is deleted and then set as text. If the batch ran its writes before its deletes,
        // "after" and "kept" would both be missing.
        store.DeleteAll();
        store.SetInt("after", 3);
        store.DeleteKey("kept");
        store.SetString("kept", "again");
        store.Save();
        // The next two changes are never saved. After Abandon, "lost" must be absent and "after"
        // must be back, although HasKey had just denied it in memory.
        store.SetInt("lost", 4);
        store.DeleteKey("after");
        Assert.False(store.HasKey("after"));

        store.Abandon();

        using var reopened = KeyValueStore.Open(_directory.FullName);
        Assert.Equal(["after", "kept"], reopened.Keys);
        Assert.Equal("again", reopened.GetString("kept"));
        Assert.False(reopened.HasUnsavedChanges);
    }

    [Fact]
    public void Closing_saves_what_is_left_and_the_log_is_folded_into_the_file()
    {
        using (var store = KeyValueStore.Open(_directory.FullName))
        {
            for (var i = 0; i < 100; i++)
            {
                store.SetInt("coins", i);
                store.Save();
            }
            // No Save follows this line, so the 7 reaches the disk only because closing the store
            // saves it.
            store.SetInt("last", 7);
        }

        // SQLite removes the log when the last connection closes cleanly, so a file left here
        // would mean that the log was not folded in.
        Assert.False(File.Exists(Path.Combine(_directory.FullName, KeyValueStore.DefaultFileName + "-wal")));
        using var reopened = KeyValueStore.Open(_directory.FullName);
        Assert.Equal((99, 7), (reopened.GetInt("coins"), reopened.GetInt("last")));
    }

    [Fact]
    public void WrongSlotReadGivesDefaultAndRetypingReplaces()
    {
        using var store = KeyValueStore.Open(_directory.FullName);
        store.SetInt("level", 7);

        // A read of another type does not convert the stored 7; it returns the caller's default,
        // or the type's zero value if none is given.
        Assert.Equal(0f, store.GetFloat("level"));
        Assert.Equal(1.5f, store.GetFloat("level", 1.5f));
        Assert.Equal("fallback", store.GetString("level", "fallback"));
        Assert.Equal(-1, store.GetInt("missing", -1));

        // One key holds one value of one type, so setting text removes the integer and GetInt
        // falls back to 0.
        store.SetString("level", "seven");
        Assert.Equal(0, store.GetInt("level"));
        Assert.Equal("seven", store.GetString("level"));
    }

    [Fact]
    public void DeleteAllEmptiesTheFileToo()
    {
        using (var store = KeyValueStore.Open(_directory.FullName))
        {
            store.SetInt("a", 1);
            store.SetString("b", "2");
            store.DeleteAll();
            Assert.False(store.HasKey("a"));
            store.Save();
        }

        using var reopened = KeyValueStore.Open(_directory.FullName);
        Assert.Equal(0, reopened.Count);
    }

    /// <summary>
    /// The false case is 4,096 random bytes with no database structure at all. The true case keeps
    /// a real first 4,096 bytes, so the file starts like a sound database and the damage lies
    /// further in.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DamagedDatabaseIsReportedSetAsideAndReplaced(bool damageRealDatabase)
    {
        var path = Path.Combine(_directory.FullName, KeyValueStore.DefaultFileName);
        var garbage = damageRealDatabase ? DatabaseWithGarbagePages() : RandomBytes(4096);
        File.WriteAllBytes(path, garbage);
        using var capture = new LogCapture();

        using (var store = KeyValueStore.Open(_directory.FullName))
        {
            Assert.True(capture.Contains(LogType.Error, "damaged"));
            Assert.NotNull(store.SetAsidePath);
            Assert.StartsWith(path + ".damaged-", store.SetAsidePath);
            // The damaged file must be kept byte for byte, so that its content can still be
            // examined or recovered.
            Assert.Equal(garbage, File.ReadAllBytes(store.SetAsidePath!));
            Assert.Equal(0, store.Count);
            store.SetInt("fresh", 1);
        }

        using var reopened = KeyValueStore.Open(_directory.FullName);
        Assert.Equal(1, reopened.GetInt("fresh"));
        // The replacement is a sound database, so a second open has nothing to set aside.
        Assert.Null(reopened.SetAsidePath);
    }

    private byte[] DatabaseWithGarbagePages()
    {
        // The real database is built in a subfolder, away from the path where the caller plants
        // the damaged copy.
        var source = Path.Combine(_directory.FullName, "source");
        using (var store = KeyValueStore.Open(source))
        {
            // These values come to 20,000 characters, which makes the file longer than the 4,096
            // bytes that are kept below.
            for (var i = 0; i < 200; i++) store.SetString("key" + i, new string('x', 100));
            store.Save();
        }
        // The bytes are read after the store has closed, when the log has been folded into the
        // main file.
        var bytes = File.ReadAllBytes(Path.Combine(source, KeyValueStore.DefaultFileName));
        // Overwrites from offset 4096 to the end; the random block is 4,096 bytes shorter than the
        // file, so it fits exactly.
        RandomBytes(bytes.Length - 4096).CopyTo(bytes, 4096);
        return bytes;
    }

    private static byte[] RandomBytes(int length)
    {
        var bytes = new byte[length];
        // The fixed seed gives the same garbage on each run, so a failure can be repeated.
        new Random(7).NextBytes(bytes);
        return bytes;
    }

    [Fact]
    public void FacadeServesTheOpenedStore()
    {
        Prefs.Open(_directory.FullName);
        try
        {
            Prefs.SetString("k", "v");
            Prefs.Save();
            Assert.True(Prefs.HasKey("k"));
            // Closing and opening again makes the next read come from disk and not from the store
            // that took the write.
            Prefs.Close();
            Prefs.Open(_directory.FullName);
            Assert.Equal("v", Prefs.GetString("k"));
        }
        finally
        {
            Prefs.Close();
        }
    }
}
