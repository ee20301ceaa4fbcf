using Engine;

namespace NFramework
{
    /// <summary>A download decoded into a picture whose pixels stay readable; logs its start and end whatever <c>_log</c> says.</summary>
    public sealed class WebTaskDownTexture : WebTaskBase
    {
        public Action<float> _downloadProgress;
        private string prograssTimer = "";
        private Action<byte[], Picture> _onComplete;
        private Picture texture;
        private PictureSink downloadHandlerTexture;

        public WebTaskDownTexture(string url, Action<byte[], Picture> onComplete, Action<string, object> onFail = null, float timeOut = 60,
            Action<float> downloadProgress = null, bool retry = false)
            : base(url, onFail, timeOut, retry, false)
        {
            eWebTaskType = EWebTaskType.EGetDown_Img;
            _onComplete = onComplete;
            _downloadProgress = downloadProgress;
        }

        public override void Begin()
        {
            base.Begin();
            Log("Begin:" + _url, BeginColor);
            if (_downloadProgress != null) downloadProgress();
            downloadHandlerTexture = new PictureSink();
            Send(new HttpTransfer(_url, "GET", downloadHandlerTexture));
        }

        public override void SuccessFinish()
        {
            if (_requester == null) return;
            Log("SuccessFinish:" + _url, FinishColor);
            Bytes = downloadHandlerTexture.Data;
            ReadResponseHeaders();
            texture = null;
            // A body that is not an image leaves the error text set and hands over no picture.
            if (_requester.Error == null) texture = downloadHandlerTexture.Picture;
            _onComplete?.Invoke(Bytes, texture);
            base.SuccessFinish();
            Stop();
        }

        public override void Stop()
        {
            MTask.RemoveTask(prograssTimer);
            _onComplete = null;
            base.Stop();
        }

        private void downloadProgress()
        {
            prograssTimer = StartProgressPolling(() => _downloadProgress?.Invoke(_requester.DownloadProgress));
        }
    }
}
