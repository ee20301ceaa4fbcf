/*
 * Shows the message and raises the panel's background, then has UIManager destroy the panel when
 * the rise completes.
 */
using Engine;

namespace NFramework
{
    /// <summary>A panel-sized tip: args[0] the message, args[1] the duration in milliseconds.</summary>
    public class TipPanel : UIBase
    {
        [Transient]
        public TipPanel_Link m_ui;

        public override void Init(object[] args)
        {
            m_ui = GetComponent<TipPanel_Link>();
            if (args == null || args.Length == 0) return;
            string msg = args[0] as string ?? "";
            int duration = Convert.ToInt32(args[1]);
            m_ui.Text_msg.Content = msg;
            // The float divisor keeps fractions of a second: 1500 ms gives a 1.5 s rise, which is
            // also how long the panel stays.
            Tweens.MoveLocalY(m_ui.Tran_bg.Transform, 300f, duration / 1000f)
                .SetEase(Ease.OutQuad)
                .SetSnapping(false)
                .OnComplete(() => UIManager.CloseUI(UIPanel.TipPanel, true));
        }
    }
}
