using System.Globalization;
using Engine.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Engine.Storage;

// The writer: each change committed at once, or kept waiting with the others and saved together once the file
// can be written again, a failure logged once for each kind.
public sealed partial class PreferencesStore
{
    // Opening the file costs a few system calls and a journal check: not for every change while the disk is away.
    private static readonly TimeSpan _reopenInterval = TimeSpan.FromSeconds(1);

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
            _baseline.Clear();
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

    // Opens the file again after it could not be read or written; true once it can be written. Whatever it could be
    // read, what it holds is merged with this session's waiting changes first, so a save is never written over unread.
    private bool TryReopen()
    {
        if (_reopenTried && _time.GetElapsedTime(_lastReopenStamp) < _reopenInterval)
        {
            return false;
        }

        _reopenTried = true;
        _lastReopenStamp = _time.GetTimestamp();
        var stored = new Dictionary<string, Entry>(StringComparer.Ordinal);
        Opened opened;
        _retrying = true;
        try
        {
            opened = Connect(stored, atLaunch: false);
        }
        finally
        {
            _retrying = false;
        }

        if (_connection is not null)
        {
            Execute(_connection, BusyTimeoutPragma());
        }

        if (opened == Opened.Unread)
        {
            return false;
        }

        if (opened == Opened.MemoryOnly)
        {
            // Damaged and could not be moved aside: left alone for the rest of the session.
            _reopenForWrites = false;
            _unread = false;
            return false;
        }

        MergeWith(stored);
        if (_unread)
        {
            _unread = false;
            _log.Info($"preferences: {FilePath} can be read again; this session's {_unsaved.Count} change(s) are merged with the saved settings");
        }

        if (opened == Opened.Unwritable)
        {
            return false;
        }

        _reopenForWrites = false;
        return true;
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
}
