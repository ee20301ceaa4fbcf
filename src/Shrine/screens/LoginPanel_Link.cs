using Engine;

/// <summary>Widgets of the login panel, set in its template.</summary>
public class LoginPanel_Link : Component
{
    public Button Btn_Login;
    public Image Img_Bg;
    public Image Img_Logo;

    public void LinkUI() { }
}
