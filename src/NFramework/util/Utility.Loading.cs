using System.Collections;
using Engine;

namespace NFramework
{
    public partial class Utility
    {
        private const double AsyncCallbackDelay = 0.03;

        /// <summary>A copy of the template at <paramref name="path"/> for <paramref name="Callback"/>; a missing one throws.</summary>
        public void LoadEntity(string path, Action<Entity> Callback)
        {
            var template = ResourceMgr.Load<Template>(path) ?? throw new FileNotFoundException("can not load game object:" + path);
            var go = Stage.Instantiate(template);
            Callback?.Invoke(go);
        }

        /// <summary>
        /// The resource at <paramref name="path"/> for <paramref name="Callback"/>, as a T (null when it is of
        /// another kind); a path with nothing at all throws.
        /// </summary>
        public void LoadObject<T>(string path, Action<T> Callback) where T : class
        {
            var typed = ResourceMgr.Load<T>(path);
            if (typed == null && ResourceMgr.Load<Asset>(path) == null) throw new FileNotFoundException("can not load object:" + path);
            Callback?.Invoke(typed);
        }

        /// <summary>Reads the template at <paramref name="path"/> over the coming frames, then gives <paramref name="Callback"/> a copy (null when missing).</summary>
        public void LoadEntityAsync(string path, Action<Entity> Callback) => StartRoutine(LoadEntityFiber(path, Callback));

        private static IEnumerator LoadEntityFiber(string path, Action<Entity> callback)
        {
            var request = Assets.LoadAsync<Template>(path);
            yield return request;
            yield return new WaitSeconds(AsyncCallbackDelay);
            var template = request.Asset as Template;
            callback?.Invoke(template == null ? null : Stage.Instantiate(template));
        }
    }
}
