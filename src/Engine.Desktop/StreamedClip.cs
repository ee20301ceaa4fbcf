using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// A long loop (music) decoded a little at a time while it plays, so that only its compressed bytes stay
/// in memory: decoded whole, half a minute of music takes some 16 MB. Each voice is a stream of its own
/// over the one copy of the bytes; a loop goes on without a gap. A voice told to stop looping ends up to
/// a third of a second before its clip does (the library stops a stream once its last samples are queued).
/// </summary>
internal sealed unsafe class StreamedClip : IDeviceClip
{
    /// <summary>Clips at least this long are streamed; shorter ones are decoded whole.</summary>
    public const float StreamFromSeconds = 4f;

    // The decoders read the bytes in place for as long as their streams live, so they sit in memory
    // that never moves.
    private readonly byte* bytes;
    private readonly int length;
    private readonly byte[] fileType;
    private readonly Stack<Music> idle = new();

    private StreamedClip(byte* bytes, int length, byte[] fileType, Music first)
    {
        this.bytes = bytes;
        this.length = length;
        this.fileType = fileType;
        idle.Push(first);
    }

    /// <summary>Null when the clip is shorter than <see cref="StreamFromSeconds"/> or cannot be streamed.</summary>
    public static StreamedClip Open(AudioClip clip)
    {
        if (clip.Bytes.Length == 0) return null;
        byte[] fileType = Encoding.ASCII.GetBytes("." + clip.Format + "\0");
        byte* bytes = (byte*)NativeMemory.Alloc((nuint)clip.Bytes.Length);
        clip.Bytes.CopyTo(new Span<byte>(bytes, clip.Bytes.Length));
        var music = Load(fileType, bytes, clip.Bytes.Length);
        if (music.CtxData != null && music.Stream.SampleRate > 0 && music.FrameCount >= StreamFromSeconds * music.Stream.SampleRate)
            return new StreamedClip(bytes, clip.Bytes.Length, fileType, music);
        if (music.CtxData != null) Raylib.UnloadMusicStream(music);
        NativeMemory.Free(bytes);
        return null;
    }

    public IDeviceVoice Play(float volume, bool loop)
    {
        var music = idle.Count > 0 ? idle.Pop() : Load(fileType, bytes, length);
        music.Looping = loop;
        Raylib.SetMusicVolume(music, volume);
        Raylib.PlayMusicStream(music);
        return new Voice(this, music);
    }

    public void Dispose()
    {
        foreach (var m in idle) Raylib.UnloadMusicStream(m);
        idle.Clear();
        NativeMemory.Free(bytes);
    }

    private static Music Load(byte[] fileType, byte* bytes, int length)
    {
        fixed (byte* type = fileType) return Raylib.LoadMusicStreamFromMemory((sbyte*)type, bytes, length);
    }

    private sealed class Voice(StreamedClip clip, Music music) : IDeviceVoice
    {
        private bool held;

        public bool IsPlaying => held || Raylib.IsMusicStreamPlaying(music);

        public bool Loops => music.Looping;

        public void Hold(bool value)
        {
            if (held == value) return;
            held = value;
            if (value) Raylib.PauseMusicStream(music);
            else Raylib.ResumeMusicStream(music);
        }

        public void SetVolume(float volume) => Raylib.SetMusicVolume(music, volume);

        // The stream reads the flag from the value handed to it each frame.
        public void SetLoop(bool loop) => music.Looping = loop;

        public bool Update()
        {
            if (held) return true;
            Raylib.UpdateMusicStream(music);
            return Raylib.IsMusicStreamPlaying(music);
        }

        public void Stop()
        {
            held = false;
            Raylib.StopMusicStream(music);
            clip.idle.Push(music);
        }
    }
}
