using Engine;

/// <summary>Widgets of the sound settings, set in its template.</summary>
public class SoundPanel_Link : Component
{
    public Button Btn_Close;
    public Button Btn_Ok;
    public Toggle Toggle_BgMusic;
    public Toggle Toggle_SoundEffect;
    public Slider Slider_Music;
    public Slider Slider_Effects;

    public void LinkUI() { }
}
