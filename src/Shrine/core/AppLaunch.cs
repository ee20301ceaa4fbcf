using System.Reflection;
using Engine;
using NFramework;

/// <summary>
/// Brings the game up, in a fixed order, when the first scene's entity carrying it is created. Each step
/// needs the one before: the record needs the tables, the audio manager needs the record, the first
/// panel needs the audio manager. The deployment settings are read first and the content every screen
/// will ask for is checked once the tables are read, so that a broken file is named at start-up. A step
/// that fails stops the rest and the error is put on screen.
/// </summary>
public class AppLaunch : Component
{
    /// <summary>The failure that stopped the last start-up (its real cause), or null when it went through.</summary>
    public static Exception StartupError { get; private set; }

    protected override void OnCreate()
    {
        StartupError = null;
        try
        {
            Launch();
        }
        catch (Exception e)
        {
            ShowFailure(e);
        }
    }

    // The window opens between this component's creation and its start: only then is its own texture
    // limit known. Where it is below the common one the creation's check assumed, the pictures are checked
    // again before anything is drawn, and a picture too large for it stops the start as any other would.
    protected override void OnStart()
    {
        if (StartupError != null || PictureFile.MaxSide >= PictureFile.CommonMaxSide) return;
        try
        {
            StartupCheck.Run(ConfigInfoMgr.Instance);
        }
        catch (StartupCheckException e)
        {
            // The screens opened meanwhile go, so that no key or click reaches them under the error.
            if (UIManager.Instance.Canvas is Transform canvas)
                foreach (var screen in canvas.Entity.Children) screen.SetActive(false);
            ShowFailure(e);
        }
    }

    /// <summary>
    /// Starts looking, on workers, at the content the start-up check will look at, so that it finds most
    /// of it looked at; call once the log is recorded, before the first scene loads. It reports nothing.
    /// </summary>
    public static Task LookAhead() => Task.WhenAll(Task.Run(ConfigInfoMgr.PrepareReader), StartupCheck.LookAhead());

    /// <summary>
    /// Reports a start that failed, also one that failed before this component could run (a missing scene
    /// or content folder): the real cause, never a wrapper, goes to the log and on screen.
    /// </summary>
    public static void ShowFailure(Exception error)
    {
        var cause = RealCause(error);
        StartupError = cause;
        EngineLog.Error("启动失败: " + cause.Message);
        // A named file that is missing or broken is the whole story; anything else is a fault to trace.
        if (!IsContentFault(cause)) EngineLog.Exception(cause);
        StartupErrorView.Show(cause, IsContentFault(cause));
    }

    private static void Launch()
    {
        // The framework runs on defaults without a settings file; the game's own keys have none.
        _ = DeploySettings.Current.CipherKey;
        UIManager.Instance.Init();
        ConfigInfoMgr.Instance.Init();
        StartupCheck.Run(ConfigInfoMgr.Instance);
        DataMgr.Instance.Init();
        AudioSourceManager.Instance.Init();
        // Until the privacy terms are accepted they come first; accepting leads on to the login panel.
        UIManager.OpenUI(DataMgr.Instance.mPlayerData.isShowPrivate ? UIPanel.PrivatePanel : UIPanel.LoginPanel);
        DataMgr.Instance.ShowLoadNotice();
        ADManager.Instance.Init();
    }

    /// <summary>The exception inside the wrappers that reflection and type initialisation put around it.</summary>
    internal static Exception RealCause(Exception e)
    {
        while (e.InnerException != null && (e is TargetInvocationException or TypeInitializationException
                   || (e is AggregateException a && a.InnerExceptions.Count == 1)))
            e = e.InnerException;
        return e;
    }

    private static bool IsContentFault(Exception e) =>
        e is StartupCheckException or InvalidDataException or FileNotFoundException or DirectoryNotFoundException or TemplateException;
}
