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
    }
}
