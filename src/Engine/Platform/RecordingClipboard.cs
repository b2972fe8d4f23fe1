namespace Engine.Platform;

/// <summary>Keeps the texts it is given instead of touching the system clipboard; for tests and headless runs.</summary>
public sealed class RecordingClipboard : IClipboard
{
    private readonly List<string> _texts = [];

    /// <summary>Every text put on the clipboard, oldest first.</summary>
    public IReadOnlyList<string> Texts => _texts;

    /// <summary>The text on the clipboard now, or null when nothing was put there.</summary>
    public string? Text => _texts.Count == 0 ? null : _texts[^1];

    public bool SetText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        _texts.Add(text);
        return true;
    }
}
