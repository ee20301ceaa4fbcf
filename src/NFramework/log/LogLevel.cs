namespace NFramework;

/// <summary>Threshold of <see cref="NLog"/>: a message is written when the level is at or above its kind.</summary>
public enum LogLevel
{
    None = 0,
    Exception = 1,
    Error = 2,
    Warning = 3,
    Normal = 4,
    Max = 5,
}
