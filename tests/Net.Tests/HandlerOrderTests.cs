using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using Engine;
using NFramework;

namespace Net.Tests;

/// <summary>When handlers are called: one at a time in the order requests are read whole, or at once with the setting.</summary>
public sealed class HandlerOrderTests : ListenerFixture
{
    private readonly ConcurrentQueue<string> calls = new();

    public HandlerOrderTests() : base(s => s with { HandlerTimeout = TimeSpan.FromSeconds(1) })
    {
    }

    private void Restart(bool concurrent)
    {
        server.Settings = server.Settings with { ConcurrentHandlers = concurrent };
        server.LoadServer(port);
        foreach (var (key, ms) in new[] { ("slow", 300), ("fast", 0) })
            server.AddGetEvent(key, c =>
            {
                string name = c.Request.Url.Query.TrimStart('?');
                calls.Enqueue("start " + name);
                if (ms > 0) Thread.Sleep(ms);
                calls.Enqueue("end " + name);
                c.Response.Close(name);
            });
        // Four connections open and the code warm, so that arrival order is sending order.
        var warm = Enumerable.Range(0, 4).Select(_ => client.SendAsync(Request(HttpMethod.Get, "/fast/?warm"))).ToArray();
        Assert.True(Task.WaitAll(warm, TimeSpan.FromSeconds(10)));
        calls.Clear();
    }

    // Sent 40 ms apart, so that each is read whole before the next arrives; their answers, waited for
    // without running frames (these handlers do not need the main thread).
    private List<(HttpStatusCode Status, string Body)> Interleaved(params string[] targets)
    {
        var sent = new List<Task<HttpResponseMessage>>();
        foreach (var target in targets)
        {
            sent.Add(client.SendAsync(Request(HttpMethod.Get, target)));
            Thread.Sleep(40);
        }
        return sent.Select(s => Answered(s, TimeSpan.FromSeconds(10))).ToList();
    }

    private static (HttpStatusCode Status, string Body) Answered(Task<HttpResponseMessage> sent, TimeSpan limit)
    {
        Assert.True(sent.Wait(limit), "no answer");
        return (sent.Result.StatusCode, sent.Result.Content.ReadAsStringAsync().Result);
    }

    [Fact]
    public void HandlersAreCalledOneAtATimeInArrivalOrderByDefault()
    {
        Assert.False(DeploySettings.Current.Listener.ConcurrentHandlers);
        Restart(concurrent: false);
        var answers = Interleaved("/slow/?s1", "/fast/?f1", "/slow/?s2", "/fast/?f2");
        Assert.Equal(new[] { "s1", "f1", "s2", "f2" }, answers.Select(a => a.Body));
        Assert.Equal(new[] { "start s1", "end s1", "start f1", "end f1", "start s2", "end s2", "start f2", "end f2" }, calls);
    }

    [Fact]
    public void WithConcurrentHandlersAFastRequestDoesNotWaitForASlowOne()
    {
        Restart(concurrent: true);
        var answers = Interleaved("/slow/?s1", "/fast/?f1", "/slow/?s2", "/fast/?f2");
        Assert.Equal(new[] { "s1", "f1", "s2", "f2" }, answers.Select(a => a.Body));
        var order = calls.ToList();
        Assert.True(order.IndexOf("end f1") < order.IndexOf("end s1"), string.Join(", ", order));
        Assert.True(order.IndexOf("end f2") < order.IndexOf("end s2"), string.Join(", ", order));
        Assert.True(order.IndexOf("start s2") < order.IndexOf("end s1"), string.Join(", ", order));
    }

    [Fact]
    public void AStuckHandlerIsAnswered503AndTheNextRequestIsServedMeanwhile()
    {
        Restart(concurrent: false);
        using var release = new ManualResetEventSlim();
        using var lateFinished = new ManualResetEventSlim();
        server.AddGetEvent("stuck", c =>
        {
            release.Wait(TimeSpan.FromSeconds(20));
            c.Response.Close("too late");
            lateFinished.Set();
        });
        var watch = Stopwatch.StartNew();
        var answers = Interleaved("/stuck/", "/fast/?next");
        Assert.Equal(HttpStatusCode.ServiceUnavailable, answers[0].Status);
        Assert.Equal((HttpStatusCode.OK, "next"), answers[1]);
        Assert.InRange(watch.ElapsedMilliseconds, 900, 3000);
        // The late handler finishes alone; its answer goes nowhere and the listener serves on.
        release.Set();
        Assert.True(lateFinished.Wait(TimeSpan.FromSeconds(5)));
        Assert.Equal((HttpStatusCode.OK, "again"), Send(HttpMethod.Get, "/fast/?again"));
        Assert.True(log.Any("did not answer within 1 s"));
    }

    [Fact]
    public void AHandlerThatAnswersLaterFromTheMainThreadHoldsNoOneBack()
    {
        Restart(concurrent: false);
        server.AddGetEvent("later", c =>
        {
            calls.Enqueue("later returns");
            MainThread.Post(() => c.Response.Close(AppInfo.IsMainThread ? "from main" : "elsewhere"));
        });
        var later = client.SendAsync(Request(HttpMethod.Get, "/later/"));
        Thread.Sleep(40);
        // No frame runs here, so the main thread has not answered "later" yet; the next handler is called all the same.
        var fast = client.SendAsync(Request(HttpMethod.Get, "/fast/?f"));
        Assert.Equal((HttpStatusCode.OK, "f"), Answered(fast, TimeSpan.FromSeconds(5)));
        Assert.False(later.IsCompleted);
        Assert.Equal(new[] { "later returns", "start f", "end f" }, calls);
        Assert.True(Frames.Until(host, () => later.IsCompleted));
        Assert.Equal((HttpStatusCode.OK, "from main"), Answered(later, TimeSpan.Zero));
    }

    [Fact]
    public void AnAsynchronousHandlersCodeAfterAWaitRunsInTurnWithTheOthers()
    {
        Restart(concurrent: false);
        int inside = 0, most = 0;
        var counts = new object();
        server.AddGetEvent("async", async c =>
        {
            for (int i = 0; i < 3; i++)
            {
                lock (counts) most = Math.Max(most, ++inside);
                Thread.Sleep(5);
                lock (counts) inside--;
                await Task.Delay(5);
            }
            c.Response.Close("done");
        });
        var sent = Enumerable.Range(0, 20).Select(_ => client.SendAsync(Request(HttpMethod.Get, "/async/"))).ToList();
        Assert.All(sent, s => Assert.Equal((HttpStatusCode.OK, "done"), Answered(s, TimeSpan.FromSeconds(20))));
        Assert.Equal(1, most);
    }
}
