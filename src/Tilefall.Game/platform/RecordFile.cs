using System.Text;

namespace Tilefall.platform;

/// <summary>
/// A small text file in the data folder that a desktop stand-in writes one line at a time (analytics events,
/// service calls). It is bounded: once a line would take it past the limit, it is moved to "name.1" (the
/// one before is dropped) and a new file begins.
/// </summary>
public sealed class RecordFile
{
    public const long DefaultMaxBytes = 64 * 1024;

    private readonly Lock _gate = new();
    private bool _failed;

    public RecordFile(string fileName, long maxBytes = DefaultMaxBytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        if (Path.GetFileName(fileName) != fileName)
        {
            throw new ArgumentException("a record file lies directly in the data folder", nameof(fileName));
        }

        FileName = fileName;
        MaxBytes = maxBytes;
    }

    public string FileName { get; }

    public long MaxBytes { get; }

    /// <summary>Where the file lies for the running world, or null when no world is bound.</summary>
    public string? CurrentPath => GamePlatform.IsBound ? Path.Combine(GamePlatform.World.App.DataFolder, FileName) : null;

    /// <summary>Adds a line. Line breaks inside it become spaces, so one record stays one line.</summary>
    public void Append(string line)
    {
        ArgumentNullException.ThrowIfNull(line);
        var path = CurrentPath;
        if (path is null)
        {
            return;
        }

        var bytes = Encoding.UTF8.GetBytes(line.Replace('\r', ' ').Replace('\n', ' ') + "\n");
        lock (_gate)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                var info = new FileInfo(path);
                if (info.Exists && info.Length + bytes.Length > MaxBytes)
                {
                    File.Move(path, path + ".1", overwrite: true);
                }

                using var file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
                file.Write(bytes);
                _failed = false;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // A full disk or a read-only folder must not stop the game; say so once.
                if (!_failed)
                {
                    _failed = true;
                    GamePlatform.World.Log.Error($"{FileName} cannot be written in {Path.GetDirectoryName(path)}: {ex.Message}");
                }
            }
        }
    }

    /// <summary>The lines of the current file (not of "name.1"); empty when there is none.</summary>
    public IReadOnlyList<string> ReadLines()
    {
        var path = CurrentPath;
        lock (_gate)
        {
            return path is not null && File.Exists(path) ? File.ReadAllLines(path) : [];
        }
    }
}
