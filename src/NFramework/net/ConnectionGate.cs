using Microsoft.AspNetCore.Connections;

namespace NFramework;

/// <summary>
/// Lets at most a set number of connections through to the listener; each one beyond is answered 503
/// and closed at once, so a crowd of clients can neither exhaust the process's descriptors nor hold up
/// the clients already being served.
/// </summary>
internal sealed class ConnectionGate(int limit, ListenerProblems problems)
{
    private static readonly ReadOnlyMemory<byte> busy =
        "HTTP/1.1 503 Service Unavailable\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"u8.ToArray();

    private int open;

    /// <summary>Connections being served now.</summary>
    public int Open => Volatile.Read(ref open);

    public ConnectionDelegate Wrap(ConnectionDelegate next) => async connection =>
    {
        try
        {
            if (Interlocked.Increment(ref open) <= limit)
            {
                await next(connection);
                return;
            }
            problems.Report($"refused a connection from {connection.RemoteEndPoint}: {limit} connections are open");
            await connection.Transport.Output.WriteAsync(busy);
        }
        catch (Exception e) when (e is IOException or ConnectionResetException or ObjectDisposedException or OperationCanceledException)
        {
            // The client left first.
        }
        finally
        {
            Interlocked.Decrement(ref open);
        }
    };
}
