using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Engine;

/// <summary>Writes engine log entries to the console, showing colour markup as terminal colour.</summary>
public static partial class ConsoleLog
{
    private static readonly object gate = new();
    private static bool attached;

    /// <summary>
    /// The lazy group stops at the first closing tag, and Singleline lets coloured text span line
    /// breaks.
    /// </summary>
    [GeneratedRegex("<color=#([0-9A-Fa-f]{6})>(.*?)</color>", RegexOptions.Singleline)]
    private static partial Regex ColorMarkup();

    /// <summary>Starts echoing every entry to the console (once per process).</summary>
    public static void Attach()
    {
        lock (gate)
        {
            if (attached) return;
            attached = true;
        }
        // AddReceiver accepts duplicates, so the flag is what prevents double echoing.
        EngineLog.AddReceiver(Write);
    }

    /// <summary>Turns colour markup into terminal escape sequences (24-bit colour).</summary>
    public static string ToTerminal(string message)
    {
        return ColorMarkup().Replace(message, m =>
        {
            int rgb = int.Parse(m.Groups[1].Value, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            // FF8000 gives 255;128;0.
            return $"\u001b[38;2;{(rgb >> 16) & 255};{(rgb >> 8) & 255};{rgb & 255}m{m.Groups[2].Value}\u001b[0m";
        });
    }

    private static void Write(string message, string stackTrace, LogKind kind)
    {
        var sb = new StringBuilder();
        sb.Append(kind switch
        {
            LogKind.Warning => "\u001b[33m[warn]\u001b[0m ",
            LogKind.Error or LogKind.Exception or LogKind.Assert => "\u001b[31m[" + kind.ToString().ToLowerInvariant() + "]\u001b[0m ",
            _ => "[info] ",
        });
        sb.Append(ToTerminal(message));
        // Only an exception's trace says where it went wrong; an error line says so itself.
        if (kind == LogKind.Exception && !string.IsNullOrEmpty(stackTrace))
            sb.Append('\n').Append(stackTrace.TrimEnd());
        lock (gate) System.Console.Error.WriteLine(sb.ToString());
    }
}
