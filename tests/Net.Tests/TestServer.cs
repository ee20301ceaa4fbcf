using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Net.Tests;

/// <summary>A request as it reached <see cref="TestServer"/>.</summary>
public sealed record Seen(string Method, string Target, List<KeyValuePair<string, string>> Headers, byte[] Body)
{
    public string Header(string name) => Headers.FirstOrDefault(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase)).Value;

    public bool Has(string name) => Headers.Any(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase));

    public string BodyText => Body == null ? null : Encoding.UTF8.GetString(Body);
}

/// <summary>
/// How <see cref="TestServer"/> answers: a status, headers and a body. With <see cref="Hold"/> nothing is
/// sent until it completes; with <see cref="Pause"/> the first <see cref="SplitAt"/> bytes of the body go
/// out at once and the rest only once it completes.
/// </summary>
public sealed record Reply(int Status = 200, byte[] Body = null, Dictionary<string, string> Headers = null)
{
    public Task Hold { get; init; }
    public Task Pause { get; init; }
    public int SplitAt { get; init; }

    public static Reply Text(string text, int status = 200) => new(status, Encoding.UTF8.GetBytes(text));
}

/// <summary>
/// A small HTTP/1.1 server on 127.0.0.1 with a port of the system's choosing: it records every request
/// (headers in order, body as sent) and answers each on a connection of its own.
/// </summary>
public sealed class TestServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly TaskCompletionSource never = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public TestServer()
    {
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    public ConcurrentQueue<Seen> Requests { get; } = new();

    /// <summary>Answers each request; "ok" with status 200 unless replaced.</summary>
    public Func<Seen, Reply> Handler { get; set; } = _ => Reply.Text("ok");

    /// <summary>A task that completes only when the server is disposed: a request held on it never gets an answer.</summary>
    public Task Never => never.Task;

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    public int Count(string target) => Requests.Count(r => r.Target == target);

    public void Dispose()
    {
        stop.Cancel();
        never.TrySetResult();
        listener.Stop();
    }

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var seen = await ReadRequest(stream);
                if (seen == null) return;
                Requests.Enqueue(seen);
                var reply = Handler(seen);
                if (reply.Hold != null) await reply.Hold;
                if (stop.IsCancellationRequested) return;
                await WriteReply(stream, reply);
            }
            catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
            {
                // The client went away.
            }
        }
    }

    private static async Task<Seen> ReadRequest(NetworkStream stream)
    {
        var head = new List<byte>();
        var one = new byte[1];
        while (!EndsWithBlankLine(head))
        {
            if (await stream.ReadAsync(one) == 0) return null;
            head.Add(one[0]);
        }
        var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        var start = lines[0].Split(' ');
        var headers = lines.Skip(1).Select(l => new KeyValuePair<string, string>(l[..l.IndexOf(':')], l[(l.IndexOf(':') + 1)..].Trim())).ToList();
        var length = headers.FirstOrDefault(h => h.Key.Equals("Content-Length", StringComparison.OrdinalIgnoreCase)).Value;
        byte[] body = null;
        if (length != null)
        {
            body = new byte[int.Parse(length)];
            int read = 0;
            while (read < body.Length)
            {
                int n = await stream.ReadAsync(body.AsMemory(read));
                if (n == 0) return null;
                read += n;
            }
        }
        return new Seen(start[0], start[1], headers, body);
    }

    private static bool EndsWithBlankLine(List<byte> b) =>
        b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';

    private async Task WriteReply(NetworkStream stream, Reply reply)
    {
        var body = reply.Body ?? Array.Empty<byte>();
        var head = new StringBuilder($"HTTP/1.1 {reply.Status} {Reason(reply.Status)}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n");
        foreach (var (name, value) in reply.Headers ?? new Dictionary<string, string>()) head.Append(name).Append(": ").Append(value).Append("\r\n");
        head.Append("\r\n");
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()));
        if (reply.Pause != null)
        {
            await stream.WriteAsync(body.AsMemory(0, reply.SplitAt));
            await stream.FlushAsync();
            await reply.Pause;
            if (stop.IsCancellationRequested) return;
            await stream.WriteAsync(body.AsMemory(reply.SplitAt));
        }
        else
        {
            await stream.WriteAsync(body);
        }
        await stream.FlushAsync();
    }

    private static string Reason(int status) => status switch
    {
        200 => "OK",
        404 => "Not Found",
        500 => "Internal Server Error",
        _ => "Status",
    };
}
