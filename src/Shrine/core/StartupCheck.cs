using Engine;
using NFramework;

/// <summary>
/// Looks, at start-up, at everything the screens will ask for later: every panel template, the one shown
/// when a save fails included (with the item templates and pictures they name), the tip, the font, the
/// music and the click sound, and the picture of every offering and instrument in the tables. A missing
/// or broken one stops the start with all of them named, rather than leaving a button that does nothing
/// once the player reaches it. Pictures are read up to their headers, against the largest texture the
/// window holds. Nothing is loaded.
/// </summary>
internal static class StartupCheck
{
    private static readonly string[] Panels =
    {
        UIPanel.PrivatePanel, UIPanel.LoginPanel, UIPanel.MainPanel, UIPanel.GongPinPanel, UIPanel.FaQiPanel,
        UIPanel.BagPanel, UIPanel.QianZhuangPanel, UIPanel.SoundPanel, UIPanel.TipPanel, UIPanel.SaveFailPanel,
        ConfirmPanel.Path, GuideOverlay.TemplatePath,
    };

    private const string TipTemplate = "Templates/SmallTipItem";

    /// <summary>Throws <see cref="StartupCheckException"/> listing every fault; the tables must have been read.</summary>
    public static void Run(ConfigInfoMgr tables)
    {
        var wanted = NamedByCode();
        wanted.AddRange(tables.GongPins.Values.Select(r => (StrDefine.GongPinImgPath + r.ResName, typeof(Picture))));
        wanted.AddRange(tables.FaQis.Values.Select(r => (StrDefine.FaQiImgPath + r.ResName, typeof(Picture))));
        var problems = wanted.Distinct().Select(w => ResourceCheck.Problem(w.Path, w.Type)).Where(p => p != null).ToList();
        if (problems.Count > 0) throw new StartupCheckException(problems);
    }

    /// <summary>
    /// Looks, on workers, at what <see cref="Run"/> will look at without the tables, so that Run finds it
    /// looked at (the answers are kept by <see cref="ResourceCheck"/>). Nothing is reported from here: Run
    /// asks again about each and reports every fault, and looks again at anything that failed here.
    /// </summary>
    public static Task LookAhead() => Task.Run(() => Parallel.ForEach(NamedByCode(), w => ResourceCheck.Problem(w.Path, w.Type)));

    // What the code names, whatever the tables hold.
    private static List<(string Path, Type Type)> NamedByCode()
    {
        var wanted = new List<(string Path, Type Type)> { (Text.DefaultFontPath, typeof(FontAsset)) };
        wanted.AddRange(Panels.Append(TipTemplate).Select(p => (p, typeof(Template))));
        wanted.Add((StrDefine.SoundBgPath, typeof(AudioClip)));
        wanted.Add((StrDefine.ClickBtnSoundPath, typeof(AudioClip)));
        return wanted;
    }
}
