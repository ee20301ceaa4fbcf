using Engine;

namespace NFramework
{
    /// <summary>
    /// A singleton that is a component of a scene entity: found in the loaded scenes or created on first
    /// use, kept across scene changes, destroyed with its entity (a later <see cref="Instance"/> then
    /// makes a fresh one). A second T that comes into being while one exists is destroyed with its entity.
    /// </summary>
    public abstract class StageSingleton<T> : Component, ISingletonBase where T : StageSingleton<T>
    {
        private static T instance;

        /// <summary>Identity of the instance; a fresh GUID when left empty.</summary>
        public string id = "";

        /// <summary>Whether an instance is established (set when one is adopted, cleared by the destruction hook).</summary>
        public static bool IsExisted { get; private set; }

        /// <summary>The one T, found or created. Never null.</summary>
        public static T Instance
        {
            get
            {
                if (Current != null) return instance;
                var found = Stage.FindActive<T>();
                if (found != null)
                {
                    instance = found;
                    return instance;
                }
                var holder = new Entity(typeof(T).FullName);
                Stage.KeepAcrossScenes(holder);
                // Attaching runs the creation hook, which adopts the new component.
                var created = (T)holder.AddComponent(typeof(T));
                instance = created;
                return instance;
            }
        }

        /// <summary>
        /// The current instance until it is torn down. One whose destruction is only requested still counts,
        /// so nothing builds a second manager beside it in the same frame.
        /// </summary>
        private static T Current => instance != null && instance.IsAlive ? instance : null;

        protected override void OnCreate()
        {
            // Instance may have adopted this component before its hook ran; it is kept across scenes all the same.
            if (Current == null || ReferenceEquals(instance, this))
            {
                instance = (T)this;
                IsExisted = true;
                Stage.KeepAcrossScenes(Entity);
            }
            else
            {
                Entity.Destroy();
            }
            if (string.IsNullOrEmpty(id)) id = Guid.NewGuid().ToString("D");
            if (Current != null) instance.OnCreat();
        }

        /// <summary>The destruction hook; managers that override it call the base first.</summary>
        protected override void OnDestroyed()
        {
            IsExisted = false;
        }

        public virtual void OnCreat() { }

        public virtual void OnClear() { }
    }
}
