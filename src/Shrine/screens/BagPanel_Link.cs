using Engine;

/// <summary>Widgets of the bag, set in its template.</summary>
public class BagPanel_Link : Component
{
    public Button Btn_Close;
    public Button Btn_Ok;
    public ListView ListView_Scroll;
    public Text Text_count;
    public Toggle Toggle_SelectAll;

    public void LinkUI() { }
}
