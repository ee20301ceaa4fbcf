using Engine;

namespace NFramework
{
    /// <summary>
    /// The queue of web tasks: starts waiting tasks in the order added, keeps at most <see cref="MaxParallel"/>
    /// in flight, polls each once per frame and ends it by success, error or timeout. Main thread only.
    /// </summary>
    public sealed class WebTaskMgr : StageSingleton<WebTaskMgr>
    {
        public const int MaxParallel = 50;

        private readonly List<WebTaskBase> _working = new();
        private readonly Queue<WebTaskBase> _waiting = new();

        public int WebTaskCount() => _working.Count + _waiting.Count;

        public void AddTask(WebTaskBase task) => _waiting.Enqueue(task);

        public void DoWebGet(string url, Action<string> onSucceed, Action<string, object> onFail = null,
            Dictionary<string, string> headers = null, float timeOut = 200)
        {
            AddTask(new WebTaskGetData(url, onSucceed, onFail, headers, timeOut));
        }

        public void DoWebGet(string url, string getData, Action<string> onSucceed, Action<string, object> onFail = null,
            Dictionary<string, string> headers = null, float timeOut = 200)
        {
            AddTask(new WebTaskGetData(url, getData, onSucceed, onFail, headers, timeOut));
        }

        public void DoWebPost(string url, string postData, Action<string> onSucceed, Action<string, object> onFail = null,
            Dictionary<string, string> headers = null, float timeOut = 200, int retryTimes = 3)
        {
            var retry = new WebTaskRetry(this, retryTimes, onFail, "Post失败第{0}次重试，{1}", WebTaskRetry.GiveUp.CallerOnly);
            DoWebPostOne(url, postData, onSucceed, retry.OnFail, headers, timeOut, true);
        }

        public WebTaskPostData DoWebPostOne(string url, string postData, Action<string> onSucceed, Action<string, object> onFail = null,
            Dictionary<string, string> headers = null, float timeOut = 200, bool retry = false)
        {
            var task = new WebTaskPostData(url, postData, onSucceed, onFail, headers, timeOut, retry);
            AddTask(task);
            return task;
        }

        public WebTaskDownFile DownFile(string url, Action<byte[]> onSucceed, Action<string, object> onFail = null, float timeOut = 200,
            int retryTimes = 0, Action<float> downloadProgress = null)
        {
            var retry = new WebTaskRetry(this, retryTimes, onFail, "下载失败第{0}次重试，{1}", WebTaskRetry.GiveUp.StopThenCaller);
            return DownFileOne(url, onSucceed, retry.OnFail, timeOut, downloadProgress, true);
        }

        private WebTaskDownFile DownFileOne(string url, Action<byte[]> onSucceed, Action<string, object> onFail = null, float timeOut = 200,
            Action<float> downloadProgress = null, bool retry = false)
        {
            var task = new WebTaskDownFile(url, onSucceed, onFail, timeOut, downloadProgress, retry);
            AddTask(task);
            return task;
        }

        public void DownWavFile(string url, AudioEncoding audioType, Action<byte[], AudioClip> onSucceed, Action<string, object> onFail = null,
            float timeOut = 200, Action<float> downloadProgress = null)
        {
            AddTask(new WebTaskDownAudioClip(url, audioType, onSucceed, onFail, timeOut, downloadProgress));
        }

        public void DownABAssetFile(string url, Action<byte[], AssetArchive> onSucceed, Action<string, object> onFail = null,
            float timeOut = 200, Action<float> downloadProgress = null)
        {
            AddTask(new WebTaskDownABAsset(url, onSucceed, onFail, timeOut, downloadProgress));
        }

        public WebTaskDownTexture DownTextureFile(string url, Action<byte[], Picture> onSucceed, Action<string, object> onFail = null,
            float timeOut = 200, int retryTimes = 3, Action<float> downloadProgress = null)
        {
            var retry = new WebTaskRetry(this, retryTimes, onFail, "下载失败第{0}次重试，{1}", WebTaskRetry.GiveUp.CallerThenStop);
            return DownTextureOne(url, onSucceed, retry.OnFail, timeOut, downloadProgress, true);
        }

        private WebTaskDownTexture DownTextureOne(string url, Action<byte[], Picture> onSucceed, Action<string, object> onFail = null,
            float timeOut = 200, Action<float> downloadProgress = null, bool retry = false)
        {
            var task = new WebTaskDownTexture(url, onSucceed, onFail, timeOut, downloadProgress, retry);
            AddTask(task);
            return task;
        }

        /// <summary>
        /// Downloads an archive, makes an entity of its first template and hands it over; the archive is
        /// unloaded 100 ms of game time later. With <paramref name="isSave"/> the downloaded bytes are also
        /// written to <paramref name="savePath"/>.
        /// </summary>
        public void DownAndLoadRoleFile(string url, Action<Entity> onSucceed, bool isSave = false, string savePath = "",
            Action<string, object> onFail = null, float timeOut = 200, Action<float> downloadProgress = null)
        {
            DownABAssetFile(url, (bytes, bundle) => RoleLoaded(url, bytes, bundle, onSucceed, isSave, savePath), onFail, timeOut, downloadProgress);
        }

        private static void RoleLoaded(string url, byte[] bytes, AssetArchive bundle, Action<Entity> onSucceed, bool isSave, string savePath)
        {
            if (bundle == null)
            {
                EngineLog.Error("加载失败，没有资源包：" + url);
                return;
            }
            try
            {
                if (isSave && !string.IsNullOrEmpty(savePath)) Tools.SaveNativeFile(bytes, savePath);
                var template = bundle.LoadAll<Template>().FirstOrDefault();
                string name = template?.Name ?? bundle.Name;
                if (name.StartsWith("E_", StringComparison.Ordinal)) name = name[2..];
                var entity = template != null ? Stage.Instantiate(template) : null;
                if (entity != null)
                {
                    EngineLog.Info("生成成功:" + name);
                    onSucceed?.Invoke(entity);
                }
                else
                {
                    EngineLog.Error("生成失败：" + name);
                }
            }
            finally
            {
                // Entities already made keep living; only the archive goes.
                MTask.AddTask(100, "Unload", _ => { bundle.Unload(); }, 1).Start();
            }
        }

        protected override void OnFrame()
        {
            float d = Clock.DeltaTime;
            for (int i = _working.Count - 1; i >= 0; i--)
            {
                var task = _working[i];
                try
                {
                    task.Speed();
                    if (task.HasError())
                    {
                        task.ErrorStop();
                        _working.RemoveAt(i);
                    }
                    else if (task.Done)
                    {
                        task.SuccessFinish();
                        _working.RemoveAt(i);
                    }
                    else if (task.IsTimeout(d))
                    {
                        task.TimeoutStop();
                        if (i < _working.Count) _working.RemoveAt(i);
                    }
                }
                catch (Exception e)
                {
                    EngineLog.Exception(e);
                    Abandon(task, i);
                }
            }
            // Only the tasks waiting now: one that fails to start and is queued again by its retry handler
            // waits for the next pass instead of spinning here.
            int waitingNow = _waiting.Count;
            while (waitingNow-- > 0 && _working.Count < MaxParallel)
            {
                var task = _waiting.Dequeue();
                try
                {
                    task.Begin();
                }
                catch (Exception e)
                {
                    FailStart(task, e);
                    continue;
                }
                _working.Add(task);
            }
        }

        private void FailStart(WebTaskBase task, Exception failure)
        {
            try
            {
                task.StartFailed(failure);
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
                Abandon(task, _working.Count);
            }
        }

        /// <summary>
        /// A caller's callback threw: the task leaves the working list and, unless a retry put it back into
        /// the queue, is stopped so nothing of it runs again.
        /// </summary>
        private void Abandon(WebTaskBase task, int i)
        {
            if (i < _working.Count && ReferenceEquals(_working[i], task)) _working.RemoveAt(i);
            if (_waiting.Contains(task)) return;
            try
            {
                task.Stop();
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        }
    }
}
