/*
 * Opens the web demonstration, which downloads once without a click and again by its button, and
 * polls its labels in real time because the transfer runs outside game time.
 */
using Engine;

namespace Demos.Tests;

/// <summary>The web demonstration against the framework's own listener.</summary>
public class WebDemoTests
{
    /// <summary>
    /// Gives "" while the entity or its text is missing, so the polling conditions never meet null.
    /// </summary>
    private static string TextOf(string name) => Stage.Find(name)?.GetComponent<Text>()?.Content ?? "";

    [Fact]
    public void TheDownloadComesWholeFromTheListenerWhichReportsItOnTheMainThread()
    {
        using var run = new DemoRun("DemoWeb");
        Assert.StartsWith("Listening: http://", TextOf("Text_Address"));

        // The space after the number keeps "served 1 " from matching 10 or more.
        Assert.True(run.RunInRealTimeUntil(() => TextOf("Text_Served").Contains("served 1 ")), TextOf("Text_Status") + " / " + TextOf("Text_Served"));
        Assert.True(run.RunInRealTimeUntil(() => TextOf("Text_Status").StartsWith("Downloaded")), TextOf("Text_Status"));
        Assert.Equal("Downloaded 3,145,728 bytes, all as sent", TextOf("Text_Status"));

        run.Ui.Click("Btn_Download");
        Assert.True(run.RunInRealTimeUntil(() => TextOf("Text_Served").Contains("served 2 ")), TextOf("Text_Served"));
    }
}
