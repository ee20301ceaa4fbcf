using System.Globalization;
using Engine;

namespace NFramework
{
    /// <summary>
    /// One piece of HTTP work run by <see cref="WebTaskMgr"/>: created, waiting, working (a request in
    /// flight, polled once per frame), then stopped by success, error or timeout. The kinds build the
    /// request in <see cref="Begin"/> and read the response in <see cref="SuccessFinish"/>.
    /// </summary>
    public abstract class WebTaskBase
    {
        public const string LogFail = "web request error:";
        public const string LogTimeout = "web request timeout:";

        /// <summary>Request timeout in seconds of the text-fetching and posting kinds.</summary>
        public const int Time_Out = 60;

        /// <summary>Event raised with the task as payload when a task succeeds.</summary>
        public const string ResultEvent = "OnWebTaskReulst";

        protected static readonly Color BeginColor = new(0.2f, 0.8f, 0.8f);
        protected static readonly Color FinishColor = new(0.2f, 0.1f, 0.9f);
        protected static readonly Color Yellow = Color.Yellow;
        private static readonly Color Green = new(0f, 1f, 0f);

        public EWebTaskType eWebTaskType;

        /// <summary>Failure callback: the error text and the task itself.</summary>
        public Action<string, object> _onFail;

        public string _url;

        /// <summary>Budget of accumulated frame time for one attempt, in seconds.</summary>
        public float _timeOut;

        /// <summary>Frame time accumulated by the current attempt.</summary>
        public float _workingTime;

        public byte[] Bytes;
        public string Text;

        /// <summary>The last response's headers as a compact JSON object.</summary>
        public string ResponseHeaders;

        public HttpTransfer _requester;

        /// <summary>Creation time in milliseconds since 1970-01-01 UTC.</summary>
        public long _seqId;

        public bool _done;
        public string _lastErr;

        /// <summary>Whether the failure callback survives a failure, so a retry handler hears the next one too.</summary>
        public bool _retry;

        public bool _log;

        private ulong _last;
        private float _time;
        private MTask progressPoll;

        protected WebTaskBase(string url, Action<string, object> onFail = null, float timeOut = 60, bool retry = false, bool log = false)
        {
            _seqId = Tools.GetTimeStampMilliseconds();
            _url = url;
            _onFail = onFail;
            _timeOut = timeOut;
            _retry = retry;
            _log = log;
        }

        /// <summary>Whether the request has completed; without one, whether the task was stopped.</summary>
        public bool Done => _requester != null ? _requester.IsDone : _done;

        /// <summary>Starts an attempt; the base form only takes the first speed sample.</summary>
        public virtual void Begin()
        {
            _time = (float)Clock.RealTimeSinceStartup;
            // A retried attempt counts its bytes afresh.
            _last = 0;
        }

        /// <summary>Sends <paramref name="request"/> as this task's attempt.</summary>
        protected void Send(HttpTransfer request)
        {
            // A task queued twice must not leak the request of its first attempt.
            ReleaseRequest();
            request.MaxBodyBytes = DeploySettings.Current.MaxDownloadBytes;
            _requester = request;
            _workingTime = 0;
            request.Send();
            _done = false;
        }

        /// <summary>Ends a failed attempt; the failure callback stays only for a retried task.</summary>
        public virtual void FailStop()
        {
            ReleaseRequest();
            if (!_retry) _onFail = null;
            _done = true;
        }

        /// <summary>Stops the task for good: request released, callbacks cleared.</summary>
        public virtual void Stop()
        {
            ReleaseRequest();
            _onFail = null;
            _done = true;
        }

        /// <summary>Whether the attempt failed (or has no request); builds and logs the error text.</summary>
        public virtual bool HasError()
        {
            if (_requester == null)
            {
                _lastErr = "no request";
                return true;
            }
            var result = _requester.Result;
            // A body past the size limit was never kept: that is a failure, not an empty success.
            if (result != TransferResult.ConnectionError && result != TransferResult.ProtocolError && !_requester.BodyLimitExceeded) return false;
            ReadResponseHeaders();
            _lastErr = LogFail + "=>  error:" + _requester.Error + "  result:" + result + "   ResponseHeaders:" + ResponseHeaders + "    _url: " + _url;
            EngineLog.Error(_lastErr);
            return true;
        }

        public virtual void ErrorStop()
        {
            if (_requester == null) return;
            _onFail?.Invoke(_lastErr, this);
            FailStop();
        }

        /// <summary>
        /// Ends an attempt whose request could not even be made or sent (a bad header, say): logged and
        /// reported to the failure callback like any failed attempt, then stopped as one.
        /// </summary>
        internal void StartFailed(Exception failure)
        {
            ReleaseRequest();
            _lastErr = LogFail + "=>  error:the request could not be started: " + failure.Message + "    _url: " + _url;
            EngineLog.Error(_lastErr);
            // The attempt did begin, so a retry handler treats it as a live failure, not a stopped task.
            _done = false;
            _onFail?.Invoke(_lastErr, this);
            FailStop();
        }

        public virtual void TimeoutStop()
        {
            _lastErr = LogTimeout;
            _onFail?.Invoke(LogTimeout, this);
            FailStop();
        }

        /// <summary>Raises the success event; each kind reads its response first and stops afterwards.</summary>
        public virtual void SuccessFinish()
        {
            EventDispatcher.TriggerEvent<WebTaskBase>(ResultEvent, this);
        }

        public virtual string GetError() => _lastErr;

        /// <summary>Adds a frame's time to the attempt; true once the budget is used up.</summary>
        public virtual bool IsTimeout(float rt)
        {
            _workingTime += rt;
            return _timeOut <= _workingTime;
        }

        /// <summary>Writes a progress and speed line when the task logs.</summary>
        public void Speed()
        {
            if (!_log || _requester == null) return;
            float p = _requester.DownloadProgress;
            float now = (float)Clock.RealTimeSinceStartup;
            float interval = now - _time;
            _time = now;
            ulong received = _requester.DownloadedBytes;
            ulong delta = received >= _last ? received - _last : 0;
            _last = received;
            var c = CultureInfo.InvariantCulture;
            if (p > 0)
            {
                NLog.Log(string.Format(c, "use time: {0}s  speed:{1} Kb/s  已下载:{2} Kb   {3}%   url::{4}",
                    _workingTime, delta / 1024f / interval, _last / 1024f, p * 100f, _url), Green);
            }
            else
            {
                NLog.Log(string.Format(c, "use time:{0}s  等待中----url::{1}", _workingTime, _url), Yellow);
            }
        }

        /// <summary>Copies the response's headers into <see cref="ResponseHeaders"/> when there are any.</summary>
        protected void ReadResponseHeaders()
        {
            var headers = _requester?.ResponseHeaders;
            if (headers != null) ResponseHeaders = new Dictionary<string, string>(headers).ToJson();
        }

        protected void ReleaseRequest()
        {
            _requester?.Dispose();
            _requester = null;
        }

        /// <summary>
        /// Polls download progress every 100 ms of game time until the task stops; returns the poll's id.
        /// </summary>
        protected string StartProgressPolling(Action report)
        {
            // A retry's poll replaces the previous attempt's, which would otherwise go on reporting beside it.
            // Stopped through the task itself, as a poll made this frame is not filed yet and removal by id misses it.
            progressPoll?.StopTask();
            progressPoll = MTask.AddTask(100, "下载进度", poll =>
            {
                if (!_done && _requester != null) report();
                else MTask.RemoveTask(poll.ID);
            }, -1);
            return progressPoll.Start();
        }

        protected void Log(string text, Color color) => NLog.Log(text, color);
    }
}
