using Engine.Diagnostics;

namespace Engine.Rendering;

/// <summary>Writing captured frames to PNG files, shared by the screens.</summary>
public static class ScreenFiles
{
    /// <summary>The full path of a capture: relative paths are taken under <paramref name="folder"/>.</summary>
    public static string Resolve(string path, string? folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        return Path.GetFullPath(Path.IsPathRooted(path) || folder is null ? path : Path.Combine(folder, path));
    }

    /// <summary>Encodes and writes a picture, making its folder; false, after logging why, when that failed.</summary>
    public static bool TryWritePng(string fullPath, RgbImage image, Log? log)
    {
        ArgumentNullException.ThrowIfNull(image);
        try
        {
            var folder = Path.GetDirectoryName(fullPath);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            File.WriteAllBytes(fullPath, image.EncodePng());
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            log?.Error($"Could not write the screenshot \"{fullPath}\": {ex.Message}");
            return false;
        }
    }
}
