using Engine;
using NFramework;

/// <summary>The first screen: one tap enters the shrine. Starts the music when the record allows it.</summary>
public class LoginPanel : UIBase
{
    [Transient]
    public LoginPanel_Link m_ui;

    public override void Init(object[] args)
    {
        m_ui = GetComponent<LoginPanel_Link>();
        WireOnce(() => m_ui.Btn_Login.OnClick.AddListener(OnLogin));
        if (DataMgr.Instance.mPlayerData.isOpenBgMusic) AudioSourceManager.Instance.OpenBGMusic();
    }

    private void OnLogin()
    {
        AudioSourceManager.Instance.PlayCommanBtnClick();
        // The main panel opens first, so the canvas never stands empty.
        UIManager.OpenUI(UIPanel.MainPanel);
        UIManager.CloseUI(UIPanel.LoginPanel, true);
    }
}
