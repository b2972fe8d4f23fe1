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
public sealed partial class PreferencesStore : IDisposable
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
    private readonly TimeProvider _time;
    private SqliteConnection? _connection;
    private SqliteCommand? _upsert;
    private SqliteCommand? _delete;
    private SqliteCommand? _deleteAll;
    private bool _clearUnsaved;
    private bool _disposed;

    // False only for a store made to live in memory; one that was to keep a file and cannot is said to the player.
    private bool _meantToPersist = true;

    // True while the file cannot be written: changes wait in the cache and the store tries to open the file again, at
    // most once a second. With _unread also true, what the file holds is not known yet (it could not be read): the
    // cache holds only this session's values, and the waiting changes are merged with the file's once it is read.
    private bool _reopenForWrites;
    private bool _unread;
    private bool _retrying;
    private long _lastReopenStamp;
    private bool _reopenTried;

    private PreferencesStore(string? filePath, Log log, TimeSpan busyTimeout, TimeProvider time)
    {
        FilePath = filePath;
        _log = log;
        _busyTimeout = busyTimeout;
        _time = time;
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
    public static PreferencesStore Open(string dataFolder, Log log) => Open(dataFolder, log, TimeProvider.System);

    /// <summary>
    /// As <see cref="Open(string, Log)"/>, with the clock that paces the tries to save again after the file could
    /// not be written (at most one a second).
    /// </summary>
    public static PreferencesStore Open(string dataFolder, Log log, TimeProvider time) => Open(dataFolder, log, _defaultBusyTimeout, time);

    internal static PreferencesStore Open(string dataFolder, Log log, TimeSpan busyTimeout, TimeProvider? time = null)
    {
        time ??= TimeProvider.System;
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
            return new PreferencesStore(null, log, busyTimeout, time) { _meantToPersist = true };
        }

        var store = new PreferencesStore(filePath, log, busyTimeout, time);
        switch (store.Connect(store._cache, atLaunch: true))
        {
            case Opened.Unwritable:
                store._reopenForWrites = true;
                break;
            case Opened.Unread:
                store._reopenForWrites = true;
                store._unread = true;
                break;
        }

        return store;
    }

    /// <summary>A store that keeps its values in memory only (tools, tests, a host without a data folder).</summary>
    public static PreferencesStore InMemory(Log log) => new(null, log, _defaultBusyTimeout, TimeProvider.System) { _meantToPersist = false };

    /// <summary>
    /// True while changes cannot be saved: the file could not be read or written (changes wait in memory and are
    /// saved once it can be), or the data folder cannot be used at all. False for a store meant to live in memory.
    /// </summary>
    public bool CannotSave
    {
        get
        {
            lock (_gate)
            {
                return _meantToPersist && !_disposed && (_connection is null || _unsaved.Count > 0 || _clearUnsaved);
            }
        }
    }

    /// <summary>True while what the file holds is not known: it could not be read at the launch, nor since.</summary>
    public bool IsUnread
    {
        get
        {
            lock (_gate)
            {
                return _unread;
            }
        }
    }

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
            if (!_cache.ContainsKey(key) && !_unsaved.Contains(key))
            {
                return;
            }

            RememberBaseline(key);
            _cache.Remove(key);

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
                _reopenTried = false;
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

            RememberBaseline(key);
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
}
