using System.Globalization;
using Engine;
using NFramework;

/// <summary>One bag entry: picture, name, description, count and its tick box.</summary>
public class BagTemplate : Component
{
    [Transient] public Text count;
    [Transient] public Image Icon;
    [Transient] public Text itemName;
    [Transient] public Text des;
    [Transient] public Toggle selectToggle;
    [Transient] public BagDataItem mBagDataItem;

    private bool listening;

    /// <summary>Finds the widgets, reports ticks to the bag and follows the select-all toggle; once per item instance.</summary>
    public void Init()
    {
        count = Widget<Text>("count/Text_count");
        Icon = Widget<Image>("Icon");
        itemName = Widget<Text>("name");
        des = Widget<Text>("des");
        selectToggle = Widget<Toggle>("select_Toggle");
        selectToggle.OnValueChanged.AddListener(x =>
        {
            AudioSourceManager.Instance.PlayCommanBtnClick();
            EventDispatcher.TriggerEvent(EventKey.OnSelectFaQi, mBagDataItem, x);
        });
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
        Icon.Picture = ResourceMgr.Load<Picture>(StrDefine.GongPinImgPath + row.ResName);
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
