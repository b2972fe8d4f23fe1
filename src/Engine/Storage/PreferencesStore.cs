using System.Globalization;
using Engine.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Engine.Storage;

/// <summary>
/// Ints, floats and strings by key, kept in one SQLite database ("prefs.db") in the data folder.
/// </summary>
/// <remarks>
/// <para>Reads come from a cache loaded at open: they never touch SQL and never allocate, so the game
/// may read preferences every frame. Every write goes to the cache and is committed (WAL journal,
/// synchronous=FULL) before the call returns, so neither a crash nor a power cut loses a write that
/// returned.</para>
/// <para>Writing the value a key already holds does nothing.</para>
/// <para>Each key keeps the type it was last written with. Reading a key as another type gives the
/// caller's default (said once per key in the log); writing a key with another type replaces it.</para>
/// <para>Two game processes may share the store: a writer waits a few seconds for the other's lock.
/// Each process reads from its own cache, so a value written by the other process is seen only after
/// the store is opened again; the last write wins.</para>
/// <para>The store never throws into the caller. A write that cannot be saved (disk full, read-only,
/// locked past the wait) is logged once per kind of failure, keeps its value for the session and is
/// saved with the next write that goes through. A file that cannot be written from the start (read-only media
/// or mount, another user's folder, a disk already full) is still read; changes wait in memory and are saved once the file
/// can be opened for writing again (tried at most once a second, and at close). A file that is not a readable
/// preferences database is moved aside, never overwritten, and the game starts on defaults. Any thread may
/// call the store.</para>
/// </remarks>
public sealed class PreferencesStore : IDisposable
{
    /// <summary>The database file's name inside the data folder.</summary>
    public const string FileName = "prefs.db";

    // Stamped into the database header so that a file of another program is never taken for ours.
    internal const int ApplicationId = 0x54464C50; // "TFLP"
    internal const int SchemaVersion = 1;

    private static readonly TimeSpan _defaultBusyTimeout = TimeSpan.FromSeconds(5);
    private static readonly string[] _sideFileSuffixes = ["-wal", "-shm", "-journal"];

    private readonly Lock _gate = new();
    private readonly Dictionary<string, Entry> _cache = new(StringComparer.Ordinal);
    private readonly HashSet<string> _unsaved = new(StringComparer.Ordinal);
    private readonly HashSet<string> _mismatchReported = new(StringComparer.Ordinal);
    private readonly HashSet<int> _failuresReported = [];
    private readonly Log _log;
    private readonly TimeSpan _busyTimeout;
    private SqliteConnection? _connection;
    private SqliteCommand? _upsert;
    private SqliteCommand? _delete;
    private SqliteCommand? _deleteAll;
    private bool _clearUnsaved;
    private bool _disposed;

    // True while the file cannot be written but what it held is known (read, or there was no file yet): changes
    // wait in the cache and the store tries to open the file for writing again, at most once a second.
    private bool _reopenForWrites;
    private long _nextReopenTicks;

    private PreferencesStore(string? filePath, Log log, TimeSpan busyTimeout)
    {
        FilePath = filePath;
        _log = log;
        _busyTimeout = busyTimeout;
    }

    private enum EntryType
    {
        Int = 1,
        Float = 2,
        String = 3,
    }

    /// <summary>The database file, or null for a store that lives in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>True while writes reach the database file; false for a store that lives in memory only.</summary>
    public bool IsPersistent
    {
        get
        {
            lock (_gate)
            {
                return _connection is not null;
            }
        }
    }

    /// <summary>
    /// Opens (or creates) "prefs.db" in <paramref name="dataFolder"/>. Never throws: a folder that cannot
    /// be used gives a store in memory, a damaged file is moved aside and replaced by a fresh one.
    /// </summary>
    public static PreferencesStore Open(string dataFolder, Log log) => Open(dataFolder, log, _defaultBusyTimeout);

    internal static PreferencesStore Open(string dataFolder, Log log, TimeSpan busyTimeout)
    {
        string filePath;
        try
        {
            var folder = Path.GetFullPath(dataFolder);
            Directory.CreateDirectory(folder);
            filePath = Path.Combine(folder, FileName);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"preferences: the data folder {dataFolder} cannot be used ({ex.Message}); settings are kept in memory for this session only");
            return new PreferencesStore(null, log, busyTimeout);
        }

        var store = new PreferencesStore(filePath, log, busyTimeout);
        store.Connect();
        return store;
    }

    /// <summary>A store that keeps its values in memory only (tools, tests, a host without a data folder).</summary>
    public static PreferencesStore InMemory(Log log) => new(null, log, _defaultBusyTimeout);

    /// <summary>The store's own connection, for tests that need to make the disk misbehave.</summary>
    internal SqliteConnection? ConnectionForTests => _connection;

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate)
        {
            return TryGet(key, EntryType.Int, out var entry) ? entry.Int : defaultValue;
        }
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_gate)
        {
            return TryGet(key, EntryType.Float, out var entry) ? entry.Float : defaultValue;
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate)
        {
            return TryGet(key, EntryType.String, out var entry) ? entry.Text! : defaultValue;
        }
    }

    /// <summary>True when the key holds a value of any type.</summary>
    public bool HasKey(string key)
    {
        if (key is null)
        {
            return false;
        }

        lock (_gate)
        {
            return _cache.ContainsKey(key);
        }
    }

    public void SetInt(string key, int value) => Set(key, new Entry(EntryType.Int, value, 0f, null));

    public void SetFloat(string key, float value) => Set(key, new Entry(EntryType.Float, 0, value, null));

    /// <summary>Stores a string; null is stored as the empty string.</summary>
    public void SetString(string key, string value) => Set(key, new Entry(EntryType.String, 0, 0f, value ?? string.Empty));

    public void DeleteKey(string key)
    {
        if (!CheckKey(key))
        {
            return;
        }

        lock (_gate)
        {
            if (!_cache.Remove(key) && !_unsaved.Contains(key))
            {
                return;
            }

            Save(key);
        }
    }

    /// <summary>Forgets every key, in memory and on disk.</summary>
    public void DeleteAll()
    {
        lock (_gate)
        {
            _cache.Clear();
            _unsaved.Clear();
            _clearUnsaved = true;
            Save(null);
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }

            if (_reopenForWrites && (_unsaved.Count > 0 || _clearUnsaved))
            {
                // One last try, whatever the time since the last one.
                _nextReopenTicks = 0;
                Save(null);
            }

            _disposed = true;
            if (_unsaved.Count > 0 || _clearUnsaved)
            {
                _log.Error($"preferences: {_unsaved.Count + (_clearUnsaved ? 1 : 0)} changed setting(s) could not be saved to {FilePath} and are lost at exit");
            }

            CloseConnection();
        }
    }

    private bool TryGet(string key, EntryType type, out Entry entry)
    {
        if (key is null || !_cache.TryGetValue(key, out entry))
        {
            entry = default;
            return false;
        }

        if (entry.Type == type)
        {
            return true;
        }

        if (_mismatchReported.Add(key))
        {
            _log.Error($"preferences: \"{key}\" holds {Describe(entry.Type)} and was read as {Describe(type)}; the default is used");
        }

        return false;
    }

    private void Set(string key, Entry entry)
    {
        if (!CheckKey(key))
        {
            return;
        }

        lock (_gate)
        {
            // Games write the same value every frame in places; that must not cost a disk sync each time.
            if (_cache.TryGetValue(key, out var old) && old.Equals(entry) && !_unsaved.Contains(key))
            {
                return;
            }

            _cache[key] = entry;
            _mismatchReported.Remove(key);
            Save(key);
        }
    }

    private bool CheckKey(string key)
    {
        if (key is not null)
        {
            return true;
        }

        _log.Error("preferences: a setting was written with a null key and ignored");
        return false;
    }

    // Writes one key as the cache now holds it (absent = deleted; null = every key deleted), together
    // with any earlier changes that could not be saved, in one transaction.
    private void Save(string? key)
    {
        if (_connection is null && _reopenForWrites && !_disposed)
        {
            if (key is not null)
            {
                _unsaved.Add(key);
            }

            if (!TryReopen())
            {
                return;
            }
        }

        if (_connection is null)
        {
            if (_disposed && FilePath is not null && _failuresReported.Add(-1))
            {
                _log.Error($"preferences: \"{key ?? "(all keys)"}\" was changed after the store was closed; kept in memory only");
            }

            return;
        }

        if (key is not null && _unsaved.Count == 0 && !_clearUnsaved)
        {
            try
            {
                WriteRow(key);
            }
            catch (SqliteException ex)
            {
                _unsaved.Add(key);
                ReportWriteFailure(key, ex);
            }

            return;
        }

        var recovering = _unsaved.Count > 0 || (_clearUnsaved && key is not null);
        if (key is not null)
        {
            _unsaved.Add(key);
        }

        SqliteTransaction? transaction = null;
        try
        {
            transaction = _connection.BeginTransaction();
            UseTransaction(transaction);
            if (_clearUnsaved)
            {
                _deleteAll!.ExecuteNonQuery();
            }

            foreach (var pending in _unsaved)
            {
                WriteRow(pending);
            }

            transaction.Commit();
            if (recovering)
            {
                _log.Info($"preferences: saving to {FilePath} works again; {_unsaved.Count} waiting change(s) saved");
            }

            _unsaved.Clear();
            _clearUnsaved = false;
        }
        catch (SqliteException ex)
        {
            ReportWriteFailure(key ?? "(all keys)", ex);
        }
        finally
        {
            UseTransaction(null);
            transaction?.Dispose();
        }
    }

    // Opens the file for writing again after it could not be written; true once it can be. The cache stays as it
    // is: it holds what the file held plus this session's changes, which the caller then saves.
    private bool TryReopen()
    {
        var now = Environment.TickCount64;
        if (now < _nextReopenTicks)
        {
            return false;
        }

        _nextReopenTicks = now + 1000;
        try
        {
            if (TryConnect(FilePath!, load: false) is null)
            {
                _reopenForWrites = false;
                return true;
            }
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException)
        {
        }

        CloseConnection();
        return false;
    }

    private void WriteRow(string key)
    {
        if (!_cache.TryGetValue(key, out var entry))
        {
            _delete!.Parameters[0].Value = key;
            _delete.ExecuteNonQuery();
            return;
        }

        _upsert!.Parameters[0].Value = key;
        _upsert.Parameters[1].Value = (int)entry.Type;
        _upsert.Parameters[2].Value = entry.Type switch
        {
            EntryType.Int => entry.Int,
            // NaN cannot be stored as a REAL (SQLite turns it into NULL); NULL reads back as NaN.
            EntryType.Float => float.IsNaN(entry.Float) ? DBNull.Value : (double)entry.Float,
            _ => entry.Text!,
        };
        _upsert.ExecuteNonQuery();
    }

    private void UseTransaction(SqliteTransaction? transaction)
    {
        _upsert!.Transaction = transaction;
        _delete!.Transaction = transaction;
        _deleteAll!.Transaction = transaction;
    }

    private void ReportWriteFailure(string key, SqliteException ex)
    {
        var code = ex.SqliteErrorCode;
        if (!_failuresReported.Add(code))
        {
            return;
        }

        _log.Error($"preferences: \"{key}\" could not be saved to {FilePath} ({DescribeFailure(code)}: {ex.Message}); " +
                   "the value is kept for this session and saving is tried again with the next change; further failures of this kind are not logged");
    }

    private static string DescribeFailure(int code) => code switch
    {
        5 or 6 => "the database stayed locked by another program",
        8 or 3 or 23 => "the database is read-only",
        13 => "the disk is full",
        10 => "a disk input/output error",
        11 or 26 => "the database file is damaged",
        14 => "the database file cannot be opened",
        _ => "SQLite error " + code.ToString(CultureInfo.InvariantCulture),
    };

    private static string Describe(EntryType type) => type switch
    {
        EntryType.Int => "an int",
        EntryType.Float => "a float",
        _ => "a string",
    };

    private void Connect()
    {
        var path = FilePath!;
        for (var attempt = 0; attempt < 2; attempt++)
        {
            string? damage;
            try
            {
                // Look before SQLite writes anything: a read-write open may switch the journal mode or
                // checkpoint and delete a -wal, and a damaged file must be kept exactly as it was found.
                damage = Inspect(path) ?? TryConnect(path);
                if (damage is null)
                {
                    return;
                }
            }
            catch (SqliteException ex) when (IsDamage(ex.SqliteErrorCode))
            {
                damage = ex.Message;
            }
            catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException)
            {
                CloseConnection();
                _cache.Clear();
                var reason = ex is SqliteException sqlite ? DescribeFailure(sqlite.SqliteErrorCode) + ": " + ex.Message : ex.Message;
                // Read-only, cannot make its journal files, disk full: what the file holds can still be read.
                if (ex is SqliteException { SqliteErrorCode: 8 or 10 or 13 or 14 } && TryLoadUnwritable(path))
                {
                    _reopenForWrites = true;
                    _log.Error($"preferences: {path} cannot be written ({reason}); the saved settings are read, and changes are kept " +
                               "for this session and saved as soon as it can be written again");
                    return;
                }

                _cache.Clear();
                _log.Error($"preferences: {path} cannot be used ({reason}); settings are kept in memory for this session only");
                return;
            }

            CloseConnection();
            _cache.Clear();
            if (!MoveAside(path, damage))
            {
                return;
            }
        }

        _log.Error($"preferences: a fresh {path} could not be made usable; settings are kept in memory for this session only");
    }

    private static bool IsDamage(int code) => code is 11 or 26;

    // Returns why an existing file is not a readable preferences database, or null when it is one (or
    // there is no file yet). Opens the file read-only so that nothing in it changes.
    private string? Inspect(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists || info.Length == 0)
        {
            return null;
        }

        Span<byte> header = stackalloc byte[16];
        using (var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
        {
            stream.ReadAtLeast(header, header.Length, throwOnEndOfStream: false);
        }

        if (info.Length < 512 || !header.SequenceEqual("SQLite format 3\0"u8))
        {
            return "it is not an SQLite database";
        }

        using var connection = new SqliteConnection(ConnectionString(path, SqliteOpenMode.ReadOnly));
        connection.Open();
        Execute(connection, BusyTimeoutPragma());
        return CheckDatabase(connection);
    }

    // Returns why an open database is not a readable preferences database, or null when it is one (or is empty).
    private static string? CheckDatabase(SqliteConnection connection)
    {
        var check = QuickCheck(connection);
        if (check is not null)
        {
            return "integrity check failed: " + check;
        }

        var applicationId = Convert.ToInt32(Scalar(connection, "PRAGMA application_id"), CultureInfo.InvariantCulture);
        var objects = Convert.ToInt64(Scalar(connection, "SELECT count(*) FROM sqlite_schema"), CultureInfo.InvariantCulture);
        if (applicationId == 0 && objects == 0)
        {
            return null;
        }

        if (applicationId != ApplicationId)
        {
            return "it is not a preferences database of this game (application id " + applicationId.ToString(CultureInfo.InvariantCulture) + ")";
        }

        var version = Convert.ToInt32(Scalar(connection, "PRAGMA user_version"), CultureInfo.InvariantCulture);
        if (version != SchemaVersion)
        {
            return "it has preferences format " + version.ToString(CultureInfo.InvariantCulture) + ", this game reads format " + SchemaVersion.ToString(CultureInfo.InvariantCulture);
        }

        try
        {
            Execute(connection, "SELECT key, type, value FROM prefs LIMIT 0");
        }
        catch (SqliteException ex) when (ex.SqliteErrorCode == 1)
        {
            return "its prefs table has the wrong shape (" + ex.Message + ")";
        }

        return null;
    }

    // Reads the settings of a file that cannot be written, without writing anything: first as SQLite reads it (its
    // journal included), then, where SQLite cannot read without making its index file beside it, as a file that
    // does not change under it. True when the settings are known: read, or there is no file yet.
    private bool TryLoadUnwritable(string path)
    {
        if (!File.Exists(path) || new FileInfo(path).Length == 0)
        {
            return true;
        }

        foreach (var immutable in (ReadOnlySpan<bool>)[false, true])
        {
            try
            {
                var builder = new SqliteConnectionStringBuilder(ConnectionString(path, SqliteOpenMode.ReadOnly));
                if (immutable)
                {
                    // Each part of the path escaped, so that no character of the folder's name can read as a URI parameter.
                    builder.DataSource = "file:" + string.Join('/', Array.ConvertAll(path.Split('/'), Uri.EscapeDataString)) + "?immutable=1";
                }

                using var connection = new SqliteConnection(builder.ToString());
                connection.Open();
                if (CheckDatabase(connection) is not null)
                {
                    return false;
                }

                if (Convert.ToInt64(Scalar(connection, "SELECT count(*) FROM sqlite_schema WHERE name = 'prefs'"), CultureInfo.InvariantCulture) > 0)
                {
                    Load(connection);
                }

                return true;
            }
            catch (SqliteException)
            {
                _cache.Clear();
            }
        }

        return false;
    }

    // Returns null when the store is connected (and loaded, if asked), or why the file is not a readable store.
    private string? TryConnect(string path, bool load = true)
    {
        _connection = new SqliteConnection(ConnectionString(path, SqliteOpenMode.ReadWriteCreate));
        _connection.Open();
        Execute(_connection, BusyTimeoutPragma());

        var journal = Scalar(_connection, "PRAGMA journal_mode = WAL") as string;
        if (!string.Equals(journal, "wal", StringComparison.OrdinalIgnoreCase))
        {
            _log.Info($"preferences: {path} runs in journal mode {journal} (WAL is not available here)");
        }

        Execute(_connection, "PRAGMA synchronous = FULL");

        // Another game process may be making the same fresh file; the write lock settles who does.
        using (var transaction = _connection.BeginTransaction(deferred: false))
        {
            var applicationId = Convert.ToInt32(Scalar(_connection, "PRAGMA application_id", transaction), CultureInfo.InvariantCulture);
            var objects = Convert.ToInt64(Scalar(_connection, "SELECT count(*) FROM sqlite_schema", transaction), CultureInfo.InvariantCulture);
            if (applicationId == 0 && objects == 0)
            {
                Execute(_connection, "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, value)", transaction);
                Execute(_connection, "PRAGMA application_id = " + ApplicationId.ToString(CultureInfo.InvariantCulture), transaction);
                Execute(_connection, "PRAGMA user_version = " + SchemaVersion.ToString(CultureInfo.InvariantCulture), transaction);
            }
            else if (applicationId != ApplicationId)
            {
                return "it is not a preferences database of this game (application id " + applicationId.ToString(CultureInfo.InvariantCulture) + ")";
            }

            transaction.Commit();
        }

        if (load)
        {
            Load(_connection);
        }

        PrepareCommands();
        return null;
    }

    private string ConnectionString(string path, SqliteOpenMode mode) => new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = mode,
        // Pooling would keep the file open after Dispose, and a damaged file must be closed to move it.
        Pooling = false,
        DefaultTimeout = Math.Max(1, (int)Math.Ceiling(_busyTimeout.TotalSeconds)),
    }.ToString();

    private string BusyTimeoutPragma() => "PRAGMA busy_timeout = " + ((int)_busyTimeout.TotalMilliseconds).ToString(CultureInfo.InvariantCulture);

    private static string? QuickCheck(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA quick_check";
        using var reader = command.ExecuteReader();
        string? first = null;
        while (reader.Read())
        {
            first ??= reader.GetString(0);
        }

        return string.Equals(first, "ok", StringComparison.Ordinal) ? null : first ?? "no answer";
    }

    private void Load(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, type, value FROM prefs";
        using var reader = command.ExecuteReader();
        var skipped = 0;
        var named = new List<string>();
        while (reader.Read())
        {
            var key = reader.GetString(0);
            var type = reader.GetInt64(1);
            var isNull = reader.IsDBNull(2);
            var stored = isNull ? null : reader.GetFieldType(2);

            // Only a value of the row's own kind is taken: SQLite would turn text or bytes into 0 when asked for a
            // number, and a damaged row must read as missing, never as a number nobody wrote.
            if (type == (long)EntryType.Int && stored == typeof(long)
                && reader.GetInt64(2) is >= int.MinValue and <= int.MaxValue)
            {
                _cache[key] = new Entry(EntryType.Int, (int)reader.GetInt64(2), 0f, null);
            }
            else if (type == (long)EntryType.Float && (isNull || stored == typeof(double) || stored == typeof(long)))
            {
                _cache[key] = new Entry(EntryType.Float, 0, isNull ? float.NaN : (float)reader.GetDouble(2), null);
            }
            else if (type == (long)EntryType.String && stored == typeof(string))
            {
                _cache[key] = new Entry(EntryType.String, 0, 0f, reader.GetString(2));
            }
            else
            {
                // Left on disk untouched: a later version of the game may know what it is.
                skipped++;
                if (named.Count < 8)
                {
                    named.Add($"\"{Printable(key)}\" ({DescribeRow(type, stored)})");
                }
            }
        }

        if (skipped > 0)
        {
            // The keys are named so that a player or a developer can tell which setting went back to its default.
            _log.Error($"preferences: {skipped} row(s) of {FilePath} could not be read and are left as they are; " +
                       $"those settings start from their defaults: {string.Join(", ", named)}{(skipped > named.Count ? ", ..." : string.Empty)}");
        }
    }

    // A key from a damaged file may hold anything; in the log it must stay one short line.
    private static string Printable(string key)
    {
        var shown = key.Length > 64 ? key[..64] + "..." : key;
        return string.Create(shown.Length, shown, (span, text) =>
        {
            for (var i = 0; i < span.Length; i++)
            {
                span[i] = char.IsControl(text[i]) ? '?' : text[i];
            }
        });
    }

    private static string DescribeRow(long type, Type? stored)
    {
        var what = stored is null ? "no value"
            : stored == typeof(long) ? "a whole number"
            : stored == typeof(double) ? "a fraction"
            : stored == typeof(string) ? "text"
            : "raw bytes";
        return type switch
        {
            (long)EntryType.Int => what == "a whole number" ? "a number too large for an int" : what + " where an int belongs",
            (long)EntryType.String => what + " where a string belongs",
            (long)EntryType.Float => what + " where a float belongs",
            _ => what + " of unknown kind " + type.ToString(CultureInfo.InvariantCulture),
        };
    }

    private void PrepareCommands()
    {
        _upsert = _connection!.CreateCommand();
        _upsert.CommandText = "INSERT INTO prefs (key, type, value) VALUES ($key, $type, $value) " +
                              "ON CONFLICT (key) DO UPDATE SET type = excluded.type, value = excluded.value";
        _upsert.Parameters.Add("$key", SqliteType.Text);
        _upsert.Parameters.Add("$type", SqliteType.Integer);
        _upsert.Parameters.Add(new SqliteParameter { ParameterName = "$value" });
        _upsert.Prepare();

        _delete = _connection.CreateCommand();
        _delete.CommandText = "DELETE FROM prefs WHERE key = $key";
        _delete.Parameters.Add("$key", SqliteType.Text);
        _delete.Prepare();

        _deleteAll = _connection.CreateCommand();
        _deleteAll.CommandText = "DELETE FROM prefs";
        _deleteAll.Prepare();
    }

    // Keeps the damaged file (and its journal files) under a new name so nothing the player had is lost.
    private bool MoveAside(string path, string reason)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = path + ".damaged-" + stamp;
        for (var n = 1; FileOrSideFileExists(aside); n++)
        {
            aside = path + ".damaged-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        try
        {
            File.Move(path, aside);
            foreach (var suffix in _sideFileSuffixes)
            {
                if (File.Exists(path + suffix))
                {
                    File.Move(path + suffix, aside + suffix);
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Error($"preferences: {path} is not a readable preferences database ({reason}) and could not be moved aside to {aside} ({ex.Message}); " +
                       "it is left untouched and settings are kept in memory for this session only");
            return false;
        }

        _log.Error($"preferences: {path} is not a readable preferences database ({reason}); it was moved aside to {aside} and the game starts on default settings");
        return true;
    }

    private static bool FileOrSideFileExists(string path)
    {
        if (File.Exists(path))
        {
            return true;
        }

        foreach (var suffix in _sideFileSuffixes)
        {
            if (File.Exists(path + suffix))
            {
                return true;
            }
        }

        return false;
    }

    private static void Execute(SqliteConnection connection, string sql, SqliteTransaction? transaction = null)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        command.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection connection, string sql, SqliteTransaction? transaction = null)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        return command.ExecuteScalar();
    }

    private void CloseConnection()
    {
        _upsert?.Dispose();
        _delete?.Dispose();
        _deleteAll?.Dispose();
        _upsert = null;
        _delete = null;
        _deleteAll = null;
        _connection?.Dispose();
        _connection = null;
    }

    private readonly record struct Entry(EntryType Type, int Int, float Float, string? Text);
}
