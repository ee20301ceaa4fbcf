using System.Text;
using Engine;

namespace Net.Tests;

/// <summary>The engine's HTTP request against a local server, driven by the headless frame loop.</summary>
public sealed class HttpTransferTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly TestServer server = new();

    public void Dispose()
    {
        server.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// Steps the host until the transfer is done, because waiting without frames would never let
    /// the posted outcome through. Returning the same transfer lets callers build, run and inspect
    /// it in one expression.
    /// </summary>
    private HttpTransfer Run(HttpTransfer transfer)
    {
        transfer.Send();
        Assert.True(Frames.Until(host, () => transfer.IsDone), "the transfer did not end");
        return transfer;
    }

    [Fact]
    public void TheOutcomeBecomesVisibleOnlyInTheFrameLoopsPassOverPostedWork()
    {
        server.Handler = _ => new Reply(200, Encoding.UTF8.GetBytes("hello"), new() { ["X-Answer"] = "42" });
        var transfer = new HttpTransfer(server.Url("/hi"));
        transfer.Send();

        // The background has finished once its outcome is queued for the main thread; it still shows as running.
        Assert.True(SpinWait.SpinUntil(() => host.Context.Pending > 0, TimeSpan.FromSeconds(10)));
        Assert.False(transfer.IsDone);
        Assert.Equal(TransferResult.InProgress, transfer.Result);

        // A single step is enough to run the outcome already waiting in the context.
        host.Step(0.01);
        Assert.True(transfer.IsDone);
        Assert.Equal(TransferResult.Success, transfer.Result);
        Assert.Equal(200, transfer.StatusCode);
        Assert.Equal("hello", ((BytesSink)transfer.Sink).Text);
        Assert.Equal("42", transfer.ResponseHeaders["X-Answer"]);
        Assert.Equal(5ul, transfer.DownloadedBytes);
        Assert.Equal(1f, transfer.DownloadProgress);
        Assert.Null(transfer.Error);
    }

    [Fact]
    public void MethodBodyAndHeadersReachTheServerInOrderWithoutTheContinueHandshake()
    {
        var post = new HttpTransfer(server.Url("/post"), "POST") { UploadBody = Encoding.UTF8.GetBytes("{\"a\":1}") };
        post.SetHeader("Content-Type", "application/json");
        post.SetHeader("charset", "utf-8");
        post.SetHeader("X-First", "1");
        // The name differs from the one above only in case, so this value replaces "1" and the
        // server sees one header holding "2".
        post.SetHeader("x-first", "2");
        Run(post);

        // An empty body is not the same as none: the server reads a declared length of 0 as an
        // empty array, while a request without Content-Length leaves Body null, as the plain GET
        // shows.
        var getWithBody = new HttpTransfer(server.Url("/get")) { UploadBody = Array.Empty<byte>() };
        Run(getWithBody);
        var plainGet = new HttpTransfer(server.Url("/plain"));
        Run(plainGet);

        // ToDictionary throws on a repeated key, so each request in this test needs a target of
        // its own.
        var seen = server.Requests.ToDictionary(r => r.Target);
        Assert.Equal("POST", seen["/post"].Method);
        Assert.Equal("{\"a\":1}", seen["/post"].BodyText);
        Assert.Equal("application/json", seen["/post"].Header("Content-Type"));
        Assert.Equal("utf-8", seen["/post"].Header("charset"));
        Assert.Equal("2", seen["/post"].Header("X-First"));
        Assert.Single(seen["/post"].Headers, h => h.Key.Equals("x-first", StringComparison.OrdinalIgnoreCase));
        // TestServer never sends an interim 100 answer, so a client asking for one would hold its
        // body back.
        Assert.False(seen["/post"].Has("Expect"));

        Assert.Equal("GET", seen["/get"].Method);
        Assert.Equal(Array.Empty<byte>(), seen["/get"].Body);
        Assert.Null(seen["/plain"].Body);
    }

    [Fact]
    public void ErrorStatusesAndFailedConnectionsAreToldApart()
    {
        server.Handler = _ => new Reply(404, Encoding.UTF8.GetBytes("gone"), new() { ["X-Why"] = "missing" });
        var notFound = Run(new HttpTransfer(server.Url("/missing")));
        Assert.Equal(TransferResult.ProtocolError, notFound.Result);
        Assert.Equal(404, notFound.StatusCode);
        Assert.Contains("404", notFound.Error);
        Assert.Equal("missing", notFound.ResponseHeaders["X-Why"]);

        // The probe server takes a port from the system and gives it up on disposal, which leaves
        // a port number where a connection should be refused.
        int closedPort;
        using (var probe = new TestServer()) closedPort = probe.Port;
        var refused = Run(new HttpTransfer($"http://127.0.0.1:{closedPort}/x"));
        Assert.Equal(TransferResult.ConnectionError, refused.Result);
        Assert.Null(refused.ResponseHeaders);

        // A malformed address, a scheme other than HTTP and an empty address all end through the
        // normal path rather than by throwing from Send; no answer arrived, so the status stays 0.
        foreach (var bad in new[] { "not an address", "ftp://127.0.0.1/file", "" })
        {
            var transfer = Run(new HttpTransfer(bad));
            Assert.Equal(TransferResult.ConnectionError, transfer.Result);
            Assert.Equal(0, transfer.StatusCode);
        }
    }

    [Fact]
    public void ATimeoutOrAnAbortEndsAHeldTransferAsAConnectionFailure()
    {
        // The reply is held until the server is disposed, so only the timeout or the abort can end
        // these transfers.
        server.Handler = _ => new Reply { Hold = server.Never };
        var timed = Run(new HttpTransfer(server.Url("/slow")) { TimeoutSeconds = 1 });
        Assert.Equal(TransferResult.ConnectionError, timed.Result);
        Assert.Contains("1 s", timed.Error);

        var aborted = new HttpTransfer(server.Url("/slow"));
        aborted.Send();
        Assert.False(aborted.IsDone);
        // Unlike other endings, an abort shows at once, without a frame in between.
        aborted.Abort();
        Assert.True(aborted.IsDone);
        Assert.Equal(TransferResult.ConnectionError, aborted.Result);
        // These frames give any outcome still posted from the background a chance to arrive; it
        // must not change the result.
        host.RunFrames(3);
        Assert.Equal(TransferResult.ConnectionError, aborted.Result);
    }

    [Fact]
    public void ProgressFollowsTheDeclaredLengthWhileTheBodyArrives()
    {
        var rest = new TaskCompletionSource();
        var body = new byte[40000];
        // The first 10000 of 40000 bytes go out and the rest waits for the task, so progress
        // stands still at 10000 / 40000 = 0.25 until the test releases it.
        server.Handler = _ => new Reply(200, body) { Pause = rest.Task, SplitAt = 10000 };
        var transfer = new HttpTransfer(server.Url("/big"));
        transfer.Send();
        Assert.True(Frames.Until(host, () => transfer.DownloadedBytes == 10000));
        Assert.Equal(0.25f, transfer.DownloadProgress);
        Assert.False(transfer.IsDone);

        rest.SetResult();
        Assert.True(Frames.Until(host, () => transfer.IsDone));
        Assert.Equal(1f, transfer.DownloadProgress);
        Assert.Equal(40000, transfer.Sink.Data.Length);
    }

    /// <summary>
    /// Each row gives a sink, a body and whether the two fit. The failing rows cover a body that is
    /// no image, WAV bytes given to the Ogg decoder, and three bytes, too short for a WAV header.
    /// </summary>
    public static TheoryData<ResponseSink, byte[], bool> SinkCases() => new()
    {
        { new PictureSink(), Samples.Png, true },
        { new PictureSink(), Encoding.UTF8.GetBytes("not a picture"), false },
        { new AudioClipSink(AudioEncoding.Wav), Samples.Wav(), true },
        { new AudioClipSink(AudioEncoding.Ogg), Samples.Wav(), false },
        { new AudioClipSink(AudioEncoding.Wav), new byte[3], false },
    };

    [Theory]
    [MemberData(nameof(SinkCases))]
    public void SinksDecodeWhatFitsAndReportADataErrorOtherwise(ResponseSink sink, byte[] body, bool decodes)
    {
        server.Handler = _ => new Reply(200, body);
        var transfer = Run(new HttpTransfer(server.Url("/file"), "GET", sink));

        Assert.Equal(decodes ? TransferResult.Success : TransferResult.DataProcessingError, transfer.Result);
        // The raw bytes stay available even when decoding fails.
        Assert.Equal(body, sink.Data);
        object made = sink switch
        {
            PictureSink p => p.Picture,
            AudioClipSink a => a.Clip,
            _ => null,
        };
        Assert.Equal(decodes, made != null);
        Assert.Equal(decodes, transfer.Error == null);
        if (made is Picture picture) Assert.Equal((1, 1), (picture.Width, picture.Height));
        // The sample holds 8000 one-byte samples at 8000 per second, so one second, compared to
        // three decimals.
        if (made is AudioClip clip) Assert.Equal(1.0, clip.Length, 3);

        // Disposing the transfer also empties the sink, even though the caller supplied it, so
        // data must be taken out before this.
        transfer.Dispose();
        Assert.Null(sink.Data);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ABodyPastTheLimitStopsTheTransferWithADataProcessingErrorAndKeepsNothing(bool declared)
    {
        using var raw = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        raw.Start();
        int port = ((System.Net.IPEndPoint)raw.LocalEndpoint).Port;
        // Without a declared length the body runs to the end of the connection, so only counting finds it.
        _ = Task.Run(async () =>
        {
            using var client = await raw.AcceptTcpClientAsync();
            var stream = client.GetStream();
            await stream.ReadAsync(new byte[4096]);
            string head = "HTTP/1.1 200 OK\r\nConnection: close\r\n" + (declared ? "Content-Length: 70000\r\n" : "") + "\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
            await stream.WriteAsync(new byte[70000]);
        });

        var transfer = Run(new HttpTransfer($"http://127.0.0.1:{port}/big") { MaxBodyBytes = 50000 });

        Assert.Equal(TransferResult.DataProcessingError, transfer.Result);
        Assert.True(transfer.BodyLimitExceeded);
        Assert.Equal("the body is larger than the limit of 50000 bytes", transfer.Error);
        Assert.Null(transfer.Sink.Data);
        Assert.InRange(transfer.DownloadedBytes, 0ul, 50000ul);
    }
}
