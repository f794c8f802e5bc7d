/*
 * Pins down how SaveService maps typed values onto the Prefs store, and how Saveable caches one
 * such value. Most tests write through one side and read through the other, so the stored form is
 * checked as well as the round trip. The stored forms are a contract with existing saves: changing
 * one would make old data unreadable. GameHost supplies a captured log and restarts, and a new
 * instance is built for each test case.
 */
using Engine.Logging;
using Engine.Storage;
using Resort.Game.Framework.Pools;
using Resort.Game.Framework.Saves;
using Resort.Game.Tests.Support;

namespace Resort.Game.Tests.Framework;

public class SaveServiceTests : IDisposable
{
    private readonly GameHost _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Native_slots_hold_int_float_and_text_and_bool_is_1_or_0()
    {
        SaveService.Set("i", 42);
        SaveService.Set("f", 1.5f);
        SaveService.Set("s", "hello");
        SaveService.Set("yes", true);
        SaveService.Set("no", false);

        Assert.Equal(42, Prefs.GetInt("i"));
        Assert.Equal(1.5f, Prefs.GetFloat("f"));
        Assert.Equal("hello", Prefs.GetString("s"));
        Assert.Equal(1, Prefs.GetInt("yes"));
        // The default of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, Prefs.GetInt("no", -1));
        // The two bool reads pass the opposite of the stored value as default, so falling back to
        // the default would fail the comparison.
        Assert.Equal((42, 1.5f, "hello", true, false),
            (SaveService.Get("i", 0), SaveService.Get("f", 0f), SaveService.Get("s", ""), SaveService.Get("yes", false), SaveService.Get("no", true)));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void Only_a_stored_1_reads_true(int stored, bool expected)
    {
        Prefs.SetInt("flag", stored);

        // Passing the opposite of the expected result as default proves that the stored number
        // decides. For a stored 2 the default is true, yet the read must be false.
        Assert.Equal(expected, SaveService.Get("flag", !expected));
    }

    [Fact]
    public void Missing_keys_give_the_default_in_every_slot()
    {
        Assert.True(SaveService.Get("missing", true));
        Assert.Equal(7, SaveService.Get("missing", 7));
        Assert.Equal(7L, SaveService.Get("missing", 7L));
        Assert.False(SaveService.Has("missing"));
    }

    [Fact]
    public void A_long_is_json_text_and_reads_back()
    {
        SaveService.Set("big", 5L);

        // A long has no native slot here, so it lands in the string slot as JSON.
        Assert.Equal("5", Prefs.GetString("big"));
        Assert.Equal(5L, SaveService.Get("big", 0L));
    }

    [Fact]
    public void An_enum_keyed_map_is_stored_with_member_names()
    {
        var counts = new Dictionary<PoolKey, int> { [PoolKey.WoodLog] = 3, [PoolKey.StoneChunk] = 1 };

        SaveService.Set("inventory", counts);

        // Keys are written as member names rather than numbers, so renaming a PoolKey member would
        // orphan saved counts.
        Assert.Equal("{\"WoodLog\":3,\"StoneChunk\":1}", Prefs.GetString("inventory"));
        Assert.Equal(counts, SaveService.Get("inventory", new Dictionary<PoolKey, int>()));
    }

    public sealed class SavedTask
    {
        public string Id = "";
        public long EndTicks;
        public int Step { get; set; }
    }

    [Fact]
    public void A_record_is_stored_by_its_public_fields_and_properties()
    {
        SaveService.Set("task", new SavedTask { Id = "Build_Dock", EndTicks = 5, Step = 2 });

        // The exact text matters: the property Step comes before the fields although it is
        // declared last. Public fields must be included, or Id and EndTicks would be lost.
        Assert.Equal("{\"Step\":2,\"Id\":\"Build_Dock\",\"EndTicks\":5}", Prefs.GetString("task"));
        var back = SaveService.Get("task", new SavedTask());
        Assert.Equal(("Build_Dock", 5L, 2), (back.Id, back.EndTicks, back.Step));
    }

    [Fact]
    public void Unreadable_json_gives_the_default_with_the_error_line_and_stays_stored()
    {
        Prefs.SetString("big", "abc");

        Assert.Equal(0L, SaveService.Get("big", 0L));
        var error = Assert.Single(_game.Logs.Entries, e => e.Type == LogType.Error);
        Assert.StartsWith("Get error: Deserialization error, returning default value.", error.Message);
        Assert.Contains("JsonException", error.Message);
        // The failed read must not overwrite or delete the text it could not parse.
        Assert.Equal("abc", Prefs.GetString("big"));
    }

    [Fact]
    public void An_empty_key_writes_nothing_and_reads_the_default()
    {
        SaveService.Set("", 5);
        SaveService.Set<string?>(null, "x");

        Assert.Equal(2, _game.Logs.Count(LogType.Error));
        Assert.All(_game.Logs.Messages, m => Assert.Equal("Set error: Key is null or empty.", m));
        Assert.Empty(Prefs.Store.Keys);
        Assert.Equal(9, SaveService.Get("", 9));
        Assert.False(SaveService.Has(""));
        SaveService.Delete<int>("");
        // Still the two entries from the Set calls: Get, Has and Delete with an empty key log
        // nothing.
        Assert.Equal(2, _game.Logs.Entries.Count);
    }

    [Fact]
    public void Delete_removes_a_present_key_and_reports_a_missing_one()
    {
        SaveService.Set("gone", 1);

        SaveService.Delete<int>("gone");
        SaveService.Delete<int>("gone");

        Assert.False(Prefs.HasKey("gone"));
        Assert.Equal(["Key deleted successfully: gone", "Key does not exist: gone"], _game.Logs.Messages);
    }

    [Fact]
    public void Writes_in_a_batch_commit_together_when_the_outermost_batch_ends()
    {
        SaveService.Set("before", 1);
        using (SaveService.Batch())
        {
            SaveService.Set("owed", 9);
            // The inner batch ends here without committing, which is why unsaved changes are still
            // expected two lines on. Only the end of the outer batch writes them.
            using (SaveService.Batch()) SaveService.Set("held", 3);
            SaveService.Delete<int>("before");
            Assert.True(Prefs.Store.HasUnsavedChanges);
        }
        Assert.False(Prefs.Store.HasUnsavedChanges);

        using (SaveService.Batch())
        {
            SaveService.Set("owed", 8);
            SaveService.Set("held", 2);
            // The kill comes while the batch is open, so 8 and 2 are lost and the committed 9 and
            // 3 come back.
            _game.KillAndRestart();
        }

        Assert.Equal((9, 3, false), (SaveService.Get("owed", 0), SaveService.Get("held", 0), SaveService.Has("before")));
        // The interrupted batch must not leave later writes held back: a Set outside a batch
        // commits at once.
        SaveService.Set("after", 1);
        Assert.False(Prefs.Store.HasUnsavedChanges);
    }

    [Fact]
    public void A_saveable_reads_once_and_keeps_its_cache_until_reset()
    {
        var reads = 0;
        // The callback counts accesses to Value, not reads of the store. It reaches 2 on the
        // second access, even though that one is answered from the cache.
        var saveable = new Saveable<int>("count", 3, customGetAction: () => reads++);
        Assert.Equal(3, saveable.Value);

        SaveService.Set("count", 10);
        Assert.Equal(3, saveable.Value);
        Assert.Equal(2, reads);

        saveable.Reset();
        Assert.Equal(10, saveable.Value);
        Assert.Equal(3, reads);
    }

    [Fact]
    public void A_saveable_writes_through_and_a_never_read_one_reads_the_store_back()
    {
        var sets = 0;
        var saveable = new Saveable<bool>("on", false, customSetAction: () => sets++);

        saveable.Value = true;
        Assert.Equal(1, Prefs.GetInt("on"));
        Assert.Equal(1, sets);
        // Value has been written but not yet read, so nothing is cached and the getter picks up
        // this 0 from the store.
        Prefs.SetInt("on", 0);
        Assert.False(saveable.Value);

        // The read above cached false. Save writes true to the store but leaves that cache alone,
        // so Value and the store now differ.
        saveable.Save(true);
        Assert.False(saveable.Value);
        Assert.Equal(1, Prefs.GetInt("on"));
    }
}
