/*
 * Takes the camera from its own entity on creation, so that UIManager, which reads the property
 * without calling GetCamera, finds it already set.
 */
using Engine;

namespace NFramework
{
    /// <summary>Placed on the UI camera's entity.</summary>
    public class UICamera : Component, ICamera
    {
        [Transient]
        public Camera Camera { get; set; }

        [Transient]
        public Entity CameraGo { get; set; }

        protected override void OnCreate() => GetCamera();

        public void GetCamera()
        {
            CameraGo = Entity;
            Camera = Entity.GetComponent<Camera>();
        }

        public void InitCamera() { }
    }
}
