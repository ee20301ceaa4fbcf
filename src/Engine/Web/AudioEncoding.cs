namespace Engine;

/// <summary>Encodings of downloaded sound files that <see cref="AudioClipSink"/> accepts.</summary>
public enum AudioEncoding
{
    Wav,
    Ogg,
}
