namespace Engine.Platform;

// Only links the player can see for what they are leave the game: web pages and mail addresses.
// Anything else (file:, a program's own scheme, text starting with '-') is refused.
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
}
