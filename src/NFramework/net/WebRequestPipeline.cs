using System.Collections.Concurrent;
using System.Collections.Specialized;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using Engine;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;

namespace NFramework;

/// <summary>
/// What happens to one request: the token is checked, the method and target are checked, a POST body is
/// read within its limits, the handler of the target's first path segment is called on the thread pool,
/// and its answer is sent once it closes it, or 503 when it runs out of time. Every failure stays with
/// its own request.
/// </summary>
internal sealed class WebRequestPipeline(
    ListenerSettings settings,
    string token,
    ConcurrentDictionary<string, Action<WebServerContext>> getEvent,
    ConcurrentDictionary<string, Action<WebServerContext, string>> postEvent,
    ListenerProblems problems)
{
    private const int FirstRoom = 16 * 1024;

    private readonly byte[] expected = token == null ? null : Encoding.UTF8.GetBytes("Bearer " + token);

    public async Task Serve(HttpContext http)
    {
        try
        {
            await Dispatch(http);
        }
        catch (Exception e) when (http.RequestAborted.IsCancellationRequested || e is IOException or ConnectionAbortedException)
        {
            // The client left; there is no one to answer.
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
            Answer(http, 500, close: true);
        }
    }

    private async Task Dispatch(HttpContext http)
    {
        if (expected != null && !Authorised(http.Request))
        {
            http.Response.Headers.WWWAuthenticate = "Bearer";
            Answer(http, 401);
            return;
        }
        string method = http.Request.Method;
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
            var (read, refused) = await ReadBody(http);
            if (refused != 0)
            {
                if (refused > 0) Answer(http, refused, close: true);
                return;
            }
            body = read;
        }
        else
        {
            EngineLog.Info("GET:" + target);
        }

        Delegate handler = post
            ? (postEvent.TryGetValue(key, out var postHandler) ? postHandler : null)
            : (getEvent.TryGetValue(key, out var getHandler) ? getHandler : null);
        if (handler == null)
        {
            Answer(http, 200);
            return;
        }
        var context = new WebServerContext(Request(http, target, body));
        ThreadPool.UnsafeQueueUserWorkItem(new WebHandlerCall(context, handler), preferLocal: false);
        await Send(http, key, context.Response);
    }

    // The key is the second piece of the raw target split at "/": "/a/b?c" gives "a", "/a?c" gives "a?c".
    private static string FirstSegment(string target)
    {
        int start = target.IndexOf('/') + 1;
        int end = target.IndexOf('/', start);
        return end < 0 ? target[start..] : target[start..end];
    }

    private bool Authorised(HttpRequest request)
    {
        string given = request.Headers.Authorization;
        if (given == null) return false;
        return CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(given), expected);
    }

    /// <summary>The body, or a status to refuse it with (-1: the client left, answer nothing).</summary>
    private async Task<(byte[] Body, int Refused)> ReadBody(HttpContext http)
    {
        var request = http.Request;
        long? declared = request.ContentLength;
        bool any = declared is long n ? n > 0 : http.Features.Get<IHttpRequestBodyDetectionFeature>()?.CanHaveBody ?? false;
        if (!any) return (null, 0);
        if (declared > settings.MaxBodyBytes) return (null, 413);

        using var limit = CancellationTokenSource.CreateLinkedTokenSource(http.RequestAborted);
        limit.CancelAfter(settings.BodyTimeout);
        // A declared length is only the client's word: room is taken as the bytes come, beyond a first chunk.
        var buffer = new MemoryStream((int)Math.Min(declared ?? FirstRoom, FirstRoom));
        var chunk = new byte[8192];
        try
        {
            int got;
            while ((got = await request.Body.ReadAsync(chunk, limit.Token)) > 0)
            {
                if (buffer.Length + got > settings.MaxBodyBytes) return (null, 413);
                buffer.Write(chunk, 0, got);
            }
        }
        catch (BadHttpRequestException e)
        {
            problems.Report($"bad request body from {http.Connection.RemoteIpAddress}: {e.Message}");
            return (null, e.StatusCode);
        }
        catch (OperationCanceledException) when (!http.RequestAborted.IsCancellationRequested)
        {
            problems.Report($"request body from {http.Connection.RemoteIpAddress} took longer than {settings.BodyTimeout.TotalSeconds:0.#} s");
            return (null, 408);
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or ConnectionAbortedException)
        {
            return (null, -1);
        }
        return (buffer.ToArray(), 0);
    }

    private static WebServerRequest Request(HttpContext http, string target, byte[] body)
    {
        var headers = new NameValueCollection(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, values) in http.Request.Headers)
            foreach (var value in values) headers.Add(name, value);
        var connection = http.Connection;
        var remote = connection.RemoteIpAddress == null ? null : new IPEndPoint(connection.RemoteIpAddress, connection.RemotePort);
        string local = connection.LocalIpAddress == null ? "localhost" : new IPEndPoint(connection.LocalIpAddress, connection.LocalPort).ToString();
        string host = headers["Host"];
        return new WebServerRequest(http.Request.Method, target, () => ParseUrl(target, host, local), headers, body, remote);
    }

    private static Uri ParseUrl(string target, string host, string local)
    {
        if (Uri.TryCreate(target, UriKind.Absolute, out var absolute) && absolute.Scheme is "http" or "https") return absolute;
        if (host != null && Uri.TryCreate("http://" + host + target, UriKind.Absolute, out var named)) return named;
        return Uri.TryCreate("http://" + local + target, UriKind.Absolute, out var plain) ? plain : new Uri("http://" + local + "/");
    }

    private async Task Send(HttpContext http, string key, WebServerResponse answer)
    {
        try
        {
            await answer.WhenClosed.WaitAsync(settings.HandlerTimeout, http.RequestAborted);
        }
        catch (TimeoutException) when (answer.Abandon())
        {
            problems.Report($"the handler of \"{key}\" did not answer within {settings.HandlerTimeout.TotalSeconds:0.#} s");
            Answer(http, 503, close: true);
            return;
        }
        catch (TimeoutException)
        {
            // Closed just as the time ran out: send it.
        }
        catch (OperationCanceledException)
        {
            answer.Abandon();
            return;
        }

        var response = http.Response;
        try
        {
            response.StatusCode = answer.StatusCode is >= 100 and <= 999 ? answer.StatusCode : throw new InvalidOperationException($"status {answer.StatusCode}");
            if (answer.ContentType != null) response.ContentType = answer.ContentType;
            foreach (string name in answer.Headers)
            {
                if (name == null || name.Equals("Content-Length", StringComparison.OrdinalIgnoreCase) || name.Equals("Transfer-Encoding", StringComparison.OrdinalIgnoreCase)) continue;
                response.Headers.Append(name, answer.Headers.GetValues(name));
            }
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            problems.Report($"the handler of \"{key}\" gave an answer that cannot be sent: {e.Message}");
            response.Headers.Clear();
            Answer(http, 500);
            return;
        }
        response.ContentLength = answer.Body.Count;
        if (answer.Body.Count > 0) await response.Body.WriteAsync(answer.Body, http.RequestAborted);
    }

    private static void Answer(HttpContext http, int status, bool close = false)
    {
        var response = http.Response;
        if (response.HasStarted) return;
        response.StatusCode = status;
        response.ContentLength = 0;
        if (close) response.Headers.Connection = "close";
    }
}
