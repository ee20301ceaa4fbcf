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
        // Each toggle takes the record's value without a word to its handler, so opening changes nothing.
        m_ui.Toggle_SoundEffect.SetIsOnWithoutNotify(record.isOpenEffectMusic);
        m_ui.Toggle_BgMusic.SetIsOnWithoutNotify(record.isOpenBgMusic);
        WireOnce(() =>
        {
            // 确定 closes as the close button does.
            m_ui.Btn_Close.OnClick.AddListener(CloseWithClick);
            m_ui.Btn_Ok.OnClick.AddListener(CloseWithClick);
            m_ui.Toggle_SoundEffect.OnValueChanged.AddListener(_ =>
            {
                audio.CloseOrOpenEffectMusic();
                audio.PlayCommanBtnClick();
            });
            m_ui.Toggle_BgMusic.OnValueChanged.AddListener(_ =>
            {
                audio.CloseOrOpenBGMusic();
                audio.PlayCommanBtnClick();
            });
        });
    }

    private void CloseWithClick()
    {
        AudioSourceManager.Instance.PlayCommanBtnClick();
        UIManager.CloseUI(UIPanel.SoundPanel, true);
    }
}
