using System.Buffers;
using System.Collections.Concurrent;
using System.IO.Pipelines;
using System.Security.Cryptography;
using System.Text;
using Engine;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;

namespace NFramework;

/// <summary>
/// What happens to one request once its headers are in: the token is checked, the method and target are
/// checked, a POST body is read within its limits, the handler of the target's first path segment is
/// called (one at a time through <see cref="HandlerQueue"/>, or at once with concurrent handlers), and its
/// answer is sent once it closes it, or 503 when it runs out of time. Every failure stays with its own
/// request, and no request that could not be read whole is answered as a success.
/// </summary>
internal sealed class WebRequestPipeline(
    ListenerSettings settings,
    string token,
    ConcurrentDictionary<string, Action<WebServerContext>> getEvent,
    ConcurrentDictionary<string, Action<WebServerContext, string>> postEvent,
    ListenerProblems problems)
{
    private readonly byte[] expected = token == null ? null : Encoding.UTF8.GetBytes("Bearer " + token);
    private const int ExactUpTo = 64 * 1024;

    private readonly long handlerMilliseconds = (long)settings.HandlerTimeout.TotalMilliseconds;

    /// <summary>The handlers' queue; null when handlers run at once.</summary>
    public HandlerQueue Queue { get; } = settings.ConcurrentHandlers ? null : new HandlerQueue(settings.HandlerTimeout);

    public async Task Serve(HttpContext http)
    {
        var connection = http.Features.Get<ClientConnection>();
        connection.Serving = true;
        try
        {
            await Dispatch(http, connection);
        }
        catch (Exception e) when (http.RequestAborted.IsCancellationRequested || e is ConnectionAbortedException or ConnectionResetException)
        {
            // The client left; there is no one to answer, and nothing must pass for an answer.
            http.Abort();
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
            if (!Answer(http, 500, close: true)) http.Abort();
        }
        finally
        {
            connection.EndBody();
            connection.Owed = null;
            connection.Serving = false;
        }
    }

    /// <summary>Called by the watch for an answer past its time: the client gets 503, the handler's later close is dropped.</summary>
    public void Expire(WebServerResponse answer)
    {
        if (!answer.Abandon()) return;
        problems.Report($"the handler of \"{answer.Key}\" did not answer within {settings.HandlerTimeout.TotalSeconds:0.#} s");
        // Its handler still runs on the request's own thread: the answer is sent from here.
        var http = answer.TakeInline();
        if (http == null) return;
        try
        {
            Answer(http, 503, close: true);
            answer.LateAnswer = http.Response.CompleteAsync();
        }
        catch (Exception e) when (e is InvalidOperationException or ObjectDisposedException or IOException)
        {
            answer.LateAnswer = Task.CompletedTask;
            http.Abort();
        }
    }

    private async Task Dispatch(HttpContext http, ClientConnection connection)
    {
        var request = http.Request;
        if (expected != null && !Authorised(request))
        {
            // Refused as soon as the headers are in; its body is not waited for, and its connection not kept.
            http.Response.Headers.WWWAuthenticate = "Bearer";
            Answer(http, 401, close: true);
            return;
        }
        string method = request.Method;
        bool post = method == "POST";
        if (!post && method != "GET")
        {
            http.Response.Headers.Allow = "GET, POST";
            Answer(http, 405);
            return;
        }
        string target = http.Features.Get<IHttpRequestFeature>()?.RawTarget ?? "";
        if (!target.Contains('/'))
        {
            Answer(http, 400);
            return;
        }
        string key = FirstSegment(target);

        byte[] body = null;
        if (post)
        {
            var (read, refused) = await ReadBody(http, connection);
            if (refused != 0)
            {
                if (refused > 0) Answer(http, refused, close: true);
                else http.Abort();
                return;
            }
            body = read;
        }
        else
        {
            EngineLog.Info("GET:" + target);
            EngineLog.Info(PathAndQuery(target, request));
        }

        Delegate handler = post
            ? (postEvent.TryGetValue(key, out var postHandler) ? postHandler : null)
            : (getEvent.TryGetValue(key, out var getHandler) ? getHandler : null);
        if (handler == null)
        {
            Answer(http, 200);
            return;
        }
        var context = new WebServerContext(new WebServerRequest(method, target, request.Headers, body, connection));
        var answer = context.Response;
        answer.Key = key;
        var call = new WebHandlerCall(http, context, handler, Queue, handlerMilliseconds);
        connection.Owed = answer;
        try
        {
            await Call(http, call, answer);
        }
        finally
        {
            context.Request.Detach(handlerRunning: !call.Returned);
        }
    }

    private async Task Call(HttpContext http, WebHandlerCall call, WebServerResponse answer)
    {
        // The handler runs on this thread when it can; while it does, the watch answers for it if it overstays.
        bool ranHere = true;
        if (Queue == null) call.Run(onRequestThread: true);
        else ranHere = Queue.RunHereOrQueue(call);
        if (ranHere && answer.TakeInline() == null)
        {
            // The watch took the answer while the handler ran here: wait for its 503 to go.
            SpinWait.SpinUntil(() => Volatile.Read(ref answer.LateAnswer) != null);
            await answer.LateAnswer;
            return;
        }
        if (!answer.IsClosed && !answer.IsAbandoned)
        {
            // Queued, or a handler that answers later: wait for its close, its time-out or the client's leaving.
            using (http.RequestAborted.UnsafeRegister(static a => ((WebServerResponse)a).Abandon(), answer))
                await answer.WhenSettled;
            if (http.RequestAborted.IsCancellationRequested)
            {
                http.Abort();
                return;
            }
        }
        if (answer.IsAbandoned)
        {
            Answer(http, 503, close: true);
            return;
        }
        await Send(http, answer);
    }

    // The key is the second piece of the raw target split at "/": "/a/b?c" gives "a", "/a?c" gives "a?c".
    private static string FirstSegment(string target)
    {
        int start = target.IndexOf('/') + 1;
        int end = target.IndexOf('/', start);
        return end < 0 ? target[start..] : target[start..end];
    }

    // The parsed address's path and query; most targets are already in that form and are kept as sent.
    private static string PathAndQuery(string target, HttpRequest request)
    {
        if (target.StartsWith('/') && !target.Contains("/.", StringComparison.Ordinal) && target.AsSpan().IndexOfAnyExcept(plain) < 0)
            return target;
        var url = new Uri("http://" + (request.Host.HasValue ? request.Host.Value : "localhost") + "/");
        return Uri.TryCreate(url, target, out var parsed) ? parsed.PathAndQuery : target;
    }

    private static readonly SearchValues<char> plain =
        SearchValues.Create("abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789-._~/?=&+,;:@!$'()*");

    private bool Authorised(HttpRequest request)
    {
        var given = request.Headers.Authorization;
        if (given.Count != 1) return false;
        string text = given[0];
        Span<byte> bytes = stackalloc byte[128];
        if (text.Length > bytes.Length || expected.Length > bytes.Length) return CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(text), expected);
        int n = Encoding.UTF8.GetBytes(text, bytes);
        return CryptographicOperations.FixedTimeEquals(bytes[..n], expected);
    }

    /// <summary>The body, or a status to refuse it with (-1: the client left, answer nothing).</summary>
    private async Task<(byte[] Body, int Refused)> ReadBody(HttpContext http, ClientConnection connection)
    {
        var request = http.Request;
        long? declared = request.ContentLength;
        bool any = declared is long n ? n > 0 : http.Features.Get<IHttpRequestBodyDetectionFeature>()?.CanHaveBody ?? false;
        if (!any) return (null, 0);
        if (declared > settings.MaxBodyBytes) return (null, 413);

        var limit = connection.StartBody(Environment.TickCount64 + (long)settings.BodyTimeout.TotalMilliseconds);
        if (declared == null) connection.Input.Arm(settings.MaxBodyBytes);
        var reader = request.BodyReader;
        // A small declared length is read straight into an array of its size. A larger one is only the
        // client's word, and a body without one may be any size: room is taken from the pool as the bytes
        // come, and the body copied out once whole.
        byte[] exact = declared is long length && length <= ExactUpTo ? new byte[length] : null;
        byte[] pooled = null;
        bool fromPool = false;
        int got = 0;
        try
        {
            while (true)
            {
                var result = await reader.ReadAsync(limit);
                var data = result.Buffer;
                if (got + data.Length > (exact?.Length ?? declared ?? settings.MaxBodyBytes))
                {
                    reader.AdvanceTo(data.End);
                    return (null, 413);
                }
                if (exact == null && got + data.Length > (pooled?.Length ?? 0))
                {
                    // The pool serves the common small bodies; a large one takes an array of its own, so the
                    // pool does not keep megabytes for the rare request.
                    int size = (int)Math.Min(settings.MaxBodyBytes, Math.Max(4096, 2 * (got + data.Length)));
                    var larger = size <= ExactUpTo ? ArrayPool<byte>.Shared.Rent(size) : new byte[size];
                    if (pooled != null)
                    {
                        pooled.AsSpan(0, got).CopyTo(larger);
                        if (fromPool) ArrayPool<byte>.Shared.Return(pooled);
                    }
                    pooled = larger;
                    fromPool = size <= ExactUpTo;
                }
                data.CopyTo((exact ?? pooled).AsSpan(got));
                got += (int)data.Length;
                reader.AdvanceTo(data.End);
                if (result.IsCompleted) break;
            }
            if (exact != null) return (exact, 0);
            if (got == 0) return (Array.Empty<byte>(), 0);
            return (got == pooled.Length && !fromPool ? pooled : pooled.AsSpan(0, got).ToArray(), 0);
        }
        catch (BadHttpRequestException e)
        {
            problems.Report($"bad request body from {connection.Address}: {e.Message}");
            return (null, e.StatusCode);
        }
        catch (OperationCanceledException) when (limit.IsCancellationRequested && !http.RequestAborted.IsCancellationRequested)
        {
            problems.Report($"request body from {connection.Address} took longer than {settings.BodyTimeout.TotalSeconds:0.#} s");
            return (null, 408);
        }
        catch (IOException e) when (!http.RequestAborted.IsCancellationRequested && e is not ConnectionResetException)
        {
            // The transport's word for a chunk size that does not fit its counter: more than a body may hold.
            bool tooLarge = e.InnerException is OverflowException;
            problems.Report($"bad request body from {connection.Address}: {e.Message}");
            return (null, tooLarge ? 413 : 400);
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or ConnectionAbortedException)
        {
            return (null, -1);
        }
        finally
        {
            connection.EndBody();
            connection.Input.Disarm();
            if (fromPool) ArrayPool<byte>.Shared.Return(pooled);
        }
    }

    private async Task Send(HttpContext http, WebServerResponse answer)
    {
        var response = http.Response;
        try
        {
            response.StatusCode = answer.StatusCode is >= 100 and <= 999 ? answer.StatusCode : throw new InvalidOperationException($"status {answer.StatusCode}");
            if (answer.ContentType != null) response.ContentType = answer.ContentType;
            var headers = answer.HeadersIfAny;
            if (headers != null)
                foreach (string name in headers)
                {
                    if (name == null || name.Equals("Content-Length", StringComparison.OrdinalIgnoreCase) || name.Equals("Transfer-Encoding", StringComparison.OrdinalIgnoreCase)) continue;
                    response.Headers.Append(name, headers.GetValues(name));
                }
            var body = answer.Body;
            response.ContentLength = body.Count;
            if (body.Count > 0) await response.BodyWriter.WriteAsync(body, http.RequestAborted);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            problems.Report($"the handler of \"{answer.Key}\" gave an answer that cannot be sent: {e.Message}");
            response.Headers.Clear();
            Answer(http, 500);
        }
        finally
        {
            answer.Release();
        }
    }

    /// <summary>Sets an empty answer with <paramref name="status"/>; false when an answer has already started.</summary>
    private static bool Answer(HttpContext http, int status, bool close = false)
    {
        var response = http.Response;
        if (response.HasStarted) return false;
        response.StatusCode = status;
        response.ContentLength = 0;
        if (close) response.Headers.Connection = "close";
        return true;
    }
}
