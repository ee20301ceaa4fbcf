namespace Engine;

/// <summary>Kind of an engine log entry. The names are the words log files show.</summary>
public enum LogKind
{
    Log,
    Warning,
    Error,
    Exception,
    Assert,
}

/// <summary>Receives every engine log entry, on the thread that wrote it.</summary>
public delegate void LogReceiver(string message, string stackTrace, LogKind kind);
