using Engine;

/// <summary>Widgets of the privacy panel, set in its template.</summary>
public class PrivatePanel_Link : Component
{
    public Button Btn_Jujue;
    public Button Btn_OK;
    public Image Img_Bg;
    public Image Img_Logo;

    public void LinkUI() { }
}
