using Engine.Core;

namespace Tilefall.platform;

/// <summary>
/// A share request handed to the device's share sheet: files, a subject, a text and the callback that hears
/// how it went. On the desktop the sheet is <see cref="ShareSheet"/>, drawn in the game's window: it offers
/// to copy the text, open the picture or open its folder. <see cref="Share"/> returns at once; the callback
/// comes later, when the player has picked a target or closed the sheet.
/// </summary>
public sealed class NativeShare
{
    /// <summary>Copies the text to the clipboard.</summary>
    public const string ClipboardTarget = "Clipboard";

    /// <summary>Opens the first file in the desktop's picture viewer.</summary>
    public const string PictureTarget = "Picture viewer";

    /// <summary>Opens the folder of the first file in the desktop's file manager.</summary>
    public const string FolderTarget = "File manager";

    private readonly World _world;
    private readonly List<string> _files = [];

    public NativeShare(World world)
    {
        _world = world ?? throw new ArgumentNullException(nameof(world));
    }

    /// <summary>How a share ended.</summary>
    public enum ShareResult
    {
        /// <summary>The sheet cannot tell (it never says this on the desktop).</summary>
        Unknown = 0,

        /// <summary>The picked target took the share.</summary>
        Shared = 1,

        /// <summary>The sheet was closed without a target, or the picked target could not take the share.</summary>
        NotShared = 2,
    }

    /// <summary>Hears the result and the picked target's name (null when the sheet was closed without one).</summary>
    public delegate void ShareResultCallback(ShareResult result, string? shareTarget);

    public IReadOnlyList<string> Files => _files;

    public string Subject { get; private set; } = string.Empty;

    public string Text { get; private set; } = string.Empty;

    public ShareResultCallback? Callback { get; private set; }

    /// <summary>Attaches a file by its full path; the sheet works out what kind of file it is.</summary>
    public NativeShare AddFile(string filePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        _files.Add(Path.GetFullPath(filePath));
        return this;
    }

    public NativeShare SetSubject(string subject)
    {
        Subject = subject ?? string.Empty;
        return this;
    }

    public NativeShare SetText(string text)
    {
        Text = text ?? string.Empty;
        return this;
    }

    public NativeShare SetCallback(ShareResultCallback callback)
    {
        Callback = callback;
        return this;
    }

    /// <summary>Opens the sheet over the game and returns at once.</summary>
    public ShareSheet Share() => ShareSheet.Open(_world, this);
}
