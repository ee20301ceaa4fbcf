namespace NFramework
{
    /// <summary>
    /// Event lists that listeners may change from other threads while the main thread raises them: the whole
    /// list is replaced by compare-and-swap, so a raise always sees a complete list.
    /// </summary>
    internal static class AtomicDelegate
    {
        public static void Add<TDelegate>(ref TDelegate field, TDelegate value) where TDelegate : Delegate =>
            Swap(ref field, old => (TDelegate)Delegate.Combine(old, value));

        public static void Remove<TDelegate>(ref TDelegate field, TDelegate value) where TDelegate : Delegate =>
            Swap(ref field, old => (TDelegate)Delegate.Remove(old, value));

        private static void Swap<TDelegate>(ref TDelegate field, Func<TDelegate, TDelegate> change) where TDelegate : Delegate
        {
            while (true)
            {
                var old = Volatile.Read(ref field);
                if (ReferenceEquals(Interlocked.CompareExchange(ref field, change(old), old), old)) return;
            }
        }
    }
}
