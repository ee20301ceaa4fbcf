using Microsoft.Extensions.Logging;

// NFramework has a LogLevel of its own; the transport's is written in full below.

namespace NFramework;

/// <summary>
/// The transport's own log, reduced to what a game's log should hold: requests it refused as malformed
/// or too slow, and its warnings, all through <see cref="ListenerProblems"/> and without stack traces.
/// Connection chatter and disconnects are dropped.
/// </summary>
internal sealed class KestrelLogBridge(ListenerProblems problems) : ILoggerFactory
{
    private const string BadRequests = "Microsoft.AspNetCore.Server.Kestrel.BadRequests";

    public ILogger CreateLogger(string categoryName) => new Logger(problems, categoryName == BadRequests);

    public void AddProvider(ILoggerProvider provider) { }

    public void Dispose() { }

    private sealed class Logger(ListenerProblems problems, bool badRequests) : ILogger
    {
        public IDisposable BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(Microsoft.Extensions.Logging.LogLevel logLevel) => logLevel >= Microsoft.Extensions.Logging.LogLevel.Warning || (badRequests && logLevel >= Microsoft.Extensions.Logging.LogLevel.Debug);

        public void Log<TState>(Microsoft.Extensions.Logging.LogLevel logLevel, EventId eventId, TState state, Exception exception, Func<TState, Exception, string> formatter)
        {
            if (logLevel < Microsoft.Extensions.Logging.LogLevel.Warning && !IsBadRequest(eventId)) return;
            string text = formatter(state, exception);
            if (exception != null && !text.Contains(exception.Message, StringComparison.Ordinal)) text += ": " + exception.Message;
            problems.Report(text);
        }

        private bool IsBadRequest(EventId id) =>
            badRequests && (id.Name == "ConnectionBadRequest" || (id.Name?.Contains("MinimumDataRate", StringComparison.Ordinal) ?? false));
    }
}
