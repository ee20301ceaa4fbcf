using Engine;

namespace NFramework
{
    /// <summary>Marks the scene's canvas for the panel manager.</summary>
    public interface ICanvas
    {
        Entity Canvas { get; set; }

        Entity GetCanvas();
    }
}
