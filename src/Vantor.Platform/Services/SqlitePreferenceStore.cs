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
    private SqliteConnection? _connection;
    private SqliteTransaction? _transaction;
    private SqliteCommand? _upsert, _delete, _deleteAll;
    private bool _disposed;

    /// <summary>Full path of the store file; null when the store could only be kept in memory this run.</summary>
    public string? FilePath { get; }

    /// <summary>True while there are writes that no commit has made durable yet.</summary>
    public bool HasUncommittedWrites => _pending.Count > 0 || _pendingDeleteAll;

    /// <summary>Number of commits that wrote something (tests and diagnostics).</summary>
    public int CommitCount { get; private set; }

    private SqlitePreferenceStore(string? filePath, SqliteConnection connection)
    {
        FilePath = filePath;
        _connection = connection;
        PrepareCommands();
        LoadAll();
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
        return new SqlitePreferenceStore(null, memory);
    }

    /// <summary>Registers the per-frame commit with the loop.</summary>
    public static void RegisterWith(Engine engine, SqlitePreferenceStore store) => engine.AddPoller(store.CommitPending);

    // ---- opening and checking the file ----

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
        if (version != SchemaVersion) return $"unknown schema version {version}";
        if (tables.Count != 1 || tables[0] != "prefs") return "unexpected tables: " + string.Join(", ", tables);
        var columns = new List<string>();
        using (var cmd = connection.CreateCommand())
        {
            cmd.CommandText = "PRAGMA table_info(prefs);";
            using var r = cmd.ExecuteReader();
            while (r.Read()) columns.Add(r.GetString(1));
        }
        if (!columns.SequenceEqual(["key", "kind", "value"])) return "unexpected columns: " + string.Join(", ", columns);
        return null;
    }

    private static void CreateSchema(SqliteConnection connection)
    {
        // "value" has no declared type, so each row keeps the storage class it was written with.
        Exec(connection, "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID;");
        Exec(connection, $"PRAGMA user_version={SchemaVersion};");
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
            _deleteAll!.Transaction = EnsureTransaction();
            _deleteAll.ExecuteNonQuery();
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
        var tx = EnsureTransaction();
        if (!_values.TryGetValue(key, out var value))
        {
            _delete!.Transaction = tx;
            _delete.Parameters[0].Value = key;
            _delete.ExecuteNonQuery();
            return;
        }
        var (kind, type, stored) = value switch
        {
            int i => (Kind.Int, SqliteType.Integer, (object)(long)i),
            float f => (Kind.Float, SqliteType.Real, float.IsNaN(f) ? DBNull.Value : (double)f),
            _ => (Kind.Text, SqliteType.Text, value),
        };
        _upsert!.Transaction = tx;
        _upsert.Parameters[0].Value = key;
        _upsert.Parameters[1].Value = (long)kind;
        _upsert.Parameters[2].SqliteType = type;
        _upsert.Parameters[2].Value = stored;
        _upsert.ExecuteNonQuery();
    }

    private SqliteTransaction EnsureTransaction() => _transaction ??= _connection!.BeginTransaction(deferred: false);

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
        Commit();
    }

    private void Commit()
    {
        if (!HasUncommittedWrites && _transaction == null) return;
        try
        {
            if (_replayNeeded) Replay();
            _transaction?.Commit();
            _transaction?.Dispose();
            _transaction = null;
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
        var tx = EnsureTransaction();
        if (_pendingDeleteAll)
        {
            _deleteAll!.Transaction = tx;
            _deleteAll.ExecuteNonQuery();
            // After a delete-all every key in memory was written since.
            foreach (var key in _values.Keys) _pending.Add(key);
        }
        foreach (var key in _pending) WriteRowUnchecked(key);
        _replayNeeded = false;
    }

    private void Failed(string operation, SqliteException e)
    {
        // The values stay in memory; the next commit writes them again.
        try { _transaction?.Rollback(); }
        catch (Exception ex) when (ex is SqliteException or InvalidOperationException) { /* SQLite may have rolled it back already */ }
        _transaction?.Dispose();
        _transaction = null;
        _replayNeeded = true;
        if (_failureLogged) return;
        _failureLogged = true;
        Log.Error($"[Preferences] {operation}: the store could not be written ({e.Message}); the changes are kept and saved again next frame.");
    }

    public void Dispose()
    {
        if (_disposed) return;
        Commit();
        _disposed = true;
        _transaction?.Dispose();
        _upsert?.Dispose();
        _delete?.Dispose();
        _deleteAll?.Dispose();
        _connection?.Dispose();
        _connection = null;
    }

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
