using Engine;

/// <summary>Widgets of the test panel, set in its template.</summary>
public class TestPanel_Link : Component
{
    public Text Text_Name;
    public Button Btn_Close;

    public void LinkUI() { }
}
