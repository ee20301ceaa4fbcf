using Engine;

/// <summary>One row of the shop: picture, description, price, fortune bonus and the buy button.</summary>
public class GongPinTemplate : Component
{
    [Transient] public Image Icon;
    [Transient] public Text des;
    [Transient] public Text price;
    [Transient] public Text add;
    [Transient] public Button buyBtn;

    /// <summary>Finds the widgets; once per item instance.</summary>
    public void Init()
    {
        Icon = Widget<Image>("Icon");
        des = Widget<Text>("des");
        price = Widget<Text>("price/Text_Price");
        add = Widget<Text>("add/Text_AddCaiyun");
        buyBtn = Widget<Button>("buyBtn");
    }

    /// <summary>Shows a row; the instance may have shown another row before, so the buy handler is replaced.</summary>
    public void SetData(GongPinConfig itemData)
    {
        des.Content = itemData.Des;
        price.Content = itemData.Price;
        add.Content = itemData.AddGD;
        Icon.Picture = ResourceMgr.Load<Picture>(StrDefine.GongPinImgPath + itemData.ResName);
        buyBtn.OnClick.RemoveAllListeners();
        buyBtn.OnClick.AddListener(() => DataMgr.Instance.BuyAProp(itemData));
    }

    private T Widget<T>(string path) where T : class => Entity.Find(path)?.GetComponent<T>();
}
