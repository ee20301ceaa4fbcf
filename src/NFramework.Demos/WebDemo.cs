using System.Net;
using System.Net.Sockets;
using Engine;

namespace NFramework.Demos
{
    /// <summary>
    /// Web tasks at work: the framework's own HTTP listener serves a payload, and a download task of the
    /// web task queue fetches it, its progress shown as it comes. The handler runs off the main thread and
    /// tells the page what it served through <see cref="MainThread"/>.
    /// </summary>
    public sealed class WebDemo : DemoScene
    {
        private const string Route = "demo";
        private const string ThisMachine = "127.0.0.1";
        private const int PayloadBytes = 3 * 1024 * 1024;
        private const int Pieces = 48;
        private Text address, status, served;
        private DemoBar bar;
        private string url;
        private int requests;

        protected override string Title => "Web tasks";

        protected override void Build(DemoPage page)
        {
            address = page.AddText("Text_Address", "", 32);
            status = page.AddText("Text_Status", "");
            bar = page.AddBar("Bar_Download");
            served = page.AddText("Text_Served", "The listener has served nothing yet", 32);
            page.AddButton("Btn_Download", "Download again", Download);
            var server = WebServerManager.Instance;
            // The queue's downloads send no headers, so no token: the listener answers this machine only.
            server.Settings = DeploySettings.Current.Listener with { Address = ThisMachine, RequireToken = false };
            try
            {
                server.Init();
                server.LoadServer(FreePort());
                url = server.AddGetEvent(Route, Serve) + "payload";
                address.Content = "Listening: " + server.URL;
                Download();
            }
            catch (Exception e) when (e is IOException or SocketException)
            {
                address.Content = "The listener could not start: " + e.Message;
            }
        }

        private static int FreePort()
        {
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            int port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            return port;
        }

        /// <summary>Writes the payload, piece by numbered piece, so that the page can check what came.</summary>
        private void Serve(WebServerContext context)
        {
            var response = context.Response;
            response.ContentType = "application/octet-stream";
            var piece = new byte[PayloadBytes / Pieces];
            for (int i = 0; i < Pieces; i++)
            {
                Array.Fill(piece, (byte)i);
                response.OutputStream.Write(piece);
            }
            response.Close();
            MainThread.Post(ShowServed);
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

        protected override void OnDestroyed()
        {
            var server = WebServerManager.Instance;
            server.RelaseServer();
            server.Settings = null;
        }
    }
}
