using Engine;
using NFramework;

/// <summary>
/// Brings the game up, in a fixed order, when the first scene's entity carrying it is created. Each step
/// needs the one before: the record needs the tables, the audio manager needs the record, the first
/// panel needs the audio manager. A step that fails stops the rest and the error is put on screen.
/// </summary>
public class AppLaunch : Component
{
    /// <summary>The failure that stopped the last start-up, or null when it went through.</summary>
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
            StartupError = e;
            EngineLog.Error("启动失败: " + e.Message);
            EngineLog.Exception(e);
            StartupErrorView.Show(e);
        }
    }

    private static void Launch()
    {
        UIManager.Instance.Init();
        ConfigInfoMgr.Instance.Init();
        DataMgr.Instance.Init();
        AudioSourceManager.Instance.Init();
        // Until the privacy terms are accepted they come first; accepting leads on to the login panel.
        UIManager.OpenUI(DataMgr.Instance.mPlayerData.isShowPrivate ? UIPanel.PrivatePanel : UIPanel.LoginPanel);
        DataMgr.Instance.ShowLoadNotice();
        ADManager.Instance.Init();
    }
}
