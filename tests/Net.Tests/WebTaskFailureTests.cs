using Engine;
using NFramework;
using Newtonsoft.Json.Linq;

namespace Net.Tests;

/// <summary>Tasks that cannot start, retried downloads with a progress poll, and bodies past the size limit.</summary>
public sealed class WebTaskFailureTests : QueueFixture
{
    [Theory]
    [InlineData("/ok", "")]                    // a header without a name: the request cannot be made
    [InlineData("not an address at all", "X-A")] // an address the transfer refuses
    public void ATaskWhoseRequestCannotStartFailsThroughItsCallbackAndLeavesTheQueue(string target, string header)
    {
        string url = target.StartsWith('/') ? server.Url(target) : target;
        var failures = new List<(string Error, object Task)>();
        Mgr.DoWebGet(url, _ => Assert.Fail("no success"), (e, t) => failures.Add((e, t)), new() { [header] = "1" });
        Drain();

        var (error, task) = Assert.Single(failures);
        Assert.StartsWith("web request error:=>  error:", error);
        Assert.EndsWith("_url: " + url, error);
        Assert.Contains(error, log.Errors);
        Assert.True(((WebTaskBase)task)._done);
        Assert.Empty(server.Requests);
    }

    [Fact]
    public void ARetriedTaskThatCannotStartMakesEachAttemptOnALaterPassThenTellsTheCallerOnce()
    {
        int told = 0;
        Mgr.DoWebPost(server.Url("/post"), "{}", _ => { }, (_, _) => told++, new() { [""] = "x" }, retryTimes: 3);
        host.Step(host.FrameSeconds);
        Assert.Equal(0, told);
        Drain();

        Assert.Equal(1, told);
        var retries = log.Errors.Where(e => e.StartsWith("Post失败第", StringComparison.Ordinal)).ToArray();
        Assert.Equal(3, retries.Length);
        Assert.Equal(4, log.Errors.Count(e => e.Contains("could not be started", StringComparison.Ordinal)));
    }

    [Fact]
    public void ARetryLeavesOnlyItsOwnProgressPollRunning()
    {
        int attempt = 0;
        server.Handler = _ => Interlocked.Increment(ref attempt) == 1 ? new Reply(500) : new Reply { Hold = server.Never };
        var reports = new List<float>();
        host.FrameSeconds = 0.05;
        Mgr.DownTextureFile(server.Url("/slow.png"), (_, _) => { }, retryTimes: 1, downloadProgress: reports.Add);
        Assert.True(Frames.Until(host, () => server.Requests.Count == 2));

        host.Advance(0.2);
        int before = reports.Count;
        host.Advance(1.0);

        // One poll every 100 ms: ten reports in a second, not twenty.
        Assert.InRange(reports.Count - before, 9, 11);
        Assert.Equal(1, NTimer.InstancPulse.TasksCount());
    }

    [Fact]
    public void ADownloadPastTheSizeLimitOfTheSettingsFailsWithADataProcessingError()
    {
        string shipped = Path.Combine(AppContext.BaseDirectory, DeploySettings.FileName);
        var doc = JObject.Parse(File.ReadAllText(shipped));
        doc["web"]["maxDownloadMiB"] = 1;
        string small = Path.Combine(Path.GetTempPath(), "small-limit-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(small, doc.ToString());
        server.Handler = seen => new Reply(200, new byte[seen.Target == "/big" ? 1024 * 1024 + 1 : 1024 * 1024]);
        try
        {
            DeploySettings.Load(small);
            var failures = new List<string>();
            byte[] kept = null;
            Mgr.DownFile(server.Url("/big"), b => kept = b, (e, _) => failures.Add(e));
            Mgr.DownFile(server.Url("/fits"), b => kept = b, (e, _) => failures.Add(e));
            Drain();

            var error = Assert.Single(failures);
            Assert.Contains("the body is larger than the limit of 1048576 bytes", error);
            Assert.Contains("result:DataProcessingError", error);
            Assert.Equal(1024 * 1024, kept.Length);
        }
        finally
        {
            DeploySettings.Load(shipped);
            File.Delete(small);
        }
    }
}
