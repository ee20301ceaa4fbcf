using System.Net;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;
using Microsoft.Extensions.Options;

namespace NFramework;

/// <summary>
/// The transport under <see cref="WebServerManager"/>: a socket server that reads requests within the
/// limits of <see cref="ListenerSettings"/> and hands each one to <see cref="WebRequestPipeline"/>.
/// Requests are read concurrently on the thread pool; handlers are called as <see cref="WebRequestPipeline"/> says.
/// </summary>
internal sealed class WebListener : IHttpApplication<HttpContext>
{
    private static readonly TimeSpan stopWait = TimeSpan.FromSeconds(5);

    private readonly KestrelServer server;
    private readonly ListenerProblems problems = new();
    private readonly WebRequestPipeline pipeline;
    private readonly ListenerWatch watch;

    private WebListener(IPAddress address, int port, ListenerSettings settings, Func<ListenerProblems, WebRequestPipeline> pipelineOf)
    {
        pipeline = pipelineOf(problems);
        var log = new KestrelLogBridge(problems);
        var gate = new ConnectionGate(settings.MaxConnections, settings.MaxConnectionsPerClient, problems);
        watch = new ListenerWatch(gate, pipeline.Queue, pipeline.Expire);
        var options = new KestrelServerOptions { AddServerHeader = false };
        var limits = options.Limits;
        limits.KeepAliveTimeout = settings.KeepAliveTimeout;
        limits.RequestHeadersTimeout = settings.HeadersTimeout;
        limits.MaxRequestBodySize = settings.MaxBodyBytes;
        limits.MinRequestBodyDataRate = new MinDataRate(settings.MinBodyBytesPerSecond, TimeSpan.FromSeconds(5));
        options.Listen(address, port, listen =>
        {
            listen.Protocols = Microsoft.AspNetCore.Server.Kestrel.Core.HttpProtocols.Http1;
            listen.Use(gate.Wrap);
        });
        var sockets = new SocketTransportFactory(Options.Create(new SocketTransportOptions()), log);
        var transport = new BudgetedListenerFactory(sockets, new DescriptorBudget(() => gate.Open), problems);
        server = new KestrelServer(Options.Create(options), transport, log);
    }

    /// <summary>Starts serving; throws when the address cannot be listened on.</summary>
    public static WebListener Start(IPAddress address, int port, ListenerSettings settings, Func<ListenerProblems, WebRequestPipeline> pipeline)
    {
        var listener = new WebListener(address, port, settings, pipeline);
        try
        {
            // Off the calling thread: the main thread's context must not be asked to run the start's continuations.
            Task.Run(() => listener.server.StartAsync(listener, CancellationToken.None)).GetAwaiter().GetResult();
        }
        catch
        {
            listener.watch.Dispose();
            listener.problems.Dispose();
            throw;
        }
        return listener;
    }

    /// <summary>Stops listening and drops every connection; handlers still running finish unheard.</summary>
    public void Stop()
    {
        try
        {
            Task.Run(async () =>
            {
                using var now = new CancellationTokenSource();
                now.Cancel();
                await server.StopAsync(now.Token);
                server.Dispose();
            }).Wait(stopWait);
        }
        catch (AggregateException e)
        {
            problems.Report("stopping failed: " + e.InnerException?.Message);
        }
        watch.Dispose();
        problems.Dispose();
    }

    HttpContext IHttpApplication<HttpContext>.CreateContext(IFeatureCollection contextFeatures) => new DefaultHttpContext(contextFeatures);

    Task IHttpApplication<HttpContext>.ProcessRequestAsync(HttpContext context) => pipeline.Serve(context);

    void IHttpApplication<HttpContext>.DisposeContext(HttpContext context, Exception exception) { }
}
