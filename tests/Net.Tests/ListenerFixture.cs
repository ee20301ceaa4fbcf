using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Runtime;
using System.Text;
using Engine;
using NFramework;

namespace Net.Tests;

/// <summary>
/// A running listener on the device's address with short limits, a headless host for the main thread and
/// the engine log, fresh for each test; requests carry the token unless told otherwise.
/// </summary>
public abstract class ListenerFixture : IDisposable
{
    // One per test, so its kept-alive connections close with the test.
    protected readonly HttpClient client = new() { Timeout = TimeSpan.FromSeconds(20) };
    protected readonly HeadlessHost host = new();
    protected readonly LogCapture log = new();
    protected readonly WebServerManager server;
    protected readonly int port = FreePort();

    protected ListenerFixture(Func<ListenerSettings, ListenerSettings> limits = null)
    {
        server = WebServerManager.Instance;
        var shipped = DeploySettings.Current.Listener;
        server.Settings = limits == null ? shipped : limits(shipped);
        server.Init();
        server.LoadServer(port);
    }

    public virtual void Dispose()
    {
        server.RelaseServer();
        server.Settings = null;
        client.Dispose();
        log.Dispose();
        host.Dispose();
    }

    // What is still referenced: the large-object heap is compacted too, or the free space a burst of large
    // bodies leaves there would count as memory kept.
    protected static long SettledHeap()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(false);
    }

    protected static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Any, 0);
        probe.Start();
        int free = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return free;
    }

    protected HttpRequestMessage Request(HttpMethod method, string target, string body = null, string contentType = null, bool token = true)
    {
        var request = new HttpRequestMessage(method, server.URL + target.TrimStart('/'));
        if (body != null) request.Content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
        if (contentType != null) request.Content.Headers.TryAddWithoutValidation("Content-Type", contentType);
        if (token) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", server.Token);
        return request;
    }

    /// <summary>Sends a request and runs frames until it is answered.</summary>
    protected (HttpStatusCode Status, string Body) Send(HttpMethod method, string target, string body = null, string contentType = null, bool token = true)
    {
        var answer = client.SendAsync(Request(method, target, body, contentType, token));
        Assert.True(Frames.Until(host, () => answer.IsCompleted), "no answer");
        var response = answer.Result;
        return (response.StatusCode, response.Content.ReadAsStringAsync().Result);
    }

    /// <summary>Whether the listener still answers a plain GET of a handler registered for the check.</summary>
    protected void AssertStillServing()
    {
        server.AddGetEvent("alive", c => c.Response.Close("yes"));
        Assert.Equal((HttpStatusCode.OK, "yes"), Send(HttpMethod.Get, "/alive"));
    }

    protected TcpClient Connect()
    {
        var raw = new TcpClient();
        raw.Connect(IPAddress.Parse(server.IP), port);
        return raw;
    }

    /// <summary>The header lines with the token, for requests written by hand.</summary>
    protected string Head => $"Host: {server.IP}:{port}\r\nAuthorization: Bearer {server.Token}\r\n";

    /// <summary>Writes a request as raw text and returns the start of the answer, running frames until it comes.</summary>
    protected string Raw(string request)
    {
        using var raw = Connect();
        var stream = raw.GetStream();
        stream.Write(Encoding.Latin1.GetBytes(request));
        var buffer = new byte[512];
        var read = stream.ReadAsync(buffer).AsTask();
        Assert.True(Frames.Until(host, () => read.IsCompleted), "no answer");
        return Encoding.ASCII.GetString(buffer, 0, read.Result);
    }
}
