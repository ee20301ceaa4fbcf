using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Plays audio sources through the sound device. Long loops (music) are streamed; everything else is
/// decoded whole, so one-shots of one clip overlap and a clip that does not loop is heard to its last
/// sample (a stream of the library stops once its last samples are queued, a third of a second early).
/// </summary>
internal sealed class DeviceAudio : IAudioOutput, IDisposable
{
    // Frames per half of a stream's buffer: about 0.17 s at 48 kHz, so a slow frame (a scene loading)
    // does not leave the music without sound. The library's own default is a thirtieth of a second.
    private const int StreamBufferFrames = 8192;

    private readonly Dictionary<AudioClip, IDeviceClip> streamed = new();
    private readonly Dictionary<AudioClip, IDeviceClip> decoded = new();
    private readonly Dictionary<int, IDeviceVoice> voices = new();
    private readonly List<int> ended = new();
    // Voices their sources paused; while the window is hidden the loops (the music) are held as well.
    private readonly HashSet<int> paused = new();
    private int next;
    private bool closed, hidden;

    /// <summary>Opens the default device; null (and one log line) when there is none.</summary>
    public static DeviceAudio Open()
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            EngineLog.Warning("No audio device: the game runs silent.");
            return null;
        }
        Raylib.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
        return new DeviceAudio();
    }

    public int Start(AudioSource source, AudioClip clip, float volume, bool loop, bool oneShot)
    {
        int id = ++next;
        if (closed) return id; // the window has closed: nothing can sound any more
        var ready = ClipOf(clip, loop);
        if (ready == null) return id; // undecodable: a voice that is over at once
        var voice = ready.Play(volume, loop);
        voices[id] = voice;
        if (hidden) Hold(id, voice);
        return id;
    }

    public void Stop(int voice)
    {
        paused.Remove(voice);
        if (voices.Remove(voice, out var v)) v.Stop();
    }

    public bool IsPlaying(int voice) => !paused.Contains(voice) && voices.TryGetValue(voice, out var v) && v.IsPlaying;

    public void Pause(int voice)
    {
        if (voices.TryGetValue(voice, out var v) && paused.Add(voice)) Hold(voice, v);
    }

    public void Resume(int voice)
    {
        if (paused.Remove(voice) && voices.TryGetValue(voice, out var v)) Hold(voice, v);
    }

    public void SetVolume(int voice, float volume)
    {
        if (voices.TryGetValue(voice, out var v)) v.SetVolume(volume);
    }

    public void SetLoop(int voice, bool loop)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        v.SetLoop(loop);
        Hold(voice, v);
    }

    /// <summary>Holds every loop (the music) while the window cannot be seen, and lets it go on after.</summary>
    public void PauseLoops(bool value)
    {
        if (hidden == value) return;
        hidden = value;
        foreach (var (id, v) in voices) Hold(id, v);
    }

    private void Hold(int id, IDeviceVoice voice) => voice.Hold(paused.Contains(id) || (hidden && voice.Loops));

    public void Update()
    {
        ended.Clear();
        foreach (var (id, v) in voices)
            if (!v.Update()) ended.Add(id);
        foreach (int id in ended) Stop(id);
    }

    public void Dispose()
    {
        foreach (var id in voices.Keys.ToList()) Stop(id);
        foreach (var c in streamed.Values.Concat(decoded.Values)) c?.Dispose();
        streamed.Clear();
        decoded.Clear();
        closed = true;
        Raylib.CloseAudioDevice();
    }

    private IDeviceClip ClipOf(AudioClip clip, bool loop)
    {
        if (loop)
        {
            // Null is kept too: the clip is short or cannot be streamed.
            if (!streamed.TryGetValue(clip, out var stream)) streamed[clip] = stream = StreamedClip.Open(clip);
            if (stream != null) return stream;
        }
        if (decoded.TryGetValue(clip, out var whole)) return whole;
        whole = DecodedClip.Decode(clip);
        if (whole == null) EngineLog.Error($"Sound '{clip.ResourcePath}' could not be decoded.");
        decoded[clip] = whole;
        return whole;
    }
}
