using Engine;

/// <summary>Widgets of the bank panel, set in its template.</summary>
public class QianZhuangPanel_Link : Component
{
    public Button Btn_Close;
    public Button Btn_PlayAd;
    public Image Img_bg;

    public void LinkUI() { }
}
