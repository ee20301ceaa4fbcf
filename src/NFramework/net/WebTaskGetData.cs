using System.Text;
using Engine;

namespace NFramework
{
    /// <summary>A GET of text, optionally carrying a text body, with the caller's headers.</summary>
    public sealed class WebTaskGetData : WebTaskBase
    {
        public string _postData;
        public Dictionary<string, string> _headers;
        private Action<string> _onComplete;

        public WebTaskGetData(string url, Action<string> onComplete, Action<string, object> onFail = null,
            Dictionary<string, string> headers = null, float timeOut = 60)
            : base(url, onFail, timeOut, false, false)
        {
            eWebTaskType = EWebTaskType.EGet;
            _onComplete = onComplete;
            _headers = headers;
        }

        public WebTaskGetData(string url, string postData, Action<string> onComplete, Action<string, object> onFail = null,
            Dictionary<string, string> headers = null, float timeOut = 60)
            : this(url, onComplete, onFail, headers, timeOut)
        {
            _postData = postData;
        }

        public override void Begin()
        {
            base.Begin();
            var request = new HttpTransfer(_url, "GET") { TimeoutSeconds = Time_Out, ExpectContinue = false };
            if (_log) Log("Begin:" + _url, BeginColor);
            if (_postData != null) request.UploadBody = Encoding.UTF8.GetBytes(_postData);
            if (_headers != null)
                foreach (var (name, value) in _headers) request.SetHeader(name, value);
            Send(request);
        }

        public override void SuccessFinish()
        {
            if (_requester == null) return;
            if (_log) Log("SuccessFinish:" + _url, FinishColor);
            ReadResponseHeaders();
            Text = ((BytesSink)_requester.Sink).Text ?? "";
            _onComplete?.Invoke(Text);
            base.SuccessFinish();
            Stop();
        }

        public override void Stop()
        {
            _onComplete = null;
            base.Stop();
        }
    }
}
