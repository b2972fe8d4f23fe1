using System.Globalization;
using Engine.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Engine.Storage;

// Opening the file: looking at it before SQLite may change it, moving a damaged one aside, reading one that
// cannot be written.
public sealed partial class PreferencesStore
{
    // What opening the file came to.
    private enum Opened
    {
        // Read, and writes go to it.
        Connected,

        // Read (or there is none yet), but it cannot be written: changes wait until it can.
        Unwritable,

        // Not read, and nothing known of what it holds: changes wait until it can be read, then are merged with it.
        Unread,

        // Left alone for good (damaged and cannot be moved aside): this session lives in memory.
        MemoryOnly,
    }

    // Opens the file and reads its rows into `into`. At the launch it says in the log what it found; a later try
    // (the file could not be read or written before) says nothing about failing again.
    private Opened Connect(Dictionary<string, Entry> into, bool atLaunch)
    {
        var path = FilePath!;
        for (var attempt = 0; attempt < 2; attempt++)
        {
            string? damage;
            try
            {
                // Look before SQLite writes anything: a read-write open may switch the journal mode or
                // checkpoint and delete a -wal, and a damaged file must be kept exactly as it was found.
                damage = Inspect(path) ?? TryConnect(path, into);
                if (damage is null)
                {
                    return Opened.Connected;
                }
            }
            catch (SqliteException ex) when (IsDamage(ex.SqliteErrorCode))
            {
                damage = ex.Message;
            }
            catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException)
            {
                CloseConnection();
                into.Clear();
                var reason = ex is SqliteException sqlite ? DescribeFailure(sqlite.SqliteErrorCode) + ": " + ex.Message : ex.Message;
                // Read-only, cannot make its journal files, disk full: what the file holds can still be read.
                if (ex is SqliteException { SqliteErrorCode: 8 or 10 or 13 or 14 } && TryLoadUnwritable(path, into))
                {
                    if (atLaunch)
                    {
                        _log.Error($"preferences: {path} cannot be written ({reason}); the saved settings are read, and changes are kept " +
                                   "for this session and saved as soon as it can be written again");
                    }

                    return Opened.Unwritable;
                }

                // The folder or the file cannot be read, another program holds it locked: what it holds is not known,
                // so nothing may be written over it until it has been read.
                into.Clear();
                if (atLaunch)
                {
                    _log.Error($"preferences: {path} cannot be read ({reason}); the game plays on in memory, and this session's changes " +
                               "are saved once the saved settings could be read and merged with them");
                }

                return Opened.Unread;
            }

            CloseConnection();
            into.Clear();
            if (!MoveAside(path, damage))
            {
                return Opened.MemoryOnly;
            }
        }

        _log.Error($"preferences: a fresh {path} could not be made usable; settings are kept in memory for this session only");
        return Opened.MemoryOnly;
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
    private bool TryLoadUnwritable(string path, Dictionary<string, Entry> into)
    {
        switch (IsThere(path))
        {
            case false:
                return true;
            case null:
                return false;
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
                    Load(connection, into);
                }

                return true;
            }
            catch (SqliteException)
            {
                into.Clear();
            }
        }

        return false;
    }

    // True when the file is there with something in it, false when it is surely not (or empty), null when that cannot
    // be told: a folder that may not be entered or listed makes a file that is there look missing, and taking that
    // for "no save yet" would write a fresh one over the save.
    private static bool? IsThere(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return stream.Length > 0;
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            return false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    // Returns null when the store is connected and the file's rows are read into `into`, or why the file is not a
    // readable store.
    private string? TryConnect(string path, Dictionary<string, Entry> into)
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

        Load(_connection, into);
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

    private string BusyTimeoutPragma() => "PRAGMA busy_timeout = " + ((int)BusyTimeout.TotalMilliseconds).ToString(CultureInfo.InvariantCulture);

    // A try to open the file again runs on the game's thread in the middle of play: it must not stall a frame for the
    // whole wait that a write gets.
    private TimeSpan BusyTimeout => _retrying ? TimeSpan.FromMilliseconds(50) : _busyTimeout;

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
}
