using System.Net;
using System.Net.Sockets;
using Engine;
using NFramework;

namespace Net.Tests;

/// <summary>The embedded listener on the device's address: keys, handlers, bodies and its lifecycle.</summary>
public sealed class WebServerManagerTests : ListenerFixture
{
    /// <summary>
    /// The first IPv4 address of this machine's host name, or loopback if it has none. The
    /// manager's IP is compared with this result, so the two must choose alike.
    /// </summary>
    private static string DeviceAddress()
    {
        var first = Dns.GetHostAddresses(Dns.GetHostName()).FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork);
        return first?.ToString() ?? "127.0.0.1";
    }

    [Fact]
    public void ItListensOnTheDevicesAddressAndGivesEachHandlerItsAddress()
    {
        Assert.Equal(DeviceAddress(), server.IP);
        Assert.Equal($"http://{DeviceAddress()}:{port}/", server.URL);
        Assert.Equal(server.URL + "status/", server.AddGetEvent("status", c => c.Response.Close("up")));
        Assert.Equal(server.URL + "form/", server.AddPostEvent("form", (c, _) => c.Response.Close("taken")));
        Assert.Contains(log.Entries, e => e.Message.EndsWith(server.IP));
    }

    [Fact]
    public void AGetReachesTheHandlerOfItsFirstPathSegmentOffTheMainThread()
    {
        var onMain = new List<bool>();
        server.AddGetEvent("status", c =>
        {
            lock (onMain) onMain.Add(AppInfo.IsMainThread);
            c.Response.Close("up " + c.Request.Url.Query);
        });

        Assert.Equal((HttpStatusCode.OK, "up ?x=1"), Send(HttpMethod.Get, "/status/anything?x=1"));
        // The query is not split from a one-segment path, so this key is "status?x=1".
        Assert.Equal((HttpStatusCode.OK, ""), Send(HttpMethod.Get, "/status?x=1"));
        Assert.Equal((HttpStatusCode.OK, ""), Send(HttpMethod.Get, "/"));
        Assert.Equal(new[] { false }, onMain);
        // Two lines a GET: the raw target, then the parsed address's path and query.
        var lines = log.Entries.Select(e => e.Message).SkipWhile(m => !m.StartsWith("GET:")).ToList();
        Assert.Equal(new[] { "GET:/status/anything?x=1", "/status/anything?x=1", "GET:/status?x=1", "/status?x=1", "GET:/", "/" }, lines);
        // A target as sent, not in the parsed form: the second line is the parsed one.
        Assert.StartsWith("HTTP/1.1 200", Raw($"GET /a/%7e/./b/../c?q=%41 HTTP/1.1\r\n{Head}\r\n"));
        Assert.Equal(new[] { "GET:/a/%7e/./b/../c?q=%41", "/a/~/c?q=A" }, log.Entries.Select(e => e.Message).TakeLast(2));
    }

    [Fact]
    public void AHandlerReachesTheGameThroughTheMainThreadHelper()
    {
        long frameOfAnswer = -1;
        server.AddGetEvent("frame", c =>
        {
            // Blocking here is safe: the handler is off the main thread, which stays free to run the work.
            var frame = MainThread.Run(() => AppInfo.IsMainThread ? Clock.FrameCount : -1L).Result;
            frameOfAnswer = frame;
            c.Response.Close(frame.ToString());
        });
        server.AddGetEvent("async", async c => c.Response.Close(await MainThread.Run(() => AppInfo.IsMainThread ? "main" : "elsewhere")));

        var (status, body) = Send(HttpMethod.Get, "/frame");
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.True(frameOfAnswer >= 0, "ran on the main thread");
        Assert.Equal(frameOfAnswer.ToString(), body);
        Assert.Equal((HttpStatusCode.OK, "main"), Send(HttpMethod.Get, "/async"));
    }

    [Fact]
    public void APostHandlerGetsTheBodyAsTextOrNoneWithoutOne()
    {
        var bodies = new List<string>();
        server.AddPostEvent("form", (c, body) =>
        {
            lock (bodies) bodies.Add(body);
            c.Response.Close("thanks");
        });

        Assert.Equal((HttpStatusCode.OK, "thanks"), Send(HttpMethod.Post, "/form"));
        Assert.Equal((HttpStatusCode.OK, "thanks"), Send(HttpMethod.Post, "/form/x", "财运=1"));
        Assert.Equal((HttpStatusCode.OK, "thanks"), Send(HttpMethod.Post, "/form", "plain", "text/plain; charset=utf-8"));
        Assert.Equal((HttpStatusCode.OK, ""), Send(HttpMethod.Post, "/other", "ignored"));
        Assert.Equal(new[] { null, "财运=1", "plain" }, bodies);
    }

    [Fact]
    public void AHandlersStatusHeadersAndBodyReachTheClient()
    {
        server.AddGetEvent("teapot", c =>
        {
            c.Response.StatusCode = 418;
            c.Response.AddHeader("X-Shrine", "财神".Length.ToString());
            c.Response.ContentType = "application/json";
            c.Response.OutputStream.Write("{\"a\":1}"u8);
            c.Response.Close();
        });
        var answer = client.Send(Request(HttpMethod.Get, "/teapot"));
        Assert.Equal(418, (int)answer.StatusCode);
        Assert.Equal("2", answer.Headers.GetValues("X-Shrine").Single());
        Assert.Equal("application/json", answer.Content.Headers.ContentType?.MediaType);
        Assert.Equal("{\"a\":1}", answer.Content.ReadAsStringAsync().Result);
    }

    [Fact]
    public void ASecondRegistrationReplacesTheFirstAndRemovingAnUnknownKeyDoesNothing()
    {
        server.AddGetEvent("k", c => c.Response.Close("first"));
        server.AddGetEvent("k", c => c.Response.Close("second"));
        server.DelGetEvent("unknown");
        server.DelPostEvent("unknown");
        Assert.Equal((HttpStatusCode.OK, "second"), Send(HttpMethod.Get, "/k"));

        server.DelGetEvent("k");
        Assert.Equal((HttpStatusCode.OK, ""), Send(HttpMethod.Get, "/k"));
    }

    [Fact]
    public void ANewPortReplacesTheListenerAndDestroyingTheManagerStopsItAndEmptiesTheMaps()
    {
        server.AddGetEvent("s", c => c.Response.Close("here"));
        string oldUrl = server.URL;
        int other = FreePort();
        server.LoadServer(other);
        Assert.Equal($"http://{server.IP}:{other}/", server.URL);
        Assert.Equal((HttpStatusCode.OK, "here"), Send(HttpMethod.Get, "/s"));
        Assert.ThrowsAny<HttpRequestException>(() => client.GetAsync(oldUrl + "s/").GetAwaiter().GetResult());

        server.Entity.Destroy();
        host.Step(host.FrameSeconds);
        // The manager's own destruction handler stands in place of the base's, which would clear the flag.
        Assert.True(WebServerManager.IsExisted);
        Assert.Empty(server.GetEvent);
        Assert.Empty(server.PostEvent);
        Assert.Null(server.Token);
        Assert.ThrowsAny<HttpRequestException>(() => client.GetAsync(server.URL + "s/").GetAwaiter().GetResult());
    }

    [Fact]
    public void TheAddressAndTokenComeFromTheSettings()
    {
        var fixedToken = DeploySettings.Current.Listener with { Address = "127.0.0.1", Token = "open-sesame" };
        server.Settings = fixedToken;
        server.Init();
        server.LoadServer(port);
        Assert.Equal($"http://127.0.0.1:{port}/", server.URL);
        Assert.Equal("open-sesame", server.Token);
        server.AddGetEvent("k", c => c.Response.Close("in"));
        Assert.Equal((HttpStatusCode.OK, "in"), Send(HttpMethod.Get, "/k"));

        // Started again without a token of its own, it makes a fresh one each time.
        server.Settings = fixedToken with { Token = "" };
        server.LoadServer(port);
        string first = server.Token;
        server.LoadServer(port);
        Assert.Matches("^[0-9a-f]{32}$", first);
        Assert.NotEqual(first, server.Token);

        server.Settings = fixedToken with { RequireToken = false };
        server.LoadServer(port);
        Assert.Null(server.Token);
        server.AddGetEvent("k", c => c.Response.Close("open"));
        Assert.Equal((HttpStatusCode.OK, "open"), Send(HttpMethod.Get, "/k", token: false));
    }
}
