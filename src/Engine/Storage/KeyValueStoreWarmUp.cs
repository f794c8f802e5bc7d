using Microsoft.Data.Sqlite;

namespace Engine.Storage;

/// <summary>
/// Loads SQLite and has the runtime build its call stubs for the statements the key-value store runs, on a database
/// in memory: no file is touched. Run on a worker early, so the main thread's first save finds them built.
/// </summary>
public static class KeyValueStoreWarmUp
{
    public static void Run()
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = ":memory:", Pooling = false }.ToString());
        connection.Open();
        Execute(connection, KeyValueStore.CreateTable);
        Execute(connection, "BEGIN IMMEDIATE;");
        using (var upsert = KeyValueStore.PrepareUpsert(connection))
        {
            foreach (var value in (object[])["text", 1, 0.5, new byte[] { 1, 2 }])
            {
                upsert.Parameters["$key"].Value = "key";
                upsert.Parameters["$kind"].Value = 0;
                upsert.Parameters["$value"].Value = value;
                upsert.ExecuteNonQuery();
            }
        }
        using (var delete = KeyValueStore.PrepareDelete(connection))
        {
            delete.Parameters["$key"].Value = "absent";
            delete.ExecuteNonQuery();
        }
        Execute(connection, "COMMIT;");
        using var select = connection.CreateCommand();
        select.CommandText = "SELECT key, kind, value FROM prefs;";
        using var reader = select.ExecuteReader();
        while (reader.Read())
            _ = (reader.GetString(0), reader.GetInt64(1), reader.GetValue(2));
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
