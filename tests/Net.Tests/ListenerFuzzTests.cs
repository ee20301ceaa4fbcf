using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine;
using NFramework;

namespace Net.Tests;

/// <summary>
/// 100 000 requests of a seeded generator against a running listener, from 32 clients at once, after a
/// warm-up of 10 000 that brings the listener's pools and caches to their working size.
/// </summary>
public sealed class ListenerFuzzTests : ListenerFixture
{
    private const int Total = 100_000, WarmUp = 10_000, Clients = 32;

    public ListenerFuzzTests() : base(s => s with { BodyTimeout = TimeSpan.FromSeconds(2), HandlerTimeout = TimeSpan.FromSeconds(2) })
    {
        server.AddGetEvent("a", c => c.Response.Close(c.Request.Url.Query));
        server.AddPostEvent("b", (c, body) => c.Response.Close((body?.Length ?? -1).ToString()));
        server.AddGetEvent("main", c => c.Response.Close(MainThread.Run(() => Clock.FrameCount.ToString()).Result));
        server.AddGetEvent("boom", _ => throw new InvalidOperationException("fuzzed boom"));
    }

    [Fact]
    public void RandomRequestsNeverStopTheListenerNorKeepItsMemory()
    {
        var statuses = new Dictionary<int, int>();
        Run(WarmUp, seed: 1, statuses);
        var entries = TakeProblems();
        long settled = SettledHeap(), settledProcess = Environment.WorkingSet;

        Run(Total, seed: 15, statuses);
        entries.AddRange(TakeProblems());
        long after = SettledHeap();

        AssertStillServing();
        Console.WriteLine($"statuses of {WarmUp + Total} random requests (0: the client hung up or the listener closed first): {Summary(statuses)}; heap {settled / 1e6:F1} MB after the warm-up, {after / 1e6:F1} MB after; process resident {settledProcess / 1e6:F0} MB, then {Environment.WorkingSet / 1e6:F0} MB");
        Assert.True(statuses.GetValueOrDefault(200) > Total / 10, Summary(statuses));
        Assert.True(statuses.GetValueOrDefault(401) > 0 && statuses.GetValueOrDefault(400) > 0, Summary(statuses));
        Assert.False(statuses.ContainsKey(-1), "requests went unanswered: " + Summary(statuses));
        // Under 40 bytes a request: what a leak of one small object per request would exceed.
        Assert.True(after - settled < 4_000_000, $"the heap grew from {settled / 1e6:F1} MB to {after / 1e6:F1} MB");
        Assert.DoesNotContain(entries, e => e.Kind == LogKind.Error || (e.Kind == LogKind.Exception && !e.Message.Contains("fuzzed boom")));
        Assert.True(entries.Count(e => e.Kind == LogKind.Warning) < 20, "bad requests are summarised");
    }

    // The log lines the test collects would count as memory kept: they are taken out before each reading
    // of the heap, in a method of their own so that nothing on this test's stack holds them, and only the
    // problems are kept.
    private List<(string Message, LogKind Kind)> TakeProblems() => log.Take().Where(e => e.Kind != LogKind.Log).ToList();

    private static string Summary(Dictionary<int, int> statuses) => string.Join(", ", statuses.OrderBy(s => s.Key).Select(s => $"{s.Key}: {s.Value}"));

    /// <summary>Sends the requests from many clients while the main thread runs frames; tallies the statuses (-1: no answer in time).</summary>
    private void Run(int count, int seed, Dictionary<int, int> statuses)
    {
        int next = -1;
        var workers = Enumerable.Range(0, Clients).Select(i => Task.Factory.StartNew(() =>
        {
            var requests = new RandomRequests(seed * 1000 + i, $"{server.IP}:{port}", server.Token);
            var seen = new Dictionary<int, int>();
            TcpClient connection = null;
            try
            {
                while (Interlocked.Increment(ref next) < count)
                {
                    var request = requests.Next();
                    connection ??= Open();
                    int status = 0;
                    try
                    {
                        connection.GetStream().Write(request.Bytes);
                        if (!request.HangUp)
                        {
                            status = ReadStatus(connection.GetStream(), out bool keep);
                            if (!keep) Close(ref connection);
                        }
                    }
                    catch (IOException e) when (e.InnerException is SocketException { SocketErrorCode: SocketError.TimedOut })
                    {
                        status = -1;
                    }
                    catch (IOException)
                    {
                        status = 0; // closed by the listener, answer unread
                    }
                    if (request.HangUp || status <= 0) Close(ref connection);
                    seen[status] = seen.GetValueOrDefault(status) + 1;
                }
            }
            finally
            {
                connection?.Dispose();
            }
            return seen;
        }, TaskCreationOptions.LongRunning)).ToArray();

        var all = Task.WhenAll(workers);
        Assert.True(Frames.Until(host, () => all.IsCompleted, TimeSpan.FromMinutes(3)), "the clients did not finish");
        foreach (var (status, n) in all.Result.SelectMany(d => d)) statuses[status] = statuses.GetValueOrDefault(status) + n;
    }

    private TcpClient Open()
    {
        var c = new TcpClient { ReceiveTimeout = 10_000, SendTimeout = 10_000 };
        c.Connect(IPAddress.Parse(server.IP), port);
        return c;
    }

    private static void Close(ref TcpClient connection)
    {
        connection?.Dispose();
        connection = null;
    }

    /// <summary>Reads one answer: its status, and whether the connection stays open (0 when it closed first).</summary>
    private static int ReadStatus(NetworkStream stream, out bool keep)
    {
        keep = false;
        var head = new List<byte>();
        var one = new byte[1];
        while (head.Count < 4 || head[^4] != '\r' || head[^3] != '\n' || head[^2] != '\r' || head[^1] != '\n')
        {
            if (stream.Read(one) == 0) return 0;
            head.Add(one[0]);
        }
        var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n");
        int status = int.Parse(lines[0].Split(' ')[1]);
        long length = 0;
        bool close = false;
        foreach (var line in lines.Skip(1))
        {
            if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase)) length = long.Parse(line[15..].Trim());
            if (line.StartsWith("Connection:", StringComparison.OrdinalIgnoreCase) && line.Contains("close", StringComparison.OrdinalIgnoreCase)) close = true;
        }
        var body = new byte[4096];
        while (length > 0)
        {
            int n = stream.Read(body, 0, (int)Math.Min(body.Length, length));
            if (n == 0) return status;
            length -= n;
        }
        keep = !close;
        return status;
    }
}
