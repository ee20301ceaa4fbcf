using Engine;

/// <summary>Widgets of the bag, set in its template.</summary>
public class BagPanel_Link : Component
{
    public Button Btn_Close;
    public Button Btn_Ok;
    public ListView ListView_Scroll;
    public Text Text_count;
    public Toggle Toggle_SelectAll;

    /// <summary>What the worship will give, from the ticked rows and their quantities.</summary>
    public Text Text_Gain;

    /// <summary>Shown while the bag is empty: a word and the way to the shop.</summary>
    public Entity Tran_Empty;

    public Button Btn_GoShop;

    public void LinkUI() { }
}
