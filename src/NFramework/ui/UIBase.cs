using Engine;

namespace NFramework
{
    /// <summary>Base of every panel, on the root of its template. Arguments are never null (empty when none).</summary>
    public abstract class UIBase : Component
    {
        /// <summary>Called by the panel manager every time the panel is opened.</summary>
        public virtual void Init(object[] args) { }

        /// <summary>Called by <see cref="UIManager.OpenFromPool"/> when asked to refresh.</summary>
        public virtual void Refresh(object[] args) { }

        /// <summary>Called by the panel manager when the panel is closed.</summary>
        public virtual void OnClose(object[] args) { }

        private bool wired;

        /// <summary>
        /// Runs <paramref name="wire"/> on this instance's first call only. <see cref="Init"/> runs on every
        /// open, also of a cached instance, and a handler attached twice answers a tap twice; so a panel
        /// attaches its button and toggle handlers through this, once.
        /// </summary>
        protected void WireOnce(Action wire)
        {
            if (wired) return;
            wired = true;
            wire();
        }
    }
}
