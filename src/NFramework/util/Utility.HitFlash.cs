using Engine;

namespace NFramework
{
    public partial class Utility
    {
        private const string HitShaderPath = "Shaders/hitshader";

        /// <summary>
        /// Gives every material the hit shader for <paramref name="frameCount"/> frames, then gives material i
        /// back <paramref name="orignalsShaders"/>[i].
        /// </summary>
        public static void BeHitEffect(IList<Material> mats, IList<ShaderAsset> orignalsShaders, int frameCount)
        {
            var hit = ResourceMgr.Load<ShaderAsset>(HitShaderPath);
            foreach (var mat in mats) mat.Shader = hit;
            Instance.WaitForFrame(frameCount, () =>
            {
                for (int i = 0; i < orignalsShaders.Count; i++) mats[i].Shader = orignalsShaders[i];
            });
        }
    }
}
