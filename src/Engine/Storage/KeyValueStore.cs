using System.Globalization;
using System.Runtime.InteropServices;
using Engine.Logging;
using Microsoft.Data.Sqlite;

namespace Engine.Storage;

/// <summary>
/// Persistent int/float/string slots in one SQLite file. Reads and writes are served from memory; <see cref="Save"/>
/// commits every change since the last save in one transaction, written to the database's log before it returns, so
/// a save that returned survives the process being killed. The log reaches the disk (fsync) on a background
/// checkpoint about once a second, so a power loss can take only the last moment's saves, and the database stays
/// whole either way. Closing the store saves what is left. A save that fails (a full disk) keeps its changes in memory,
/// reports the cause once and is tried again with the next save and by the checkpoint timer, until one succeeds.
/// </summary>
public sealed class KeyValueStore : IDisposable
{
    public const string DefaultFileName = "prefs.db";

    /// <summary>Rows this build could not read, kept in the same file for a later build or a person to recover.</summary>
    public const string SetAsideTable = "prefs_set_aside";

    /// <summary>The store's one table of values.</summary>
    internal const string CreateTable = "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID;";

    private const int SqlitePermission = 3;
    private const int SqliteBusy = 5;
    private const int SqliteLocked = 6;
    private const int SqliteReadOnly = 8;
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    // Only another process can hold the file (one copy per data directory): waiting longer would not help.
    private const int BusyTimeoutSeconds = 1;
    private const string NaNText = "NaN";
    private static readonly TimeSpan CheckpointInterval = TimeSpan.FromSeconds(1);

    private readonly Dictionary<string, StoredValue> _values = new(StringComparer.Ordinal);

    /// <summary>Changes since the last save: the value to write, or null for a key to delete.</summary>
    private readonly Dictionary<string, StoredValue?> _unsaved = new(StringComparer.Ordinal);

    private readonly Lock _gate = new();
    private readonly Lock _checkpointGate = new();
    private bool _deleteAllUnsaved;
    private string? _failure;
    private bool _checkpointFailureReported;
    private int _savedSinceCheckpoint;
    private Timer? _checkpointTimer;
    private SqliteConnection? _checkpointConnection;
    private SqliteConnection _connection = null!;
    private SqliteCommand _upsert = null!;
    private SqliteCommand _delete = null!;
    private SqliteCommand _deleteAll = null!;
    private SqliteCommand _begin = null!;
    private SqliteCommand _commit = null!;
    private SqliteCommand _rollback = null!;
    private bool _disposed;

    private KeyValueStore(string path)
    {
        FilePath = path;
    }

    public string FilePath { get; }

    /// <summary>Where a damaged database found at open was moved to; null when the file was sound.</summary>
    public string? SetAsidePath { get; private set; }

    public int Count
    {
        get { lock (_gate) return _values.Count; }
    }

    /// <summary>
    /// Opens or creates the store; a damaged file is reported and moved aside, then a fresh one is made. A file that
    /// cannot serve (a directory, unreadable, read-only, held by another process) throws
    /// <see cref="KeyValueStoreUnavailableException"/>.
    /// </summary>
    public static KeyValueStore Open(string directory, string fileName = DefaultFileName)
    {
        Directory.CreateDirectory(directory);
        var store = new KeyValueStore(Path.Combine(Path.GetFullPath(directory), fileName));
        store.OpenFile();
        return store;
    }

    public void SetInt(string key, int value) => Write(key, new StoredValue(SlotKind.Int, value, 0, null));

    public void SetFloat(string key, float value) => Write(key, new StoredValue(SlotKind.Float, 0, value, null));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Write(key, new StoredValue(SlotKind.String, 0, 0, value));
    }

    public int GetInt(string key, int defaultValue = 0) =>
        TryRead(key, SlotKind.Int, out var stored) ? stored.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryRead(key, SlotKind.Float, out var stored) ? stored.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryRead(key, SlotKind.String, out var stored) ? stored.Text! : defaultValue;

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _values.ContainsKey(key);
    }

    public IReadOnlyList<string> Keys
    {
        get { lock (_gate) return _values.Keys.Order(StringComparer.Ordinal).ToArray(); }
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            if (!_values.Remove(key)) return;
            _unsaved[key] = null;
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            _values.Clear();
            _unsaved.Clear();
            _deleteAllUnsaved = true;
        }
    }

    /// <summary>
    /// Raised with the cause when saves start failing (once, until a save succeeds again), on the thread that saved;
    /// the cause is in the log already.
    /// </summary>
    public event Action<string>? WriteFailed;

    /// <summary>Why the last save failed; null when it succeeded.</summary>
    public string? WriteFailure
    {
        get { lock (_gate) return _failure; }
    }

    /// <summary>Whether there are changes that a kill of the process would lose.</summary>
    public bool HasUnsavedChanges
    {
        get { lock (_gate) return _deleteAllUnsaved || _unsaved.Count > 0; }
    }

    /// <summary>
    /// Commits every change since the last save in one transaction; once it returns true, a killed process keeps
    /// them. A failed commit keeps the changes for the next save and returns false; it never throws.
    /// </summary>
    public bool Save()
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            return Commit();
        }
    }

    /// <summary>
    /// Caps the database at about <paramref name="maximumBytes"/> (0 lifts the cap): a save that needs more fails
    /// as on a full disk. For trying out a full disk without filling one.
    /// </summary>
    public void LimitFileSize(long maximumBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maximumBytes);
        lock (_gate)
        {
            ThrowIfDisposed();
            var pageSize = long.Parse(RunPragma("PRAGMA page_size;")!, CultureInfo.InvariantCulture);
            var pages = maximumBytes == 0 ? uint.MaxValue - 1 : Math.Max(1, maximumBytes / pageSize);
            RunPragma($"PRAGMA max_page_count = {pages.ToString(CultureInfo.InvariantCulture)};");
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            Commit();
            StopCheckpoints();
            CloseConnection();
        }
    }

    /// <summary>Closes the file as a killed process would leave it: changes since the last save are lost.</summary>
    internal void Abandon()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            _unsaved.Clear();
            _deleteAllUnsaved = false;
            StopCheckpoints();
            CloseConnection();
        }
    }

    private bool TryRead(string key, SlotKind kind, out StoredValue stored)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
            return _values.TryGetValue(key, out stored) && stored.Kind == kind;
    }

    private void Write(string key, StoredValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            if (_values.TryGetValue(key, out var current) && current == value) return;
            _values[key] = value;
            _unsaved[key] = value;
        }
    }

    /// <summary>One transaction for every unsaved change; WAL with normal sync makes it a single append to the log.</summary>
    private bool Commit()
    {
        if (!_deleteAllUnsaved && _unsaved.Count == 0) return true;
        try
        {
            _begin.ExecuteNonQuery();
            try
            {
                if (_deleteAllUnsaved) _deleteAll.ExecuteNonQuery();
                foreach (var (key, value) in _unsaved)
                {
                    if (value is { } written) Upsert(key, written);
                    else
                    {
                        _delete.Parameters["$key"].Value = key;
                        _delete.ExecuteNonQuery();
                    }
                }
                _commit.ExecuteNonQuery();
            }
            catch
            {
                RollBackIfOpen();
                throw;
            }
        }
        catch (SqliteException e)
        {
            ReportFailure(e.Message);
            return false;
        }
        _unsaved.Clear();
        _deleteAllUnsaved = false;
        Interlocked.Increment(ref _savedSinceCheckpoint);
        if (_failure is not null)
        {
            _failure = null;
            Debug.Log($"Key-value store \"{FilePath}\" saves again; the changes kept since the failure are written.");
        }
        return true;
    }

    // On a full disk or an I/O error SQLite may already have rolled the transaction back; a second ROLLBACK would
    // fail with "no transaction is active" and hide the real cause.
    private void RollBackIfOpen()
    {
        if (SQLitePCL.raw.sqlite3_get_autocommit(_connection.Handle) == 0) _rollback.ExecuteNonQuery();
    }

    private void ReportFailure(string cause)
    {
        if (_failure == cause) return;
        _failure = cause;
        Debug.LogError($"Key-value store \"{FilePath}\" could not save: {cause} The changes are kept and saved again with the next save.");
        WriteFailed?.Invoke(cause);
    }

    /// <summary>A failed save is tried again on the checkpoint timer too, so that it lands once there is room even if no save follows.</summary>
    private void RetryFailedSave()
    {
        lock (_gate)
        {
            if (!_disposed && _failure is not null) Commit();
        }
    }

    private void Upsert(string key, StoredValue value)
    {
        _upsert.Parameters["$key"].Value = key;
        _upsert.Parameters["$kind"].Value = (int)value.Kind;
        _upsert.Parameters["$value"].Value = value.Kind switch
        {
            SlotKind.Int => value.Int,
            // SQLite refuses NaN as a real, so it is kept as text.
            SlotKind.Float => float.IsNaN(value.Float) ? NaNText : (double)value.Float,
            // UTF-8 text cannot hold a lone surrogate; such text keeps its exact code units.
            _ => HasLoneSurrogate(value.Text!) ? MemoryMarshal.AsBytes(value.Text.AsSpan()).ToArray() : value.Text!,
        };
        _upsert.ExecuteNonQuery();
    }

    /// <summary>Brings the log to the disk and folds it into the main file, off the main thread.</summary>
    private void Checkpoint()
    {
        lock (_checkpointGate)
        {
            if (_checkpointTimer is null || Interlocked.Exchange(ref _savedSinceCheckpoint, 0) == 0) return;
            try
            {
                if (_checkpointConnection is null)
                {
                    _checkpointConnection = new SqliteConnection(ConnectionString());
                    _checkpointConnection.Open();
                }
                using var checkpoint = _checkpointConnection.CreateCommand();
                checkpoint.CommandText = "PRAGMA wal_checkpoint(PASSIVE);";
                checkpoint.ExecuteNonQuery();
            }
            catch (SqliteException e)
            {
                // The saves are in the log already; the next checkpoint tries again.
                Interlocked.Increment(ref _savedSinceCheckpoint);
                if (_checkpointFailureReported) return;
                _checkpointFailureReported = true;
                Debug.LogWarning($"Key-value store \"{FilePath}\" could not checkpoint: {e.Message}");
                return;
            }
            _checkpointFailureReported = false;
        }
    }

    private void StopCheckpoints()
    {
        lock (_checkpointGate)
        {
            _checkpointTimer?.Dispose();
            _checkpointTimer = null;
            _checkpointConnection?.Dispose();
            _checkpointConnection = null;
        }
    }

    private void OpenFile()
    {
        RefuseUnusableFiles();
        try
        {
            try
            {
                Connect();
            }
            catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
            {
                ReportAndSetAside(e.Message);
                Connect();
            }
            catch (DamagedDatabaseException e)
            {
                ReportAndSetAside(e.Message);
                Connect();
            }
        }
        catch (SqliteException e)
        {
            throw Unavailable(e);
        }
    }

    // What SQLite would report vaguely, or after a long wait, is named here before it opens anything.
    private void RefuseUnusableFiles()
    {
        foreach (var path in new[] { FilePath, FilePath + "-wal", FilePath + "-shm" })
        {
            if (Directory.Exists(path))
                throw new KeyValueStoreUnavailableException($"\"{path}\" is a directory, not a file of the key-value store.");
        }

        if (!File.Exists(FilePath))
            return;
        try
        {
            using (new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete)) { }
        }
        catch (UnauthorizedAccessException e)
        {
            throw new KeyValueStoreUnavailableException($"\"{FilePath}\" cannot be read (permission denied).", e);
        }

        try
        {
            using (new FileStream(FilePath, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete)) { }
        }
        catch (UnauthorizedAccessException e)
        {
            throw ReadOnly(e);
        }
    }

    private KeyValueStoreUnavailableException ReadOnly(Exception cause) =>
        new($"\"{FilePath}\" is read-only: nothing the game saves could be kept.", cause);

    private KeyValueStoreUnavailableException Unavailable(SqliteException e) => e.SqliteErrorCode switch
    {
        SqliteBusy or SqliteLocked => new($"\"{FilePath}\" is in use by another process.", e),
        SqliteReadOnly => ReadOnly(e),
        SqlitePermission => new($"\"{FilePath}\" cannot be read (permission denied).", e),
        _ => new($"\"{FilePath}\" cannot be opened: {e.Message}", e),
    };

    private string ConnectionString() => new SqliteConnectionStringBuilder
    {
        DataSource = FilePath,
        Mode = SqliteOpenMode.ReadWriteCreate,
        Pooling = false,
        DefaultTimeout = BusyTimeoutSeconds,
    }.ToString();

    private void Connect()
    {
        _connection = new SqliteConnection(ConnectionString());
        try
        {
            _connection.Open();
            RunPragma("PRAGMA journal_mode=WAL;");
            // A commit is written to the log before it returns (a killed process keeps it); the log is synced
            // by the timed checkpoint, never on the main thread.
            RunPragma("PRAGMA synchronous=NORMAL;");
            RunPragma("PRAGMA wal_autocheckpoint=0;");
            var check = RunPragma("PRAGMA quick_check;");
            if (!string.Equals(check, "ok", StringComparison.OrdinalIgnoreCase))
                throw new DamagedDatabaseException($"integrity check reported \"{check}\"");
            RunPragma(CreateTable);
            ProveWritable();
            LoadValues();
            PrepareCommands();
            _checkpointTimer = new Timer(_ =>
            {
                RetryFailedSave();
                Checkpoint();
            }, null, CheckpointInterval, CheckpointInterval);
        }
        catch
        {
            CloseConnection();
            throw;
        }
    }

    private string? RunPragma(string sql)
    {
        using var command = _connection.CreateCommand();
        command.CommandText = sql;
        return Convert.ToString(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    private void LoadValues()
    {
        _values.Clear();
        var misfits = new List<string>();
        using (var select = _connection.CreateCommand())
        {
            select.CommandText = "SELECT key, kind, value FROM prefs;";
            using var reader = select.ExecuteReader();
            while (reader.Read())
            {
                var key = reader.GetString(0);
                if (ReadValue((SlotKind)reader.GetInt64(1), reader.GetValue(2)) is { } value)
                    _values[key] = value;
                else
                    misfits.Add(key);
            }
        }

        foreach (var key in misfits)
            SetRowAside(key);
    }

    private static StoredValue? ReadValue(SlotKind kind, object stored) => (kind, stored) switch
    {
        (SlotKind.Int, long whole) when whole is >= int.MinValue and <= int.MaxValue => new StoredValue(kind, (int)whole, 0, null),
        (SlotKind.Float, double real) => new StoredValue(kind, 0, (float)real, null),
        (SlotKind.Float, long whole) => new StoredValue(kind, 0, whole, null),
        (SlotKind.Float, NaNText) => new StoredValue(kind, 0, float.NaN, null),
        (SlotKind.String, string text) => new StoredValue(kind, 0, 0, text),
        (SlotKind.String, byte[] units) when units.Length % 2 == 0 => new StoredValue(kind, 0, 0, new string(MemoryMarshal.Cast<byte, char>(units))),
        _ => null,
    };

    private static bool HasLoneSurrogate(string text)
    {
        var rest = text.AsSpan();
        for (var at = rest.IndexOfAnyInRange('\uD800', '\uDFFF'); at >= 0; at = rest.IndexOfAnyInRange('\uD800', '\uDFFF'))
        {
            if (!char.IsHighSurrogate(rest[at]) || at + 1 >= rest.Length || !char.IsLowSurrogate(rest[at + 1]))
                return true;
            rest = rest[(at + 2)..];
        }

        return false;
    }

    // One row that this build cannot read (a newer build's slot kind, a value that does not fit) costs that row only.
    private void SetRowAside(string key)
    {
        using var transaction = _connection.BeginTransaction(deferred: false);
        using var move = _connection.CreateCommand();
        move.Transaction = transaction;
        move.CommandText =
            $"CREATE TABLE IF NOT EXISTS {SetAsideTable} (key TEXT NOT NULL, kind, value, set_aside_at TEXT NOT NULL);" +
            $"INSERT INTO {SetAsideTable} (key, kind, value, set_aside_at) SELECT key, kind, value, $at FROM prefs WHERE key = $key;" +
            "DELETE FROM prefs WHERE key = $key;";
        move.Parameters.AddWithValue("$key", key);
        move.Parameters.AddWithValue("$at", DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture));
        move.ExecuteNonQuery();
        transaction.Commit();
        Debug.LogWarning($"Key-value store \"{FilePath}\": key \"{key}\" holds a value this build cannot read; moved it to the table \"{SetAsideTable}\" and kept the rest.");
    }

    // SQLite opens a file it may not write read-only without a word; a write that is rolled back finds out.
    private void ProveWritable()
    {
        using var transaction = _connection.BeginTransaction(deferred: false);
        using var probe = _connection.CreateCommand();
        probe.Transaction = transaction;
        probe.CommandText = "INSERT OR REPLACE INTO prefs (key, kind, value) VALUES ('', 0, 0);";
        probe.ExecuteNonQuery();
        transaction.Rollback();
    }

    private void PrepareCommands()
    {
        _upsert = PrepareUpsert(_connection);
        _delete = PrepareDelete(_connection);

        _deleteAll = _connection.CreateCommand();
        _deleteAll.CommandText = "DELETE FROM prefs;";
        _deleteAll.Prepare();

        _begin = Prepared("BEGIN IMMEDIATE;");
        _commit = Prepared("COMMIT;");
        _rollback = Prepared("ROLLBACK;");
    }

    /// <summary>The store's write of one key (parameters "$key", "$kind", "$value"), prepared on <paramref name="connection"/>.</summary>
    internal static SqliteCommand PrepareUpsert(SqliteConnection connection)
    {
        var upsert = connection.CreateCommand();
        upsert.CommandText =
            "INSERT INTO prefs (key, kind, value) VALUES ($key, $kind, $value) " +
            "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value;";
        upsert.Parameters.Add("$key", SqliteType.Text);
        upsert.Parameters.Add("$kind", SqliteType.Integer);
        upsert.Parameters.Add(new SqliteParameter { ParameterName = "$value" });
        upsert.Prepare();
        return upsert;
    }

    /// <summary>The store's delete of one key (parameter "$key"), prepared on <paramref name="connection"/>.</summary>
    internal static SqliteCommand PrepareDelete(SqliteConnection connection)
    {
        var delete = connection.CreateCommand();
        delete.CommandText = "DELETE FROM prefs WHERE key = $key;";
        delete.Parameters.Add("$key", SqliteType.Text);
        delete.Prepare();
        return delete;
    }

    private SqliteCommand Prepared(string sql)
    {
        var command = _connection.CreateCommand();
        command.CommandText = sql;
        return command;
    }

    private void ReportAndSetAside(string reason)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = $"{FilePath}.damaged-{stamp}";
        for (var n = 2; File.Exists(target); n++)
            target = $"{FilePath}.damaged-{stamp}-{n}";
        File.Move(FilePath, target);
        foreach (var suffix in new[] { "-wal", "-shm" })
        {
            if (File.Exists(FilePath + suffix))
                File.Move(FilePath + suffix, target + suffix);
        }
        SetAsidePath = target;
        Debug.LogError($"Key-value store \"{FilePath}\" is damaged ({reason}); moved it to \"{target}\" and started a fresh one.");
    }

    private void CloseConnection()
    {
        _upsert?.Dispose();
        _delete?.Dispose();
        _deleteAll?.Dispose();
        _begin?.Dispose();
        _commit?.Dispose();
        _rollback?.Dispose();
        _connection?.Dispose();
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);

    private enum SlotKind
    {
        Int = 0,
        Float = 1,
        String = 2,
    }

    private readonly record struct StoredValue(SlotKind Kind, int Int, float Float, string? Text);

    private sealed class DamagedDatabaseException(string message) : Exception(message);
}
