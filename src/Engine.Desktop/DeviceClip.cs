namespace Engine.Desktop;

/// <summary>A clip made ready for the sound device; each voice takes an instance of its own.</summary>
internal interface IDeviceClip : IDisposable
{
    /// <summary>An instance not playing now (one used before, or a new one), started.</summary>
    IDeviceVoice Play(float volume, bool loop);
}

/// <summary>One playing of a clip.</summary>
internal interface IDeviceVoice
{
    bool IsPlaying { get; }

    void SetVolume(float volume);

    void SetLoop(bool loop);

    /// <summary>Whether the voice starts again at its end.</summary>
    bool Loops { get; }

    /// <summary>Holds the voice where it is (true) or lets it go on (false); a held voice is neither fed nor ended.</summary>
    void Hold(bool held);

    /// <summary>Once per frame; false when the voice has ended.</summary>
    bool Update();

    /// <summary>Silences the voice and gives its instance back to the clip.</summary>
    void Stop();
}
