namespace NFramework
{
    /// <summary>
    /// Named events with 0 to 4 payload values, delivered later on the main thread. A static facade over
    /// one <see cref="EventController"/>, made on first use, which must therefore happen on the main thread.
    /// </summary>
    public static class EventDispatcher
    {
        private static readonly EventController m_eventController;

        // An explicit static constructor makes the controller (and the context it takes) wait for first use.
        static EventDispatcher()
        {
            m_eventController = new EventController();
        }

        public static IReadOnlyDictionary<string, Delegate> TheRouter => m_eventController.TheRouter;

        public static void MarkAsPermanent(string eventType) => m_eventController.MarkAsPermanent(eventType);

        public static void Cleanup() => m_eventController.Cleanup();

        public static void AddEventListener(string eventType, Action handler) =>
            m_eventController.AddEventListener(eventType, handler);

        public static void AddEventListener<T>(string eventType, Action<T> handler) =>
            m_eventController.AddEventListener(eventType, handler);

        public static void AddEventListener<T, U>(string eventType, Action<T, U> handler) =>
            m_eventController.AddEventListener(eventType, handler);

        public static void AddEventListener<T, U, V>(string eventType, Action<T, U, V> handler) =>
            m_eventController.AddEventListener(eventType, handler);

        public static void AddEventListener<T, U, V, X>(string eventType, Action<T, U, V, X> handler) =>
            m_eventController.AddEventListener(eventType, handler);

        public static void RemoveEventListener(string eventType, Action handler) =>
            m_eventController.RemoveEventListener(eventType, handler);

        public static void RemoveEventListener<T>(string eventType, Action<T> handler) =>
            m_eventController.RemoveEventListener(eventType, handler);

        public static void RemoveEventListener<T, U>(string eventType, Action<T, U> handler) =>
            m_eventController.RemoveEventListener(eventType, handler);

        public static void RemoveEventListener<T, U, V>(string eventType, Action<T, U, V> handler) =>
            m_eventController.RemoveEventListener(eventType, handler);

        public static void RemoveEventListener<T, U, V, X>(string eventType, Action<T, U, V, X> handler) =>
            m_eventController.RemoveEventListener(eventType, handler);

        public static void TriggerEvent(string eventType) => m_eventController.TriggerEvent(eventType);

        public static void TriggerEvent<T>(string eventType, T arg1) => m_eventController.TriggerEvent(eventType, arg1);

        public static void TriggerEvent<T, U>(string eventType, T arg1, U arg2) =>
            m_eventController.TriggerEvent(eventType, arg1, arg2);

        public static void TriggerEvent<T, U, V>(string eventType, T arg1, U arg2, V arg3) =>
            m_eventController.TriggerEvent(eventType, arg1, arg2, arg3);

        public static void TriggerEvent<T, U, V, X>(string eventType, T arg1, U arg2, V arg3, X arg4) =>
            m_eventController.TriggerEvent(eventType, arg1, arg2, arg3, arg4);
    }
}
