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
        Execute(connection, "CREATE TABLE slots (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID;");
        Execute(connection, "BEGIN IMMEDIATE;");
        using (var upsert = connection.CreateCommand())
        {
            upsert.CommandText =
                "INSERT INTO slots (key, kind, value) VALUES ($key, $kind, $value) " +
                "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value;";
            upsert.Parameters.Add("$key", SqliteType.Text);
            upsert.Parameters.Add("$kind", SqliteType.Integer);
            upsert.Parameters.Add(new SqliteParameter { ParameterName = "$value" });
            upsert.Prepare();
            foreach (var value in (object[])["text", 1, 0.5, new byte[] { 1, 2 }])
            {
                upsert.Parameters["$key"].Value = "key";
                upsert.Parameters["$kind"].Value = 0;
                upsert.Parameters["$value"].Value = value;
                upsert.ExecuteNonQuery();
            }
        }
        using (var delete = connection.CreateCommand())
        {
            delete.CommandText = "DELETE FROM slots WHERE key = $key;";
            delete.Parameters.Add("$key", SqliteType.Text).Value = "absent";
            delete.Prepare();
            delete.ExecuteNonQuery();
        }
        Execute(connection, "COMMIT;");
        using var select = connection.CreateCommand();
        select.CommandText = "SELECT key, kind, value FROM slots;";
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
