using Engine;

namespace NFramework
{
    /// <summary>Raises an event listener by listener, so one that throws is logged and the rest still hear it.</summary>
    internal static class Listeners
    {
        public static void Raise<TDelegate>(TDelegate list, Action<TDelegate> call) where TDelegate : Delegate
        {
            if (list == null) return;
            foreach (var listener in list.GetInvocationList())
            {
                try
                {
                    call((TDelegate)listener);
                }
                catch (Exception e)
                {
                    EngineLog.Exception(e);
                }
            }
        }
    }
}
