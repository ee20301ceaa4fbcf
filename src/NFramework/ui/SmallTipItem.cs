using Engine;

namespace NFramework
{
    /// <summary>A floating tip: its background rises to local Y 150 and the tip is gone at the end.</summary>
    public class SmallTipItem : Component
    {
        private const float RiseTo = 150f;

        [Transient]
        public Transform moveRoot;

        [Transient]
        public Text showText;

        private Tween rise;
        private float startY;

        /// <summary>The message shown.</summary>
        public string Message => showText != null ? showText.Content : "";

        /// <summary>Its background has not reached the top yet.</summary>
        public bool IsRising => rise != null && rise.IsPlaying;

        protected override void OnCreate()
        {
            moveRoot = Entity.Find("Tran_bg")?.Transform;
            showText = Entity.Find("Tran_bg/Text_msg")?.GetComponent<Text>();
            if (moveRoot != null) startY = moveRoot.LocalPosition.Y;
        }

        /// <summary>Shows <paramref name="msgT"/> for <paramref name="delayTime"/> milliseconds.</summary>
        public void SetData(string msgT, int delayTime)
        {
            showText.Content = msgT;
            rise?.Kill();
            var p = moveRoot.LocalPosition;
            moveRoot.LocalPosition = new System.Numerics.Vector3(p.X, startY, p.Z);
            rise = Tweens.MoveLocalY(moveRoot, RiseTo, delayTime / 1000f)
                .SetEase(Ease.OutQuad)
                .SetSnapping(false)
                .OnComplete(() => Entity.Destroy());
        }
    }
}
