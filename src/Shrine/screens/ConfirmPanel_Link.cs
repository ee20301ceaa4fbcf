using Engine;

/// <summary>Widgets of the question dialog, set in its template.</summary>
public class ConfirmPanel_Link : Component
{
    public Text Text_msg;
    public Button Btn_ConfirmYes;
    public Button Btn_ConfirmNo;
    public Text Text_Yes;
    public Text Text_No;

    public void LinkUI() { }
}
