/*
 * Raises numbered events on short-lived worker threads and lists where each was raised and heard.
 * The listener is registered before the first event is raised, and removed under the same name and
 * argument types when the scene is destroyed. Only the listener touches the list of lines.
 */
using Engine;

namespace NFramework.Demos
{
    /// <summary>
    /// The event dispatcher at work: an event raised on a worker thread reaches its listener later, on the
    /// main thread, through the main thread's synchronisation context.
    /// </summary>
    public sealed class EventsDemo : DemoScene
    {
        private const string EventName = "DemoWorkerEvent";
        private readonly List<string> heard = new();
        private int raised;
        private Text log;

        protected override string Title => "Events across threads";

        protected override void Build(DemoPage page)
        {
            page.AddText("Text_Main", $"The main thread is thread {AppInfo.MainThreadId}.");
            page.AddButton("Btn_Raise", "Raise an event on a worker thread", RaiseOnWorker);
            log = page.AddText("Text_Heard", "", 34, rows: 8);
            EventDispatcher.AddEventListener<int, int>(EventName, OnWorkerEvent);
            RaiseOnWorker();
        }

        private void RaiseOnWorker()
        {
            // A local copy per call: the lambda runs later on the worker, and reading the field
            // there could show the number of a newer event.
            int number = ++raised;
            var worker = new Thread(() => EventDispatcher.TriggerEvent(EventName, number, Environment.CurrentManagedThreadId))
            {
                IsBackground = true,
                Name = "demo worker",
            };
            worker.Start();
        }

        private void OnWorkerEvent(int number, int raisedOn)
        {
            int here = Environment.CurrentManagedThreadId;
            string where = here == AppInfo.MainThreadId ? "the main thread" : "another thread (wrong)";
            heard.Add($"Event {number}: raised on thread {raisedOn}, heard on thread {here}, {where}");
            // Keeps the newest seven lines: adding event 8 drops event 1, which leaves 2 to 8
            // within the eight-row text.
            if (heard.Count > 7) heard.RemoveAt(0);
            log.Content = string.Join("\n", heard);
        }

        protected override void OnDestroyed() => EventDispatcher.RemoveEventListener<int, int>(EventName, OnWorkerEvent);
    }
}
