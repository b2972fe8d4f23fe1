using System.Text;
using Engine.Diagnostics;

namespace Engine.Storage;

/// <summary>
/// Reads the game's resources (level files, texts, pictures) by resource path from one root folder.
/// </summary>
/// <remarks>
/// A resource path names a file below <see cref="Root"/> without its extension, with '/' between folders:
/// "Level1" is root/Level1.json (or .txt), "UI/ShopGrid" is root/UI/ShopGrid.json. The root may be a level
/// author's own folder, but a path never reaches outside it: absolute paths and ".." that would leave the
/// root are refused. Nothing here throws; a missing or unreadable resource gives null and a log line.
/// </remarks>
public sealed class ResourceLoader
{
    private static readonly string[] _textExtensions = [".json", ".txt"];
    private static readonly string[] _byteExtensions = [".bytes", ".bin", ".json", ".txt"];
    private static readonly string[] _pictureExtensions = [".png", ".jpg", ".jpeg"];

    private readonly Log _log;
    private readonly string _rootWithSeparator;

    public ResourceLoader(string root, Log log)
    {
        _log = log;
        Root = Path.GetFullPath(root);
        _rootWithSeparator = Path.EndsInDirectorySeparator(Root) ? Root : Root + Path.DirectorySeparatorChar;
    }

    /// <summary>The folder every resource path is read from.</summary>
    public string Root { get; }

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
        var stem = Resolve(path);
        if (stem is null)
        {
            return false;
        }

        return FirstExisting(stem, _byteExtensions) is not null || FirstExisting(stem, _pictureExtensions) is not null;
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

    private string? Find(string path, string[] extensions, string kind)
    {
        var stem = Resolve(path);
        if (stem is null)
        {
            return null;
        }

        var file = FirstExisting(stem, extensions);
        if (file is null)
        {
            _log.Error($"resources: {kind} resource \"{path}\" not found (looked for {stem} with {string.Join(", ", extensions)})");
        }

        return file;
    }

    // The full path (without extension) of a resource path, or null (logged) when the path is not a
    // resource path below the root.
    private string? Resolve(string path)
    {
        if (string.IsNullOrWhiteSpace(path) || path.Contains('\0', StringComparison.Ordinal)
            || Path.IsPathRooted(path) || path[0] is '/' or '\\' || path[^1] is '/' or '\\')
        {
            _log.Error($"resources: \"{path}\" is not a resource path (a relative path below {Root} is expected)");
            return null;
        }

        string full;
        try
        {
            full = Path.GetFullPath(Path.Combine(Root, path));
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            _log.Error($"resources: \"{path}\" is not a resource path: {ex.Message}");
            return null;
        }

        if (!full.StartsWith(_rootWithSeparator, StringComparison.Ordinal))
        {
            _log.Error($"resources: \"{path}\" leads outside the resources folder {Root} and is refused");
            return null;
        }

        return full;
    }

    private static string? FirstExisting(string stem, string[] extensions)
    {
        foreach (var extension in extensions)
        {
            var file = stem + extension;
            if (File.Exists(file))
            {
                return file;
            }
        }

        return null;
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
