using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Vantor.Platform;

/// <summary>
/// The device preference store on one SQLite file (WAL). Values live in memory for reads; every write also goes
/// into an open transaction that <see cref="Save"/> commits, and the loop commits once per frame when there are
/// uncommitted writes (<see cref="CommitPending"/>), so a killed process loses at most the current frame.
/// A file that cannot be read as a store is moved aside and a fresh store starts, so the game always starts.
/// </summary>
public sealed class SqlitePreferenceStore : IPreferenceStore, IDisposable
{
    public const string FileName = "prefs.db";
    private const int SchemaVersion = 1;

    private enum Kind : long { Int = 0, Float = 1, Text = 2 }

    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    // Keys changed since the last commit, so a failed commit can be written again from memory.
    private readonly HashSet<string> _pending = new(StringComparer.Ordinal);
    private bool _pendingDeleteAll;
    private bool _replayNeeded;
    private bool _failureLogged;
    private string? _lastProblem;
    // Frames to let pass before the next commit attempt after a busy or failed one.
    private int _retryIn;
    private SqliteConnection? _connection;
    private bool _inTransaction;
    private SqliteCommand? _upsert, _delete, _deleteAll;
    private bool _disposed;
    // When the file could not be opened: its path, and the values it held, so the exit can name what is lost.
    private readonly string? _standsFor;
    private readonly Dictionary<string, object>? _fileValues;

    /// <summary>Full path of the store file; null when the store could only be kept in memory this run.</summary>
    public string? FilePath { get; }

    /// <summary>True while there are writes that no commit has made durable yet.</summary>
    public bool HasUncommittedWrites => _pending.Count > 0 || _pendingDeleteAll;

    /// <summary>Number of commits that wrote something (tests and diagnostics).</summary>
    public int CommitCount { get; private set; }

    private SqlitePreferenceStore(string? filePath, SqliteConnection connection, string? standsFor = null)
    {
        FilePath = filePath;
        _connection = connection;
        PrepareCommands();
        LoadAll();
        _standsFor = standsFor;
        if (standsFor != null) _fileValues = new Dictionary<string, object>(_values, StringComparer.Ordinal);
    }

    /// <summary>Opens (or creates) <c>prefs.db</c> in the data folder.</summary>
    public static SqlitePreferenceStore Open(string dataFolder) => OpenFile(Path.Combine(dataFolder, FileName));

    /// <summary>Opens (or creates) the store at this file. A damaged file is moved aside with one error line.</summary>
    public static SqlitePreferenceStore OpenFile(string filePath)
    {
        filePath = Path.GetFullPath(filePath);
        Directory.CreateDirectory(Path.GetDirectoryName(filePath)!);

        var connection = TryOpen(filePath, out var problem, out bool damaged);
        if (connection != null) return new SqlitePreferenceStore(filePath, connection);

        if (!damaged)
        {
            // Locked by another running game, no permission, a disk error: the file may be fine, so it stays.
            Log.Error($"[Preferences] The store {filePath} cannot be opened ({problem}); settings are kept in memory only until the game ends.");
            // A read-only folder still lets the player keep the settings the file holds, for this run.
            if (ReadIntoMemory(filePath) is { } copy) return new SqlitePreferenceStore(null, copy, filePath);
        }
        else if (MoveAside(filePath, out var moveError) is { } aside)
        {
            Log.Error($"[Preferences] The store {filePath} cannot be read ({problem}); moved it to {aside} and started a fresh store.");
            connection = TryOpen(filePath, out _, out _);
            if (connection != null) return new SqlitePreferenceStore(filePath, connection);
        }
        else
        {
            Log.Error($"[Preferences] The store {filePath} cannot be read ({problem}) and cannot be moved aside ({moveError}); settings are kept in memory only until the game ends.");
        }
        // Last resort: the game still starts, with a store that lasts for this run.
        var memory = new SqliteConnection("Data Source=:memory:");
        memory.Open();
        CreateSchema(memory);
        return new SqlitePreferenceStore(null, memory, filePath);
    }

    /// <summary>The file's rows in an in-memory database, or null when the file cannot even be read.</summary>
    private static SqliteConnection? ReadIntoMemory(string filePath)
    {
        if (!File.Exists(filePath)) return null;
        var memory = new SqliteConnection("Data Source=:memory:");
        memory.Open();
        try
        {
            // Immutable: nothing is created beside the file (a read-only folder takes no journal).
            using var file = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = new Uri(filePath).AbsoluteUri + "?immutable=1",
                Mode = SqliteOpenMode.ReadOnly,
                Pooling = false,
                DefaultTimeout = 1,
            }.ToString());
            file.Open();
            if (CheckSchemaReadOnly(file)) { file.BackupDatabase(memory); return memory; }
        }
        catch (SqliteException) { /* unreadable as well: an empty store for this run */ }
        memory.Dispose();
        return null;
    }

    private static bool CheckSchemaReadOnly(SqliteConnection c) =>
        Convert.ToInt64(Scalar(c, "PRAGMA user_version;"), CultureInfo.InvariantCulture) == SchemaVersion
        && Convert.ToInt64(Scalar(c, "SELECT count(*) FROM sqlite_master WHERE type='table' AND name='prefs';"), CultureInfo.InvariantCulture) == 1;

    /// <summary>Registers the per-frame commit with the loop.</summary>
    public static void RegisterWith(Engine engine, SqlitePreferenceStore store) => engine.AddPoller(store.CommitPending);

    // ---- opening and checking the file ----

    // How long a frame may wait for a write lock held elsewhere, and how long the last try at exit waits.
    private const int FrameBusyMilliseconds = 5, ExitBusyMilliseconds = 2000;
    // Frames skipped after a failed commit: a lock held elsewhere costs a frame a few milliseconds twice a second.
    private const int RetryFrames = 30;

    // Answers that say the file itself is bad, as opposed to the file being busy or out of reach.
    private const int SqliteCorrupt = 11, SqliteFormat = 24, SqliteNotADatabase = 26;

    private static SqliteConnection? TryOpen(string filePath, out string? problem, out bool damaged)
    {
        problem = null;
        damaged = false;
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = filePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // One connection for the whole run; without pooling, closing it really releases the file.
            Pooling = false,
            // Waiting on a lock blocks the frame; a busy commit is retried next frame instead.
            DefaultTimeout = 1,
        };
        var connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();
            // The library's own wait for a busy file counts in whole seconds; SQLite's is set per call instead.
            SQLitePCL.raw.sqlite3_busy_timeout(connection.Handle, FrameBusyMilliseconds);
            // Checks first, so a file that is not ours is moved aside unchanged. Reading it reads the header:
            // a file that is not a database fails here.
            var check = Scalar(connection, "PRAGMA quick_check;") as string;
            if (!string.Equals(check, "ok", StringComparison.OrdinalIgnoreCase))
                throw new InvalidDataException($"integrity check failed: {check}");
            problem = CheckSchema(connection);
            damaged = problem != null;
            if (problem == null)
            {
                Exec(connection, "PRAGMA journal_mode=WAL;");
                // NORMAL in WAL mode keeps every commit across a killed process; a power cut may lose the last
                // commits but never leaves the file inconsistent.
                Exec(connection, "PRAGMA synchronous=NORMAL;");
                return connection;
            }
        }
        catch (SqliteException e)
        {
            problem = e.Message.TrimEnd('.');
            damaged = (e.SqliteErrorCode & 0xFF) is SqliteCorrupt or SqliteFormat or SqliteNotADatabase;
        }
        catch (InvalidDataException e)
        {
            problem = e.Message;
            damaged = true;
        }
        connection.Dispose();
        return null;
    }

    /// <summary>Null when the file holds our schema (creating it in an empty database), else what is wrong.</summary>
    private static string? CheckSchema(SqliteConnection connection)
    {
        long version = Convert.ToInt64(Scalar(connection, "PRAGMA user_version;"), CultureInfo.InvariantCulture);
        var tables = new List<string>();
        using (var cmd = connection.CreateCommand())
        {
            cmd.CommandText = "SELECT name FROM sqlite_master WHERE type='table' AND name NOT LIKE 'sqlite_%';";
            using var r = cmd.ExecuteReader();
            while (r.Read()) tables.Add(r.GetString(0));
        }
        if (tables.Count == 0 && version == 0)
        {
            CreateSchema(connection);
            return null;
        }
        // Our table, empty and unstamped: a creation that an older build had cut short by a kill.
        if (version == 0 && tables is ["prefs"] && Columns(connection).SequenceEqual(["key", "kind", "value"])
            && Convert.ToInt64(Scalar(connection, "SELECT count(*) FROM prefs;"), CultureInfo.InvariantCulture) == 0)
        {
            CreateSchema(connection);
            return null;
        }
        if (version != SchemaVersion) return $"unknown schema version {version}";
        if (tables.Count != 1 || tables[0] != "prefs") return "unexpected tables: " + string.Join(", ", tables);
        var columns = Columns(connection);
        if (!columns.SequenceEqual(["key", "kind", "value"])) return "unexpected columns: " + string.Join(", ", columns);
        return null;
    }

    private static List<string> Columns(SqliteConnection connection)
    {
        var columns = new List<string>();
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "PRAGMA table_info(prefs);";
        using var r = cmd.ExecuteReader();
        while (r.Read()) columns.Add(r.GetString(1));
        return columns;
    }

    private static void CreateSchema(SqliteConnection connection)
    {
        // "value" has no declared type, so each row keeps the storage class it was written with. One transaction,
        // so a kill leaves either no schema or the whole of it.
        Exec(connection, "BEGIN IMMEDIATE;");
        Exec(connection, "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID;");
        Exec(connection, $"PRAGMA user_version={SchemaVersion};");
        Exec(connection, "COMMIT;");
    }

    private static string? MoveAside(string filePath, out string? error)
    {
        error = null;
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string target = $"{filePath}.damaged-{stamp}";
        for (int n = 2; File.Exists(target); n++) target = $"{filePath}.damaged-{stamp}-{n}";
        try
        {
            if (Directory.Exists(filePath)) Directory.Move(filePath, target);
            else if (File.Exists(filePath)) File.Move(filePath, target);
            // The journal belongs to the damaged file; left behind it would be replayed into the fresh one.
            if (File.Exists(filePath + "-wal")) File.Move(filePath + "-wal", target + "-wal");
            if (File.Exists(filePath + "-shm")) File.Delete(filePath + "-shm");
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return null;
        }
    }

    private void LoadAll()
    {
        using var cmd = _connection!.CreateCommand();
        cmd.CommandText = "SELECT key, kind, value FROM prefs;";
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            string key = r.GetString(0);
            long kind = r.GetInt64(1);
            object? value = (Kind)kind switch
            {
                Kind.Int when r.GetValue(2) is long l && l is >= int.MinValue and <= int.MaxValue => (int)l,
                // SQLite keeps NaN as NULL.
                Kind.Float => r.IsDBNull(2) ? float.NaN : r.GetValue(2) is double or long ? (float)r.GetDouble(2) : null,
                Kind.Text when r.GetValue(2) is string s => s,
                _ => null,
            };
            if (value == null)
            {
                Log.Warning($"[Preferences] Load: entry {key} has an unreadable value; it is ignored.");
                continue;
            }
            _values[key] = value;
        }
    }

    private void PrepareCommands()
    {
        var c = _connection!;
        _upsert = c.CreateCommand();
        _upsert.CommandText = "INSERT INTO prefs(key, kind, value) VALUES($k, $kind, $v) ON CONFLICT(key) DO UPDATE SET kind=excluded.kind, value=excluded.value;";
        _upsert.Parameters.Add("$k", SqliteType.Text);
        _upsert.Parameters.Add("$kind", SqliteType.Integer);
        _upsert.Parameters.Add("$v", SqliteType.Text);
        _delete = c.CreateCommand();
        _delete.CommandText = "DELETE FROM prefs WHERE key=$k;";
        _delete.Parameters.Add("$k", SqliteType.Text);
        _deleteAll = c.CreateCommand();
        _deleteAll.CommandText = "DELETE FROM prefs;";
    }

    // ---- reads ----

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(Key(key), out var v) && v is int i ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(Key(key), out var v) && v is float f ? f : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(Key(key), out var v) && v is string s ? s : defaultValue;

    public bool HasKey(string key) => _values.ContainsKey(Key(key));

    /// <summary>Every key in the store (diagnostics).</summary>
    public IReadOnlyCollection<string> Keys => _values.Keys;

    // ---- writes ----

    public void SetInt(string key, int value) => Write(key, value);
    public void SetFloat(string key, float value) => Write(key, value);
    public void SetString(string key, string value) => Write(key, value ?? "");

    public void DeleteKey(string key)
    {
        ThrowIfDisposed();
        if (!_values.Remove(Key(key))) return;
        _pending.Add(key);
        WriteRow(key);
    }

    public void DeleteAll()
    {
        ThrowIfDisposed();
        _values.Clear();
        _pending.Clear();
        _pendingDeleteAll = true;
        if (_replayNeeded) return;
        try
        {
            EnsureTransaction();
            _deleteAll!.ExecuteNonQuery();
        }
        catch (SqliteException e) { Failed("DeleteAll", e); }
    }

    private void Write(string key, object value)
    {
        ThrowIfDisposed();
        _values[Key(key)] = value;
        _pending.Add(key);
        WriteRow(key);
    }

    /// <summary>Brings the row of <paramref name="key"/> in the open transaction in line with memory.</summary>
    private void WriteRow(string key)
    {
        if (_replayNeeded) return;
        try { WriteRowUnchecked(key); }
        catch (SqliteException e) { Failed("Write", e); }
    }

    private void WriteRowUnchecked(string key)
    {
        EnsureTransaction();
        if (!_values.TryGetValue(key, out var value))
        {
            _delete!.Parameters[0].Value = key;
            _delete.ExecuteNonQuery();
            return;
        }
        var (kind, type, stored) = value switch
        {
            int i => (Kind.Int, SqliteType.Integer, (object)(long)i),
            float f => (Kind.Float, SqliteType.Real, float.IsNaN(f) ? DBNull.Value : (double)f),
            _ => (Kind.Text, SqliteType.Text, value),
        };
        _upsert!.Parameters[0].Value = key;
        _upsert.Parameters[1].Value = (long)kind;
        _upsert.Parameters[2].SqliteType = type;
        _upsert.Parameters[2].Value = stored;
        _upsert.ExecuteNonQuery();
    }

    // Begun by SQLite itself rather than through the library, whose wait for a busy file is at least a second.
    private void EnsureTransaction()
    {
        if (_inTransaction) return;
        RawExec("BEGIN IMMEDIATE;");
        _inTransaction = true;
    }

    private void RawExec(string sql)
    {
        int rc = SQLitePCL.raw.sqlite3_exec(_connection!.Handle, sql);
        if (rc != SQLitePCL.raw.SQLITE_OK) throw new SqliteException(SQLitePCL.raw.sqlite3_errmsg(_connection.Handle).utf8_to_string(), rc);
    }

    // ---- commits ----

    /// <summary>Commits the writes so far (the explicit save).</summary>
    public void Save()
    {
        ThrowIfDisposed();
        Commit();
    }

    /// <summary>Called by the loop once per frame: commits when there are uncommitted writes.</summary>
    public void CommitPending()
    {
        if (_disposed || !HasUncommittedWrites) return;
        if (_retryIn > 0)
        {
            _retryIn--;
            return;
        }
        Commit();
    }

    private void Commit()
    {
        if (!HasUncommittedWrites && !_inTransaction) return;
        try
        {
            if (_replayNeeded) Replay();
            if (_inTransaction) RawExec("COMMIT;");
            _inTransaction = false;
            _retryIn = 0;
            _pending.Clear();
            _pendingDeleteAll = false;
            CommitCount++;
            if (_failureLogged)
            {
                Log.Info("[Preferences] Saving works again; the held-back changes are stored.");
                _failureLogged = false;
            }
        }
        catch (SqliteException e) { Failed("Save", e); }
    }

    /// <summary>Writes every change since the last good commit again, from memory, into a new transaction.</summary>
    private void Replay()
    {
        EnsureTransaction();
        if (_pendingDeleteAll)
        {
            _deleteAll!.ExecuteNonQuery();
            // After a delete-all every key in memory was written since.
            foreach (var key in _values.Keys) _pending.Add(key);
        }
        foreach (var key in _pending) WriteRowUnchecked(key);
        _replayNeeded = false;
    }

    private void Failed(string operation, SqliteException e)
    {
        // The values stay in memory; the next commit writes them again.
        // SQLite may have rolled it back already; the answer does not matter.
        if (_inTransaction) SQLitePCL.raw.sqlite3_exec(_connection!.Handle, "ROLLBACK;");
        _inTransaction = false;
        _replayNeeded = true;
        _retryIn = RetryFrames;
        _lastProblem = e.Message;
        if (_failureLogged) return;
        _failureLogged = true;
        Log.Error($"[Preferences] {operation}: the store could not be written ({e.Message}); the changes are kept and saved again next frame.");
    }

    public void Dispose()
    {
        if (_disposed) return;
        Commit();
        if (HasUncommittedWrites && _connection != null)
        {
            // The last try: at exit a lock held elsewhere may be waited for a little.
            SQLitePCL.raw.sqlite3_busy_timeout(_connection.Handle, ExitBusyMilliseconds);
            Commit();
        }
        if (HasUncommittedWrites)
        {
            var lost = _pending.Order(StringComparer.Ordinal).ToList();
            if (_pendingDeleteAll) lost.Insert(0, "(every key deleted)");
            Log.Error($"[Preferences] At exit the store {FilePath} could not be written ({_lastProblem}); these changes are lost: {string.Join(", ", lost)}.");
        }
        if (_fileValues != null && ChangedSinceOpen() is { Count: > 0 } unsaved)
        {
            // Said at the start already (an error); here only what it cost.
            Log.Warning($"[Preferences] At exit the store {_standsFor} was only kept in memory; these changes are lost: {string.Join(", ", unsaved)}.");
        }
        _disposed = true;
        _upsert?.Dispose();
        _delete?.Dispose();
        _deleteAll?.Dispose();
        _connection?.Dispose();
        _connection = null;
    }

    private List<string> ChangedSinceOpen() =>
        _values.Keys.Union(_fileValues!.Keys)
            .Where(k => !(_values.TryGetValue(k, out var now) && _fileValues.TryGetValue(k, out var was) && now.Equals(was)))
            .Order(StringComparer.Ordinal).ToList();

    /// <summary>Runs a statement on the store's connection (tests that make the disk misbehave).</summary>
    internal void ExecuteForTests(string sql) => Exec(_connection!, sql);

    // ---- helpers ----

    private static string Key(string key) => key ?? throw new ArgumentNullException(nameof(key));

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);

    private static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }
}
