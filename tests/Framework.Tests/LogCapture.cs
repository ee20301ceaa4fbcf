using System.Collections.Concurrent;
using Engine;

namespace Framework.Tests;

/// <summary>Records engine log entries whose text contains a marker, so parallel tests don't see each other.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly string marker;
    private readonly ConcurrentQueue<(string Message, LogKind Kind)> entries = new();

    public LogCapture(string marker = null)
    {
        this.marker = marker;
        EngineLog.AddReceiver(Receive);
    }

    public IReadOnlyList<(string Message, LogKind Kind)> Entries => entries.ToArray();

    private void Receive(string message, string stackTrace, LogKind kind)
    {
        if (marker == null || message.Contains(marker)) entries.Enqueue((message, kind));
    }

    public void Dispose() => EngineLog.RemoveReceiver(Receive);
}
