using Engine;

namespace NFramework;

/// <summary>
/// Facade in front of the engine log that drops messages below <see cref="Level"/> and can wrap
/// a message in colour markup.
/// </summary>
public static class NLog
{
    private static LogLevel mLogLevel = LogLevel.Normal;

    /// <summary>The threshold; <see cref="LogLevel.Normal"/> until changed.</summary>
    public static LogLevel Level
    {
        get => mLogLevel;
        set => mLogLevel = value;
    }

    public static void Log(object selfMsg, Color color) => LogInfo(selfMsg, color);

    public static void Log(object selfMsg) => LogInfo(selfMsg);

    /// <summary>An information entry wrapped in colour markup of the colour's red, green and blue.</summary>
    public static void LogInfo(object msg, Color color)
    {
        if (Level < LogLevel.Normal) return;
        EngineLog.Info("<color=#" + Hex(color) + ">" + Text(msg) + "</color>");
    }

    /// <summary>An information entry; with arguments the message is a format for them.</summary>
    public static void LogInfo(object msg, params object[] args)
    {
        if (Level < LogLevel.Normal) return;
        EngineLog.Info(Format(msg, args));
    }

    public static void LogWarning(object selfMsg) => Warning(selfMsg);

    /// <summary>A warning entry; with arguments the message is a format for them.</summary>
    public static void Warning(object msg, params object[] args)
    {
        if (Level < LogLevel.Warning) return;
        EngineLog.Warning(Format(msg, args));
    }

    public static void LogError(object selfMsg) => Error(selfMsg);

    /// <summary>An error entry; with arguments the message is a format for them.</summary>
    public static void Error(object msg, params object[] args)
    {
        if (Level < LogLevel.Error) return;
        EngineLog.Error(Format(msg, args));
    }

    public static void LogException(Exception selfExp) => Error(selfExp);

    /// <summary>An exception entry with the exception's own stack trace.</summary>
    public static void Error(Exception e)
    {
        if (Level < LogLevel.Exception) return;
        EngineLog.Exception(e);
    }

    private static string Text(object msg) => msg?.ToString() ?? "Null";

    // Without arguments the text goes out as it is, so braces in plain messages are harmless.
    private static string Format(object msg, object[] args) =>
        args is { Length: > 0 } ? string.Format(Text(msg), args) : Text(msg);

    internal static string Hex(Color color) => Channel(color.R) + Channel(color.G) + Channel(color.B);

    private static string Channel(float value)
    {
        float clamped = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
        return ((int)MathF.Round(clamped * 255f)).ToString("X2");
    }
}
