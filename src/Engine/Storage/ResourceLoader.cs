using System.Text;
using Engine.Diagnostics;

namespace Engine.Storage;

/// <summary>
/// Reads the game's resources (level files, texts, sounds, fonts, pictures) by resource path from a stack of
/// folders, each lying over the ones below it file by file.
/// </summary>
/// <remarks>
/// A resource path names a file below a root without its extension, with '/' between folders: "Level1" is
/// root/Level1.json (or .txt), "UI/ShopGrid" is root/UI/ShopGrid.json. The roots are asked in order and the first
/// that holds the file wins, so a level author's folder or the data folder's Game/Resources replaces one shipped
/// file by saving one of the same name, and needs no copy of the rest. Which kinds of file a path may be (.json
/// before .txt) is settled inside one root before the next is asked: a Level1.txt over a shipped Level1.json wins.
/// A path never reaches outside its root: absolute paths and ".." that would leave the root are refused. Nothing
/// here throws; a missing or unreadable resource gives null and a log line. A file taken from any root but the
/// last (the shipped one) is logged once with its root's name, so the log tells which file came from where.
/// </remarks>
public sealed class ResourceLoader
{
    private static readonly string[] _textExtensions = [".json", ".txt"];
    private static readonly string[] _byteExtensions = [".bytes", ".bin", ".json", ".txt"];
    private static readonly string[] _pictureExtensions = [".png", ".jpg", ".jpeg"];

    private readonly Log _log;
    private readonly ResourceRoot[] _roots;
    private readonly string[] _rootsWithSeparator;
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private readonly Lock _reportedLock = new();

    /// <summary>Resources from one folder.</summary>
    public ResourceLoader(string root, Log log)
        : this([new ResourceRoot(root, "resources")], log)
    {
    }

    /// <summary>Resources from several folders, the first lying over the others; the last is the base (the shipped one).</summary>
    public ResourceLoader(IReadOnlyList<ResourceRoot> roots, Log log)
    {
        ArgumentNullException.ThrowIfNull(roots);
        if (roots.Count == 0)
        {
            throw new ArgumentException("at least one resources folder is needed", nameof(roots));
        }

        _log = log;
        _roots = new ResourceRoot[roots.Count];
        _rootsWithSeparator = new string[roots.Count];
        for (var i = 0; i < roots.Count; i++)
        {
            var full = Path.GetFullPath(roots[i].Folder);
            _roots[i] = new ResourceRoot(full, roots[i].Label);
            _rootsWithSeparator[i] = Path.EndsInDirectorySeparator(full) ? full : full + Path.DirectorySeparatorChar;
        }

        Root = _roots[^1].Folder;
    }

    /// <summary>The base folder, below every other one: the shipped resources.</summary>
    public string Root { get; }

    /// <summary>Every folder resources are read from, the one that wins first.</summary>
    public IReadOnlyList<ResourceRoot> Roots => _roots;

    /// <summary>The roots in words, the winning one first: "A (the data folder), then B (shipped)".</summary>
    public string Describe() => string.Join(", then ", _roots.Select(r => $"{r.Folder} ({r.Label})"));

    /// <summary>The text of root/path.json or root/path.txt (the first that exists), or null.</summary>
    public string? LoadText(string path)
    {
        var file = Find(path, _textExtensions, "text");
        if (file is null)
        {
            return null;
        }

        try
        {
            return File.ReadAllText(file, Encoding.UTF8);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Error($"resources: \"{path}\" ({file}) cannot be read: {ex.Message}");
            return null;
        }
    }

    /// <summary>The bytes of root/path.bytes, .bin, .json or .txt (the first that exists), or null.</summary>
    public byte[]? LoadBytes(string path)
    {
        var file = Find(path, _byteExtensions, "data");
        if (file is null)
        {
            return null;
        }

        try
        {
            return File.ReadAllBytes(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Error($"resources: \"{path}\" ({file}) cannot be read: {ex.Message}");
            return null;
        }
    }

    /// <summary>The file path of root/path.png, .jpg or .jpeg, for the renderer to load; null when there is none.</summary>
    public string? LoadPicturePath(string path) => Find(path, _pictureExtensions, "picture");

    /// <summary>True when a text, data or picture resource exists at the path. Logs only a refused path.</summary>
    public bool Exists(string path)
    {
        var data = LocateCore(path, _byteExtensions, out var refusal);
        if (refusal is not null)
        {
            _log.Error(refusal);
            return false;
        }

        return data is not null || LocateCore(path, _pictureExtensions, out _) is not null;
    }

    /// <summary>
    /// Writes a text file (UTF-8) through a temporary file and a rename, so a crash leaves either the old
    /// file or the new one, never half of one. Returns false, with a log line, when it cannot be written.
    /// </summary>
    public bool WriteText(string fullPath, string text) => WriteBytes(fullPath, new UTF8Encoding(false).GetBytes(text ?? string.Empty));

    /// <summary>Writes a file through a temporary file and a rename; false, with a log line, on failure.</summary>
    public bool WriteBytes(string fullPath, byte[] bytes)
    {
        string? temp = null;
        try
        {
            var target = Path.GetFullPath(fullPath);
            var folder = Path.GetDirectoryName(target)!;
            Directory.CreateDirectory(folder);
            temp = Path.Combine(folder, "." + Path.GetFileName(target) + "." + Guid.NewGuid().ToString("N") + ".tmp");
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes ?? []);
                // On disk before the rename; otherwise a power cut could leave an empty file under the real name.
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, target, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _log.Error($"resources: {fullPath} cannot be written: {ex.Message}");
            if (temp is not null)
            {
                TryDelete(temp);
            }

            return false;
        }
    }

    /// <summary>
    /// The file of a resource named with its extension ("Fonts/DejaVuSans.ttf"), from the first root that has it;
    /// when none has it (or the name is refused, logged), the base root's path, so a caller that checks the
    /// file reports it missing where it should have been shipped.
    /// </summary>
    public string PathOf(string fileName)
    {
        ArgumentNullException.ThrowIfNull(fileName);
        var extension = Path.GetExtension(fileName);
        var stem = extension.Length == 0 ? fileName : fileName[..^extension.Length];
        var found = stem.Length == 0 ? null : Locate(stem, [extension]);
        return found?.File ?? Path.Combine(Root, fileName);
    }

    /// <summary>
    /// The file of a resource path with one of <paramref name="extensions"/> (tried in order inside each root),
    /// from the first root that has one; null, with an error line naming <paramref name="kind"/>, when the path
    /// is refused or no root has it.
    /// </summary>
    public string? FindFile(string path, IReadOnlyList<string> extensions, string kind)
    {
        ArgumentNullException.ThrowIfNull(extensions);
        var found = LocateCore(path, extensions, out var refusal);
        if (refusal is not null)
        {
            _log.Error(refusal);
            return null;
        }

        if (found is null)
        {
            _log.Error($"resources: {kind} resource \"{path}\" not found (looked for it in {Describe()} with {string.Join(", ", extensions)})");
            return null;
        }

        if (found.Overrides)
        {
            Report(path, found);
        }

        return found.File;
    }

    /// <summary>
    /// Where a resource path is found, and in which root, without logging a miss; null when the path is refused
    /// (logged) or no root has it.
    /// </summary>
    public ResourceOrigin? Locate(string path, IReadOnlyList<string> extensions)
    {
        ArgumentNullException.ThrowIfNull(extensions);
        var found = LocateCore(path, extensions, out var refusal);
        if (refusal is not null)
        {
            _log.Error(refusal);
            return null;
        }

        if (found is { Overrides: true })
        {
            Report(path, found);
        }

        return found;
    }

    private string? Find(string path, string[] extensions, string kind) => FindFile(path, extensions, kind);

    // The first root's file of the path, or null; refusal says why the path is no resource path at all.
    private ResourceOrigin? LocateCore(string path, IReadOnlyList<string> extensions, out string? refusal)
    {
        refusal = null;
        if (!IsResourcePath(path))
        {
            refusal = $"resources: \"{path}\" is not a resource path (a relative path below {Root} is expected)";
            return null;
        }

        for (var i = 0; i < _roots.Length; i++)
        {
            var stem = Resolve(path, i, out refusal);
            if (stem is null)
            {
                return null;
            }

            foreach (var extension in extensions)
            {
                var file = stem + extension;
                if (File.Exists(file))
                {
                    return new ResourceOrigin(file, _roots[i], i < _roots.Length - 1);
                }
            }
        }

        return null;
    }

    // Once per file: which root a resource came from when it is not the shipped one.
    private void Report(string path, ResourceOrigin origin)
    {
        lock (_reportedLock)
        {
            if (!_reported.Add(origin.File))
            {
                return;
            }
        }

        _log.Info($"resources: \"{path}\" is read from {origin.File} ({origin.Root.Label}), over the shipped resources");
    }

    // A resource path is relative, names a file, and holds no NUL; whether it stays inside a root is Resolve's.
    private static bool IsResourcePath(string path) =>
        !(string.IsNullOrWhiteSpace(path) || path.Contains('\0', StringComparison.Ordinal)
          || Path.IsPathRooted(path) || path[0] is '/' or '\\' || path[^1] is '/' or '\\');

    // The full path (without extension) of a resource path below root i, or null with the refusal when it would leave it.
    private string? Resolve(string path, int i, out string? refusal)
    {
        refusal = null;
        var root = _roots[i].Folder;
        string full;
        try
        {
            full = Path.GetFullPath(Path.Combine(root, path));
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            refusal = $"resources: \"{path}\" is not a resource path: {ex.Message}";
            return null;
        }

        if (!full.StartsWith(_rootsWithSeparator[i], StringComparison.Ordinal))
        {
            refusal = $"resources: \"{path}\" leads outside the resources folder {root} and is refused";
            return null;
        }

        return full;
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Only a stray temporary file is left behind; the target was not touched.
        }
    }
}

/// <summary>One folder of resources and what to call it in the log: "shipped", "the data folder", "--resources".</summary>
public sealed record ResourceRoot(string Folder, string Label);

/// <summary>Where a resource was found: the file, its root, and whether that root lies over the shipped one.</summary>
public sealed record ResourceOrigin(string File, ResourceRoot Root, bool Overrides);
