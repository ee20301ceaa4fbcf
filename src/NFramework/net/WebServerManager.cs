using System.Collections.Concurrent;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;
using Engine;

namespace NFramework
{
    /// <summary>
    /// Answers HTTP requests from the local network on the device's IPv4 address and a port of the caller's.
    /// GET and POST requests go to the handler registered under the first segment of their target; the
    /// handler writes the answer and closes the response. The listener waits on a thread of its own and
    /// hands each request to the main thread through its synchronisation context, so handlers run there,
    /// one at a time in arrival order.
    /// </summary>
    /// <remarks>
    /// Requests that fit no handler are answered by the listener itself: another method gets 405, a target
    /// without "/" 400, a body over <see cref="MaxPostBytes"/> 413, a handler that throws 500. None of them
    /// stops the listener.
    /// </remarks>
    public sealed class WebServerManager : StageSingleton<WebServerManager>
    {
        /// <summary>Largest POST body read; a bigger one is refused before any handler sees it.</summary>
        public const int MaxPostBytes = 1024 * 1024;

        private const string ServerLabel = "Embedded HTTP server on ";

        public readonly ConcurrentDictionary<string, Action<HttpListenerContext>> GetEvent = new(StringComparer.Ordinal);
        public readonly ConcurrentDictionary<string, Action<HttpListenerContext, string>> PostEvent = new(StringComparer.Ordinal);

        private string ip;
        private string url;
        private HttpListener httpListener;
        private Thread thread;

        public string IP => ip;

        public string URL => url;

        /// <summary>Looks the device's address up again and drops every handler; a running listener is left alone.</summary>
        public void Init()
        {
            ip = GetIP();
            GetEvent.Clear();
            PostEvent.Clear();
        }

        /// <summary>Listens on "http://{ip}:{part}/", replacing a listener already running.</summary>
        /// <exception cref="HttpListenerException">The address cannot be listened on (for example, the port is taken).</exception>
        public void LoadServer(int part)
        {
            StopListener();
            var listener = new HttpListener { AuthenticationSchemes = AuthenticationSchemes.Anonymous };
            url = string.Format("http://{0}:{1}/", ip, part);
            listener.Prefixes.Add(url);
            EngineLog.Info(ServerLabel + ip);
            listener.Start();
            httpListener = listener;
            var main = PulseManager.GetContext();
            thread = new Thread(() => Listen(listener, main)) { IsBackground = true, Name = "WebServerManager" };
            thread.Start();
        }

        /// <summary>Registers a GET handler under <paramref name="type"/>; returns its full address.</summary>
        public string AddGetEvent(string type, Action<HttpListenerContext> _GetEvent)
        {
            GetEvent[type] = _GetEvent;
            return url + type + "/";
        }

        public void DelGetEvent(string type) => GetEvent.TryRemove(type, out _);

        /// <summary>Registers a POST handler under <paramref name="type"/>; returns its full address.</summary>
        public string AddPostEvent(string type, Action<HttpListenerContext, string> _PostEvent)
        {
            PostEvent[type] = _PostEvent;
            return url + type + "/";
        }

        public void DelPostEvent(string type) => PostEvent.TryRemove(type, out _);

        /// <summary>Empties both handler maps and stops the listener; its thread ends as its wait fails.</summary>
        public void RelaseServer()
        {
            GetEvent.Clear();
            PostEvent.Clear();
            StopListener();
        }

        /// <summary>
        /// The request body decoded with the character set it declares (UTF-8 when none or an unknown one),
        /// or null when there is no body.
        /// </summary>
        /// <exception cref="InvalidDataException">The body is longer than <see cref="MaxPostBytes"/>.</exception>
        public static string GetRequestPostData(HttpListenerRequest request)
        {
            if (!request.HasEntityBody) return null;
            if (request.ContentLength64 > MaxPostBytes) throw new InvalidDataException("request body too large");
            var encoding = CharsetOf(request.ContentType);
            using var stream = request.InputStream;
            var body = new MemoryStream();
            var chunk = new byte[8192];
            int n;
            while ((n = stream.Read(chunk, 0, chunk.Length)) > 0)
            {
                if (body.Length + n > MaxPostBytes) throw new InvalidDataException("request body too large");
                body.Write(chunk, 0, n);
            }
            using var reader = new StreamReader(new MemoryStream(body.GetBuffer(), 0, (int)body.Length), encoding);
            return reader.ReadToEnd();
        }

        protected override void OnDestroyed()
        {
            base.OnDestroyed();
            RelaseServer();
        }

        private static Encoding CharsetOf(string contentType)
        {
            if (contentType != null && MediaTypeHeaderValue.TryParse(contentType, out var media) && !string.IsNullOrEmpty(media.CharSet))
            {
                try
                {
                    return Encoding.GetEncoding(media.CharSet.Trim('"'));
                }
                catch (ArgumentException)
                {
                    // An unknown character set is read as UTF-8 rather than refused.
                }
            }
            return new UTF8Encoding(false);
        }

        private static string GetIP()
        {
            try
            {
                foreach (var address in Dns.GetHostAddresses(Dns.GetHostName()))
                    if (address.AddressFamily == AddressFamily.InterNetwork) return address.ToString();
            }
            catch (Exception e) when (e is SocketException or ArgumentException)
            {
                // No name resolution: serve the device itself only.
            }
            return "127.0.0.1";
        }

        private void StopListener()
        {
            var listener = httpListener;
            httpListener = null;
            thread = null;
            if (listener == null) return;
            try
            {
                listener.Close();
            }
            catch (ObjectDisposedException)
            {
                // The listener thread closed it already.
            }
        }

        /// <summary>The listener thread: waits for requests until its listener is stopped, then closes it.</summary>
        private void Listen(HttpListener listener, SynchronizationContext main)
        {
            try
            {
                while (true)
                {
                    HttpListenerContext context;
                    try
                    {
                        context = listener.GetContext();
                    }
                    catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
                    {
                        return;
                    }
                    Receive(context, main);
                }
            }
            finally
            {
                try { listener.Close(); }
                catch (ObjectDisposedException) { }
            }
        }

        private void Receive(HttpListenerContext context, SynchronizationContext main)
        {
            var request = context.Request;
            string method = request.HttpMethod;
            if (method != "GET" && method != "POST")
            {
                context.Response.AddHeader("Allow", "GET, POST");
                Answer(context, 405);
                return;
            }
            string target = request.RawUrl ?? "";
            if (!target.Contains('/'))
            {
                Answer(context, 400);
                return;
            }
            string key = target.Split('/')[1];
            if (method == "POST")
            {
                string body;
                try
                {
                    body = GetRequestPostData(request);
                }
                catch (InvalidDataException)
                {
                    Answer(context, 413);
                    return;
                }
                catch (Exception e) when (e is IOException or HttpListenerException or DecoderFallbackException)
                {
                    Answer(context, 400);
                    return;
                }
                Hand(main, () => RunPost(context, key, body));
            }
            else
            {
                EngineLog.Info("GET:" + target);
                EngineLog.Info(request.Url?.PathAndQuery);
                Hand(main, () => RunGet(context, key));
            }
        }

        // Without a main-thread context (none was captured) the handler runs on the listener thread.
        private static void Hand(SynchronizationContext main, Action work)
        {
            if (main != null) main.Post(static w => ((Action)w)(), work);
            else work();
        }

        private void RunGet(HttpListenerContext context, string key)
        {
            if (GetEvent.TryGetValue(key, out var handler)) Run(context, () => handler(context));
            else Answer(context, 200);
        }

        private void RunPost(HttpListenerContext context, string key, string body)
        {
            if (PostEvent.TryGetValue(key, out var handler)) Run(context, () => handler(context, body));
            else Answer(context, 200);
        }

        private static void Run(HttpListenerContext context, Action handler)
        {
            try
            {
                handler();
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
                Answer(context, 500);
            }
        }

        /// <summary>Closes the response with a status and no body; a client that has gone away is ignored.</summary>
        private static void Answer(HttpListenerContext context, int status)
        {
            try
            {
                context.Response.StatusCode = status;
                context.Response.ContentLength64 = 0;
                context.Response.Close();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException or IOException)
            {
                // The response was closed by the handler already, or the client left.
            }
        }
    }
}
