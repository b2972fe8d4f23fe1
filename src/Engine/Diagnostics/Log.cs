using System.Globalization;
using System.Text;

namespace Engine.Diagnostics;

/// <summary>
/// The console log: information, warning and error lines to an optional echo (standard error under
/// <c>--verbose</c>) and to a bounded log file. Any thread may write. Tests turn on <see cref="Capture"/> to read
/// back what was written.
/// </summary>
/// <remarks>
/// The file is what a bug report is made from, so it keeps going through trouble: a write that fails (a full disk)
/// keeps the lines that could not be written, up to <see cref="MaxPendingLines"/>, and every later line tries the
/// file again, so the log carries on once there is space. An exception logged over and over (a hook failing every
/// frame) is written in full once and then counted, so that it does not push everything else out of the file.
/// </remarks>
public sealed class Log : IDisposable
{
    /// <summary>Lines kept while the file cannot be written; older ones are dropped and counted.</summary>
    public const int MaxPendingLines = 512;

    private readonly Lock _gate = new();
    private readonly List<LogLine> _captured = [];
    private readonly TextWriter? _console;
    private readonly long _maxFileBytes;
    private readonly Queue<string> _pending = new();
    private readonly Dictionary<string, int> _exceptionCounts = new(StringComparer.Ordinal);
    private string? _filePath;
    private FileStream? _file;
    private bool _fileBroken;
    private bool _held;
    private int _dropped;
    private bool _noticeGiven;
    private bool _disposed;
    private DateTime _heldSince;
    private bool _brokenTold;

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

    /// <summary>
    /// Where the player is told, in one short line, of what the log file holds for them: the first exception
    /// reported, and a log file that cannot be written. Null tells nobody (tests, tools).
    /// </summary>
    public TextWriter? Notices { get; set; }

    /// <summary>What a notice starts with: the game's name (<see cref="Hosting.GameIdentity.Name"/>).</summary>
    public string NoticePrefix { get; set; } = Hosting.GameIdentity.Default.Name;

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

    /// <summary>
    /// Keeps the file's lines back until <see cref="WriteHeader"/>: the window host learns its GL renderer and screen
    /// only once the window is open, while the world, made meanwhile, already writes.
    /// </summary>
    public void HoldFileUntilHeader()
    {
        lock (_gate)
        {
            _held = true;
            _heldSince = DateTime.Now;
        }
    }

    /// <summary>Writes the run's first line (build, system, renderer, sizes) ahead of every line held back.</summary>
    public void WriteHeader(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        lock (_gate)
        {
            var held = _pending.ToArray();
            _pending.Clear();
            var stamp = _held ? _heldSince : DateTime.Now;
            _held = false;
            Emit(LogLevel.Info, text, stamp);
            foreach (var line in held)
            {
                Enqueue(line);
            }

            Flush();
        }
    }

    /// <summary>Also writes every line to a file; the file is rolled over once it reaches the size bound.</summary>
    public void OpenFile(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
            _fileBroken = false;
            _disposed = false;
            _filePath = path;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                _file = OpenStream(path, FileMode.Append);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Broken($"log file {path} cannot be opened: {ex.Message}");
            }
        }
    }

    public void Info(string text) => Write(LogLevel.Info, text);

    public void Warning(string text) => Write(LogLevel.Warning, text);

    public void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>
    /// Logs an exception with its whole report (type, message, inner exceptions, stack traces). The same failure
    /// again (same text, same exception type) is counted: written at its 10th, 100th, 1000th … time only.
    /// </summary>
    public void Error(string text, Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        var key = text + "\n" + exception.GetType().FullName;
        int count;
        lock (_gate)
        {
            _exceptionCounts.TryGetValue(key, out count);
            _exceptionCounts[key] = ++count;
        }

        if (count == 1)
        {
            Write(LogLevel.Error, text + ": " + exception);
            Notice($"{text}: {exception.GetType().Name}: {exception.Message}");
        }
        else if (IsPowerOfTen(count))
        {
            Write(LogLevel.Error, $"{text}: {exception.GetType().Name}: {exception.Message} (again, {count} times now; the first is logged with its stack trace)");
        }
    }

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
            Emit(level, text);
            Flush();
        }
    }

    /// <summary>The prefix a line of the level carries in the file and on the terminal.</summary>
    public static string PrefixOf(LogLevel level) => level switch
    {
        LogLevel.Error => "[error] ",
        LogLevel.Warning => "[warning] ",
        _ => "[info] ",
    };

    private void Emit(LogLevel level, string text, DateTime? at = null)
    {
        if (Capture)
        {
            _captured.Add(new LogLine(level, text));
        }

        var prefix = PrefixOf(level);
        _console?.WriteLine(prefix + text);
        if (_filePath is not null)
        {
            // The header, written last of the held lines, carries the time the run began, so the stamps run in order.
            var stamp = (at ?? DateTime.Now).ToString("yyyy-MM-dd HH:mm:ss.fff ", CultureInfo.InvariantCulture);
            Enqueue(stamp + prefix + text + "\n");
        }
    }

    private void Enqueue(string line)
    {
        _pending.Enqueue(line);
        while (_pending.Count > MaxPendingLines)
        {
            _pending.Dequeue();
            _dropped++;
        }
    }

    // Writes what is pending, oldest first; a failure leaves the rest pending for the next line to try again.
    private void Flush()
    {
        if (_held || _disposed || _filePath is null || _pending.Count == 0)
        {
            return;
        }

        try
        {
            if (_file is null)
            {
                _file = OpenStream(_filePath, FileMode.Append);
            }

            while (_pending.Count > 0)
            {
                WriteLine(_pending.Peek());
                _pending.Dequeue();
            }

            if (_fileBroken)
            {
                // Only once all that waited is in: a line that squeezed into the last block of a full disk is no recovery.
                WriteLine(DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff ", CultureInfo.InvariantCulture) + "[info] log file can be written again" +
                          (_dropped > 0 ? $"; {_dropped} lines from meanwhile are lost" : "; the lines above were kept meanwhile") + "\n");
                _fileBroken = false;
                _dropped = 0;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A full disk must not take the game down with it: say it once, keep the lines, try again later.
            CloseQuietly();
            if (!_fileBroken)
            {
                Broken($"log file {_filePath} cannot be written: {ex.Message}; its lines are kept until it can");
            }
        }
    }

    private void WriteLine(string line)
    {
        var bytes = Encoding.UTF8.GetBytes(line);
        if (_file!.Length + bytes.Length > _maxFileBytes && _file.Length > 0)
        {
            RollOver();
        }

        var start = _file!.Length;
        try
        {
            _file.Write(bytes);
        }
        catch (IOException)
        {
            // Cut back what part of the line got in, so that the retry does not leave half a line behind it.
            try
            {
                _file.SetLength(start);
            }
            catch (IOException)
            {
            }

            throw;
        }
    }

    private void Broken(string message)
    {
        _fileBroken = true;
        if (_brokenTold)
        {
            return;
        }

        // Told once a run: a disk that stays nearly full would otherwise repeat it at every line that fits.
        _brokenTold = true;
        if (_console is not null)
        {
            _console.WriteLine("[error] " + message);
        }
        else
        {
            Notices?.WriteLine(NoticePrefix + ": " + message);
        }
    }

    private void Notice(string what)
    {
        TextWriter? to;
        string? path;
        lock (_gate)
        {
            if (_noticeGiven || Notices is null)
            {
                return;
            }

            _noticeGiven = true;
            to = Notices;
            path = _filePath;
        }

        to.WriteLine(NoticePrefix + ": something went wrong: " + what + (path is null ? "" : $" (the report is in {path})"));
    }

    private static bool IsPowerOfTen(int n)
    {
        while (n >= 10 && n % 10 == 0)
        {
            n /= 10;
        }

        return n == 1;
    }

    // Unbuffered, so that a failed write leaves nothing behind in a buffer to be written twice; positioned at the
    // end by hand rather than opened for append, which would refuse to cut a half-written line back.
    private static FileStream OpenStream(string path, FileMode mode)
    {
        var stream = new FileStream(path, mode == FileMode.Append ? FileMode.OpenOrCreate : mode, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
        stream.Seek(0, SeekOrigin.End);
        return stream;
    }

    private void CloseQuietly()
    {
        try
        {
            _file?.Dispose();
        }
        catch (IOException)
        {
        }

        _file = null;
    }

    private void RollOver()
    {
        _file!.Dispose();
        _file = null;
        var old = _filePath + ".1";
        File.Move(_filePath!, old, overwrite: true);
        _file = OpenStream(_filePath!, FileMode.Create);
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _held = false;
            Flush();
            _disposed = true;
            _pending.Clear();
            CloseQuietly();
        }
    }
}
