namespace NFramework
{
    /// <summary>
    /// A plain singleton created on first use under a class-wide lock and never destroyed. T may have a
    /// private parameterless constructor.
    /// </summary>
    public abstract class Singleton<T> : ISingletonBase where T : Singleton<T>
    {
        private static T instance;
        private static readonly object gate = new();

        public static T Instance
        {
            get
            {
                var current = instance;
                if (current != null) return current;
                lock (gate)
                {
                    if (instance == null)
                    {
                        var created = (T)Activator.CreateInstance(typeof(T), nonPublic: true)!;
                        instance = created;
                        created.OnCreat();
                    }
                    return instance;
                }
            }
        }

        public virtual void OnCreat() { }

        public virtual void OnClear() { }
    }
}
