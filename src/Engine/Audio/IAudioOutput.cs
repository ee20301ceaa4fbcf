namespace Engine;

/// <summary>
/// Where audio sources send their sound: the window backend's device, or the recorder of the headless
/// host. A voice is one playing of one clip; a source holds at most one main voice and any number of
/// one-shot voices.
/// </summary>
public interface IAudioOutput
{
    /// <summary>Starts a voice and returns its id (above 0).</summary>
    int Start(AudioSource source, AudioClip clip, float volume, bool loop, bool oneShot);

    void Stop(int voice);

    /// <summary>Whether the voice sounds now: false while it is paused.</summary>
    bool IsPlaying(int voice);

    /// <summary>Holds the voice where it is; it neither sounds nor ends until resumed.</summary>
    void Pause(int voice);

    /// <summary>Goes on with a paused voice from where it was held.</summary>
    void Resume(int voice);

    void SetVolume(int voice, float volume);

    void SetLoop(int voice, bool loop);

    /// <summary>Called once per frame by the host that owns the output.</summary>
    void Update();
}
