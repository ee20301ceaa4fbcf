using Engine;
using NFramework;

/// <summary>
/// A question with two answers: <c>Btn_ConfirmYes</c> and <c>Btn_ConfirmNo</c>. Either closes the question
/// first, then runs its own action. Escape answers no, Enter yes.
/// </summary>
public class ConfirmPanel : UIBase
{
    /// <summary>Resource path of the question's template.</summary>
    public const string Path = "UIPanel/ConfirmPanel";

    [Transient]
    public ConfirmPanel_Link m_ui;

    private Action onYes;
    private Action onNo;

    /// <summary>Asks <paramref name="message"/>; <paramref name="yes"/> and <paramref name="no"/> are the answers' labels.</summary>
    public static void Ask(string message, string yes, string no, Action onYes, Action onNo = null) =>
        UIManager.OpenUI(Path, new object[] { message, yes, no, onYes, onNo });

    /// <summary>args: the message, the yes label, the no label, the yes action, the no action (may be null).</summary>
    public override void Init(object[] args)
    {
        m_ui = GetComponent<ConfirmPanel_Link>();
        m_ui.Text_msg.Content = args.Length > 0 ? args[0] as string ?? "" : "";
        if (args.Length > 1 && args[1] is string yes) m_ui.Text_Yes.Content = yes;
        if (args.Length > 2 && args[2] is string no) m_ui.Text_No.Content = no;
        onYes = args.Length > 3 ? args[3] as Action : null;
        onNo = args.Length > 4 ? args[4] as Action : null;
        WireOnce(() =>
        {
            m_ui.Btn_ConfirmYes.OnClick.AddListener(() => Answer(onYes));
            m_ui.Btn_ConfirmNo.OnClick.AddListener(() => Answer(onNo));
        });
    }

    private static void Answer(Action action)
    {
        AudioSourceManager.Instance.PlayCommanBtnClick();
        UIManager.CloseUI(Path, true);
        action?.Invoke();
    }
}
