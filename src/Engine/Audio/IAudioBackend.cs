namespace Engine.Audio;

/// <summary>
/// What makes sound: the world's <see cref="AudioSystem"/> talks only to this. The system keeps the playback
/// clock (position, end of a one-shot, wrap of a loop) from the frame clock, so every backend behaves the same
/// in game logic; a backend only turns starts, stops and volumes into sound, or records them.
/// Volumes given to a backend are the sources' own; the master volume comes separately and multiplies them all.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Prepares a clip for playing; the result is kept as the clip's <see cref="AudioClip.BackendHandle"/>.</summary>
    /// <param name="clip">The clip to prepare.</param>
    /// <returns>The backend's handle, or null when this backend cannot play the clip (the clip then plays silently).</returns>
    object? LoadClip(AudioClip clip);

    /// <summary>Frees what <see cref="LoadClip"/> made; the clip's voices have been stopped before.</summary>
    /// <param name="clip">The clip whose handle is freed.</param>
    void UnloadClip(AudioClip clip);

    /// <summary>Starts a new voice of a clip from its beginning.</summary>
    /// <param name="clip">The clip, already loaded.</param>
    /// <param name="volume">The source's volume, 0 to 1.</param>
    /// <param name="loop">Whether the voice repeats.</param>
    /// <param name="source">The source the voice plays for.</param>
    /// <param name="time">World time of the start, in seconds.</param>
    /// <returns>The voice's number, or -1 when nothing can be heard.</returns>
    int Start(AudioClip clip, float volume, bool loop, AudioSource source, double time);

    /// <summary>Ends a voice; its number is not used again for it.</summary>
    /// <param name="voice">A number from <see cref="Start"/>.</param>
    /// <param name="time">World time at which the sound ended.</param>
    void Stop(int voice, double time);

    /// <summary>Changes a voice's own volume.</summary>
    /// <param name="voice">A number from <see cref="Start"/>.</param>
    /// <param name="volume">The source's volume, 0 to 1.</param>
    /// <param name="time">World time of the change.</param>
    void SetVolume(int voice, float volume, double time);

    /// <summary>Changes whether a voice repeats.</summary>
    /// <param name="voice">A number from <see cref="Start"/>.</param>
    /// <param name="loop">Whether the voice repeats.</param>
    void SetLoop(int voice, bool loop);

    /// <summary>Holds a voice where it is, or lets it go on.</summary>
    /// <param name="voice">A number from <see cref="Start"/>.</param>
    /// <param name="paused">True to hold, false to go on.</param>
    /// <param name="time">World time of the change.</param>
    void SetPaused(int voice, bool paused, double time);

    /// <summary>The listener's volume, 0 to 1, multiplying every voice.</summary>
    /// <param name="volume">The master volume.</param>
    void SetMasterVolume(float volume);

    /// <summary>Called once a frame after the system has advanced its clock.</summary>
    /// <param name="time">World time of the frame.</param>
    void Update(double time);
}
