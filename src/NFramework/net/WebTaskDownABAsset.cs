using Engine;

namespace NFramework
{
    /// <summary>A download built at once into an archive of packaged assets.</summary>
    public sealed class WebTaskDownABAsset : WebTaskBase
    {
        public Action<float> _downloadProgress;
        private string prograssTimer = "";
        private Action<byte[], AssetArchive> _onComplete;
        private AssetArchive bundle;

        public WebTaskDownABAsset(string url, Action<byte[], AssetArchive> onComplete, Action<string, object> onFail = null,
            float timeOut = 60, Action<float> downloadProgress = null)
            : base(url, onFail, timeOut, false, false)
        {
            eWebTaskType = EWebTaskType.EGetDown_AB_Asset;
            _onComplete = onComplete;
            _downloadProgress = downloadProgress;
        }

        public override void Begin()
        {
            base.Begin();
            if (_log) Log("Begin:" + _url, BeginColor);
            // The poll removes itself on its first run after the task has stopped.
            if (_downloadProgress != null) downloadProgress();
            Send(new HttpTransfer(_url, "GET"));
        }

        public override void SuccessFinish()
        {
            if (_requester == null) return;
            if (_log) Log("SuccessFinish:" + _url, FinishColor);
            ReadResponseHeaders();
            Bytes = _requester.Sink.Data;
            bundle?.Unload();
            bundle = AssetArchive.FromBytes(Bytes, NameOf(_url));
            _onComplete?.Invoke(Bytes, bundle);
            base.SuccessFinish();
            Stop();
        }

        // The last path segment of the address, without query or extension.
        private static string NameOf(string url)
        {
            string path = Uri.TryCreate(url, UriKind.Absolute, out var uri) ? uri.AbsolutePath : url ?? "";
            string last = path.TrimEnd('/');
            last = last[(last.LastIndexOf('/') + 1)..];
            int dot = last.IndexOf('.');
            return dot > 0 ? last[..dot] : last;
        }

        private void downloadProgress()
        {
            prograssTimer = StartProgressPolling(() => _downloadProgress?.Invoke(_requester.DownloadProgress));
        }
    }
}
