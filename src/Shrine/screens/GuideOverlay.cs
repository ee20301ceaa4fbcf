using System.Numerics;
using Engine;
using NFramework;

/// <summary>
/// First-time guidance for a new player: a pointer and a one-line hint over everything, leading through
/// the road — buy one offering, worship with it, rub an instrument, and the bank for coins. Each step ends
/// when the player does it; <c>Btn_GuideSkip</c> ends the whole guidance. Once finished or skipped it is
/// remembered beside the record and never shows again.
/// </summary>
public class GuideOverlay : Component
{
    /// <summary>Resource path of the overlay's template.</summary>
    public const string TemplatePath = "Templates/GuideOverlay";

    private const string EntityName = "GuideOverlay";
    private const string TipDone = "新手指引完成，祝您财源广进！";
    private const int TipMilliseconds = 2000;
    private const float PointerGap = 12f;
    private const float BobHeight = 18f;
    private const float BobSpeed = 5f;

    // The hint bar's share of the top of the screen while a panel is open.
    private const float BarRoom = 170f;

    /// <summary>Where the hint bar sits: over the main screen's altar, or at the top while a panel is open.</summary>
    private static readonly Vector2 BarOverMain = new(0, 430), BarOverPanel = new(0, 1760);

    public enum GuideStep { Buy, Worship, Rub, Bank, Done }

    [Transient] public RectTransform pointer;
    [Transient] public RectTransform bar;
    [Transient] public Text hint;
    [Transient] public Button skipBtn;

    private int bagUnits;
    private int rubsLeft;

    /// <summary>The step the player is on.</summary>
    [Transient]
    public GuideStep Step { get; private set; }

    /// <summary>The widget the pointer shows now, or null when it is hidden.</summary>
    [Transient]
    public Component Target { get; private set; }

    /// <summary>Shows the guidance when this start made a new player's record and it was never finished; once.</summary>
    public static void ShowIfNew()
    {
        if (!DataMgr.Instance.IsNewPlayer || ScreenPrefs.Current.GuideDone || Stage.FindActive<GuideOverlay>() != null) return;
        var canvas = UIManager.Instance.Canvas.Entity;
        var template = Assets.Load<Template>(TemplatePath)
            ?? throw new InvalidOperationException($"The guidance template '{TemplatePath}' does not exist.");
        var overlay = Stage.Instantiate(template, canvas);
        overlay.Name = EntityName;
        overlay.SetAsLastSibling();
    }

    protected override void OnCreate()
    {
        pointer = (RectTransform)Entity.Find("Pointer").Transform;
        bar = (RectTransform)Entity.Find("Bar").Transform;
        hint = Entity.Find("Bar/Text_Hint").GetComponent<Text>();
        skipBtn = Entity.Find("Bar/Btn_GuideSkip").GetComponent<Button>();
        skipBtn.OnClick.AddListener(Skip);
        var record = DataMgr.Instance.mPlayerData;
        bagUnits = record.bagItems.Sum(e => e.count);
        rubsLeft = record.faQiItems.Sum(e => e.leftPanCount);
    }

    private void Skip()
    {
        AudioSourceManager.Instance.PlayCommanBtnClick();
        Finish();
    }

    private void Finish()
    {
        Step = GuideStep.Done;
        ScreenPrefs.Current.FinishGuide();
        Entity.Destroy();
    }

    protected override void OnFrame()
    {
        Advance();
        if (Step == GuideStep.Done) return;
        // Tips and panels opened later come after it among the canvas's children; it stays on top.
        if (Entity.SiblingIndex != Entity.Parent.ChildCount - 1) Entity.SetAsLastSibling();
        var top = TopPanel();
        var (text, target) = Lead(top);
        hint.Content = text;
        bar.AnchoredPosition = top is MainPanel ? BarOverMain : BarOverPanel;
        Point(target);
    }

    // Moves on when the player did what the step asks.
    private void Advance()
    {
        var record = DataMgr.Instance.mPlayerData;
        int units = record.bagItems.Sum(e => e.count);
        int rubs = record.faQiItems.Sum(e => e.leftPanCount);
        bool bought = units > bagUnits, rubbed = rubs < rubsLeft;
        bagUnits = units;
        rubsLeft = rubs;
        var main = UIManager.Instance.GetPanel(UIPanel.MainPanel) as MainPanel;
        switch (Step)
        {
            case GuideStep.Buy when bought:
                Step = GuideStep.Worship;
                break;
            case GuideStep.Worship when main != null && main.IsWorshipping:
                Step = GuideStep.Rub;
                break;
            case GuideStep.Rub when rubbed:
                Step = GuideStep.Bank;
                break;
            case GuideStep.Bank when UIManager.Instance.GetPanel(UIPanel.QianZhuangPanel) != null:
                UIManager.ShowTip(TipDone, TipMilliseconds);
                Finish();
                break;
        }
    }

    // The hint and the widget to point at, for the step and the panel on top.
    private (string, Component) Lead(UIBase top)
    {
        var main = top as MainPanel;
        var mainUi = main?.m_ui;
        return (Step, top) switch
        {
            (GuideStep.Buy, MainPanel) => ("第一步：点「贡品」，买一件贡品", mainUi.Btn_Gongpin),
            (GuideStep.Buy, GongPinPanel) => ("挑一件买得起的贡品，点「购买」", FirstShown<GongPinTemplate>(top, t => t.IsAffordable, t => t.buyBtn)),
            (GuideStep.Buy, BagPanel bag) when bag.m_ui.Tran_Empty.ActiveSelf => ("背包还是空的，点「去买贡品」", bag.m_ui.Btn_GoShop),
            (GuideStep.Worship, GongPinPanel) => ("买好了！关上贡品铺，去「膜拜」", CloseButtonOf(top)),
            (GuideStep.Worship, MainPanel) => main.IsWorshipping ? ("财神显灵中……", null) : ("第二步：点「膜拜」，把贡品献给财神", mainUi.Btn_MoBai),
            (GuideStep.Worship, BagPanel bag) when bag._bagDataItems.Count == 0 => ("勾选要供奉的贡品", FirstShown<BagTemplate>(top, _ => true, t => t.selectToggle)),
            (GuideStep.Worship, BagPanel bag) => ("点「膜拜」献上贡品", bag.m_ui.Btn_Ok),
            (GuideStep.Rub, MainPanel) => main.IsWorshipping ? ("财神显灵中……", null) : ("第三步：点「法器」，盘一次法器增加财运", mainUi.Btn_FaQi),
            (GuideStep.Rub, FaQiPanel) => ("点「盘」盘一次法器，财运值+10", FirstShown<FaQiTemplate>(top, t => t.panBtn.Entity.ActiveSelf, t => t.panBtn)),
            (GuideStep.Bank, MainPanel) => ("铜板不够时，点「钱庄」看视频得铜板", mainUi.Btn_QianZhuang),
            (_, null) => ("", null),
            // A question is answered first; the road goes on after it.
            (_, ConfirmPanel) => ("请先回答上面的问题", null),
            // Any other panel on top: back to the shrine first.
            _ => ("先回到财神庙", CloseButtonOf(top)),
        };
    }

    private static Component FirstShown<T>(UIBase panel, Func<T, bool> fits, Func<T, Selectable> widget) where T : Component
    {
        var rows = panel.Entity.GetComponentsInChildren<T>().Where(t => fits(t) && widget(t) != null && widget(t).IsActiveAndEnabled)
            .Select(widget).ToList();
        ReadingOrder.Sort(rows);
        // A row scrolled out of its list's view cannot be pressed where the pointer would show it.
        return rows.FirstOrDefault(KeyboardNavigation.Reachable);
    }

    private static Component CloseButtonOf(UIBase panel) =>
        panel.Entity.GetComponentsInChildren<Button>().FirstOrDefault(b => b.Entity.Name == "Btn_Close" && b.IsActiveAndEnabled);

    private void Point(Component target)
    {
        Target = target != null && target.IsActiveAndEnabled && target.Transform is RectTransform ? target : null;
        pointer.Entity.SetActive(Target != null);
        if (Target == null) return;
        var r = ((RectTransform)Target.Transform).CanvasRect;
        var origin = ((RectTransform)Entity.Transform).CanvasRect.Min;
        var room = ((RectTransform)Entity.Transform).CanvasRect;
        float bob = BobHeight * (0.5f + 0.5f * MathF.Sin((float)Clock.RealTimeSinceStartup * BobSpeed));
        // Above the widget, pointing down; below it, pointing up, where the top of the screen leaves no room.
        bool above = r.YMax + PointerGap + BobHeight + pointer.SizeDelta.Y + BarRoom <= room.YMax;
        pointer.LocalScale = new Vector3(1, above ? 1 : -1, 1);
        float y = above ? r.YMax + PointerGap + bob : r.Y - PointerGap - bob;
        pointer.AnchoredPosition = new Vector2(r.X + r.Width / 2, y) - origin;
    }

    /// <summary>The topmost open panel, or null.</summary>
    private static UIBase TopPanel()
    {
        var canvas = UIManager.Instance.Canvas.Entity;
        for (int i = canvas.ChildCount - 1; i >= 0; i--)
        {
            var child = canvas.GetChild(i);
            if (!child.IsAlive || child.IsDestroyRequested || !child.ActiveInHierarchy) continue;
            var panel = child.GetComponent<UIBase>();
            if (panel != null) return panel;
        }
        return null;
    }
}
