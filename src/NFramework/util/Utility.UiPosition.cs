using System.Numerics;
using Engine;

namespace NFramework
{
    public partial class Utility
    {
        /// <summary>
        /// Where a widget drawn by <paramref name="uicamera"/> covers <paramref name="worldPos"/> as the scene's
        /// main camera shows it: the world position projected to the screen by the main camera, and that
        /// screen point, with its depth, turned back into a position by the UI camera. Fails when the scene
        /// has no main camera.
        /// </summary>
        public static Vector3 GetUIPosByWorldPos(Camera uicamera, Vector3 worldPos)
        {
            ArgumentNullException.ThrowIfNull(uicamera);
            var main = Camera.Main ?? throw new InvalidOperationException("The scene has no main camera to see the world through.");
            return uicamera.ScreenToWorldPoint(main.WorldToScreenPoint(worldPos));
        }
    }
}
