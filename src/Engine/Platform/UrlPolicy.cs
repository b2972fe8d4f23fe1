namespace Engine.Platform;

// Only links the player can see for what they are leave the game: web pages and mail addresses, and the
// game's own cache folder or a file directly in it (the shared screenshot), and only when it is there.
// Anything else (other files, a program's own scheme, text starting with '-') is refused.
internal static class UrlPolicy
{
    public static string? Normalize(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri))
        {
            return null;
        }

        if (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        {
            return string.IsNullOrEmpty(uri.Host) ? null : uri.AbsoluteUri;
        }

        return uri.Scheme == Uri.UriSchemeMailto ? uri.AbsoluteUri : null;
    }

    /// <summary>A file: link to <paramref name="folder"/> itself or to a file directly in it that exists; else null.</summary>
    public static string? NormalizeFile(string? url, string? folder)
    {
        // A bare path would also make a file URI; only links that say file: are taken.
        if (string.IsNullOrWhiteSpace(url) || string.IsNullOrEmpty(folder)
            || !url.TrimStart().StartsWith("file:", StringComparison.OrdinalIgnoreCase)
            || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri)
            || !uri.IsFile || !string.IsNullOrEmpty(uri.Host) || uri.Query.Length > 0 || uri.Fragment.Length > 0)
        {
            return null;
        }

        string path;
        string root;
        try
        {
            path = Path.TrimEndingDirectorySeparator(Path.GetFullPath(uri.LocalPath));
            root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return null;
        }

        var inside = string.Equals(path, root, StringComparison.Ordinal)
            ? Directory.Exists(path)
            : string.Equals(Path.GetDirectoryName(path), root, StringComparison.Ordinal) && File.Exists(path);
        return inside ? new Uri(path).AbsoluteUri : null;
    }
}
