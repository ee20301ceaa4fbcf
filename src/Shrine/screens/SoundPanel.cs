using Engine;
using NFramework;

/// <summary>The music and sound-effect switches. Each change is saved at once.</summary>
public class SoundPanel : UIBase
{
    [Transient]
    public SoundPanel_Link m_ui;

    public override void Init(object[] args)
    {
        m_ui = GetComponent<SoundPanel_Link>();
        var audio = AudioSourceManager.Instance;
        var record = DataMgr.Instance.mPlayerData;
        m_ui.Btn_Close.OnClick.AddListener(CloseWithClick);
        // 确定 closes as the close button does; Init may run again on the same panel, so the handler is replaced.
        m_ui.Btn_Ok.OnClick.RemoveAllListeners();
        m_ui.Btn_Ok.OnClick.AddListener(CloseWithClick);
        // Each toggle takes the record's value before its handler is attached, so opening changes nothing.
        m_ui.Toggle_SoundEffect.IsOn = record.isOpenEffectMusic;
        m_ui.Toggle_SoundEffect.OnValueChanged.AddListener(_ =>
        {
            audio.CloseOrOpenEffectMusic();
            audio.PlayCommanBtnClick();
        });
        m_ui.Toggle_BgMusic.IsOn = record.isOpenBgMusic;
        m_ui.Toggle_BgMusic.OnValueChanged.AddListener(_ =>
        {
            audio.CloseOrOpenBGMusic();
            audio.PlayCommanBtnClick();
        });
    }

    private void CloseWithClick()
    {
        AudioSourceManager.Instance.PlayCommanBtnClick();
        UIManager.CloseUI(UIPanel.SoundPanel, true);
    }
}
