using Engine;

namespace NFramework
{
    /// <summary>
    /// The component on the hub's holder entity. It forwards the engine's frame, fixed-step, late-frame and
    /// destruction callbacks to four lists of plain callbacks.
    /// </summary>
    /// <remarks>
    /// Each list is a combined delegate, which is immutable: a change builds a new one and stores it by
    /// compare-and-swap, so racing changes are never lost, and a call works on the list it read when it
    /// began (a callback removed by an earlier one still runs that time).
    /// </remarks>
    public sealed class PulseController : Component
    {
        private Action updateEvent;
        private Action fixedUpdateEvent;
        private Action lateUpdateEvent;
        private Action destoryeEvent;

        protected override void OnFrame() => Volatile.Read(ref updateEvent)?.Invoke();

        protected override void OnFixedStep() => Volatile.Read(ref fixedUpdateEvent)?.Invoke();

        protected override void OnLateFrame() => Volatile.Read(ref lateUpdateEvent)?.Invoke();

        protected override void OnDestroyed()
        {
            var call = Volatile.Read(ref destoryeEvent);
            // The lists go with the holder; a later holder starts empty.
            RemoveAllListeners();
            call?.Invoke();
        }

        /// <summary>Appends a callback run once per frame.</summary>
        public void AddUpdateListener(Action call) => Add(ref updateEvent, call);

        /// <summary>Takes out the last occurrence of the callback, if any.</summary>
        public void RemoveUpdateListener(Action call) => Remove(ref updateEvent, call);

        public void RemoveAllUpdateListeners() => Volatile.Write(ref updateEvent, null);

        /// <summary>Appends a callback run once per fixed step.</summary>
        public void AddFixedUpdateListener(Action call) => Add(ref fixedUpdateEvent, call);

        public void RemoveFixedUpdateLinstener(Action call) => Remove(ref fixedUpdateEvent, call);

        public void RemoveAllFixedUpdateListeners() => Volatile.Write(ref fixedUpdateEvent, null);

        /// <summary>Appends a callback run late in each frame, after every frame callback.</summary>
        public void AddLateUpdateListener(Action call) => Add(ref lateUpdateEvent, call);

        public void RemoveLateUpdateListener(Action call) => Remove(ref lateUpdateEvent, call);

        public void RemoveAllLateUpdateListeners() => Volatile.Write(ref lateUpdateEvent, null);

        /// <summary>Appends a callback run once, when the holder entity is destroyed.</summary>
        public void AddDestroyListener(Action call) => Add(ref destoryeEvent, call);

        public void RemoveDestroyListener(Action call) => Remove(ref destoryeEvent, call);

        public void RemoveAllDestroyListeners() => Volatile.Write(ref destoryeEvent, null);

        /// <summary>Empties the frame, fixed-step, late and destruction lists; running routines are left alone.</summary>
        public void RemoveAllListeners()
        {
            RemoveAllUpdateListeners();
            RemoveAllFixedUpdateListeners();
            RemoveAllLateUpdateListeners();
            RemoveAllDestroyListeners();
        }

        private static void Add(ref Action field, Action call)
        {
            Action seen = Volatile.Read(ref field);
            while (true)
            {
                var next = (Action)Delegate.Combine(seen, call);
                var found = Interlocked.CompareExchange(ref field, next, seen);
                if (ReferenceEquals(found, seen)) return;
                seen = found;
            }
        }

        private static void Remove(ref Action field, Action call)
        {
            Action seen = Volatile.Read(ref field);
            while (true)
            {
                // Delegate.Remove takes out the last occurrence and hands back the same list when absent.
                var next = (Action)Delegate.Remove(seen, call);
                if (ReferenceEquals(next, seen)) return;
                var found = Interlocked.CompareExchange(ref field, next, seen);
                if (ReferenceEquals(found, seen)) return;
                seen = found;
            }
        }
    }
}
