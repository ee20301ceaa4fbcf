using System.Numerics;
using Engine;

namespace NFramework
{
    /// <summary>
    /// Keeps the tips on screen from covering each other: the newest sits lowest, and each older tip is
    /// lifted, never lowered, until its box clears the top of the one below it. Each tip still rises on
    /// its own time; the lift moves the tip's root, the rise its background.
    /// </summary>
    public sealed class TipStack : Component
    {
        /// <summary>Space between two stacked tips, in canvas units.</summary>
        public const float Gap = 14f;

        private readonly List<SmallTipItem> tips = new(); // oldest first
        private readonly Dictionary<SmallTipItem, float> startLift = new(); // where each tip's template put it

        /// <summary>The tips on screen, oldest first.</summary>
        public IReadOnlyList<SmallTipItem> Shown
        {
            get
            {
                if (tips.RemoveAll(t => !t.IsAlive) > 0)
                    foreach (var gone in startLift.Keys.Where(t => !t.IsAlive).ToList()) startLift.Remove(gone);
                return tips;
            }
        }

        /// <summary>
        /// Restarts the tip that shows <paramref name="msg"/> and is still rising, as the newest one;
        /// false when there is none.
        /// </summary>
        public bool Restart(string msg, int delayTime)
        {
            var same = Shown.LastOrDefault(t => t.IsRising && t.Message == msg);
            if (same == null) return false;
            tips.Remove(same);
            Lift(same, startLift[same]);
            same.Entity.SetAsLastSibling();
            same.SetData(msg, delayTime);
            Add(same);
            return true;
        }

        /// <summary>Puts a tip at the bottom of the stack.</summary>
        public void Add(SmallTipItem tip)
        {
            tips.Add(tip);
            startLift.TryAdd(tip, LiftOf(tip));
            Arrange();
        }

        /// <summary>Draws the tips on screen over every other child of their parent, the newest on top.</summary>
        public void BringToFront()
        {
            foreach (var tip in Shown) tip.Entity.SetAsLastSibling();
        }

        // After the tweens of the frame moved the backgrounds, before drawing.
        protected override void OnLateFrame() => Arrange();

        private void Arrange()
        {
            var shown = Shown;
            float belowTop = float.NegativeInfinity;
            for (int i = shown.Count - 1; i >= 0; i--)
            {
                var tip = shown[i];
                float lift = LiftOf(tip);
                float half = HalfHeight(tip);
                float bottom = lift + tip.moveRoot.LocalPosition.Y - half;
                float need = belowTop + Gap - bottom;
                if (need > 0) Lift(tip, lift += need);
                belowTop = lift + tip.moveRoot.LocalPosition.Y + half;
            }
        }

        private static float HalfHeight(SmallTipItem tip) =>
            tip.moveRoot is RectTransform rt ? rt.Rect.Height * 0.5f : 0f;

        private static float LiftOf(SmallTipItem tip) => tip.Transform is RectTransform rt ? rt.AnchoredPosition.Y : 0f;

        private static void Lift(SmallTipItem tip, float y)
        {
            if (tip.Transform is RectTransform rt) rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, y);
        }
    }
}
