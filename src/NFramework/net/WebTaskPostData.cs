using System.Text;
using Engine;

namespace NFramework
{
    /// <summary>A POST of a text body, sent as JSON unless the caller gives headers of its own.</summary>
    public sealed class WebTaskPostData : WebTaskBase
    {
        public string _postData;

        /// <summary>Request headers; never null after construction.</summary>
        public Dictionary<string, string> _headers;

        private Action<string> _onComplete;

        public WebTaskPostData(string url, string postData, Action<string> onComplete, Action<string, object> onFail = null,
            Dictionary<string, string> headers = null, float timeOut = 60, bool retry = false)
            : base(url, onFail, timeOut, retry, false)
        {
            eWebTaskType = EWebTaskType.EPost;
            _postData = postData;
            _onComplete = onComplete;
            _headers = headers ?? new Dictionary<string, string>
            {
                ["Content-Type"] = "application/json",
                ["charset"] = "utf-8",
            };
        }

        public override void Begin()
        {
            base.Begin();
            var request = new HttpTransfer(_url, "POST") { TimeoutSeconds = Time_Out, ExpectContinue = false };
            if (_log) Log("AAAA   Begin:   " + _url + "  _postData::  " + _postData, BeginColor);
            // No body text is posted as an empty body.
            request.UploadBody = Encoding.UTF8.GetBytes(_postData ?? "");
            foreach (var (name, value) in _headers) request.SetHeader(name, value);
            Send(request);
        }

        public override void SuccessFinish()
        {
            if (_requester == null) return;
            if (_log) Log("BB  SuccessFinish:  " + _url, FinishColor);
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
