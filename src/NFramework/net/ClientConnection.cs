using System.Net;
using Microsoft.AspNetCore.Connections;

namespace NFramework;

/// <summary>
/// One client connection as the listener tracks it: whose it is, whether a request of it is being served,
/// and the time limits of that request, which <see cref="ListenerWatch"/> enforces.
/// </summary>
internal sealed class ClientConnection(ConnectionContext context, IPAddress address)
{
    public ConnectionContext Context { get; } = context;

    /// <summary>The connection's input, watched through chunked bodies; set by the gate.</summary>
    public ChunkedBodyWatch Input;

    /// <summary>The client's address, IPv4 unmapped; the unit of the per-client cap.</summary>
    public IPAddress Address { get; } = address;

    // The gate's list of open connections, oldest first; guarded by the gate's lock.
    public ClientConnection Previous, Next;

    /// <summary>Set by the gate when it closed this connection to make room; its count was given back then.</summary>
    public bool Evicted;

    /// <summary>True from a request's whole headers until its answer; false while the connection waits for headers.</summary>
    public volatile bool Serving;

    /// <summary>When the body being read must be whole (<see cref="Environment.TickCount64"/>), or 0 while no body is read.</summary>
    public long BodyDeadline;

    /// <summary>The answer a handler owes on this connection, or null.</summary>
    public volatile WebServerResponse Owed;

    private CancellationTokenSource bodyLimit;

    /// <summary>Cancelled by the watch when the body is late; one per connection, made again only after it fired.</summary>
    public CancellationToken StartBody(long deadline)
    {
        if (bodyLimit == null || !bodyLimit.TryReset())
        {
            bodyLimit?.Dispose();
            bodyLimit = new CancellationTokenSource();
        }
        Volatile.Write(ref BodyDeadline, deadline);
        return bodyLimit.Token;
    }

    public void EndBody() => Volatile.Write(ref BodyDeadline, 0);

    /// <summary>Called by the watch, off the gate's lock.</summary>
    public void CancelBody()
    {
        try
        {
            bodyLimit?.Cancel();
        }
        catch (ObjectDisposedException)
        {
            // The connection ended meanwhile.
        }
    }

    public void Dispose() => bodyLimit?.Dispose();
}
