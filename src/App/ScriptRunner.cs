using Engine;
using Engine.Desktop;

namespace App;

/// <summary>
/// Plays a script in the window, one step at a time, after the frame's input is read. A click goes through
/// the event system like a player's; a name that matches no shown button or toggle stops the run.
/// </summary>
internal sealed class ScriptRunner : IFrameSystem
{
    private readonly WindowHost host;
    private readonly UiDriver driver;
    private readonly List<ScriptStep> steps;
    private readonly string file;
    private int next;
    private double waitUntil = -1;
    private int settleFrames = 2;
    private Key? pendingKeyUp;

    public ScriptRunner(WindowHost host, string file, List<ScriptStep> steps)
    {
        this.host = host;
        this.file = file;
        this.steps = steps;
        driver = new UiDriver(host);
    }

    /// <summary>Set when a step failed; the program exits with an error.</summary>
    public string Failure { get; private set; }

    public void RunFrame()
    {
        // A failed start is the run's story: its screen stays up, and no step is tried against it.
        if (Failure != null || host.QuitRequested || AppLaunch.StartupError != null) return;
        // A key pressed by the last step comes up one frame later, as a player's would.
        if (pendingKeyUp is Key up)
        {
            host.Inject(s => s.SetKey(up, false));
            pendingKeyUp = null;
        }
        if (settleFrames > 0) { settleFrames--; return; }
        if (waitUntil >= 0)
        {
            if (Clock.RealTimeSinceStartup < waitUntil) return;
            waitUntil = -1;
        }
        if (next >= steps.Count) return;
        var step = steps[next++];
        switch (step.Verb)
        {
            case "click":
                var widget = step.Amount > 0 ? driver.FindWidget(step.Argument, (int)step.Amount) : driver.FindWidget(step.Argument);
                if (widget == null)
                {
                    string shown = string.Join(", ", driver.ShownWidgetNames());
                    Fail(step.Amount > 0
                        ? $"{file} line {step.Line}: there is no shown widget number {(int)step.Amount} named '{step.Argument}' ({driver.FindWidgets(step.Argument).Count} shown; all shown: {shown})"
                        : $"{file} line {step.Line}: no shown button or toggle is named '{step.Argument}' (shown: {shown})");
                    return;
                }
                driver.Click(widget);
                // Let the press and release reach the widget before the next step.
                settleFrames = 3;
                break;
            case "key":
                var key = Script.Keys[step.Argument];
                host.Inject(s => s.SetKey(key, true));
                pendingKeyUp = key;
                settleFrames = 3;
                break;
            case "scroll":
                var list = Stage.FindAllActive<ListView>().LastOrDefault(l => l.Entity.Name == step.Argument);
                if (list == null)
                {
                    Fail($"{file} line {step.Line}: no shown list is named '{step.Argument}'");
                    return;
                }
                driver.Scroll(UiDriver.ScreenPoint(list), (float)step.Amount);
                settleFrames = 3;
                break;
            case "wait":
                waitUntil = Clock.RealTimeSinceStartup + step.Amount;
                break;
            case "screenshot":
                host.CaptureNextFrame(step.Argument, e => Fail($"{file} line {step.Line}: the screenshot '{step.Argument}' cannot be written: {e.Message}"));
                settleFrames = 1;
                break;
            case "quit":
                AppInfo.Quit();
                break;
        }
    }

    private void Fail(string message)
    {
        Failure = message;
        EngineLog.Error(message);
        AppInfo.Quit();
    }
}
