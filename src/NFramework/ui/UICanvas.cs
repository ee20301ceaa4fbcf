using Engine;

namespace NFramework
{
    /// <summary>Placed on the scene's canvas; the panel manager parents every panel and tip under it.</summary>
    public class UICanvas : Component, ICanvas
    {
        [Transient]
        public Entity Canvas { get; set; }

        protected override void OnCreate() => GetCanvas();

        public Entity GetCanvas()
        {
            Canvas = Entity;
            return Canvas;
        }
    }
}
