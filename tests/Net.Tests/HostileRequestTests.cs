using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine;
using NFramework;

namespace Net.Tests;

/// <summary>
/// Requests meant to hurt the listener, each followed by an ordinary request that must still be answered.
/// The limits are shortened so that the stalls reach them quickly.
/// </summary>
public sealed class HostileRequestTests : ListenerFixture
{
    public HostileRequestTests() : base(s => s with
    {
        HeadersTimeout = TimeSpan.FromSeconds(1),
        BodyTimeout = TimeSpan.FromSeconds(2),
        HandlerTimeout = TimeSpan.FromSeconds(1),
        KeepAliveTimeout = TimeSpan.FromSeconds(1),
    })
    {
        server.AddGetEvent("echo", c => c.Response.Close("echo"));
        server.AddPostEvent("echo", (c, body) => c.Response.Close(body ?? "none"));
    }

    public static TheoryData<string> Cases => new(hostile.Keys);

    private static readonly Dictionary<string, Action<HostileRequestTests>> hostile = new()
    {
        ["no path"] = t =>
        {
            // A target of no path is taken for a host name, which only CONNECT may ask for.
            Assert.StartsWith("HTTP/1.1 405", t.Raw($"GET nopath HTTP/1.1\r\n{t.Head}\r\n"));
            Assert.StartsWith("HTTP/1.1 400", t.Raw($"GET ?q HTTP/1.1\r\n{t.Head}\r\n"));
            Assert.StartsWith("HTTP/1.1 400", t.Raw($"POST  HTTP/1.1\r\n{t.Head}\r\n"));
            Assert.StartsWith("HTTP/1.1 400", t.Raw("NONSENSE\r\n\r\n"));
        },
        ["bad method"] = t =>
        {
            Assert.Equal(HttpStatusCode.MethodNotAllowed, t.Send(HttpMethod.Put, "/echo", "p").Status);
            Assert.Equal(HttpStatusCode.MethodNotAllowed, t.Send(HttpMethod.Delete, "/echo").Status);
            Assert.StartsWith("HTTP/1.1 405", t.Raw($"BREW /echo HTTP/1.1\r\n{t.Head}\r\n"));
        },
        ["10 MB body"] = t =>
        {
            // Refused on its declared length, before the body is sent, and when streamed without one.
            Assert.StartsWith("HTTP/1.1 413", t.Raw($"POST /echo HTTP/1.1\r\n{t.Head}Content-Length: {10 << 20}\r\n\r\n"));
            using var raw = t.Connect();
            var stream = raw.GetStream();
            stream.Write(Encoding.ASCII.GetBytes($"POST /echo HTTP/1.1\r\n{t.Head}Transfer-Encoding: chunked\r\n\r\n"));
            var chunk = Encoding.ASCII.GetBytes($"{64 << 10:x}\r\n" + new string('x', 64 << 10) + "\r\n");
            try
            {
                for (int i = 0; i < 160; i++) stream.Write(chunk);
            }
            catch (IOException)
            {
                // The listener stopped reading and closed once the cap was passed.
            }
            Assert.StartsWith("HTTP/1.1 413", t.Answer(stream));
        },
        ["a body that stalls"] = t =>
        {
            using var raw = t.Connect();
            var stream = raw.GetStream();
            stream.Write(Encoding.ASCII.GetBytes($"POST /echo HTTP/1.1\r\n{t.Head}Content-Length: 100\r\n\r\nonly ten.."));
            var stalled = t.AnswerAsync(stream);
            // Others are served while it stalls.
            Assert.Equal((HttpStatusCode.OK, "echo"), t.Send(HttpMethod.Get, "/echo"));
            Assert.Equal((HttpStatusCode.OK, "whole"), t.Send(HttpMethod.Post, "/echo", "whole"));
            Assert.False(stalled.IsCompleted);
            Assert.True(Frames.Until(t.host, () => stalled.IsCompleted), "the stalled body was never given up");
            Assert.StartsWith("HTTP/1.1 408", stalled.Result);
        },
        ["bodies declared at the cap and never sent"] = t =>
        {
            long before = LiveHeap();
            // As many as one client may hold, less the one the check below needs.
            var clients = Enumerable.Range(0, DeploySettings.Current.Listener.MaxConnectionsPerClient - 1).Select(_ => t.Connect()).ToList();
            try
            {
                foreach (var c in clients) c.GetStream().Write(Encoding.ASCII.GetBytes($"POST /echo HTTP/1.1\r\n{t.Head}Content-Length: {1 << 20}\r\n\r\nx"));
                Assert.Equal((HttpStatusCode.OK, "echo"), t.Send(HttpMethod.Get, "/echo"));
                // Memory is taken as bytes arrive, not on the client's word: 31 MiB declared, a few bytes sent.
                long held = LiveHeap() - before;
                Assert.True(held < 4 << 20, $"{held >> 20} MiB held for bodies not sent");
            }
            finally
            {
                clients.ForEach(c => c.Dispose());
            }
        },
        ["a header that stalls"] = t =>
        {
            using var raw = t.Connect();
            var stream = raw.GetStream();
            stream.Write(Encoding.ASCII.GetBytes($"GET /echo HTTP/1.1\r\nHost: {t.server.IP}\r\nX-Slow: "));
            var stalled = t.AnswerAsync(stream);
            Assert.Equal((HttpStatusCode.OK, "echo"), t.Send(HttpMethod.Get, "/echo"));
            Assert.True(Frames.Until(t.host, () => stalled.IsCompleted), "the stalled headers were never given up");
            Assert.StartsWith("HTTP/1.1 408", stalled.Result);
            Assert.Contains("Connection: close", stalled.Result);
        },
        ["an idle kept-alive connection"] = t =>
        {
            using var raw = t.Connect();
            var stream = raw.GetStream();
            stream.Write(Encoding.ASCII.GetBytes($"GET /echo HTTP/1.1\r\n{t.Head}\r\n"));
            Assert.StartsWith("HTTP/1.1 200", t.Answer(stream));
            // Answered and kept alive, then left idle: the listener closes it.
            var closed = Task.Run(() =>
            {
                var rest = new byte[64];
                while (stream.Read(rest) > 0) { }
            });
            Assert.True(Frames.Until(t.host, () => closed.IsCompleted), "the idle connection was never closed");
        },
        ["1 000 concurrent connections"] = t =>
        {
            var clients = Enumerable.Range(0, 1000).Select(_ => new TcpClient()).ToList();
            try
            {
                var answers = clients.Select(async c =>
                {
                    await c.ConnectAsync(IPAddress.Parse(t.server.IP), t.port);
                    var stream = c.GetStream();
                    await stream.WriteAsync(Encoding.ASCII.GetBytes($"GET /echo HTTP/1.1\r\n{t.Head}\r\n"));
                    return await t.AnswerAsync(stream);
                }).ToList();
                var all = Task.WhenAll(answers);
                Assert.True(Frames.Until(t.host, () => all.IsCompleted), "not every connection was answered");
                int served = answers.Count(a => a.Result.StartsWith("HTTP/1.1 200")), busy = answers.Count(a => a.Result.StartsWith("HTTP/1.1 503"));
                // Kept alive, the first connections stay open, so the rest find the listener full.
                Assert.Equal(1000, served + busy);
                Assert.InRange(served, 1, DeploySettings.Current.Listener.MaxConnections);
            }
            finally
            {
                clients.ForEach(c => c.Dispose());
            }
        },
        ["a throwing handler"] = t =>
        {
            t.server.AddGetEvent("boom", _ => throw new InvalidOperationException("handler broke"));
            t.server.AddGetEvent("later", async c =>
            {
                await Task.Yield();
                throw new InvalidOperationException("handler broke after a wait");
            });
            Assert.Equal(HttpStatusCode.InternalServerError, t.Send(HttpMethod.Get, "/boom").Status);
            Assert.Equal(HttpStatusCode.InternalServerError, t.Send(HttpMethod.Get, "/later").Status);
            Assert.Single(t.log.Entries, e => e.Kind == LogKind.Exception && e.Message.EndsWith("handler broke"));
            Assert.Single(t.log.Entries, e => e.Kind == LogKind.Exception && e.Message.EndsWith("handler broke after a wait"));
        },
        ["a blocking handler"] = t =>
        {
            using var release = new ManualResetEventSlim();
            using var entered = new ManualResetEventSlim();
            t.server.AddGetEvent("block", c =>
            {
                entered.Set();
                release.Wait(TimeSpan.FromSeconds(20));
                c.Response.Close("released");
            });
            var blocked = t.client.SendAsync(t.Request(HttpMethod.Get, "/block"));
            Assert.True(entered.Wait(TimeSpan.FromSeconds(10)));
            long frames = Clock.FrameCount;
            // One at a time: the next handler waits for the blocked one's time to run out, then is called.
            Assert.Equal((HttpStatusCode.OK, "echo"), t.Send(HttpMethod.Get, "/echo"));
            // Its answer was sent first, but the client reads the two connections on their own threads.
            Assert.True(blocked.Wait(TimeSpan.FromSeconds(5)), "the blocked request was never answered");
            Assert.Equal(HttpStatusCode.ServiceUnavailable, blocked.Result.StatusCode);
            for (int i = 0; i < 5; i++) Assert.Equal((HttpStatusCode.OK, "echo"), t.Send(HttpMethod.Get, "/echo"));
            // The frame loop ran on while the handler blocked, and the late handler finishes alone, unheard.
            Assert.True(Clock.FrameCount > frames);
            release.Set();
        },
        ["a handler that never answers"] = t =>
        {
            t.server.AddGetEvent("never", _ => { });
            var watch = Stopwatch.StartNew();
            var answer = t.Raw($"GET /never HTTP/1.1\r\n{t.Head}\r\n");
            Assert.StartsWith("HTTP/1.1 503", answer);
            Assert.Contains("Connection: close", answer);
            Assert.True(t.log.Any("did not answer within 1 s"), "the time-out is logged");
        },
        ["bodies in unknown charsets"] = t =>
        {
            foreach (var charset in new[] { "utf-7", "x-no-such-set", "\"\"", "utf-8\"; garbage=\"" })
                Assert.Equal((HttpStatusCode.OK, "财运 plain"), t.Send(HttpMethod.Post, "/echo", "财运 plain", "text/plain; charset=" + charset));
            // A header the client library would not send, bytes outside ASCII in the set's name, is refused as malformed.
            Assert.StartsWith("HTTP/1.1 400", t.Raw($"POST /echo HTTP/1.1\r\n{t.Head}Content-Type: text/plain; charset=\u00fctf-8\r\nContent-Length: 2\r\n\r\nok"));
            Assert.Equal((HttpStatusCode.OK, "abc"), t.Send(HttpMethod.Post, "/echo", "abc", "text/plain; charset=us-ascii"));
        },
        ["a request without the token"] = t =>
        {
            bool reached = false;
            t.server.AddGetEvent("secret", c => { reached = true; c.Response.Close("secret"); });
            t.server.AddPostEvent("secret", (c, _) => { reached = true; c.Response.Close("secret"); });
            Assert.Equal((HttpStatusCode.Unauthorized, ""), t.Send(HttpMethod.Get, "/secret", token: false));
            Assert.Equal((HttpStatusCode.Unauthorized, ""), t.Send(HttpMethod.Post, "/secret", "x", token: false));
            Assert.StartsWith("HTTP/1.1 401", t.Raw($"GET /secret HTTP/1.1\r\nHost: x\r\nAuthorization: Bearer {t.server.Token}x\r\n\r\n"));
            Assert.StartsWith("HTTP/1.1 401", t.Raw($"GET /secret HTTP/1.1\r\nHost: x\r\nAuthorization: {t.server.Token}\r\n\r\n"));
            Assert.False(reached);
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheListenerContainsTheRequestAndGoesOnServing(string request)
    {
        hostile[request](this);
        AssertStillServing();
        Assert.DoesNotContain(log.Entries, e => e.Kind == LogKind.Error);
    }

    [Fact]
    public void ABurstOfBadRequestsIsSummarisedAndDisconnectsCarryNoStackTrace()
    {
        var traces = new List<string>();
        LogReceiver receive = (_, trace, kind) => { if (kind != LogKind.Log) lock (traces) traces.Add(trace); };
        EngineLog.AddReceiver(receive);
        try
        {
            for (int i = 0; i < 40; i++) Assert.StartsWith("HTTP/1.1 400", Raw("NONSENSE\r\n\r\n"));
            for (int i = 0; i < 20; i++)
            {
                using var raw = Connect();
                raw.GetStream().Write(Encoding.ASCII.GetBytes($"POST /echo HTTP/1.1\r\n{Head}Content-Length: 50\r\n\r\nhalf"));
            }
            AssertStillServing();
            server.RelaseServer();
        }
        finally
        {
            EngineLog.RemoveReceiver(receive);
        }
        var warnings = log.Entries.Where(e => e.Kind == LogKind.Warning).Select(e => e.Message).ToList();
        Assert.InRange(warnings.Count, 2, 3);
        Assert.Contains(warnings, w => w.Contains("more bad requests or clients"));
        Assert.All(traces, t => Assert.True(string.IsNullOrEmpty(t), t));
    }

    private static long LiveHeap()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        return GC.GetTotalMemory(true);
    }

    private Task<string> AnswerAsync(NetworkStream stream) => Task.Run(() => Answer(stream));

    /// <summary>What the listener sent until it closed the connection or paused, as text.</summary>
    private string Answer(NetworkStream stream) => HttpAnswer.Read(stream);
}
