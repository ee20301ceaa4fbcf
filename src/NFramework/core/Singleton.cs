using System.Reflection;
using System.Runtime.ExceptionServices;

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
                        var created = Create();
                        instance = created;
                        created.OnCreat();
                    }
                    return instance;
                }
            }
        }

        private static T Create()
        {
            try
            {
                return (T)Activator.CreateInstance(typeof(T), nonPublic: true)!;
            }
            catch (TargetInvocationException e) when (e.InnerException != null)
            {
                // Callers see the constructor's own failure, not the reflection wrapper around it.
                ExceptionDispatchInfo.Throw(e.InnerException);
                throw;
            }
        }

        public virtual void OnCreat() { }

        public virtual void OnClear() { }
    }
}
