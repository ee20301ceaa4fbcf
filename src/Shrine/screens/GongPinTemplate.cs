using System.Globalization;
using Engine;
using NFramework;

/// <summary>
/// One row of the shop: picture, name, description, price, fortune bonus and the buy button. The button
/// looks dimmed while the price is above the coins, and follows the record as the coins change; a tap
/// still buys or tips as always, so the player learns why.
/// </summary>
public class GongPinTemplate : Component
{
    /// <summary>The buy button's look while the row is too dear (its picture and its label).</summary>
    private static readonly Color Unaffordable = new(0.5f, 0.45f, 0.45f, 1f);

    [Transient] public Image Icon;
    [Transient] public Text itemName;
    [Transient] public Text des;
    [Transient] public Text price;
    [Transient] public Text add;
    [Transient] public Button buyBtn;

    private GongPinConfig shown;
    private Image buyImage;
    private Text buyLabel;
    private Color labelColor;
    private bool listening;

    /// <summary>The row shown costs no more than the coins the record holds.</summary>
    public bool IsAffordable { get; private set; } = true;

    /// <summary>Finds the widgets and starts following the record; once per item instance.</summary>
    public void Init()
    {
        Icon = Widget<Image>("Icon");
        itemName = Widget<Text>("name");
        des = Widget<Text>("des");
        price = Widget<Text>("price/Text_Price");
        add = Widget<Text>("add/Text_AddCaiyun");
        buyBtn = Widget<Button>("buyBtn");
        buyImage = buyBtn.GetComponent<Image>();
        buyLabel = buyBtn.Entity.Find("Text")?.GetComponent<Text>();
        if (buyLabel != null) labelColor = buyLabel.Color;
        if (listening) return;
        EventDispatcher.AddEventListener<PlayerData>(EventKey.OnPlayerChange, OnPlayerChange);
        listening = true;
    }

    /// <summary>Shows a row; the instance may have shown another row before, so the buy handler is replaced.</summary>
    public void SetData(GongPinConfig itemData)
    {
        shown = itemData;
        itemName.Content = itemData.Name;
        des.Content = itemData.Des;
        price.Content = itemData.Price;
        add.Content = itemData.AddGD;
        Icon.Picture = ResourceMgr.Load<Picture>(StrDefine.GongPinImgPath + itemData.ResName);
        buyBtn.OnClick.RemoveAllListeners();
        buyBtn.OnClick.AddListener(() => OnBuy(itemData));
        ShowAffordable(DataMgr.Instance.mPlayerData);
    }

    private const string AskPrice = "确定花费 {0} 铜板\n购买「{1}」吗？";

    // A dear offering asks first, so that a stray click never spends thousands of coins. One the coins
    // cannot pay for goes straight to the purchase, which says so.
    private static void OnBuy(GongPinConfig row)
    {
        ulong price = row.ReadPrice();
        bool dear = price >= DeploySettings.Current.ConfirmPriceAtLeast;
        if (!dear || Coins(DataMgr.Instance.mPlayerData.tongban) < price)
        {
            DataMgr.Instance.BuyAProp(row);
            return;
        }
        ConfirmPanel.Ask(string.Format(CultureInfo.InvariantCulture, AskPrice, price, row.Name), "购买", "取消",
            () => DataMgr.Instance.BuyAProp(row));
    }

    public void OnPlayerChange(PlayerData record)
    {
        // A delivery posted before the item was destroyed may still arrive.
        if (!IsAlive || shown == null) return;
        ShowAffordable(record);
    }

    private void ShowAffordable(PlayerData record)
    {
        IsAffordable = !(Coins(record?.tongban) < Coins(shown.Price));
        var look = IsAffordable ? Color.White : Unaffordable;
        if (buyImage != null) buyImage.Color = look;
        if (buyLabel != null) buyLabel.Color = IsAffordable ? labelColor : new Color(labelColor.R * Unaffordable.R, labelColor.G * Unaffordable.G, labelColor.B * Unaffordable.B, labelColor.A);
    }

    // A value that does not read as coins counts as none: the button then stays bright and the purchase decides.
    private static ulong? Coins(string text) =>
        ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var v) ? v : null;

    protected override void OnDestroyed()
    {
        if (!listening) return;
        EventDispatcher.RemoveEventListener<PlayerData>(EventKey.OnPlayerChange, OnPlayerChange);
        listening = false;
    }

    private T Widget<T>(string path) where T : class => Entity.Find(path)?.GetComponent<T>();
}
