using Engine;
using NFramework;

/// <summary>
/// The music and sound-effect switches, each change saved at once, and their volumes, remembered beside
/// the record when the panel closes.
/// </summary>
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
        m_ui.Slider_Music.SetValueWithoutNotify(audio.MusicVolume);
        m_ui.Slider_Effects.SetValueWithoutNotify(audio.EffectsVolume);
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
            // Heard at once while sliding; the file is written when the panel closes, not at every step.
            m_ui.Slider_Music.OnValueChanged.AddListener(v => audio.SetVolumes(v, audio.EffectsVolume));
            m_ui.Slider_Effects.OnValueChanged.AddListener(v => audio.SetVolumes(audio.MusicVolume, v));
        });
    }

    public override void OnClose(object[] args) => AudioSourceManager.Instance.KeepVolumes();

    // Quitting with the panel open still keeps what the player chose.
    protected override void OnDestroyed()
    {
        if (AudioSourceManager.IsExisted) AudioSourceManager.Instance.KeepVolumes();
    }

    private void CloseWithClick()
    {
        AudioSourceManager.Instance.PlayCommanBtnClick();
        UIManager.CloseUI(UIPanel.SoundPanel, true);
    }
}
