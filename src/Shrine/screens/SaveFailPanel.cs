using Engine;
using NFramework;

/// <summary>
/// "存档失败": the save could not be written. Shows the file and the reason; the player can try again, go
/// back to the game, or, when they were leaving, quit without saving. It stays above every panel opened
/// after it, so a screen that opens next cannot hide it.
/// </summary>
public class SaveFailPanel : UIBase
{
    private const string TipSaved = "存档成功";
    private const int TipMilliseconds = 1500;

    [Transient]
    public SaveFailPanel_Link m_ui;

    /// <summary>Opens the dialog for <paramref name="failure"/>, or shows the new reason in the one open.</summary>
    public static void Show(SaveWriteException failure)
    {
        // At the application's end nobody can answer; the failure is in the log.
        if (Host.Current == null || Host.Current.QuitRequested) return;
        try
        {
            if (UIManager.Instance.GetPanel(UIPanel.SaveFailPanel) is SaveFailPanel open && open.IsAlive) open.Refresh(new object[] { failure });
            else UIManager.OpenUI(UIPanel.SaveFailPanel, failure);
        }
        catch (Exception e)
        {
            // The dialog must never turn a failed save into a second failure of the caller.
            EngineLog.Exception(e);
        }
    }

    public override void Init(object[] args)
    {
        m_ui = GetComponent<SaveFailPanel_Link>();
        m_ui.Btn_Retry.OnClick.RemoveAllListeners();
        m_ui.Btn_Retry.OnClick.AddListener(OnRetry);
        m_ui.Btn_QuitUnsaved.OnClick.RemoveAllListeners();
        m_ui.Btn_QuitUnsaved.OnClick.AddListener(ExitGuard.QuitWithoutSaving);
        m_ui.Btn_Close.OnClick.RemoveAllListeners();
        m_ui.Btn_Close.OnClick.AddListener(OnBack);
        Refresh(args);
    }

    public override void Refresh(object[] args)
    {
        if (args.Length > 0 && args[0] is SaveWriteException failure)
            m_ui.Text_Reason.Content = $"游戏进度没有保存。\n\n文件：{failure.File}\n原因：{failure.Summary}\n（{failure.Reason}）\n\n请排除问题后点“重试”。";
        m_ui.Btn_QuitUnsaved.SetActive(ExitGuard.ExitPending);
    }

    protected override void OnLateFrame()
    {
        if (Entity.Parent != null && Entity.SiblingIndex != Entity.Parent.ChildCount - 1) Entity.SetAsLastSibling();
    }

    private static void Close() => UIManager.CloseUI(UIPanel.SaveFailPanel, true);

    private static void OnRetry()
    {
        AudioSourceManager.Instance.PlayCommanBtnClick();
        // A failure again shows its reason in this dialog.
        if (!ExitGuard.Retry()) return;
        Close();
        if (!ExitGuard.ExitPending) UIManager.ShowTip(TipSaved, TipMilliseconds);
    }

    private static void OnBack()
    {
        AudioSourceManager.Instance.PlayCommanBtnClick();
        ExitGuard.CancelExit();
        Close();
    }
}
