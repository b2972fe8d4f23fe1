using System.Globalization;
using System.Text;

namespace Engine.Diagnostics;

/// <summary>
/// The console log: information and error lines to standard error and to a bounded log file.
/// Any thread may write. Tests turn on <see cref="Capture"/> to read back what was written.
/// </summary>
public sealed class Log : IDisposable
{
    private readonly Lock _gate = new();
    private readonly List<LogLine> _captured = [];
    private readonly TextWriter? _console;
    private readonly long _maxFileBytes;
    private string? _filePath;
    private FileStream? _file;
    private bool _fileBroken;

    /// <summary>Creates a log.</summary>
    /// <param name="console">Where lines are echoed (standard error by default); null for silence.</param>
    /// <param name="maxFileBytes">Size at which the log file is rolled over to "name.1".</param>
    public Log(TextWriter? console = null, long maxFileBytes = 1 << 20)
    {
        _console = console;
        _maxFileBytes = maxFileBytes;
    }

    /// <summary>A log that writes only to standard error.</summary>
    public static Log ToStandardError() => new(Console.Error);

    /// <summary>A silent log that keeps every line, for tests.</summary>
    public static Log Captured() => new(null) { Capture = true };

    /// <summary>When true every line is also kept in memory and can be read with <see cref="Lines"/>.</summary>
    public bool Capture { get; set; }

    /// <summary>A copy of the lines kept while <see cref="Capture"/> was on.</summary>
    public IReadOnlyList<LogLine> Lines
    {
        get
        {
            lock (_gate)
            {
                return [.. _captured];
            }
        }
    }

    /// <summary>The log file in use, if any.</summary>
    public string? FilePath => _filePath;

    /// <summary>Also writes every line to a file; the file is rolled over once it reaches the size bound.</summary>
    public void OpenFile(string path)
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
            _fileBroken = false;
            _filePath = path;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                _file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                _fileBroken = true;
                _console?.WriteLine($"[error] log file {path} cannot be opened: {ex.Message}");
            }
        }
    }

    public void Info(string text) => Write(LogLevel.Info, text);

    public void Error(string text) => Write(LogLevel.Error, text);

    public void Error(string text, Exception exception) =>
        Write(LogLevel.Error, text + ": " + exception.GetType().Name + ": " + exception.Message + Environment.NewLine + exception.StackTrace);

    /// <summary>Forgets the captured lines.</summary>
    public void ClearCaptured()
    {
        lock (_gate)
        {
            _captured.Clear();
        }
    }

    /// <summary>True when a captured line contains the text.</summary>
    public bool Contains(string text, LogLevel? level = null)
    {
        lock (_gate)
        {
            foreach (var line in _captured)
            {
                if ((level is null || line.Level == level) && line.Text.Contains(text, StringComparison.Ordinal))
                {
                    return true;
                }
            }
        }

        return false;
    }

    public void Write(LogLevel level, string text)
    {
        lock (_gate)
        {
            if (Capture)
            {
                _captured.Add(new LogLine(level, text));
            }

            var prefix = level == LogLevel.Error ? "[error] " : "[info] ";
            _console?.WriteLine(prefix + text);
            if (_file is not null && !_fileBroken)
            {
                WriteToFile(prefix, text);
            }
        }
    }

    private void WriteToFile(string prefix, string text)
    {
        try
        {
            var stamp = DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff ", CultureInfo.InvariantCulture);
            var bytes = Encoding.UTF8.GetBytes(stamp + prefix + text + "\n");
            if (_file!.Length + bytes.Length > _maxFileBytes)
            {
                RollOver();
            }

            _file!.Write(bytes);
            _file.Flush();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A full disk must not take the game down with it; say it once and stop writing the file.
            _fileBroken = true;
            _console?.WriteLine("[error] log file " + _filePath + " cannot be written: " + ex.Message);
        }
    }

    private void RollOver()
    {
        _file!.Dispose();
        var old = _filePath + ".1";
        File.Move(_filePath!, old, overwrite: true);
        _file = new FileStream(_filePath!, FileMode.Create, FileAccess.Write, FileShare.ReadWrite);
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }
}
