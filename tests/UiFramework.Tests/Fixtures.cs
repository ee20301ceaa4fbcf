/*
 * Supplies the scene that the panel, tip and counter tests run in. UiScene creates a host, builds
 * the canvas, camera and event system in it, and initialises UIManager last, once those entities
 * exist. ProbePanel is the panel whose recorded calls show what the manager did. Dispose the scene
 * at the end of a test, since the log receiver and the host are process-wide.
 */
using System.Collections.Concurrent;
using Engine;
using NFramework;

namespace UiFramework.Tests;

/// <summary>A panel that records its Init, Refresh and OnClose calls.</summary>
public sealed class ProbePanel : UIBase
{
    /// <summary>
    /// Entries keep call order and hold only the number of arguments, so "init:1" says nothing
    /// about their values.
    /// </summary>
    public readonly List<string> Calls = new();

    public override void Init(object[] args) => Calls.Add("init:" + args.Length);

    public override void Refresh(object[] args) => Calls.Add("refresh:" + args.Length);

    public override void OnClose(object[] args) => Calls.Add("close:" + args.Length);
}

/// <summary>A headless host with a canvas and a UI camera, and the panel manager bound to them.</summary>
public sealed class UiScene : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly ConcurrentQueue<(string Message, LogKind Kind)> Log = new();
    public readonly Entity Canvas;

    public UiScene()
    {
        // Registered before the entities are built, so messages logged during set-up are captured
        // too. The queue accepts messages from any thread.
        EngineLog.AddReceiver(Receive);
        Canvas = new Entity("Canvas") { Layer = Layers.UI };
        Canvas.AddComponent<RectTransform>();
        Canvas.AddComponent<Canvas>();
        var scaler = Canvas.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new System.Numerics.Vector2(1080, 1920);
        Canvas.AddComponent<GraphicRaycaster>();
        Canvas.AddComponent<UICanvas>();
        var camera = new Entity("UICamera");
        camera.AddComponent<Camera>();
        camera.AddComponent<UICamera>();
        new Entity("EventSystem").AddComponent<EventSystem>();
        UIManager.Instance.Init();
    }

    /// <summary>
    /// Filters out destroyed tips, so a test can count those still showing.
    /// </summary>
    public List<Entity> Tips() =>
        Canvas.Children.Where(c => c.IsAlive && c.Name == "SmallTipItem").ToList();

    private void Receive(string message, string stackTrace, LogKind kind) => Log.Enqueue((message, kind));

    public void Dispose()
    {
        // Detached before the host goes, so messages logged while it shuts down are not recorded.
        EngineLog.RemoveReceiver(Receive);
        Host.Dispose();
    }
}
