using Engine;

namespace NFramework
{
    /// <summary>A download decoded into an audio clip of a given encoding.</summary>
    public sealed class WebTaskDownAudioClip : WebTaskBase
    {
        public Action<float> DownloadProgressAction;
        private string _prograssTimer = "";
        private Action<byte[], AudioClip> _onComplete;
        private AudioClip _audioClip;
        private readonly AudioEncoding _audioType;

        public WebTaskDownAudioClip(string url, AudioEncoding audioType, Action<byte[], AudioClip> onComplete, Action<string, object> onFail = null,
            float timeOut = 60, Action<float> downloadProgressAction = null)
            : base(url, onFail, timeOut, false, false)
        {
            eWebTaskType = EWebTaskType.EGetDown_Audio;
            _audioType = audioType;
            _onComplete = onComplete;
            DownloadProgressAction = downloadProgressAction;
        }

        public override void Begin()
        {
            base.Begin();
            if (_log) Log("Begin:" + _url, BeginColor);
            if (DownloadProgressAction != null) DownloadProgress();
            Send(new HttpTransfer(_url, "GET", new AudioClipSink(_audioType)));
        }

        public override void SuccessFinish()
        {
            if (_requester == null) return;
            if (_log) Log("SuccessFinish:" + _url, Yellow);
            ReadResponseHeaders();
            var sink = (AudioClipSink)_requester.Sink;
            Bytes = sink.Data;
            _audioClip = sink.Clip;
            _onComplete?.Invoke(Bytes, _audioClip);
            base.SuccessFinish();
            Stop();
        }

        public override void Stop()
        {
            MTask.RemoveTask(_prograssTimer);
            _onComplete = null;
            base.Stop();
        }

        private void DownloadProgress()
        {
            _prograssTimer = StartProgressPolling(() => DownloadProgressAction?.Invoke(_requester.DownloadProgress));
        }
    }
}
