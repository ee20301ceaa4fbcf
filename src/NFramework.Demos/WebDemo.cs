using System.Net;
using System.Net.Sockets;
using Engine;

namespace NFramework.Demos
{
    /// <summary>
    /// Web tasks at work: the framework's own HTTP listener serves a payload in slow pieces, and a download
    /// task of the web task queue fetches it, its progress shown as it comes. The handler tells the page what
    /// it served through the main thread's synchronisation context, whichever thread it runs on.
    /// </summary>
    public sealed class WebDemo : DemoScene
    {
        private const string Route = "demo";
        private const int PayloadBytes = 3 * 1024 * 1024;
        private const int Pieces = 48;
        private Text address, status, served;
        private DemoBar bar;
        private string url;
        private SynchronizationContext main;
        private int requests;

        protected override string Title => "Web tasks";

        protected override void Build(DemoPage page)
        {
            address = page.AddText("Text_Address", "", 32);
            status = page.AddText("Text_Status", "");
            bar = page.AddBar("Bar_Download");
            served = page.AddText("Text_Served", "The listener has served nothing yet", 32);
            page.AddButton("Btn_Download", "Download again", Download);
            main = PulseManager.GetContext();
            var server = WebServerManager.Instance;
            try
            {
                server.Init();
                server.LoadServer(FreePort());
                url = server.AddGetEvent(Route, Serve) + "payload";
                address.Content = "Listening: " + server.URL;
                Download();
            }
            catch (Exception e) when (e is HttpListenerException or SocketException)
            {
                address.Content = "The listener could not start: " + e.Message;
            }
        }

        private static int FreePort()
        {
            var probe = new TcpListener(IPAddress.Any, 0);
            probe.Start();
            int port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            return port;
        }

        /// <summary>Answers in pieces a little apart, on a worker, so that the progress can be seen.</summary>
        private void Serve(HttpListenerContext context)
        {
            var response = context.Response;
            response.ContentType = "application/octet-stream";
            response.ContentLength64 = PayloadBytes;
            _ = Task.Run(async () =>
            {
                var piece = new byte[PayloadBytes / Pieces];
                try
                {
                    for (int i = 0; i < Pieces; i++)
                    {
                        Array.Fill(piece, (byte)i);
                        await response.OutputStream.WriteAsync(piece);
                        await Task.Delay(25);
                    }
                    response.Close();
                    main?.Post(_ => ShowServed(), null);
                }
                catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException)
                {
                    // The downloader went away (the scene was left): nothing is waiting for the rest.
                    response.Abort();
                }
            });
        }

        private void ShowServed()
        {
            // The scene may have been left while the answer was on its way.
            if (!IsAlive) return;
            requests++;
            served.Content = $"The listener has served {requests} download{(requests == 1 ? "" : "s")} of {PayloadBytes:N0} bytes";
        }

        private void Download()
        {
            if (url == null) return;
            bar.Set(0);
            status.Content = "Downloading...";
            WebTaskMgr.Instance.DownFile(url,
                bytes => status.Content = $"Downloaded {bytes.Length:N0} bytes, {(IsPayload(bytes) ? "all as sent" : "NOT as sent")}",
                (error, _) => status.Content = "Download failed: " + error,
                timeOut: 30,
                downloadProgress: p =>
                {
                    bar.Set(p);
                    status.Content = $"Downloading: {p * 100:0} %";
                });
        }

        private static bool IsPayload(byte[] bytes)
        {
            if (bytes.Length != PayloadBytes) return false;
            int piece = PayloadBytes / Pieces;
            for (int i = 0; i < bytes.Length; i += 4099)
                if (bytes[i] != (byte)(i / piece)) return false;
            return true;
        }

        protected override void OnDestroyed() => WebServerManager.Instance.RelaseServer();
    }
}
