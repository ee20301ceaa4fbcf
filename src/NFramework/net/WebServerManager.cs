using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using Engine;

namespace NFramework
{
    /// <summary>
    /// Answers HTTP requests from the local network on the device's IPv4 address (or the address the
    /// deployment settings name) and a port of the caller's. GET and POST requests go to the handler
    /// registered under the first segment of their target; the handler writes the answer and closes the
    /// response.
    /// </summary>
    /// <remarks>
    /// Requests are read concurrently, so a slow client holds up no one else. Handlers run off the main
    /// thread and, by default, one at a time in the order their requests were read whole: a handler needs
    /// no lock around what only handlers touch. The next handler is called as soon as one returns, so a
    /// handler that needs the game hands its work to the main thread through <see cref="MainThread"/> (or
    /// the main thread's context), returns, and closes the response from there later, holding no one up;
    /// an asynchronous handler's code after a wait also runs in that one-at-a-time order. A handler that
    /// has not returned within the handler time limit has its request answered 503, and the next is called
    /// while it finishes alone. With <see cref="ListenerSettings.ConcurrentHandlers"/> on, handlers are
    /// called at once, beside each other, and must guard what they share. Every request must carry the token
    /// (<see cref="Token"/>) as "Authorization: Bearer {token}" unless the settings turn that off; one
    /// without it is answered 401 as soon as its headers are in, and its connection is closed. Each client
    /// address may hold a share of the connections (<see cref="ListenerSettings.MaxConnectionsPerClient"/>).
    /// Requests no handler may take are answered by the listener: another
    /// method 405, a target without "/" 400, a body over the limit 413, a body too slow 408, a malformed body 400, a handler
    /// that throws 500, a handler that does not close its response in time 503. None of them stops the
    /// listener.
    /// </remarks>
    public sealed class WebServerManager : StageSingleton<WebServerManager>
    {
        /// <summary>Largest POST body of the listener's settings shipped; the limit in force is <see cref="ListenerSettings.MaxBodyBytes"/>.</summary>
        public const int MaxPostBytes = 1024 * 1024;

        private const string ServerLabel = "Embedded HTTP server on ";

        /// <summary>GET handlers by key.</summary>
        public readonly ConcurrentDictionary<string, Action<WebServerContext>> GetEvent = new(StringComparer.Ordinal);

        /// <summary>POST handlers by key; each gets the body as text, or null without a body.</summary>
        public readonly ConcurrentDictionary<string, Action<WebServerContext, string>> PostEvent = new(StringComparer.Ordinal);

        private string ip;
        private string url;
        private string token;
        private WebListener httpListener;

        /// <summary>The address served, set by <see cref="Init"/>.</summary>
        public string IP => ip;

        /// <summary>The listening prefix "http://{ip}:{port}/", set by <see cref="LoadServer"/>.</summary>
        public string URL => url;

        /// <summary>
        /// The token the running listener requires, sent as "Authorization: Bearer {token}"; null while
        /// none is required or nothing listens.
        /// </summary>
        public string Token => token;

        /// <summary>Address, token and limits for the next <see cref="Init"/> and <see cref="LoadServer"/>; the deployment settings' unless set.</summary>
        public ListenerSettings Settings { get; set; }

        private ListenerSettings InForce => Settings ?? DeploySettings.Current.Listener;

        /// <summary>Looks the address up again and drops every handler; a running listener is left alone.</summary>
        public void Init()
        {
            ip = GetIP();
            GetEvent.Clear();
            PostEvent.Clear();
        }

        /// <summary>Listens on "http://{ip}:{part}/", replacing a listener already running.</summary>
        /// <exception cref="IOException">The address cannot be listened on (for example, the port is taken).</exception>
        public void LoadServer(int part)
        {
            StopListener();
            var settings = InForce;
            url = string.Format("http://{0}:{1}/", ip, part);
            EngineLog.Info(ServerLabel + ip);
            // Handlers that need the game post to this context; it is taken here, on the main thread.
            PulseManager.GetContext();
            string required = !settings.RequireToken ? null
                : settings.Token.Length > 0 ? settings.Token
                : Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
            httpListener = WebListener.Start(IPAddress.Parse(ip), part, settings,
                problems => new WebRequestPipeline(settings, required, GetEvent, PostEvent, problems));
            token = required;
        }

        /// <summary>Registers a GET handler under <paramref name="type"/>; returns its full address.</summary>
        public string AddGetEvent(string type, Action<WebServerContext> _GetEvent)
        {
            GetEvent[type] = _GetEvent;
            return url + type + "/";
        }

        /// <summary>Removes the GET handler of <paramref name="type"/>, if any.</summary>
        public void DelGetEvent(string type) => GetEvent.TryRemove(type, out _);

        /// <summary>Registers a POST handler under <paramref name="type"/>; returns its full address.</summary>
        public string AddPostEvent(string type, Action<WebServerContext, string> _PostEvent)
        {
            PostEvent[type] = _PostEvent;
            return url + type + "/";
        }

        /// <summary>Removes the POST handler of <paramref name="type"/>, if any.</summary>
        public void DelPostEvent(string type) => PostEvent.TryRemove(type, out _);

        /// <summary>Empties both handler maps and stops the listener, dropping its connections.</summary>
        public void RelaseServer()
        {
            GetEvent.Clear();
            PostEvent.Clear();
            StopListener();
        }

        /// <summary>
        /// The request body decoded with the character set it declares (UTF-8 when none or an unknown one),
        /// or null when there is no body. Reads and closes the body stream.
        /// </summary>
        public static string GetRequestPostData(WebServerRequest request)
        {
            if (!request.HasEntityBody) return null;
            using var reader = new StreamReader(request.InputStream, request.ContentEncoding, detectEncodingFromByteOrderMarks: false);
            return reader.ReadToEnd();
        }

        /// <summary>The manager's own destruction handler, in place of the base's: it releases the server.</summary>
        protected override void OnDestroyed() => RelaseServer();

        private string GetIP()
        {
            string address = InForce.Address;
            if (address != ListenerSettings.DeviceAddress) return address;
            try
            {
                foreach (var candidate in Dns.GetHostAddresses(Dns.GetHostName()))
                    if (candidate.AddressFamily == AddressFamily.InterNetwork) return candidate.ToString();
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
            token = null;
            listener?.Stop();
        }
    }
}
