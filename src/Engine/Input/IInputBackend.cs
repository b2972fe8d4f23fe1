namespace Engine.Input;

/// <summary>A source of device input; the frame loop asks it once a frame.</summary>
public interface IInputBackend
{
    /// <summary>Fills the raw state for the frame that is beginning.</summary>
    void Poll(RawInput raw);
}
