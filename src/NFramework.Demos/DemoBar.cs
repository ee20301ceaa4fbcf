using System.Numerics;
using Engine;

namespace NFramework.Demos
{
    /// <summary>A progress bar of a demonstration page.</summary>
    public sealed class DemoBar
    {
        private readonly RectTransform fill;

        internal DemoBar(RectTransform fill) => this.fill = fill;

        /// <summary>Fills the bar to <paramref name="fraction"/> (clamped to 0 to 1).</summary>
        public void Set(float fraction)
        {
            fill.SizeDelta = new Vector2(DemoPage.Width * Math.Clamp(fraction, 0f, 1f), 0);
        }
    }
}
