using System.Net;
using Microsoft.AspNetCore.Connections;

namespace NFramework;

/// <summary>
/// Lets connections through to the listener within two caps: all connections, and those of one client
/// address. When all are taken, a connection that has not sent whole headers, of the client that holds the
/// most, is closed to make room for the newcomer, so clients that open sockets and say nothing (or say it
/// slowly) cannot lock out the others. A connection that finds no room is answered 503 and closed at once.
/// </summary>
internal sealed class ConnectionGate(int limit, int perClient, ListenerProblems problems)
{
    private static readonly ReadOnlyMemory<byte> busy =
        "HTTP/1.1 503 Service Unavailable\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"u8.ToArray();

    // Guards first, last, open and perAddress, and the Previous and Next links of every connection.
    // Nothing is awaited or aborted under it.
    private readonly object sync = new();
    private readonly Dictionary<IPAddress, int> perAddress = new();
    private ClientConnection first, last;
    private int open;

    /// <summary>Connections being served now.</summary>
    public int Open => Volatile.Read(ref open);

    public ConnectionDelegate Wrap(ConnectionDelegate next) => async context =>
    {
        var address = (context.RemoteEndPoint as IPEndPoint)?.Address ?? IPAddress.None;
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        var connection = new ClientConnection(context, address);
        string refusal = Admit(connection, out var evicted);
        try
        {
            if (refusal != null)
            {
                problems.Report($"refused a connection from {context.RemoteEndPoint}: {refusal}");
                await context.Transport.Output.WriteAsync(busy);
                return;
            }
            if (evicted != null)
            {
                problems.Report($"closed a connection from {evicted.Address} that had sent no whole request, to make room");
                evicted.Context.Abort(new ConnectionAbortedException("closed to make room for another client"));
            }
            context.Features.Set(connection);
            connection.Input = new ChunkedBodyWatch(context.Transport.Input);
            context.Transport = new WatchedTransport(connection.Input, context.Transport.Output);
            await next(context);
        }
        catch (Exception e) when (e is IOException or ConnectionResetException or ObjectDisposedException or OperationCanceledException)
        {
            // The client left first.
        }
        finally
        {
            if (refusal == null) Leave(connection);
            connection.Dispose();
        }
    };

    /// <summary>Calls <paramref name="visit"/> for each open connection, under the lock: it must be quick and must not block.</summary>
    public void ForEach<T>(Action<ClientConnection, T> visit, T state)
    {
        lock (sync)
            for (var c = first; c != null; c = c.Next) visit(c, state);
    }

    // Null when admitted (with perhaps a connection to close for it), else why not.
    private string Admit(ClientConnection connection, out ClientConnection evicted)
    {
        evicted = null;
        lock (sync)
        {
            perAddress.TryGetValue(connection.Address, out int mine);
            if (mine >= perClient) return $"{perClient} connections of that address are open";
            if (open >= limit)
            {
                evicted = Victim();
                if (evicted == null) return $"{limit} connections are open, all of them serving requests";
                Remove(evicted);
                evicted.Evicted = true;
            }
            perAddress[connection.Address] = mine + 1;
            open++;
            connection.Previous = last;
            if (last != null) last.Next = connection; else first = connection;
            last = connection;
            return null;
        }
    }

    // The oldest connection waiting for headers of the address that holds the most connections.
    private ClientConnection Victim()
    {
        ClientConnection chosen = null;
        int most = 0;
        for (var c = first; c != null; c = c.Next)
        {
            if (c.Serving) continue;
            int count = perAddress[c.Address];
            if (count > most) (chosen, most) = (c, count);
        }
        return chosen;
    }

    private void Leave(ClientConnection connection)
    {
        lock (sync)
            if (!connection.Evicted) Remove(connection);
    }

    private void Remove(ClientConnection c)
    {
        if (c.Previous != null) c.Previous.Next = c.Next; else first = c.Next;
        if (c.Next != null) c.Next.Previous = c.Previous; else last = c.Previous;
        c.Previous = c.Next = null;
        open--;
        int left = perAddress[c.Address] - 1;
        if (left == 0) perAddress.Remove(c.Address); else perAddress[c.Address] = left;
    }
}
