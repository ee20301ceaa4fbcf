using System.Collections.Concurrent;

namespace NFramework
{
    /// <summary>
    /// Owns the event table: event name → the callbacks subscribed to it, all of one signature (0 to 4
    /// payload values and their types). Raising an event never calls a callback at once; it posts one work
    /// item per callback to the main thread's synchronisation context, in the order they were added.
    /// </summary>
    /// <remarks>
    /// Adding and removing happen on the main thread. Each entry is an <see cref="EventSubscribers"/> list,
    /// whose removal costs the same however long the list is, and which a trigger on any thread reads
    /// without a lock; an entry is never left empty in the table.
    /// </remarks>
    public sealed class EventController
    {
        private readonly List<string> m_permanentEvents = new();
        private readonly ConcurrentDictionary<string, EventSubscribers> m_theRouter = new(StringComparer.Ordinal);
        private readonly RouterView router;
        private SynchronizationContext context;

        public EventController()
        {
            router = new RouterView(m_theRouter);
            GetContext();
        }

        /// <summary>The event table; each value is the event's combined callback.</summary>
        public IReadOnlyDictionary<string, Delegate> TheRouter => router;

        public bool ContainsEvent(string eventType) => m_theRouter.ContainsKey(eventType);

        /// <summary>Keeps the event through <see cref="Cleanup"/>. Not checked for duplicates or existence.</summary>
        public void MarkAsPermanent(string eventType) => m_permanentEvents.Add(eventType);

        /// <summary>Removes every event that was not marked permanent.</summary>
        public void Cleanup()
        {
            var doomed = new List<string>();
            foreach (var name in m_theRouter.Keys)
                if (!m_permanentEvents.Contains(name)) doomed.Add(name);
            foreach (var name in doomed) m_theRouter.TryRemove(name, out _);
        }

        // ---- adding ----

        public void AddEventListener(string eventType, Action handler) => Add(eventType, handler);

        public void AddEventListener<T>(string eventType, Action<T> handler) => Add(eventType, handler);

        public void AddEventListener<T, U>(string eventType, Action<T, U> handler) => Add(eventType, handler);

        public void AddEventListener<T, U, V>(string eventType, Action<T, U, V> handler) => Add(eventType, handler);

        public void AddEventListener<T, U, V, X>(string eventType, Action<T, U, V, X> handler) => Add(eventType, handler);

        // ---- removing ----

        public void RemoveEventListener(string eventType, Action handler) => Remove(eventType, handler);

        public void RemoveEventListener<T>(string eventType, Action<T> handler) => Remove(eventType, handler);

        public void RemoveEventListener<T, U>(string eventType, Action<T, U> handler) => Remove(eventType, handler);

        public void RemoveEventListener<T, U, V>(string eventType, Action<T, U, V> handler) => Remove(eventType, handler);

        public void RemoveEventListener<T, U, V, X>(string eventType, Action<T, U, V, X> handler) => Remove(eventType, handler);

        // ---- raising ----

        public void TriggerEvent(string eventType)
        {
            if (!m_theRouter.TryGetValue(eventType, out var list)) return;
            if (list.Signature != typeof(Action)) throw TriggerMismatch(eventType);
            foreach (var single in list.Snapshot()) PostContect((Action)single);
        }

        public void TriggerEvent<T>(string eventType, T arg1)
        {
            if (!m_theRouter.TryGetValue(eventType, out var list)) return;
            // Exact type: a contravariant callback (one taking a base type) belongs to another event shape.
            // Every callback of an event has its signature, so a mismatch posts nothing.
            if (list.Signature != typeof(Action<T>)) throw TriggerMismatch(eventType);
            foreach (var single in list.Snapshot()) PostContect((Action<T>)single, arg1);
        }

        public void TriggerEvent<T, U>(string eventType, T arg1, U arg2)
        {
            if (!m_theRouter.TryGetValue(eventType, out var list)) return;
            if (list.Signature != typeof(Action<T, U>)) throw TriggerMismatch(eventType);
            foreach (var single in list.Snapshot()) PostContect((Action<T, U>)single, arg1, arg2);
        }

        public void TriggerEvent<T, U, V>(string eventType, T arg1, U arg2, V arg3)
        {
            if (!m_theRouter.TryGetValue(eventType, out var list)) return;
            if (list.Signature != typeof(Action<T, U, V>)) throw TriggerMismatch(eventType);
            foreach (var single in list.Snapshot()) PostContect((Action<T, U, V>)single, arg1, arg2, arg3);
        }

        public void TriggerEvent<T, U, V, X>(string eventType, T arg1, U arg2, V arg3, X arg4)
        {
            if (!m_theRouter.TryGetValue(eventType, out var list)) return;
            if (list.Signature != typeof(Action<T, U, V, X>)) throw TriggerMismatch(eventType);
            foreach (var single in list.Snapshot()) PostContect((Action<T, U, V, X>)single, arg1, arg2, arg3, arg4);
        }

        // ---- internal steps ----

        private void Add(string eventType, Delegate handler)
        {
            ArgumentNullException.ThrowIfNull(eventType);
            // An absent callback would bind the name to no signature at all.
            ArgumentNullException.ThrowIfNull(handler);
            if (m_theRouter.TryGetValue(eventType, out var list)) OnListenerAdding(eventType, list, handler);
            else list = new EventSubscribers(handler.GetType());
            foreach (var single in Delegate.EnumerateInvocationList(handler)) list.Add(single);
            m_theRouter.TryAdd(eventType, list);
        }

        private void Remove(string eventType, Delegate handler)
        {
            ArgumentNullException.ThrowIfNull(eventType);
            if (handler == null) return;
            if (!OnListenerRemoving(eventType, handler, out var list)) return;
            if (handler.HasSingleTarget)
            {
                list.Remove(handler);
            }
            else
            {
                // A combined handler leaves as it came, its last callback first.
                var singles = handler.GetInvocationList();
                for (int i = singles.Length - 1; i >= 0; i--) list.Remove(singles[i]);
            }
            OnListenerRemoved(eventType, list);
        }

        private static void OnListenerAdding(string eventType, EventSubscribers current, Delegate listenerBeingAdded)
        {
            if (current.Signature != listenerBeingAdded.GetType())
                throw new EventException(
                    $"Try to add not correct event {eventType}. Current type is {ShortName(current.Signature)}, adding type is {ShortName(listenerBeingAdded.GetType())}.");
        }

        /// <summary>False when the event has no entry; throws when the signatures differ.</summary>
        private bool OnListenerRemoving(string eventType, Delegate listenerBeingRemoved, out EventSubscribers current)
        {
            if (!m_theRouter.TryGetValue(eventType, out current)) return false;
            if (current.Signature != listenerBeingRemoved.GetType())
                throw new EventException(
                    $"Remove listener {eventType}\" failed, Current type is {FullName(current.Signature)}, adding type is {FullName(listenerBeingRemoved.GetType())}.");
            return true;
        }

        /// <summary>Takes the entry out once its last callback is gone.</summary>
        private void OnListenerRemoved(string eventType, EventSubscribers list)
        {
            if (list.Count == 0) m_theRouter.TryRemove(new KeyValuePair<string, EventSubscribers>(eventType, list));
        }

        private SynchronizationContext GetContext()
        {
            if (context == null) context = PulseManager.GetContext();
            return context;
        }

        private SynchronizationContext Target =>
            context ?? GetContext() ?? throw new InvalidOperationException(
                "Events cannot be delivered: the main thread's synchronisation context is not known yet.");

        private void PostContect(Action action) =>
            Target.Post(PostedCall.Of0.Run, new PostedCall.Of0(action));

        private void PostContect<T>(Action<T> action, T arg1) =>
            Target.Post(PostedCall.Of1<T>.Run, new PostedCall.Of1<T>(action, arg1));

        private void PostContect<T, U>(Action<T, U> action, T arg1, U arg2) =>
            Target.Post(PostedCall.Of2<T, U>.Run, new PostedCall.Of2<T, U>(action, arg1, arg2));

        private void PostContect<T, U, V>(Action<T, U, V> action, T arg1, U arg2, V arg3) =>
            Target.Post(PostedCall.Of3<T, U, V>.Run, new PostedCall.Of3<T, U, V>(action, arg1, arg2, arg3));

        private void PostContect<T, U, V, X>(Action<T, U, V, X> action, T arg1, U arg2, V arg3, X arg4) =>
            Target.Post(PostedCall.Of4<T, U, V, X>.Run, new PostedCall.Of4<T, U, V, X>(action, arg1, arg2, arg3, arg4));

        private static EventException TriggerMismatch(string eventType) =>
            new($"TriggerEvent {eventType} error: types of parameters are not match.");

        /// <summary>The kind of callback and its number of payload values, e.g. "Action`2".</summary>
        private static string ShortName(Type signature) => signature.Name;

        /// <summary>The callback type with its payload types, e.g. "System.Action&lt;System.Boolean, System.Int32&gt;".</summary>
        private static string FullName(Type t)
        {
            if (!t.IsGenericType) return t.FullName ?? t.Name;
            string open = t.GetGenericTypeDefinition().FullName ?? t.Name;
            int tick = open.IndexOf('`');
            if (tick >= 0) open = open[..tick];
            return open + "<" + string.Join(", ", t.GetGenericArguments().Select(FullName)) + ">";
        }
    }
}
