using System.Net;

namespace Engine;

/// <summary>
/// One HTTP request: method, address, headers, an optional body to upload, a sink for the response body
/// and a wall-clock timeout. <see cref="Send"/> starts it in the background and returns at once; the
/// outcome is handed to the main thread through its synchronisation context, so <see cref="IsDone"/>,
/// <see cref="Result"/>, <see cref="Error"/>, <see cref="StatusCode"/> and <see cref="ResponseHeaders"/>
/// change only during the frame loop's pass over posted work, never in the middle of a frame callback.
/// <see cref="DownloadProgress"/> and <see cref="DownloadedBytes"/> are live counters.
/// </summary>
/// <remarks>
/// A bad address never throws: the transfer ends with <see cref="TransferResult.ConnectionError"/>.
/// Status codes of 400 and above end it with <see cref="TransferResult.ProtocolError"/> (the body is
/// not read); a body the sink cannot decode ends it with <see cref="TransferResult.DataProcessingError"/>.
/// Redirects are followed. HTTPS uses the platform's certificate validation.
/// </remarks>
public sealed class HttpTransfer : IDisposable
{
    private const int ChunkBytes = 16 * 1024;

    private static readonly HttpClient client = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        AutomaticDecompression = DecompressionMethods.All,
    })
    {
        // Each transfer has its own limit.
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    private readonly List<KeyValuePair<string, string>> headers = new();
    private CancellationTokenSource cancel;
    private long received;
    private long expected = -1;
    private bool sent;
    private bool released;

    /// <param name="url">Absolute http or https address.</param>
    /// <param name="method">HTTP method, such as "GET" or "POST".</param>
    /// <param name="sink">Receiver of the body; a <see cref="BytesSink"/> when none is given.</param>
    public HttpTransfer(string url, string method = "GET", ResponseSink sink = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(method);
        Url = url ?? "";
        Method = method;
        Sink = sink ?? new BytesSink();
    }

    public string Url { get; }

    public string Method { get; }

    public ResponseSink Sink { get; }

    /// <summary>Bytes sent as the request body, or null for none. A GET may carry one too.</summary>
    public byte[] UploadBody { get; set; }

    /// <summary>Wall-clock limit in seconds from <see cref="Send"/>; 0 or less means none.</summary>
    public int TimeoutSeconds { get; set; }

    /// <summary>
    /// Largest response body accepted, in bytes; 0 or less means no limit. A longer body (declared or as it
    /// arrives) stops the transfer with <see cref="TransferResult.DataProcessingError"/> and keeps none of it.
    /// </summary>
    public long MaxBodyBytes { get; set; }

    /// <summary>Whether the transfer stopped because the body was longer than <see cref="MaxBodyBytes"/>.</summary>
    public bool BodyLimitExceeded { get; private set; }

    /// <summary>Whether to ask the server to confirm before the body is sent (the 100-continue handshake).</summary>
    public bool ExpectContinue { get; set; }

    /// <summary>Request headers in the order they were set.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Headers => headers;

    public bool IsSent => sent;

    /// <summary>Whether the transfer has ended, successfully or not.</summary>
    public bool IsDone { get; private set; }

    public TransferResult Result { get; private set; } = TransferResult.InProgress;

    /// <summary>Description of the failure, or null.</summary>
    public string Error { get; private set; }

    /// <summary>The response's status code, 0 when no response arrived.</summary>
    public int StatusCode { get; private set; }

    /// <summary>The response's headers (name → value, repeated values joined by ", "), or null when no response arrived.</summary>
    public IReadOnlyDictionary<string, string> ResponseHeaders { get; private set; }

    /// <summary>Body bytes received so far.</summary>
    public ulong DownloadedBytes => (ulong)Math.Max(0, Interlocked.Read(ref received));

    /// <summary>From 0 to 1: 1 once succeeded; while running, the part of a declared length received (0 when none is declared).</summary>
    public float DownloadProgress
    {
        get
        {
            if (IsDone && (Result == TransferResult.Success || (Result == TransferResult.DataProcessingError && !BodyLimitExceeded))) return 1f;
            long total = Interlocked.Read(ref expected);
            if (total <= 0) return 0f;
            return Math.Clamp(Interlocked.Read(ref received) / (float)total, 0f, 1f);
        }
    }

    /// <summary>Sets a request header, replacing one of the same name; call before <see cref="Send"/>.</summary>
    public void SetHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (sent) throw new InvalidOperationException("Headers cannot change after the transfer was sent.");
        int at = headers.FindIndex(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase));
        var pair = new KeyValuePair<string, string>(name, value ?? "");
        if (at >= 0) headers[at] = pair;
        else headers.Add(pair);
    }

    /// <summary>Starts the transfer in the background; returns at once.</summary>
    /// <exception cref="InvalidOperationException">It was sent or released already.</exception>
    public void Send()
    {
        if (sent) throw new InvalidOperationException("A transfer is sent only once.");
        if (released) throw new ObjectDisposedException(nameof(HttpTransfer));
        sent = true;
        cancel = new CancellationTokenSource();
        if (TimeoutSeconds > 0) cancel.CancelAfter(TimeSpan.FromSeconds(TimeoutSeconds));
        var token = cancel.Token;
        _ = Task.Run(() => RunAsync(token));
    }

    /// <summary>Stops a running transfer; it ends at once with a connection failure.</summary>
    public void Abort()
    {
        if (IsDone) return;
        cancel?.Cancel();
        Finish(new Outcome(TransferResult.ConnectionError, "the transfer was aborted", StatusCode, ResponseHeaders));
    }

    /// <summary>Aborts the transfer if it is running and drops the sink's content.</summary>
    public void Dispose()
    {
        if (released) return;
        Abort();
        released = true;
        Sink.Release();
        cancel?.Dispose();
    }

    private async Task RunAsync(CancellationToken token)
    {
        Outcome outcome;
        try
        {
            outcome = await ExchangeAsync(token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            outcome = new Outcome(TransferResult.ConnectionError, $"no answer within {TimeoutSeconds} s", 0, null);
        }
        catch (Exception e)
        {
            // Whatever went wrong, the outcome must reach the main thread or the transfer would never end.
            outcome = new Outcome(TransferResult.ConnectionError, "the transfer failed: " + Describe(e), 0, null);
        }
        MainThreadContext.Instance.Post(static s => ((Pending)s).Transfer.Finish(((Pending)s).Outcome), new Pending(this, outcome));
    }

    private async Task<Outcome> ExchangeAsync(CancellationToken token)
    {
        if (!Uri.TryCreate(Url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return new Outcome(TransferResult.ConnectionError, "not an http or https address: " + Url, 0, null);

        using var request = new HttpRequestMessage(new HttpMethod(Method), uri);
        request.Headers.ExpectContinue = ExpectContinue;
        if (UploadBody != null) request.Content = new ByteArrayContent(UploadBody);
        foreach (var (name, value) in headers)
        {
            if (request.Headers.TryAddWithoutValidation(name, value)) continue;
            // Content headers (Content-Type and its kin) live on the body, so a bodiless request gets an empty one.
            request.Content ??= new ByteArrayContent(Array.Empty<byte>());
            request.Content.Headers.Remove(name);
            if (!request.Content.Headers.TryAddWithoutValidation(name, value))
                return new Outcome(TransferResult.ConnectionError, "the header cannot be sent: " + name, 0, null);
        }

        using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
        int status = (int)response.StatusCode;
        var answerHeaders = Collect(response);
        if (status >= 400)
            return new Outcome(TransferResult.ProtocolError, $"HTTP {status} {response.ReasonPhrase}".TrimEnd(), status, answerHeaders);

        long declared = response.Content.Headers.ContentLength ?? -1;
        long limit = MaxBodyBytes;
        if (limit > 0 && declared > limit) return TooLarge(limit, status, answerHeaders);
        Interlocked.Exchange(ref expected, declared);
        var body = new MemoryStream();
        await using (var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false))
        {
            var chunk = new byte[ChunkBytes];
            int n;
            while ((n = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
            {
                if (limit > 0 && body.Length + n > limit) return TooLarge(limit, status, answerHeaders);
                body.Write(chunk, 0, n);
                Interlocked.Add(ref received, n);
            }
        }
        string decodeError = Sink.Accept(body.ToArray());
        return decodeError == null
            ? new Outcome(TransferResult.Success, null, status, answerHeaders)
            : new Outcome(TransferResult.DataProcessingError, decodeError, status, answerHeaders);
    }

    private Outcome TooLarge(long limit, int status, IReadOnlyDictionary<string, string> answerHeaders) =>
        new(TransferResult.DataProcessingError, $"the body is larger than the limit of {limit} bytes", status, answerHeaders) { TooLarge = true };

    private static Dictionary<string, string> Collect(HttpResponseMessage response)
    {
        var all = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, values) in response.Headers.Concat<KeyValuePair<string, IEnumerable<string>>>(response.Content.Headers))
            all[name] = string.Join(", ", values);
        return all;
    }

    private static string Describe(Exception e)
    {
        var inner = e;
        while (inner.InnerException != null) inner = inner.InnerException;
        return ReferenceEquals(inner, e) ? e.Message : e.Message + " (" + inner.Message + ")";
    }

    /// <summary>Applies the outcome on the main thread; only the first one counts.</summary>
    private void Finish(Outcome outcome)
    {
        if (IsDone || released) return;
        Result = outcome.Result;
        Error = outcome.Error;
        StatusCode = outcome.Status;
        ResponseHeaders = outcome.Headers;
        BodyLimitExceeded = outcome.TooLarge;
        IsDone = true;
    }

    private sealed record Outcome(TransferResult Result, string Error, int Status, IReadOnlyDictionary<string, string> Headers)
    {
        public bool TooLarge { get; init; }
    }

    private sealed record Pending(HttpTransfer Transfer, Outcome Outcome);
}
