using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;

namespace ListenerBench;

/// <summary>
/// What one run of the load gave: requests answered per second and the 99th percentile of their latency
/// in the measured span, failures, all requests sent (warm-up included), and the server's processor time
/// per request over the whole run, and the bytes its managed heap took per request over the whole run.
/// </summary>
internal readonly record struct Result(double RequestsPerSecond, double P99Milliseconds, int Failures, long Sent, double CpuMicroseconds = double.NaN, double AllocatedBytes = double.NaN);

/// <summary>
/// One client: a number of concurrent loops, each sending requests one after another over its own
/// kept-alive connection, for a warm-up and then a measured span.
/// </summary>
internal static class Load
{
    private const int ClientsPerAddress = 32;

    /// <summary>GETs, or POSTs of <paramref name="body"/> when given.</summary>
    public static Result Run(string url, string token, int concurrent, TimeSpan warmUp, TimeSpan measured, string body = null)
    {
        // The loops stand for clients on different machines: each address of 127.0.0.1, 127.0.0.2, … carries
        // at most 32 connections, within the listener's share for one client.
        int opened = 0, addresses = (concurrent + ClientsPerAddress - 1) / ClientsPerAddress;
        using var client = new HttpClient(new SocketsHttpHandler
        {
            MaxConnectionsPerServer = concurrent,
            UseProxy = false,
            ConnectCallback = async (context, cancel) =>
            {
                var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
                try
                {
                    int n = Interlocked.Increment(ref opened) - 1;
                    socket.SetRawSocketOption(0 /* SOL_IP */, 24 /* IP_BIND_ADDRESS_NO_PORT */, BitConverter.GetBytes(1));
                    socket.Bind(new IPEndPoint(new IPAddress(new byte[] { 127, 0, 0, (byte)(1 + n % addresses) }), 0));
                    await socket.ConnectAsync(context.DnsEndPoint, cancel);
                    return new NetworkStream(socket, ownsSocket: true);
                }
                catch
                {
                    socket.Dispose();
                    throw;
                }
            },
        });
        client.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", token);
        long start = Stopwatch.GetTimestamp();
        long measureFrom = start + (long)(warmUp.TotalSeconds * Stopwatch.Frequency);
        long end = measureFrom + (long)(measured.TotalSeconds * Stopwatch.Frequency);
        var loops = Enumerable.Range(0, concurrent).Select(_ => Task.Run(async () =>
        {
            var latencies = new List<long>(1 << 16);
            int failures = 0, sent = 0;
            while (true)
            {
                long at = Stopwatch.GetTimestamp();
                if (at >= end) break;
                sent++;
                try
                {
                    using var answer = body == null ? await client.GetAsync(url) : await client.PostAsync(url, new StringContent(body));
                    string text = await answer.Content.ReadAsStringAsync();
                    if (!answer.IsSuccessStatusCode || !text.StartsWith(Answer.Text, StringComparison.Ordinal)) failures++;
                }
                catch (HttpRequestException)
                {
                    failures++;
                }
                if (at >= measureFrom) latencies.Add(Stopwatch.GetTimestamp() - at);
            }
            return (latencies, failures, sent);
        })).ToArray();
        Task.WaitAll(loops);
        var all = loops.SelectMany(l => l.Result.latencies).ToArray();
        Array.Sort(all);
        double p99 = all.Length == 0 ? double.NaN : all[(int)(all.Length * 0.99)] * 1000.0 / Stopwatch.Frequency;
        return new Result(all.Length / measured.TotalSeconds, p99, loops.Sum(l => l.Result.failures), loops.Sum(l => (long)l.Result.sent));
    }
}
