/*
 * Queues each kind of web task through the manager and compares what the server received with what
 * the callbacks and the result event hand back. QueueFixture supplies a host, server and log for
 * each test; this class adds a listener that collects the tasks raised through the process-wide
 * EventDispatcher. Tests usually queue their tasks, call Settle and then inspect requests, results
 * and log lines. Those on progress and delayed unloading step the host themselves, because they
 * count frames or scheduler entries and extra frames would change the outcome.
 */
using System.Text;
using Engine;
using NFramework;

namespace Net.Tests;

/// <summary>What each kind sends and what it hands back, against the local server.</summary>
public sealed class WebTaskKindTests : QueueFixture
{
    /// <summary>
    /// The list's Add method is itself the listener. Delegates on the same object and method
    /// compare equal, so Dispose can remove it by naming it again.
    /// </summary>
    private readonly List<WebTaskBase> events = new();

    public WebTaskKindTests() => EventDispatcher.AddEventListener<WebTaskBase>(WebTaskBase.ResultEvent, events.Add);

    public override void Dispose()
    {
        // The dispatcher outlives the test, so the listener must go, or later tests would keep
        // adding to this list.
        EventDispatcher.RemoveEventListener<WebTaskBase>(WebTaskBase.ResultEvent, events.Add);
        base.Dispose();
    }

    /// <summary>Runs frames until the queue is empty and the posted result events have arrived.</summary>
    private void Settle()
    {
        Drain();
        // The queue can be empty before the posted events have been delivered; these two frames
        // let them through.
        host.RunFrames(2);
    }

    [Fact]
    public void APostSendsJsonHeadersByDefaultOrExactlyTheCallersAndAnEmptyBodyForNone()
    {
        Mgr.DoWebPostOne(server.Url("/default"), "{\"n\":\"财\"}", _ => { });
        Mgr.DoWebPostOne(server.Url("/own"), "a=1", _ => { }, headers: new() { ["Content-Type"] = "text/plain" });
        // A null body is sent as a body of length 0, which the server reads as an empty string.
        Mgr.AddTask(new WebTaskPostData(server.Url("/none"), null, _ => { }));
        Settle();

        var seen = server.Requests.ToDictionary(r => r.Target);
        Assert.Equal("application/json", seen["/default"].Header("Content-Type"));
        Assert.Equal("utf-8", seen["/default"].Header("charset"));
        Assert.Equal("{\"n\":\"财\"}", seen["/default"].BodyText);
        Assert.Equal("text/plain", seen["/own"].Header("Content-Type"));
        // The caller's headers replace the defaults as a set: giving only Content-Type drops
        // charset too.
        Assert.False(seen["/own"].Has("charset"));
        Assert.Equal("a=1", seen["/own"].BodyText);
        Assert.Equal("", seen["/none"].BodyText);
        Assert.All(seen.Values, r => Assert.Equal("POST", r.Method));
        Assert.All(seen.Values, r => Assert.False(r.Has("Expect")));
    }

    [Fact]
    public void AGetCarriesTheCallersHeadersAndABodyOnlyInTheBodyForm()
    {
        var headers = new Dictionary<string, string> { ["X-Token"] = "t", ["Accept"] = "text/plain" };
        string got = null;
        Mgr.DoWebGet(server.Url("/plain"), text => got = text, headers: headers);
        // The overload taking a body sends one even for an empty string, so the server sees an
        // empty array here and null for the plain GET.
        Mgr.DoWebGet(server.Url("/empty"), "", _ => { }, headers: headers);
        Mgr.DoWebGet(server.Url("/body"), "q=财", _ => { });
        Settle();

        var seen = server.Requests.ToDictionary(r => r.Target);
        Assert.Equal("ok", got);
        Assert.All(seen.Values, r => Assert.Equal("GET", r.Method));
        Assert.Null(seen["/plain"].Body);
        Assert.Equal(Array.Empty<byte>(), seen["/empty"].Body);
        Assert.Equal("q=财", seen["/body"].BodyText);
        foreach (var target in new[] { "/plain", "/empty" })
        {
            Assert.Equal("t", seen[target].Header("X-Token"));
            Assert.Equal("text/plain", seen[target].Header("Accept"));
        }
        // Assert.Single also returns the match, so this checks both that the plain GET raised one
        // event and what type it carries.
        Assert.Equal(EWebTaskType.EGet, Assert.Single(events, e => e._url.EndsWith("/plain")).eWebTaskType);
    }

    [Fact]
    public void ATextureDownloadHandsOverAPictureOrNoneForABodyThatIsNoImageRaisingTheEventEitherWay()
    {
        // The second target answers 200 with text, so the download succeeds and only the decoding
        // fails.
        server.Handler = seen => seen.Target == "/pic.png" ? new Reply(200, Samples.Png) : Reply.Text("<html>");
        var results = new Dictionary<string, (byte[] Bytes, Picture Picture)>();
        Mgr.DownTextureFile(server.Url("/pic.png"), (b, p) => results["pic"] = (b, p));
        Mgr.DownTextureFile(server.Url("/page"), (b, p) => results["page"] = (b, p));
        Settle();

        Assert.Equal(Samples.Png, results["pic"].Bytes);
        Assert.Equal(1, results["pic"].Picture.Width);
        Assert.Equal("<html>", Encoding.UTF8.GetString(results["page"].Bytes));
        Assert.Null(results["page"].Picture);
        // Both downloads raise the event, so a listener has to allow for a missing picture.
        Assert.Equal(2, events.Count(e => e.eWebTaskType == EWebTaskType.EGetDown_Img));
    }

    [Fact]
    public void OnlyTheTextureKindLogsItsStartAndEndWhenLoggingIsOff()
    {
        server.Handler = seen => new Reply(200, seen.Target == "/pic.png" ? Samples.Png : Samples.Wav());
        string pic = server.Url("/pic.png");
        Mgr.DownTextureFile(pic, (_, _) => { });
        Mgr.DownFile(server.Url("/file"), _ => { });
        Mgr.DownWavFile(server.Url("/clip.wav"), AudioEncoding.Wav, (_, _) => { });
        Mgr.DownABAssetFile(server.Url("/bundle"), (_, _) => { });
        Mgr.DoWebGet(server.Url("/get"), _ => { });
        Mgr.DoWebPostOne(server.Url("/post"), "{}", _ => { });
        Settle();

        // The filter gathers start, finish and timing lines from all six tasks; comparing the
        // whole list proves that only the texture's two were written.
        var lines = log.Entries.Select(e => e.Message).Where(m => m.Contains("Begin") || m.Contains("SuccessFinish") || m.Contains("use time")).ToList();
        Assert.Equal(new[] { "<color=#33CCCC>Begin:" + pic + "</color>", "<color=#331AE6>SuccessFinish:" + pic + "</color>" }, lines);
    }

    [Fact]
    public void AFileDownloadReportsProgressOncePerFrameInFlightAndOnceMoreAtSuccess()
    {
        var rest = new TaskCompletionSource();
        var body = new byte[4000];
        // 1000 of 4000 bytes arrive before the pause, so progress holds at 0.25 until the rest is
        // released.
        server.Handler = _ => new Reply(200, body) { Pause = rest.Task, SplitAt = 1000 };
        var reports = new List<float>();
        byte[] got = null;
        var task = Mgr.DownFile(server.Url("/file"), b => got = b, downloadProgress: reports.Add);

        // This first step is left out of the count below, and it must produce no report for the
        // totals to match.
        host.Step(host.FrameSeconds);
        int framesExamined = 0;
        Assert.True(Frames.Until(host, () =>
        {
            // Until checks the condition once before each step, so every false result stands for
            // exactly one further frame. The requester may still be null while the task has not
            // started.
            if (task._requester != null && task._requester.DownloadedBytes == 1000) return true;
            framesExamined++;
            return false;
        }));
        Assert.Equal(framesExamined, reports.Count);
        Assert.Equal(0.25f, task._requester.DownloadProgress);

        int before = reports.Count;
        rest.SetResult();
        int passes = 0;
        Assert.True(Frames.Until(host, () =>
        {
            if (got != null) return true;
            passes++;
            return false;
        }));
        // Each frame reports once and success adds one more in the last frame. With 5 reports
        // before and 3 passes, the total is 5 + 3 + 1 = 9.
        Assert.Equal(before + passes + 1, reports.Count);
        Assert.Equal(1f, reports[^1]);
        // The last frame's regular report and the success report both read 1.
        Assert.Equal(1f, reports[^2]);
        Assert.Contains(0.25f, reports);
        Assert.Equal(body, got);
    }

    [Fact]
    public void ABundleDownloadsProgressPollStopsAtItsFirstRunAfterTheTaskFinished()
    {
        var zip = Samples.Zip(("Roles/E_Dragon.tpl.json", Samples.RoleTemplate));
        server.Handler = _ => new Reply(200, zip);
        AssetArchive bundle = null;
        var reports = new List<float>();
        Mgr.DownABAssetFile(server.Url("/roles.zip"), (_, b) => bundle = b, downloadProgress: reports.Add);
        // Frames of 50 ms, so the 100 ms poll comes due every couple of steps.
        host.FrameSeconds = 0.05;

        Assert.True(Frames.Until(host, () => bundle != null));
        Assert.Equal("roles", bundle.Name);
        Assert.Equal("DragonRoot", bundle.LoadAll<Template>().Single().RootName);
        // The poll is still filed when the task ends and drops out on its next run, at most 100 ms later.
        Assert.Equal(1, NTimer.InstancPulse.TasksCount());
        // Longer than one poll interval, so the poll gets the run in which it notices the finished
        // task and drops out.
        host.Advance(0.15);
        Assert.Equal(0, NTimer.InstancPulse.TasksCount());
        Assert.All(reports, p => Assert.InRange(p, 0f, 1f));
    }

    [Fact]
    public void ATextureDownloadsProgressPollIsRemovedWhenItStops()
    {
        // No byte is sent while the reply is held, so the task stays in flight and each report
        // reads 0.
        server.Handler = _ => new Reply { Hold = server.Never };
        var reports = new List<float>();
        var task = Mgr.DownTextureFile(server.Url("/slow.png"), (_, _) => { }, downloadProgress: reports.Add);
        host.FrameSeconds = 0.05;
        host.Advance(0.5);
        // Half a second is ten frames here, yet only three to five reports are allowed: the poll
        // follows a timer and not the frame rate.
        Assert.InRange(reports.Count, 3, 5);
        Assert.All(reports, p => Assert.Equal(0f, p));

        task.Stop();
        // Counted straight after Stop, so a report from the very next frame would fail the last
        // check too.
        int heard = reports.Count;
        host.Step(0.05);
        Assert.Equal(0, NTimer.InstancPulse.TasksCount());
        host.Advance(0.5);
        Assert.Equal(heard, reports.Count);
    }

    [Fact]
    public void AnAudioDownloadHandsOverAClipOrNoneWithTheBytes()
    {
        var wav = Samples.Wav();
        // The junk body begins like a WAV file but has no format or sample data, so a check of its
        // first bytes alone would not reject it.
        server.Handler = seen => new Reply(200, seen.Target == "/ok.wav" ? wav : "RIFFjunk"u8.ToArray());
        var results = new Dictionary<string, (byte[] Bytes, AudioClip Clip)>();
        Mgr.DownWavFile(server.Url("/ok.wav"), AudioEncoding.Wav, (b, c) => results["ok"] = (b, c));
        Mgr.DownWavFile(server.Url("/bad.wav"), AudioEncoding.Wav, (b, c) => results["bad"] = (b, c));
        Settle();

        Assert.Equal(wav, results["ok"].Bytes);
        Assert.Equal(1.0, results["ok"].Clip.Length, 3);
        Assert.Equal("RIFFjunk"u8.ToArray(), results["bad"].Bytes);
        Assert.Null(results["bad"].Clip);
        Assert.Equal(2, events.Count(e => e.eWebTaskType == EWebTaskType.EGetDown_Audio));
    }

    [Fact]
    public void ARoleFileBecomesAnEntityFromItsFirstTemplateAndItsArchiveIsUnloadedAfterwards()
    {
        // The archive holds a text entry and two templates; the entity must come from the first
        // template, E_Dragon, and not from Other.
        var zip = Samples.Zip(("readme.txt", "x"), ("Roles/E_Dragon.tpl.json", Samples.RoleTemplate), ("Roles/Other.tpl.json", """{ "name": "Other" }"""));
        server.Handler = seen => seen.Target == "/role.zip" ? new Reply(200, zip) : Reply.Text("not an archive");
        // A random name keeps runs that share the temporary folder from touching each other's
        // file.
        string saved = Path.Combine(Path.GetTempPath(), "role-" + Guid.NewGuid().ToString("N") + ".zip");
        Entity made = null;
        try
        {
            Mgr.DownAndLoadRoleFile(server.Url("/role.zip"), e => made = e, isSave: true, savePath: saved);
            Mgr.DownAndLoadRoleFile(server.Url("/text"), _ => throw new InvalidOperationException("never"));
            host.FrameSeconds = 0.05;
            // Settle would not do here: its two extra 50 ms frames add up to the 100 ms delay, and
            // the unloading might be over before it is checked.
            Drain();

            // The archive's unloading waits 100 ms on the scheduler (filed on its next tick); the entity outlives it.
            host.Step(0.01);
            Assert.Equal(1, NTimer.InstancPulse.TasksCount());
            Assert.Equal("DragonRoot", made.Name);
            Assert.NotNull(made.Find("Tail"));
            // The logged name is the template's name without its "E_" prefix.
            Assert.True(log.Any("生成成功:Dragon"));
            Assert.Equal(zip, File.ReadAllBytes(saved));
            Assert.Single(log.Errors, e => e.Contains("没有资源包") && e.Contains("/text"));

            // 200 ms is well past the delay, so the unloading has run and left the scheduler,
            // while the entity stays alive.
            host.Advance(0.2);
            Assert.Equal(0, NTimer.InstancPulse.TasksCount());
            Assert.True(made.IsAlive);
        }
        finally
        {
            // File.Delete ignores a missing file, so this also works when the test fails before
            // anything was saved.
            File.Delete(saved);
        }
    }

    [Fact]
    public void AnArchiveWithoutTemplatesLogsThatNothingWasMade()
    {
        // A valid archive whose only entry is text, so opening it succeeds and the search for a
        // template is what fails.
        server.Handler = _ => new Reply(200, Samples.Zip(("E_Empty.txt", "x")));
        bool called = false;
        Mgr.DownAndLoadRoleFile(server.Url("/E_Empty.zip"), _ => called = true);
        Settle();

        // The callback is skipped rather than called with null; the error, with the name shortened
        // to "Empty", is the sign of failure.
        Assert.False(called);
        Assert.Single(log.Errors, e => e == "生成失败：Empty");
    }
}
