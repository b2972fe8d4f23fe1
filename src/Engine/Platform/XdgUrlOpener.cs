using System.ComponentModel;
using System.Diagnostics;
using Engine.Diagnostics;

namespace Engine.Platform;

/// <summary>Opens http, https and mailto links, and files of one folder, with the desktop's "xdg-open".</summary>
public sealed class XdgUrlOpener : IUrlOpener
{
    private readonly Log _log;

    public XdgUrlOpener(Log log) => _log = log;

    /// <summary>The one folder that may be opened, with the files directly in it; none when null.</summary>
    public string? FileFolder { get; set; }

    public bool Open(string url)
    {
        var link = UrlPolicy.Normalize(url) ?? UrlPolicy.NormalizeFile(url, FileFolder);
        if (link is null)
        {
            _log.Error($"links: \"{url}\" is not opened: only http, https and mailto links and the cache folder's files are");
            return false;
        }

        // The link is one argument of xdg-open itself, never text for a shell to read.
        var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
        start.ArgumentList.Add(link);
        try
        {
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException)
        {
            _log.Error($"links: {link} could not be opened (xdg-open: {ex.Message})");
            return false;
        }
    }
}
