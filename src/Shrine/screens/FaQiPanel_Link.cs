using Engine;

/// <summary>Widgets of the ritual-instruments screen, set in its template.</summary>
public class FaQiPanel_Link : Component
{
    public Button Btn_Close;
    public Image Img_bg;
    public ListView ListView_Scroll;
    public Text Text_AddCaiyun;
    public Text Text_Price;

    public void LinkUI() { }
}
