/*
 * Starts the Hello scene on a headless host, presses the button once, lets time run, then compares
 * what the scene holds with fixed expectations. Each expectation is a row of name, seen value and
 * verdict; the rows are printed and then folded into the exit code. The scene must load and run
 * before the click, since the button has to exist.
 */
using Engine;
using NFramework;

/// <summary>
/// The sample on the headless host, played as a player would through <see cref="UiDriver"/>: prints what
/// shows and exits 1 when something that should show does not.
/// </summary>
public static class SelfCheck
{
    public static int Run()
    {
        using var host = new HeadlessHost();
        var ui = new UiDriver(host);
        host.LoadFirstScene("Hello");
        host.RunFrames(2);
        ui.Click("Btn_Hello");
        // 1.5 s falls between the deadlines: the 1 s counter has ticked once, the spark's 1 s
        // despawn is over, and the 2 s tip is still up.
        host.Advance(1.5);

        var canvas = UIManager.Instance.Canvas.Entity;
        var panel = UIManager.Instance.GetPanel(HelloPanel.Path)?.GetComponent<HelloPanel_Link>();
        var tip = canvas.Children.FirstOrDefault(c => c.IsAlive && c.Name == "SmallTipItem")?.Find("Tran_bg/Text_msg")?.GetComponent<Text>();
        var pool = ObjectPoolsManager.Instance.objectPoolsList.FirstOrDefault(p => p != null && p.IsAlive);
        // Lookups are null-conditional, so a missing object gives a "none" row instead of an
        // exception.
        var shown = new (string What, string Seen, bool Ok)[]
        {
            ("panel", panel != null ? HelloPanel.Path : "none", panel != null),
            ("tip", tip?.Content ?? "none", tip?.Content == "你好！Hello!"),
            ("event", panel?.Text_Clicks.Content ?? "none", panel?.Text_Clicks.Content == "Clicks: 1"),
            ("timer", panel?.Text_Seconds.Content ?? "none", panel?.Text_Seconds.Content == "Seconds: 1"),
            ("pool", pool == null ? "none" : $"{pool.TotalEntityCount} made, {pool.unusedEntityList.Count} idle", pool is { TotalEntityCount: 1 } && pool.unusedEntityList.Count == 1),
            ("picture", panel?.Img_Lantern.Picture is { } p ? $"{p.Width}x{p.Height}" : "none", panel?.Img_Lantern.Picture != null),
            ("font", tip?.EffectiveFont?.ResourcePath ?? "none", tip?.EffectiveFont != null),
        };
        foreach (var (what, seen, ok) in shown) Console.WriteLine($"{what}: {seen}{(ok ? "" : "  <- not as expected")}");
        return shown.All(s => s.Ok) ? 0 : 1;
    }
}
