namespace Engine;

/// <summary>
/// The UI's part of every frame: after input, canvases take the screen size and the event system routes
/// the pointer; before drawing, canvases take any size change made during the frame. It registers itself
/// once on each host, when the first canvas or event system is created.
/// </summary>
internal sealed class UiSystem
{
    private static Host registeredOn;
    private static readonly List<Canvas> canvases = new();

    public static void Ensure()
    {
        var host = Host.Current;
        if (host == null || registeredOn == host) return;
        registeredOn = host;
        host.AddSystem(FramePhase.AfterInput, new AfterInputPass(host));
        host.AddSystem(FramePhase.BeforeDraw, new LayoutPass());
    }

    internal static void UpdateCanvases()
    {
        Canvas.SortedRoots(canvases);
        for (int i = 0; i < canvases.Count; i++) canvases[i].UpdateLayout();
    }

    private sealed class AfterInputPass : IFrameSystem
    {
        private readonly Host host;

        public AfterInputPass(Host host) => this.host = host;

        public void RunFrame()
        {
            UpdateCanvases();
            var events = EventSystem.Current;
            events?.Process(host.Input);
        }
    }

    private sealed class LayoutPass : IFrameSystem
    {
        public void RunFrame() => UpdateCanvases();
    }
}
