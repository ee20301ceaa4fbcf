using Engine;

namespace NFramework
{
    /// <summary>A floating tip: its background rises to local Y 150 and the tip is gone at the end.</summary>
    public class SmallTipItem : Component
    {
        [Transient]
        public Transform moveRoot;

        [Transient]
        public Text showText;

        protected override void OnCreate()
        {
            moveRoot = Entity.Find("Tran_bg")?.Transform;
            showText = Entity.Find("Tran_bg/Text_msg")?.GetComponent<Text>();
        }

        /// <summary>Shows <paramref name="msgT"/> for <paramref name="delayTime"/> milliseconds.</summary>
        public void SetData(string msgT, int delayTime)
        {
            showText.Content = msgT;
            Tweens.MoveLocalY(moveRoot, 150f, delayTime / 1000f)
                .SetEase(Ease.OutQuad)
                .SetSnapping(false)
                .OnComplete(() => Entity.Destroy());
        }
    }
}
