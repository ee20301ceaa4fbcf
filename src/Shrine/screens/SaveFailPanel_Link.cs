using Engine;

/// <summary>Widgets of the failed-save dialog, set in its template.</summary>
public class SaveFailPanel_Link : Component
{
    public Text Text_Reason;
    public Button Btn_Retry;
    public Button Btn_QuitUnsaved;
    public Button Btn_Close;

    public void LinkUI() { }
}
