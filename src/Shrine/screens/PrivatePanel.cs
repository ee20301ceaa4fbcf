using Engine;
using NFramework;

/// <summary>Asks for the privacy terms: accepting is recorded and leads to the login panel, refusing quits.</summary>
public class PrivatePanel : UIBase
{
    [Transient]
    public PrivatePanel_Link m_ui;

    public override void Init(object[] args)
    {
        m_ui = GetComponent<PrivatePanel_Link>();
        WireOnce(() =>
        {
            m_ui.Btn_Jujue.OnClick.AddListener(OnRefuse);
            m_ui.Btn_OK.OnClick.AddListener(OnAccept);
        });
    }

    private const string AskRefuse = "不同意隐私条款，就无法进入游戏。\n确定要退出吗？";

    // Refusing ends the game, so the player is asked once more: a slip of the finger must not quit.
    private static void OnRefuse() => ConfirmPanel.Ask(AskRefuse, "退出游戏", "再看看", Quit);

    private static void Quit()
    {
        // Quitting saves the record at the application's end; a player who refused must leave no
        // save file behind, so the record of this run is dropped first.
        DataMgr.Instance.mPlayerData = null;
        AppInfo.Quit();
    }

    private static void OnAccept()
    {
        DataMgr.Instance.mPlayerData.isShowPrivate = false;
        DataMgr.Instance.SaveConfig();
        UIManager.CloseUI(UIPanel.PrivatePanel, true);
        UIManager.OpenUI(UIPanel.LoginPanel);
    }
}
