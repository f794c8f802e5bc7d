/*
 * Compares the latency of saving through KeyValueStore with that of plain SQLite doing the same
 * upserts. Run gives each side its own folder under a temporary directory, which it deletes at the
 * end even when a measurement throws. MeasureStore and MeasureRawSqlite each set up their storage
 * and hand one save, as a callback, to the shared Measure, so both are warmed up, timed and
 * summarised alike.
 */
using System.Diagnostics;
using System.Globalization;
using Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Engine.Bench;

/// <summary>
/// Main-thread cost of a save of three keys (an int, a float and a text, then <see cref="KeyValueStore.Save"/>),
/// beside the same three upserts committed as one transaction straight through SQLite with the store's settings.
/// </summary>
public static class KeyValueWriteBench
{
    private const int Warmup = 200;
    private const int Saves = 3000;

    public static void Run()
    {
        var directory = Directory.CreateTempSubdirectory("bench-prefs-");
        try
        {
            var store = MeasureStore(Path.Combine(directory.FullName, "store"));
            var raw = MeasureRawSqlite(Path.Combine(directory.FullName, "raw"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"key-value saves of 3 keys, {Saves} saves: store median {store.Median:F1} us (95th {store.P95:F1} us), " +
                $"raw SQLite median {raw.Median:F1} us (95th {raw.P95:F1} us)"));
        }
        finally
        {
            // Both measuring methods have disposed their store or connection by now, and pooling
            // is off on the raw side, so its database file is no longer held open here.
            directory.Delete(recursive: true);
        }
    }

    private static (double Median, double P95) MeasureStore(string directory)
    {
        using var store = KeyValueStore.Open(directory);
        return Measure(i =>
        {
            // Keys repeat after 64 saves, so there are 192 in all. The 200 warm-up saves have
            // written each one at least once, so the measured saves overwrite existing keys.
            store.SetInt("int." + (i % 64), i);
            store.SetFloat("float." + (i % 64), i * 0.5f);
            store.SetString("text." + (i % 64), "value " + i);
            store.Save();
        });
    }

    private static (double Median, double P95) MeasureRawSqlite(string directory)
    {
        Directory.CreateDirectory(directory);
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(directory, KeyValueStore.DefaultFileName),
            Pooling = false,
        }.ToString());
        connection.Open();
        // In WAL mode with synchronous NORMAL a commit does not wait for a sync of the log, and an
        // autocheckpoint of 0 keeps commits from starting a checkpoint. Changing any of these
        // changes what the baseline measures.
        Execute(connection, "PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL; PRAGMA wal_autocheckpoint=0;");
        Execute(connection, "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID;");
        using var upsert = connection.CreateCommand();
        upsert.CommandText = "INSERT INTO prefs (key, kind, value) VALUES ($key, $kind, $value) " +
            "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value;";
        upsert.Parameters.Add("$key", SqliteType.Text);
        upsert.Parameters.Add("$kind", SqliteType.Integer);
        // Left without a type because the values differ: an int, a double and a string pass
        // through this one parameter, and the provider takes the type from the value.
        upsert.Parameters.Add(new SqliteParameter { ParameterName = "$value" });
        upsert.Prepare();
        // The explicit transaction makes the three upserts one commit; without it each would
        // commit by itself. IMMEDIATE takes the write lock at the start and not at the first
        // write.
        using var begin = Command(connection, "BEGIN IMMEDIATE;");
        using var commit = Command(connection, "COMMIT;");
        // Reuses the one prepared command by swapping its parameter values, so no SQL is parsed
        // anew for each key.
        void Write(string key, int kind, object value)
        {
            upsert.Parameters["$key"].Value = key;
            upsert.Parameters["$kind"].Value = kind;
            upsert.Parameters["$value"].Value = value;
            upsert.ExecuteNonQuery();
        }
        return Measure(i =>
        {
            begin.ExecuteNonQuery();
            Write("int." + (i % 64), 0, i);
            Write("float." + (i % 64), 1, i * 0.5);
            Write("text." + (i % 64), 2, "value " + i);
            commit.ExecuteNonQuery();
        });
    }

    private static (double Median, double P95) Measure(Action<int> save)
    {
        for (var i = 0; i < Warmup; i++) save(i);
        var costs = new double[Saves];
        for (var i = 0; i < Saves; i++)
        {
            var start = Stopwatch.GetTimestamp();
            // The numbering goes on from the warm-up, so the first measured save is number 200,
            // with key suffix 200 % 64 = 8 and a value not yet stored under that key.
            save(Warmup + i);
            costs[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds * 1000;
        }
        Array.Sort(costs);
        // Of 3000 sorted samples, index 1500 is the median and 2850 the 95th percentile.
        return (costs[Saves / 2], costs[Saves * 95 / 100]);
    }

    /// <summary>
    /// The caller owns the command and must dispose it.
    /// </summary>
    private static SqliteCommand Command(SqliteConnection connection, string sql)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        return command;
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = Command(connection, sql);
        command.ExecuteNonQuery();
    }
}
