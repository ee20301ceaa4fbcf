using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// A short clip decoded whole, once; each voice is a sound of its own made from that decoding (sounds of
/// voices that ended are used again), so one-shots of one clip overlap. A loop starts again in the frame
/// after it ends (a gap of at most one frame).
/// </summary>
internal sealed class DecodedClip : IDeviceClip
{
    private readonly Wave wave;
    private readonly Stack<Sound> idle = new();

    private DecodedClip(Wave wave) => this.wave = wave;

    /// <summary>Null when the bytes do not decode.</summary>
    public static DecodedClip Decode(AudioClip clip)
    {
        var wave = Raylib.LoadWaveFromMemory("." + clip.Format, clip.Bytes);
        return wave.SampleCount == 0 ? null : new DecodedClip(wave);
    }

    public IDeviceVoice Play(float volume, bool loop)
    {
        var sound = idle.Count > 0 ? idle.Pop() : Raylib.LoadSoundFromWave(wave);
        Raylib.SetSoundVolume(sound, volume);
        Raylib.PlaySound(sound);
        return new Voice(this, sound, loop);
    }

    public void Dispose()
    {
        foreach (var s in idle) Raylib.UnloadSound(s);
        idle.Clear();
        Raylib.UnloadWave(wave);
    }

    private sealed class Voice(DecodedClip clip, Sound sound, bool loop) : IDeviceVoice
    {
        private bool held;

        public bool IsPlaying => loop || Raylib.IsSoundPlaying(sound);

        public bool Loops => loop;

        public void Hold(bool value)
        {
            if (held == value) return;
            held = value;
            if (value) Raylib.PauseSound(sound);
            else Raylib.ResumeSound(sound);
        }

        public void SetVolume(float volume) => Raylib.SetSoundVolume(sound, volume);

        public void SetLoop(bool value) => loop = value;

        public bool Update()
        {
            if (held || Raylib.IsSoundPlaying(sound)) return true;
            if (!loop) return false;
            Raylib.PlaySound(sound);
            return true;
        }

        public void Stop()
        {
            held = false;
            Raylib.StopSound(sound);
            clip.idle.Push(sound);
        }
    }
}
