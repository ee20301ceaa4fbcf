namespace Engine;

/// <summary>
/// Plays audio clips. <see cref="Play"/> starts <see cref="Clip"/> from the beginning (replacing what
/// this source played before); <see cref="PlayOneShot"/> plays a clip once over whatever plays;
/// <see cref="Stop"/> ends both; <see cref="Pause"/> holds the main clip and <see cref="UnPause"/> goes on
/// with it. <see cref="IsPlaying"/> speaks of the main clip only.
/// </summary>
public sealed class AudioSource : Component
{
    private readonly List<int> oneShots = new();
    private int voice;
    private bool loop;
    private bool paused;
    private float volume = 1f;

    public AudioClip Clip { get; set; }

    public bool Loop
    {
        get => loop;
        set
        {
            loop = value;
            if (voice != 0) AudioOutput.Current.SetLoop(voice, value);
        }
    }

    /// <summary>From 0 to 1.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            if (voice != 0) AudioOutput.Current.SetVolume(voice, volume);
        }
    }

    /// <summary>Start <see cref="Clip"/> before the source's first frame.</summary>
    public bool PlayOnStart { get; set; }

    /// <summary>The main clip is held by <see cref="Pause"/>.</summary>
    public bool IsPaused => paused && voice != 0 && IsAlive;

    /// <summary>The main clip is playing (not while paused).</summary>
    public bool IsPlaying => voice != 0 && IsAlive && AudioOutput.Current.IsPlaying(voice);

    /// <summary>Plays the clip from its start; silent without a clip.</summary>
    public void Play()
    {
        StopMain();
        if (Clip == null || !IsAlive) return;
        voice = AudioOutput.Current.Start(this, Clip, volume, loop, false);
    }

    /// <summary>Plays a clip once, overlapping what plays; <paramref name="volumeScale"/> times the source's volume.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (clip == null || !IsAlive) return;
        var output = AudioOutput.Current;
        oneShots.RemoveAll(id => !output.IsPlaying(id));
        oneShots.Add(output.Start(this, clip, Math.Clamp(volume * volumeScale, 0f, 1f), false, true));
    }

    /// <summary>Holds the main clip where it is; nothing when it is not playing.</summary>
    public void Pause()
    {
        if (paused || !IsPlaying) return;
        AudioOutput.Current.Pause(voice);
        paused = true;
    }

    /// <summary>Goes on with the main clip from where <see cref="Pause"/> held it.</summary>
    public void UnPause()
    {
        if (!paused) return;
        paused = false;
        if (voice != 0) AudioOutput.Current.Resume(voice);
    }

    public void Stop()
    {
        StopMain();
        var output = AudioOutput.Current;
        foreach (var id in oneShots) output.Stop(id);
        oneShots.Clear();
    }

    private void StopMain()
    {
        if (voice != 0) AudioOutput.Current.Stop(voice);
        voice = 0;
        paused = false;
    }

    protected internal override void OnStart()
    {
        if (PlayOnStart) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroyed() => Stop();
}
