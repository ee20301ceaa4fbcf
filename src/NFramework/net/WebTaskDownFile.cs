using System.Globalization;
using Engine;

namespace NFramework
{
    /// <summary>A download of raw bytes, reporting progress once per frame while in flight and once at success.</summary>
    public sealed class WebTaskDownFile : WebTaskBase
    {
        private static readonly Color FinishTimeColor = new(0.3f, 0.5f, 0.5f);

        public Action<float> _downloadProgress;
        private Action<byte[]> _onComplete;

        public WebTaskDownFile(string url, Action<byte[]> onComplete, Action<string, object> onFail = null, float timeOut = 60,
            Action<float> downloadProgress = null, bool retry = false)
            : base(url, onFail, timeOut, retry, false)
        {
            eWebTaskType = EWebTaskType.EGetDown;
            _onComplete = onComplete;
            _downloadProgress = downloadProgress;
        }

        public override void Begin()
        {
            base.Begin();
            // The wall-clock limit matches the frame-time budget.
            var request = new HttpTransfer(_url, "GET") { TimeoutSeconds = (int)_timeOut };
            if (_log) Log("AAAA Begin:" + _url, BeginColor);
            Send(request);
        }

        public override bool HasError()
        {
            if (_requester != null) Progress();
            return base.HasError();
        }

        public override void SuccessFinish()
        {
            if (_requester == null) return;
            Progress();
            if (_log)
                Log(string.Format(CultureInfo.InvariantCulture, "BB use time :{0}s  SuccessFinish:{1}", _workingTime, _url), FinishTimeColor);
            Bytes = _requester.Sink.Data;
            ReadResponseHeaders();
            _onComplete?.Invoke(Bytes);
            base.SuccessFinish();
            Stop();
        }

        public override void Stop()
        {
            _onComplete = null;
            base.Stop();
        }

        private void Progress() => _downloadProgress?.Invoke(_requester.DownloadProgress);
    }
}
