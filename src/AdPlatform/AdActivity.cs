using System.Numerics;
using Engine;

namespace AdPlatform;

/// <summary>
/// The surface ads are shown in: the SDK's own canvas, drawn over every canvas of the host application
/// and taking the pointer first while an ad covers it. Reference resolution 1080 x 1920, portrait.
/// </summary>
public sealed class AdActivity : Component
{
    /// <summary>Drawn above the host's canvases.</summary>
    public const int SortingOrder = 32000;

    private static AdActivity current;

    /// <summary>The running host's activity, made on first need.</summary>
    public static AdActivity Current
    {
        get
        {
            if (current != null && current.IsAlive) return current;
            var e = new Entity("AdActivity") { Layer = Layers.UI };
            Stage.KeepAcrossScenes(e);
            e.AddComponent<RectTransform>();
            var canvas = e.AddComponent<Canvas>();
            canvas.SortingOrder = SortingOrder;
            var scaler = e.AddComponent<CanvasScaler>();
            scaler.ReferenceResolution = new Vector2(1080, 1920);
            e.AddComponent<GraphicRaycaster>();
            current = e.AddComponent<AdActivity>();
            return current;
        }
    }

    /// <summary>Width and height of the surface in canvas units.</summary>
    public Vector2 Size => Entity.GetComponent<Canvas>().Size;

    /// <summary>Whether ads can still be shown in it.</summary>
    internal bool Usable => IsAlive && !Entity.IsDestroyRequested;
}
