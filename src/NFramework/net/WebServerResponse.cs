using System.Collections.Specialized;
using System.Text;

namespace NFramework;

/// <summary>
/// The answer to one request. A handler sets the status and headers, writes the body and calls
/// <see cref="Close()"/>; nothing reaches the client before that. If the handler takes longer than the
/// listener's handler time limit, the client is answered 503 instead and a later close does nothing.
/// </summary>
public sealed class WebServerResponse
{
    private const int Open = 0, Closed = 1, Abandoned = 2;

    private readonly MemoryStream body = new();
    private readonly TaskCompletionSource closed = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private int state;
    private ArraySegment<byte> sent;

    internal WebServerResponse() { }

    /// <summary>The status code, 200 unless set.</summary>
    public int StatusCode { get; set; } = 200;

    /// <summary>The Content-Type header, or null for none.</summary>
    public string ContentType { get; set; }

    /// <summary>Further headers of the answer.</summary>
    public NameValueCollection Headers { get; } = new();

    /// <summary>The body; writes after <see cref="Close()"/> fail.</summary>
    public Stream OutputStream => body;

    /// <summary>Adds a header to the answer.</summary>
    public void AddHeader(string name, string value) => Headers.Add(name, value);

    /// <summary>Sends the answer. Only the first close counts.</summary>
    public void Close()
    {
        if (Interlocked.CompareExchange(ref state, Closed, Open) != Open) return;
        body.TryGetBuffer(out sent);
        body.Dispose();
        closed.TrySetResult();
    }

    /// <summary>Writes <paramref name="text"/> as the body, in UTF-8, and sends the answer.</summary>
    public void Close(string text, string contentType = "text/plain; charset=utf-8")
    {
        ContentType ??= contentType;
        try
        {
            body.Write(Encoding.UTF8.GetBytes(text ?? ""));
        }
        catch (ObjectDisposedException)
        {
            return; // answered already, or given up
        }
        Close();
    }

    /// <summary>Completes when the handler has closed the answer.</summary>
    internal Task WhenClosed => closed.Task;

    /// <summary>The body as closed.</summary>
    internal ArraySegment<byte> Body => sent;

    /// <summary>Answers 500 for a handler that failed before it closed the answer; false if it had closed it.</summary>
    internal bool Fail()
    {
        if (Interlocked.CompareExchange(ref state, Closed, Open) != Open) return false;
        StatusCode = 500;
        ContentType = null;
        Headers.Clear();
        sent = ArraySegment<byte>.Empty;
        body.Dispose();
        closed.TrySetResult();
        return true;
    }

    /// <summary>Gives the answer up (the handler ran out of time or the client left); false if it was closed first.</summary>
    internal bool Abandon()
    {
        if (Interlocked.CompareExchange(ref state, Abandoned, Open) != Open) return false;
        body.Dispose();
        return true;
    }
}
