namespace Engine.Platform;

/// <summary>The system clipboard, as far as the game uses it: putting a text on it.</summary>
public interface IClipboard
{
    /// <summary>Puts the text on the clipboard; false when it could not be handed over.</summary>
    bool SetText(string text);
}
