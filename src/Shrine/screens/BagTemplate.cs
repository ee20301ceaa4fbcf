using System.Globalization;
using Engine;
using NFramework;

/// <summary>
/// One bag entry: picture, name, fortune bonus, description, count and its tick box; while ticked, the
/// quantity to offer with its buttons <c>Btn_Less</c> and <c>Btn_More</c>.
/// </summary>
public class BagTemplate : Component
{
    [Transient] public Text count;
    [Transient] public Image Icon;
    [Transient] public Text itemName;
    [Transient] public Text des;
    [Transient] public Toggle selectToggle;
    [Transient] public BagDataItem mBagDataItem;
    [Transient] public Text add;
    [Transient] public Entity quantity;
    [Transient] public Text quantityText;
    [Transient] public Button moreBtn;
    [Transient] public Button lessBtn;

    private bool listening;

    /// <summary>Finds the widgets, reports ticks to the bag and follows the select-all toggle; once per item instance.</summary>
    public void Init()
    {
        count = Widget<Text>("count/Text_count");
        Icon = Widget<Image>("Icon");
        itemName = Widget<Text>("name");
        des = Widget<Text>("des");
        selectToggle = Widget<Toggle>("select_Toggle");
        add = Widget<Text>("add/Text_AddCaiyun");
        quantity = Entity.Find("quantity");
        quantityText = Widget<Text>("quantity/Text_Qty");
        moreBtn = Widget<Button>("quantity/Btn_More");
        lessBtn = Widget<Button>("quantity/Btn_Less");
        selectToggle.OnValueChanged.AddListener(x =>
        {
            AudioSourceManager.Instance.PlayCommanBtnClick();
            EventDispatcher.TriggerEvent(EventKey.OnSelectFaQi, mBagDataItem, x);
            ShowQuantity();
        });
        moreBtn.OnClick.AddListener(() => ChangeQuantity(1));
        lessBtn.OnClick.AddListener(() => ChangeQuantity(-1));
        if (listening) return;
        EventDispatcher.AddEventListener<bool>(EventKey.OnSelectBagAll, OnSelectBagAll);
        listening = true;
    }

    /// <summary>Shows an entry; the tick is set by the bag, which knows what is selected.</summary>
    public void SetData(BagDataItem dataItem)
    {
        mBagDataItem = dataItem;
        var row = ConfigInfoMgr.Instance.GetGongPinById(dataItem.gongpinId);
        itemName.Content = row.Name;
        des.Content = row.Des;
        count.Content = dataItem.count.ToString(CultureInfo.InvariantCulture);
        add.Content = "财运 +" + row.AddGD;
        Icon.Picture = ResourceMgr.Load<Picture>(StrDefine.GongPinImgPath + row.ResName);
    }

    /// <summary>Shows the quantity while the tick is on, with its buttons usable only where they can move it.</summary>
    public void ShowQuantity()
    {
        var bag = Entity.GetComponentInParent<BagPanel>();
        bool ticked = selectToggle.IsOn && bag != null && mBagDataItem != null;
        quantity.SetActive(ticked);
        if (!ticked) return;
        int n = bag.QuantityOf(mBagDataItem);
        quantityText.Content = n.ToString(CultureInfo.InvariantCulture);
        lessBtn.Interactable = n > 1;
        moreBtn.Interactable = n < mBagDataItem.count;
    }

    private void ChangeQuantity(int delta)
    {
        var bag = Entity.GetComponentInParent<BagPanel>();
        if (bag == null || mBagDataItem == null) return;
        AudioSourceManager.Instance.PlayCommanBtnClick();
        bag.ChangeQuantity(mBagDataItem, delta);
        ShowQuantity();
    }

    public void OnSelectBagAll(bool obj)
    {
        // A delivery posted before the item was destroyed may still arrive.
        if (!IsAlive) return;
        EngineLog.Info(obj);
        selectToggle.IsOn = obj;
    }

    protected override void OnDestroyed()
    {
        if (!listening) return;
        EventDispatcher.RemoveEventListener<bool>(EventKey.OnSelectBagAll, OnSelectBagAll);
        listening = false;
    }

    private T Widget<T>(string path) where T : class => Entity.Find(path)?.GetComponent<T>();
}
