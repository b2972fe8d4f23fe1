namespace Engine.Platform;

/// <summary>Hands a link to the system so the player's browser or mail program opens it.</summary>
public interface IUrlOpener
{
    /// <summary>Opens the link; false when it was refused or could not be handed over.</summary>
    bool Open(string url);
}
