/*
 * Runs the embedded web server on a free port and sends it real HTTP requests from the same
 * process. The constructor initialises the manager singleton and starts its listener once the host
 * and log capture exist; each test then registers GET or POST handlers by key. Handlers run on the
 * main thread, which is also the test's thread, so Send and Raw start the request asynchronously
 * and step the host until the answer is there. The tests cover routing by first path segment,
 * bodies, refusals, handler exceptions, changing the port and destroying the manager.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine;
using NFramework;

namespace Net.Tests;

/// <summary>The embedded listener on the device's address, answered by handlers on the main thread.</summary>
public sealed class WebServerManagerTests : IDisposable
{
    /// <summary>
    /// Shared by all tests in the class, as HttpClient is meant to be reused; its timeout equals
    /// the 20 s limit in Frames.Until.
    /// </summary>
    private static readonly HttpClient client = new() { Timeout = TimeSpan.FromSeconds(20) };
    private readonly HeadlessHost host = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so the log already listens when the
    /// server starts and announces its address.
    /// </summary>
    private readonly LogCapture log = new();
    private readonly WebServerManager server;
    private readonly int port = FreePort();

    public WebServerManagerTests()
    {
        server = WebServerManager.Instance;
        server.Init();
        server.LoadServer(port);
    }

    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// Binding to port 0 makes the system pick an unused port; the probe is stopped so the listener
    /// can bind the number it read.
    /// </summary>
    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Any, 0);
        probe.Start();
        int free = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return free;
    }

    /// <summary>
    /// The first IPv4 address of this machine's host name, or loopback if it has none. The
    /// manager's IP is compared with this result, so the two must choose alike.
    /// </summary>
    private static string DeviceAddress()
    {
        var first = Dns.GetHostAddresses(Dns.GetHostName()).FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork);
        return first?.ToString() ?? "127.0.0.1";
    }

    /// <summary>Sends a request and runs frames until it is answered.</summary>
    private (HttpStatusCode Status, string Body) Send(HttpMethod method, string target, string body = null, string contentType = null)
    {
        // The server's URL already ends in a slash, so the target's own is trimmed to avoid a
        // double one.
        var request = new HttpRequestMessage(method, server.URL + target.TrimStart('/'));
        // ByteArrayContent sets no Content-Type by itself, so without the last argument the
        // request goes out with none. A content type needs a body, since the next line uses
        // request.Content.
        if (body != null) request.Content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
        if (contentType != null) request.Content.Headers.TryAddWithoutValidation("Content-Type", contentType);
        var answer = client.SendAsync(request);
        // Blocking on the answer here would deadlock: the handler that produces it runs only while
        // this thread steps the host.
        Assert.True(Frames.Until(host, () => answer.IsCompleted), "no answer");
        // The task is complete and SendAsync buffers the whole body by default, so neither Result
        // below has to wait for the network.
        var response = answer.Result;
        return (response.StatusCode, response.Content.ReadAsStringAsync().Result);
    }

    /// <summary>Writes a request as raw text and returns the start of the answer, running frames until it comes.</summary>
    private string Raw(string request)
    {
        using var raw = new TcpClient();
        raw.Connect(IPAddress.Parse(server.IP), port);
        var stream = raw.GetStream();
        stream.Write(Encoding.ASCII.GetBytes(request));
        var buffer = new byte[256];
        // One read returns whatever has arrived, up to 256 bytes; callers check only the status
        // line at its start.
        var read = stream.ReadAsync(buffer).AsTask();
        Assert.True(Frames.Until(host, () => read.IsCompleted), "no answer");
        return Encoding.ASCII.GetString(buffer, 0, read.Result);
    }

    /// <summary>
    /// Closing the response sends it off; until then the client goes on waiting and Send runs into
    /// its limit.
    /// </summary>
    private static void Reply(HttpListenerContext context, string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        context.Response.StatusCode = 200;
        context.Response.OutputStream.Write(bytes);
        context.Response.Close();
    }

    [Fact]
    public void ItListensOnTheDevicesAddressAndGivesEachHandlerItsAddress()
    {
        Assert.Equal(DeviceAddress(), server.IP);
        Assert.Equal($"http://{DeviceAddress()}:{port}/", server.URL);
        // Registering a handler returns the address it answers on, with a trailing slash added to
        // the key.
        Assert.Equal(server.URL + "status/", server.AddGetEvent("status", c => Reply(c, "up")));
        Assert.Equal(server.URL + "form/", server.AddPostEvent("form", (c, _) => Reply(c, "taken")));
        Assert.Contains(log.Entries, e => e.Message.EndsWith(server.IP));
    }

    [Fact]
    public void AGetReachesTheHandlerOfItsFirstPathSegmentOnTheMainThread()
    {
        var threads = new List<bool>();
        server.AddGetEvent("status", c =>
        {
            threads.Add(AppInfo.IsMainThread);
            Reply(c, "up " + c.Request.Url.Query);
        });

        // Only the first segment, "status", picks the handler; the rest of the path is ignored and
        // the query stays readable from the request.
        Assert.Equal((HttpStatusCode.OK, "up ?x=1"), Send(HttpMethod.Get, "/status/anything?x=1"));
        // The query is not split from a one-segment path, so this key is "status?x=1".
        Assert.Equal((HttpStatusCode.OK, ""), Send(HttpMethod.Get, "/status?x=1"));
        Assert.Equal((HttpStatusCode.OK, ""), Send(HttpMethod.Get, "/"));
        // One entry for three requests: the other two matched no handler and got an empty 200
        // rather than a 404.
        Assert.Equal(new[] { true }, threads);
        Assert.Contains(log.Entries, e => e.Message == "GET:/status/anything?x=1");
    }

    [Fact]
    public void APostHandlerGetsTheBodyAsTextOrNoneWithoutOne()
    {
        var bodies = new List<string>();
        server.AddPostEvent("form", (c, body) =>
        {
            bodies.Add(body);
            Reply(c, "thanks");
        });

        // A POST without a body reaches the handler with null, not an empty string, as the first
        // entry of the final list shows.
        Assert.Equal((HttpStatusCode.OK, "thanks"), Send(HttpMethod.Post, "/form"));
        Assert.Equal((HttpStatusCode.OK, "thanks"), Send(HttpMethod.Post, "/form/x", "财运=1"));
        Assert.Equal((HttpStatusCode.OK, "thanks"), Send(HttpMethod.Post, "/form", "plain", "text/plain; charset=utf-8"));
        // A POST to an unregistered key also gets an empty 200, and its body reaches no handler,
        // so the list stays at three.
        Assert.Equal((HttpStatusCode.OK, ""), Send(HttpMethod.Post, "/other", "ignored"));
        Assert.Equal(new[] { null, "财运=1", "plain" }, bodies);
    }

    [Fact]
    public void RequestsNoHandlerMayTakeAreAnsweredWithAnErrorAndTheListenerGoesOn()
    {
        bool reached = false;
        server.AddGetEvent("x", c => { reached = true; Reply(c, "x"); });
        server.AddPostEvent("x", (c, _) => { reached = true; Reply(c, "x"); });

        // Key "x" is registered for both GET and POST, so these refusals depend on the method and
        // not on a missing key.
        Assert.Equal(HttpStatusCode.MethodNotAllowed, Send(HttpMethod.Put, "/x", "p").Status);
        Assert.Equal(HttpStatusCode.MethodNotAllowed, Send(HttpMethod.Delete, "/x").Status);
        // Refused on its declared length, before the body is read.
        Assert.StartsWith("HTTP/1.1 413", Raw($"POST /x HTTP/1.1\r\nHost: {server.IP}:{port}\r\nContent-Length: {WebServerManager.MaxPostBytes + 1}\r\n\r\n"));
        // A request line the listener cannot parse.
        Assert.StartsWith("HTTP/1.1 400", Raw("NONSENSE\r\n\r\n"));
        Assert.False(reached);

        // An exception in a handler becomes a 500 for the client and an Exception entry in the
        // log; the following GET shows that the listener survives it.
        server.AddGetEvent("boom", _ => throw new InvalidOperationException("handler broke"));
        Assert.Equal(HttpStatusCode.InternalServerError, Send(HttpMethod.Get, "/boom").Status);
        Assert.Contains(log.Entries, e => e.Kind == LogKind.Exception && e.Message.Contains("handler broke"));
        Assert.Equal((HttpStatusCode.OK, "x"), Send(HttpMethod.Get, "/x"));
        Assert.True(reached);
    }

    [Fact]
    public void ASecondRegistrationReplacesTheFirstAndRemovingAnUnknownKeyDoesNothing()
    {
        server.AddGetEvent("k", c => Reply(c, "first"));
        server.AddGetEvent("k", c => Reply(c, "second"));
        server.DelGetEvent("unknown");
        server.DelPostEvent("unknown");
        Assert.Equal((HttpStatusCode.OK, "second"), Send(HttpMethod.Get, "/k"));

        // Once removed, the key behaves like one never registered.
        server.DelGetEvent("k");
        Assert.Equal((HttpStatusCode.OK, ""), Send(HttpMethod.Get, "/k"));
    }

    [Fact]
    public void ANewPortReplacesTheListenerAndDestroyingTheManagerStopsItAndEmptiesTheMaps()
    {
        server.AddGetEvent("s", c => Reply(c, "here"));
        // Saved first, because LoadServer changes URL to the new port.
        string oldUrl = server.URL;
        int other = FreePort();
        server.LoadServer(other);
        Assert.Equal($"http://{server.IP}:{other}/", server.URL);
        // The handler was registered before the port changed and still answers, so registrations
        // do not belong to a single listener.
        Assert.Equal((HttpStatusCode.OK, "here"), Send(HttpMethod.Get, "/s"));
        // Blocking without frames is fine here, as a refused connection needs no handler to run.
        Assert.ThrowsAny<HttpRequestException>(() => client.GetAsync(oldUrl + "s/").GetAwaiter().GetResult());

        server.Entity.Destroy();
        host.Step(host.FrameSeconds);
        Assert.Empty(server.GetEvent);
        Assert.Empty(server.PostEvent);
        Assert.ThrowsAny<HttpRequestException>(() => client.GetAsync(server.URL + "s/").GetAwaiter().GetResult());
    }
}
