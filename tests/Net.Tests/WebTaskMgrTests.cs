/*
 * Runs the web task queue one host frame at a time against a test server and compares what the
 * callers, the log and the server saw. A test first sets server.Handler, then queues tasks through
 * Mgr, then moves frames on with host.Step, Frames.Until or Drain, because a queued task gets its
 * requester in a frame pass and not when it is added. Replies held on a Task let a test freeze a
 * request part way and look at the queue in that state. Log lines and internal fields such as
 * _requester, _done and _onFail serve as evidence beside the callbacks.
 */
using Engine;
using NFramework;

namespace Net.Tests;

/// <summary>The queue's frame pass: parallel limit, order, errors, timeouts, retries, stops and the success event.</summary>
public sealed class WebTaskMgrTests : QueueFixture
{
    [Fact]
    public void SixtyTasksBeginFiftyAtOnceThenOneForEachPlaceThatFreesUpOldestFirst()
    {
        // One gate per task keeps its reply back until the test opens it, so the test decides
        // which request ends and when. The handler finds the gate from the path: "/t/3" splits
        // into "", "t" and "3", and index 2 gives 3.
        var gates = Enumerable.Range(0, 60).Select(_ => new TaskCompletionSource()).ToArray();
        server.Handler = seen => new Reply(200, "ok"u8.ToArray()) { Hold = gates[int.Parse(seen.Target.Split('/')[2])].Task };
        var finished = new List<int>();
        // Logging tasks write a line as they begin, which shows the order of beginnings.
        var tasks = Enumerable.Range(0, 60).Select(i => new WebTaskGetData(server.Url($"/t/{i}"), _ => finished.Add(i)) { _log = true }).ToList();
        foreach (var t in tasks) Mgr.AddTask(t);
        Assert.Equal(60, Mgr.WebTaskCount());
        // Adding puts a task in the queue without starting it, so no requester exists before the
        // first frame.
        Assert.All(tasks, t => Assert.Null(t._requester));

        host.Step(host.FrameSeconds);
        Assert.All(tasks.Take(50), t => Assert.NotNull(t._requester));
        Assert.All(tasks.Skip(50), t => Assert.Null(t._requester));
        Assert.Equal(60, Mgr.WebTaskCount());
        // The requests reach the server in real time, apart from the frame that began them, so
        // this waits for the count instead of asserting it at once.
        Assert.True(Frames.Until(host, () => server.Requests.Count == 50));

        // One freed place lets in exactly one waiting task: 50 starts while 51 still has no
        // requester.
        gates[3].SetResult();
        Assert.True(Frames.Until(host, () => tasks[50]._requester != null));
        Assert.Null(tasks[51]._requester);
        Assert.Equal(new[] { 3 }, finished);

        // Task 41 ends out of turn, yet the place goes to 51, the oldest still waiting. Who
        // finished does not affect who starts.
        gates[41].SetResult();
        Assert.True(Frames.Until(host, () => tasks[51]._requester != null));
        Assert.Null(tasks[52]._requester);

        int mostInFlight = 0;
        // Gates 3 and 41 are already open, and SetResult would throw on them, hence TrySetResult.
        foreach (var g in gates) g.TrySetResult();
        Assert.True(Frames.Until(host, () =>
        {
            // A finished task gives up its requester, so counting the non-null ones gives the
            // number in flight at this check.
            mostInFlight = Math.Max(mostInFlight, tasks.Count(t => t._requester != null));
            return finished.Count == 60;
        }));
        Assert.InRange(mostInFlight, 1, WebTaskMgr.MaxParallel);
        Assert.Equal(0, Mgr.WebTaskCount());
        // Each line is cut from its first '>' to its last '<', which drops any markup around the
        // text: "<b>Begin:u</b>" would become ">Begin:u<". The order of the lines must then match
        // the order of adding.
        var begun = log.Entries.Select(e => e.Message).Where(m => m.Contains(">Begin:")).ToList();
        Assert.Equal(Enumerable.Range(0, 60).Select(i => $">Begin:{server.Url($"/t/{i}")}<"), begun.Select(m => m[m.IndexOf('>')..(m.LastIndexOf('<') + 1)]));
    }

    [Fact]
    public void AnErrorStatusTakesTheFailurePathWithTheErrorTextAndNoCompletion()
    {
        server.Handler = _ => new Reply(404, "gone"u8.ToArray(), new() { ["X-Trace"] = "t1" });
        string url = server.Url("/missing");
        var failures = new List<(string Error, object Task)>();
        bool completed = false;
        Mgr.DoWebGet(url, _ => completed = true, (e, t) => failures.Add((e, t)));
        Drain();

        Assert.False(completed);
        var (error, task) = Assert.Single(failures);
        // The error is checked by its start, some middle parts and its end, because the wording
        // between them is not pinned down here.
        Assert.StartsWith("web request error:=>  error:", error);
        Assert.Contains("  result:ProtocolError   ResponseHeaders:", error);
        Assert.Contains("\"X-Trace\":\"t1\"", error);
        Assert.EndsWith("    _url: " + url, error);
        // Contains on a collection compares whole entries, so the log must hold exactly the text
        // the caller was given.
        Assert.Contains(error, log.Errors);
        var web = Assert.IsType<WebTaskGetData>(task);
        Assert.Equal(error, web.GetError());
        Assert.True(web._done);
        Assert.Null(web._onFail);
    }

    [Fact]
    public void AnUnansweredRequestTimesOutAfterItsBudgetOfFrameTimeAndNeverWhileTimeStandsStill()
    {
        server.Handler = _ => new Reply { Hold = server.Never };
        var failures = new List<string>();
        Mgr.DoWebGet(server.Url("/never"), _ => { }, (e, _) => failures.Add(e));

        // 200 steps of one second pass without a failure, and step 201 brings the timeout. A
        // change of the budget or of its comparison by one second would show here.
        host.Step(1.0);
        for (int i = 0; i < 199; i++) host.Step(1.0);
        Assert.Empty(failures);
        host.Step(1.0);
        Assert.Equal(new[] { "web request timeout:" }, failures);
        Assert.Equal(0, Mgr.WebTaskCount());

        // At time scale 0 the 500 steps add nothing to the task's waiting time. It stays queued,
        // and the list still holds just the first timeout.
        Clock.TimeScale = 0;
        Mgr.DoWebGet(server.Url("/never"), _ => { }, (e, _) => failures.Add(e));
        for (int i = 0; i < 500; i++) host.Step(1.0);
        Assert.Single(failures);
        Assert.Equal(1, Mgr.WebTaskCount());
    }

    [Fact]
    public void APostAgainstAFailingServerIsTriedFourTimesThenTheCallerHearsOnce()
    {
        server.Handler = _ => new Reply(500);
        string url = server.Url("/post");
        var failures = new List<string>();
        Mgr.DoWebPost(url, "{}", _ => { }, (e, _) => failures.Add(e));
        Drain();

        // One first attempt and three retries make four requests.
        Assert.Equal(4, server.Count("/post"));
        var retries = log.Errors.Where(e => e.StartsWith("Post失败", StringComparison.Ordinal)).ToList();
        // Retry lines are numbered 1 to 3, so the fourth failure writes none and goes to the
        // caller instead.
        Assert.Equal(new[] { 1, 2, 3 }.Select(n => $"Post失败第{n}次重试，{url}"), retries);
        var error = Assert.Single(failures);
        Assert.Contains("result:ProtocolError", error);
    }

    /// <summary>
    /// Attempts are 1 + max(0, retryTimes): -2 and 0 both give 1, and 2 gives 3. A negative count
    /// must not suppress the first attempt.
    /// </summary>
    [Theory]
    [InlineData(-2, 1)]
    [InlineData(0, 1)]
    [InlineData(2, 3)]
    public void AFileDownloadMakesOnePlusItsRetriesAttemptsAndIsStoppedBeforeTheCallerHears(int retryTimes, int attempts)
    {
        server.Handler = _ => new Reply(500);
        string url = server.Url("/file");
        var seenInCallback = new List<(bool Done, bool HasRequest)>();
        var task = Mgr.DownFile(url, _ => { }, (_, t) =>
        {
            // The state is read inside the callback, since a check after Drain could not tell
            // whether the task was stopped before or after the caller heard.
            var w = (WebTaskBase)t;
            seenInCallback.Add((w.Done, w._requester != null));
        }, retryTimes: retryTimes);
        Drain();

        Assert.Equal(attempts, server.Count("/file"));
        Assert.Equal(attempts - 1, log.Errors.Count(e => e.StartsWith("下载失败", StringComparison.Ordinal)));
        Assert.Equal(new[] { (true, false) }, seenInCallback);
        Assert.True(task._done);
    }

    [Fact]
    public void ATextureDownloadWithoutFailureCallbackRetriesOnceThenStopsQuietly()
    {
        server.Handler = _ => new Reply(503);
        string url = server.Url("/pic.png");
        // No failure callback is passed, so the last failure has nobody to tell. The absence of a
        // logged exception below shows that the missing callback is not invoked.
        var task = Mgr.DownTextureFile(url, (_, _) => { }, retryTimes: 1);
        Drain();

        Assert.Equal(2, server.Count("/pic.png"));
        Assert.Equal(new[] { "下载失败第1次重试，" + url }, log.Errors.Where(e => e.StartsWith("下载失败", StringComparison.Ordinal)));
        Assert.True(task._done);
        Assert.Null(task._onFail);
        Assert.DoesNotContain(log.Entries, e => e.Kind == LogKind.Exception);
    }

    [Fact]
    public void AWorkingTaskStoppedByItsCallerLeavesOnTheNextPassWithoutACallbackOrALogLine()
    {
        // The reply never comes, so the task is surely still working when it is stopped.
        server.Handler = _ => new Reply { Hold = server.Never };
        bool heard = false;
        var task = Mgr.DownFile(server.Url("/held"), _ => heard = true, (_, _) => heard = true);
        host.Step(host.FrameSeconds);
        Assert.NotNull(task._requester);
        int before = log.Entries.Count;

        task.Stop();
        host.Step(host.FrameSeconds);
        Assert.Equal(0, Mgr.WebTaskCount());
        Assert.Equal("no request", task.GetError());
        // Extra frames give a late callback or log line the chance to show up before the checks.
        host.RunFrames(5);
        Assert.False(heard);
        Assert.Equal(before, log.Entries.Count);
    }

    [Fact]
    public void SuccessCallsTheCompletionThenPostsTheResultEventAndClearsTheCallbacks()
    {
        server.Handler = _ => Reply.Text("payload");
        var events = new List<WebTaskBase>();
        // The delegate is kept in a variable so that the finally block removes the same one. The
        // dispatcher is static, and a listener left behind would go on hearing events from later
        // tests.
        Action<WebTaskBase> listener = events.Add;
        EventDispatcher.AddEventListener(WebTaskBase.ResultEvent, listener);
        try
        {
            WebTaskPostData task = null;
            // -1 means the completion never got this far. If the text assertion inside it throws,
            // the value stays -1 and the later check for 0 fails, even if the queue catches the
            // exception.
            int eventsAtCompletion = -1;
            task = Mgr.DoWebPostOne(server.Url("/ok"), "{}", text =>
            {
                Assert.Equal("payload", text);
                eventsAtCompletion = events.Count;
            }, (_, _) => { });
            Assert.True(Frames.Until(host, () => events.Count == 1));

            Assert.Equal(0, eventsAtCompletion);
            Assert.Same(task, events[0]);
            Assert.Equal(EWebTaskType.EPost, events[0].eWebTaskType);
            Assert.Equal("payload", task.Text);
            // "payload" is seven bytes long.
            Assert.Contains("\"Content-Length\":\"7\"", task.ResponseHeaders);
            Assert.True(task._done);
            Assert.Null(task._onFail);
            Assert.Null(task._requester);
        }
        finally
        {
            EventDispatcher.RemoveEventListener(WebTaskBase.ResultEvent, listener);
        }
    }

    [Fact]
    public void ACallbackThatThrowsIsLoggedAndItsTaskLeavesWithoutBeingCalledAgain()
    {
        server.Handler = seen => seen.Target == "/bad" ? new Reply(500) : Reply.Text("fine");
        int completions = 0, failures = 0;
        Mgr.DoWebGet(server.Url("/ok"), _ => { completions++; throw new InvalidOperationException("completion broke"); });
        Mgr.DoWebGet(server.Url("/bad"), _ => { }, (_, _) => { failures++; throw new InvalidOperationException("failure broke"); });
        Mgr.DoWebGet(server.Url("/after"), _ => completions++);
        Drain();
        host.RunFrames(5);

        // The throwing completion counts 1 before it throws and "/after" adds 1, so 2 shows both
        // that nothing was called twice and that a throw does not hold up later tasks.
        Assert.Equal(2, completions);
        Assert.Equal(1, failures);
        Assert.Equal(2, log.Entries.Count(e => e.Kind == LogKind.Exception && e.Message.Contains("broke")));
    }

    [Fact]
    public void AFailedTaskWithoutRetryForgetsItsFailureCallback()
    {
        server.Handler = _ => new Reply(500);
        int failures = 0;
        var task = new WebTaskDownFile(server.Url("/x"), _ => { }, (_, _) => failures++);
        Mgr.AddTask(task);
        Drain();
        // The same object is queued again. The server gets a second request, but the failure
        // callback was cleared after the first run, so the count stays at 1.
        Mgr.AddTask(task);
        Drain();

        Assert.Equal(2, server.Count("/x"));
        Assert.Equal(1, failures);
    }
    [Fact]
    public void ALoggingTaskWritesAWaitingLineUntilBytesArriveThenItsSpeed()
    {
        var answer = new TaskCompletionSource();
        var rest = new TaskCompletionSource();
        // Two gates split the reply: answer holds back its start, and rest holds back everything
        // after the first 1024 of 4096 bytes. That fixes the progress at 1 Kb and 25%.
        server.Handler = _ => new Reply(200, new byte[4096]) { Hold = answer.Task, Pause = rest.Task, SplitAt = 1024 };
        string url = server.Url("/speed");
        var task = Mgr.DownFile(url, _ => { });
        task._log = true;
        host.Step(host.FrameSeconds);
        host.Step(host.FrameSeconds);
        Assert.Contains($"<color=#FFEB04>use time:0s  等待中----url::{url}</color>", log.Entries.Select(e => e.Message));

        answer.SetResult();
        Assert.True(Frames.Until(host, () => task._requester.DownloadedBytes == 1024));
        host.Step(host.FrameSeconds);
        // Time and speed vary from run to run, so they match by character class, with E and signs
        // for values such as 1E-05. The address is escaped because its dots would otherwise match
        // any character.
        var speed = new System.Text.RegularExpressions.Regex(
            "^<color=#00FF00>use time: [0-9.E-]+s  speed:[0-9.E+-]+ Kb/s  已下载:1 Kb   25%   url::" + System.Text.RegularExpressions.Regex.Escape(url) + "</color>$");
        Assert.Contains(log.Entries, e => speed.IsMatch(e.Message));
        // Without this the download would stay paused and Drain could not see it finish.
        rest.SetResult();
        Drain();
    }
}
