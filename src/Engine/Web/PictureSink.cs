namespace Engine;

/// <summary>Decodes the body into a <see cref="Picture"/> that keeps its encoded bytes, so its pixels stay readable.</summary>
public sealed class PictureSink : ResponseSink
{
    /// <summary>The decoded picture; null when the body is not a PNG or JPEG image.</summary>
    public Picture Picture { get; private set; }

    protected override string Decode(byte[] body)
    {
        // Checked first so that a body that is not an image fails here, not as a picture loader's error line.
        if (!Picture.TryReadSize(body, out _, out _)) return "the body is not a PNG or JPEG image";
        Picture = Picture.FromEncoded(body);
        return Picture == null ? "the body is not a PNG or JPEG image" : null;
    }

    public override void Release()
    {
        base.Release();
        Picture = null;
    }
}
