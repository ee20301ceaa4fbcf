using Engine;

/// <summary>The panel's widgets, bound by the template.</summary>
public class HelloPanel_Link : Component
{
    public Button Btn_Hello;
    public Text Text_Clicks;
    public Text Text_Seconds;
    public Image Img_Lantern;
}
