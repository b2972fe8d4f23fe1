using System.Globalization;
using Engine.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Engine.Storage;

// The typed rows: one per key, its kind in its own column, read into the cache and written from it.
public sealed partial class PreferencesStore
{
    internal enum EntryType
    {
        Int = 1,
        Float = 2,
        String = 3,
    }

    private void Load(SqliteConnection connection, Dictionary<string, Entry> into)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, type, value FROM prefs";
        using var reader = command.ExecuteReader();
        var unreadable = new UnreadableRows();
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
                into[key] = new Entry(EntryType.Int, (int)reader.GetInt64(2), 0f, null);
            }
            else if (type == (long)EntryType.Float && (isNull || stored == typeof(double) || stored == typeof(long)))
            {
                into[key] = new Entry(EntryType.Float, 0, isNull ? float.NaN : (float)reader.GetDouble(2), null);
            }
            else if (type == (long)EntryType.String && stored == typeof(string))
            {
                into[key] = new Entry(EntryType.String, 0, 0f, reader.GetString(2));
            }
            else
            {
                // Left on disk untouched: a later version of the game may know what it is.
                unreadable.Add(key, type, stored);
            }
        }

        unreadable.Report(_log, FilePath);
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


    private static string Describe(EntryType type) => type switch
    {
        EntryType.Int => "an int",
        EntryType.Float => "a float",
        _ => "a string",
    };
    private readonly record struct Entry(EntryType Type, int Int, float Float, string? Text);
}
