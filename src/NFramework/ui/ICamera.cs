using Engine;

namespace NFramework
{
    /// <summary>Marks the scene's UI camera for the panel manager.</summary>
    public interface ICamera
    {
        Camera Camera { get; set; }

        Entity CameraGo { get; set; }

        void GetCamera();

        void InitCamera();
    }
}
