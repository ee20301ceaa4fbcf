namespace Engine.Desktop;

/// <summary>
/// The sound device, opened on another thread while the program reads its first scene and content, and
/// waited for where it is first used. Without a device the recorder stands in: nothing is heard, sources
/// still know what plays.
/// </summary>
internal sealed class OpeningAudio : IAudioOutput
{
    private readonly Task<DeviceAudio> opening = Task.Run(DeviceAudio.Open);
    private IAudioOutput output;

    /// <summary>The device, or null when there is none (waits for it to open).</summary>
    public DeviceAudio Device => Output as DeviceAudio;

    private IAudioOutput Output => output ??= (IAudioOutput)opening.GetAwaiter().GetResult() ?? new AudioRecorder();

    public int Start(AudioSource source, AudioClip clip, float volume, bool loop, bool oneShot) => Output.Start(source, clip, volume, loop, oneShot);

    public void Stop(int voice) => Output.Stop(voice);

    public bool IsPlaying(int voice) => Output.IsPlaying(voice);

    public void Pause(int voice) => Output.Pause(voice);

    public void Resume(int voice) => Output.Resume(voice);

    public void SetVolume(int voice, float volume) => Output.SetVolume(voice, volume);

    public void SetLoop(int voice, bool loop) => Output.SetLoop(voice, loop);

    public void Update() => Output.Update();
}
