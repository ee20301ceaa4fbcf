namespace Engine;

/// <summary>Decodes the body into an <see cref="AudioClip"/> of the given encoding.</summary>
public sealed class AudioClipSink : ResponseSink
{
    public AudioClipSink(AudioEncoding encoding) => Encoding = encoding;

    public AudioEncoding Encoding { get; }

    /// <summary>The decoded clip; null when the body is not a file of <see cref="Encoding"/>.</summary>
    public AudioClip Clip { get; private set; }

    protected override string Decode(byte[] body)
    {
        bool fits = Encoding switch
        {
            AudioEncoding.Wav => body.Length >= 12 && body.AsSpan(0, 4).SequenceEqual("RIFF"u8) && body.AsSpan(8, 4).SequenceEqual("WAVE"u8),
            AudioEncoding.Ogg => body.Length >= 4 && body.AsSpan(0, 4).SequenceEqual("OggS"u8),
            _ => false,
        };
        if (!fits) return $"the body is not a {Encoding} file";
        Clip = new AudioClip(body, Encoding == AudioEncoding.Wav ? "wav" : "ogg");
        return null;
    }

    public override void Release()
    {
        base.Release();
        Clip = null;
    }
}
