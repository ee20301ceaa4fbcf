namespace Engine;

/// <summary>
/// Receives the body of an <see cref="HttpTransfer"/>. The transfer collects the bytes in the background
/// and hands them over once, complete; the sink keeps them and may decode them into an object. What a sink
/// holds is valid once its transfer <see cref="HttpTransfer.IsDone"/>.
/// </summary>
public abstract class ResponseSink
{
    /// <summary>The body as received; null until the transfer succeeded.</summary>
    public byte[] Data { get; private set; }

    /// <summary>Stores the body and decodes it (background thread); returns an error description or null.</summary>
    internal string Accept(byte[] body)
    {
        Data = body;
        return Decode(body);
    }

    /// <summary>Turns the complete body into the sink's object; returns an error description, or null when it worked.</summary>
    protected virtual string Decode(byte[] body) => null;

    /// <summary>Drops what the sink holds.</summary>
    public virtual void Release() => Data = null;
}
