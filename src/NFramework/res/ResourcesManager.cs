using System.Collections;
using Engine;

namespace NFramework
{
    /// <summary>
    /// The framework's resource loader behind a static facade: one asset or a whole folder at once, one
    /// asset over frames with a callback, and unloading of unused assets with a callback. The two
    /// spread-out operations run as stepped routines on the frame-loop hub.
    /// </summary>
    public sealed class ResourcesManager : Singleton<ResourcesManager>
    {
        private ResourcesManager() { }

        /// <summary>The T at <paramref name="path"/>, or null.</summary>
        public static T Load<T>(string path) where T : class => Instance.mLoad<T>(path);

        /// <summary>Every T in the folder <paramref name="path"/>; empty when there is none.</summary>
        public static T[] LoadAll<T>(string path) where T : class => Instance.mLoadAll<T>(path);

        /// <summary>Loads over the coming frames, then calls <paramref name="callback"/> with the T (null when missing).</summary>
        public static void LoadAsync<T>(string path, Action<T> callback = null) where T : class => Instance.mLoadAsync(path, callback);

        /// <summary>Drops assets nothing uses any more, then calls <paramref name="callback"/>.</summary>
        public static void UnloadUnusedAssets(Action callback = null) => Instance.mUnloadUnusedAssets(callback);

        private T mLoad<T>(string path) where T : class => Assets.Load<T>(path);

        private T[] mLoadAll<T>(string path) where T : class => Assets.LoadAll<T>(path).ToArray();

        private void mLoadAsync<T>(string path, Action<T> callback) where T : class
        {
            PulseManager.StartFiber(LoadAsyncFiber(path, callback));
        }

        private void mUnloadUnusedAssets(Action callback)
        {
            PulseManager.StartFiber(UnloadUnusedAssetsFiber(callback));
        }

        private static IEnumerator LoadAsyncFiber<T>(string path, Action<T> callback) where T : class
        {
            var request = Assets.LoadAsync<T>(path);
            yield return request;
            callback?.Invoke(request.Asset as T);
        }

        private static IEnumerator UnloadUnusedAssetsFiber(Action callback)
        {
            var operation = Assets.UnloadUnused();
            while (operation.Progress < 1f) yield return null;
            callback?.Invoke();
        }
    }
}
