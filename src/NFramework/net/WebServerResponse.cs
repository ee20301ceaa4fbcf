using System.Buffers;
using System.Collections.Specialized;
using System.Text;
using Microsoft.AspNetCore.Http;

namespace NFramework;

/// <summary>
/// The answer to one request. A handler sets the status and headers, writes the body and calls
/// <see cref="Close()"/>, from any thread; nothing reaches the client before that. If the handler has not
/// returned and closed it within the listener's handler time limit, the client is answered 503 instead
/// and a later close does nothing.
/// </summary>
public sealed class WebServerResponse
{
    private const int Open = 0, Closed = 1, Abandoned = 2;

    private int state;
    private MemoryStream body;
    private NameValueCollection headers;
    private byte[] rented;
    private ArraySegment<byte> sent;
    private TaskCompletionSource waiter;
    private HttpContext inline;

    internal WebServerResponse() { }

    /// <summary>The status code, 200 unless set.</summary>
    public int StatusCode { get; set; } = 200;

    /// <summary>The Content-Type header, or null for none.</summary>
    public string ContentType { get; set; }

    /// <summary>Further headers of the answer.</summary>
    public NameValueCollection Headers => headers ??= new NameValueCollection();

    /// <summary>The body; writes after <see cref="Close()"/> fail.</summary>
    public Stream OutputStream => body ??= Volatile.Read(ref state) == Open ? new MemoryStream() : Disposed();

    /// <summary>Adds a header to the answer.</summary>
    public void AddHeader(string name, string value) => Headers.Add(name, value);

    /// <summary>Sends the answer. Only the first close counts.</summary>
    public void Close()
    {
        if (Interlocked.CompareExchange(ref state, Closed, Open) != Open) return;
        if (body != null)
        {
            body.TryGetBuffer(out sent);
            body.Dispose();
        }
        Volatile.Read(ref waiter)?.TrySetResult();
    }

    /// <summary>Writes <paramref name="text"/> as the body, in UTF-8, and sends the answer.</summary>
    public void Close(string text, string contentType = "text/plain; charset=utf-8")
    {
        if (Volatile.Read(ref state) != Open) return; // answered already, or given up
        ContentType ??= contentType;
        text ??= "";
        if (body != null)
        {
            try
            {
                body.Write(Encoding.UTF8.GetBytes(text));
            }
            catch (ObjectDisposedException)
            {
                return;
            }
        }
        else if (text.Length > 0)
        {
            // Given back once sent; a close that loses the race to a time-out gives it back at once.
            var buffer = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetMaxByteCount(text.Length));
            int length = Encoding.UTF8.GetBytes(text, buffer);
            if (Interlocked.CompareExchange(ref state, Closed, Open) != Open)
            {
                ArrayPool<byte>.Shared.Return(buffer);
                return;
            }
            rented = buffer;
            sent = new ArraySegment<byte>(buffer, 0, length);
            Volatile.Read(ref waiter)?.TrySetResult();
            return;
        }
        Close();
    }

    /// <summary>Whether the handler has closed the answer.</summary>
    internal bool IsClosed => Volatile.Read(ref state) == Closed;

    /// <summary>Whether the answer was given up (time-out or the client left).</summary>
    internal bool IsAbandoned => Volatile.Read(ref state) == Abandoned;

    /// <summary>Completes when the answer is closed or given up. Made only for handlers that answer later.</summary>
    internal Task WhenSettled
    {
        get
        {
            var made = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            var w = Interlocked.CompareExchange(ref waiter, made, null) ?? made;
            // A close or give-up that came before the waiter was there did not see it.
            if (Volatile.Read(ref state) != Open) w.TrySetResult();
            return w.Task;
        }
    }

    /// <summary>The handler's key, for the log.</summary>
    internal string Key { get; set; }

    /// <summary>When the handler's time is up (<see cref="Environment.TickCount64"/>); long.MaxValue before it is called.</summary>
    internal long Deadline = long.MaxValue;

    /// <summary>Set by the listener that sent a 503 for this answer while its handler still ran on the request's own thread.</summary>
    internal Task LateAnswer;

    /// <summary>The request's transport context while its handler runs on the request's own thread.</summary>
    internal void RunsInline(HttpContext http) => Volatile.Write(ref inline, http);

    /// <summary>Takes the transport context back; null if the watch took it to answer 503 itself.</summary>
    internal HttpContext TakeInline() => Interlocked.Exchange(ref inline, null);

    /// <summary>The body as closed.</summary>
    internal ArraySegment<byte> Body => sent;

    internal NameValueCollection HeadersIfAny => headers;

    /// <summary>Gives a pooled body back, once it is sent.</summary>
    internal void Release()
    {
        var buffer = rented;
        rented = null;
        sent = default;
        if (buffer != null) ArrayPool<byte>.Shared.Return(buffer);
    }

    /// <summary>Answers 500 for a handler that failed before it closed the answer; false if it had closed it.</summary>
    internal bool Fail()
    {
        if (Interlocked.CompareExchange(ref state, Closed, Open) != Open) return false;
        StatusCode = 500;
        ContentType = null;
        headers?.Clear();
        sent = ArraySegment<byte>.Empty;
        body?.Dispose();
        Volatile.Read(ref waiter)?.TrySetResult();
        return true;
    }

    /// <summary>Gives the answer up (the handler ran out of time or the client left); false if it was closed first.</summary>
    internal bool Abandon()
    {
        if (Interlocked.CompareExchange(ref state, Abandoned, Open) != Open) return false;
        body?.Dispose();
        Volatile.Read(ref waiter)?.TrySetResult();
        return true;
    }

    private static MemoryStream Disposed()
    {
        var closed = new MemoryStream();
        closed.Dispose();
        return closed;
    }
}
