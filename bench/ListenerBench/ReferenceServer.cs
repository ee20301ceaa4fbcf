using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace ListenerBench;

/// <summary>The plainest Kestrel server: a GET and a POST route answering the same text, nothing logged.</summary>
internal static class ReferenceServer
{
    public static int Run(int port)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, port));
        var app = builder.Build();
        app.MapGet("/" + Answer.Key + "/", () => Results.Text(Answer.Text, "text/plain; charset=utf-8"));
        // The body read as text, as the listener hands it to its handlers.
        app.MapPost("/" + Answer.Key + "/", async (HttpRequest request) =>
        {
            using var reader = new StreamReader(request.Body);
            string body = await reader.ReadToEndAsync();
            return Results.Text(Answer.Text + body.Length, "text/plain; charset=utf-8");
        });
        app.Start();
        Answer.ReportAllocationsOnRequest();
        Console.WriteLine(Answer.Ready);
        app.WaitForShutdown();
        return 0;
    }
}
