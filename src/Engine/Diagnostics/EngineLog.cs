using System.Diagnostics;

namespace Engine;

/// <summary>
/// The engine's log. Any thread may write; each receiver is called on the writing thread.
/// Stack traces are captured for errors, exceptions and asserts (information and warnings
/// carry one only when <see cref="TraceEveryEntry"/> is set, because capturing is costly).
/// </summary>
public static class EngineLog
{
    private static LogReceiver[] receivers = Array.Empty<LogReceiver>();

    /// <summary>Also capture a stack trace for information and warning entries.</summary>
    public static bool TraceEveryEntry { get; set; }

    /// <summary>Adds a receiver of every entry.</summary>
    public static void AddReceiver(LogReceiver receiver)
    {
        ArgumentNullException.ThrowIfNull(receiver);
        while (true)
        {
            var old = receivers;
            var next = new LogReceiver[old.Length + 1];
            old.CopyTo(next, 0);
            next[old.Length] = receiver;
            if (Interlocked.CompareExchange(ref receivers, next, old) == old) return;
        }
    }

    /// <summary>Removes the last registration of a receiver; unknown receivers are ignored.</summary>
    public static void RemoveReceiver(LogReceiver receiver)
    {
        while (true)
        {
            var old = receivers;
            int at = Array.LastIndexOf(old, receiver);
            if (at < 0) return;
            var next = new LogReceiver[old.Length - 1];
            Array.Copy(old, 0, next, 0, at);
            Array.Copy(old, at + 1, next, at, old.Length - at - 1);
            if (Interlocked.CompareExchange(ref receivers, next, old) == old) return;
        }
    }

    public static void Info(object message) => Write(Text(message), TraceEveryEntry ? Trace() : string.Empty, LogKind.Log);

    public static void Warning(object message) => Write(Text(message), TraceEveryEntry ? Trace() : string.Empty, LogKind.Warning);

    public static void Error(object message) => Write(Text(message), Trace(), LogKind.Error);

    public static void Exception(Exception exception)
    {
        if (exception == null) return;
        string message = exception.GetType().FullName + ": " + exception.Message;
        Write(message, exception.StackTrace ?? Trace(), LogKind.Exception);
    }

    /// <summary>Writes an assert entry when <paramref name="condition"/> is false.</summary>
    public static void Assert(bool condition, object message)
    {
        if (!condition) Write(Text(message), Trace(), LogKind.Assert);
    }

    private static string Text(object message) => message?.ToString() ?? "Null";

    private static string Trace() => new StackTrace(2, true).ToString();

    private static void Write(string message, string stackTrace, LogKind kind)
    {
        var current = receivers;
        for (int i = 0; i < current.Length; i++)
        {
            try
            {
                current[i](message, stackTrace, kind);
            }
            catch (Exception e)
            {
                // A receiver that fails must not take the writer down with it.
                System.Console.Error.WriteLine("log receiver failed: " + e);
            }
        }
    }
}
