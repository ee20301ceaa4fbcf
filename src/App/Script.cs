using System.Globalization;

namespace App;

/// <summary>One step of a scripted run; <see cref="Amount"/> holds the seconds of a wait or the notches of a scroll.</summary>
internal sealed record ScriptStep(int Line, string Verb, string Argument, double Amount);

/// <summary>
/// A scripted run: one step a line — <c>click NAME</c>, <c>scroll NAME NOTCHES</c> (the wheel over a
/// list; below 0 turns it towards the player, down the list), <c>wait SECONDS</c>, <c>screenshot FILE</c>,
/// <c>quit</c>; blank lines and lines starting with '#' are skipped.
/// </summary>
internal static class Script
{
    /// <summary>Reads a script; an unknown step or a bad argument throws <see cref="FormatException"/> naming the line.</summary>
    public static List<ScriptStep> Parse(string file, IEnumerable<string> lines)
    {
        var steps = new List<ScriptStep>();
        int n = 0;
        foreach (var raw in lines)
        {
            n++;
            string line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            int space = line.IndexOf(' ');
            string verb = space < 0 ? line : line[..space];
            string arg = space < 0 ? "" : line[(space + 1)..].Trim();
            switch (verb)
            {
                case "click" when arg.Length > 0:
                case "screenshot" when arg.Length > 0:
                    steps.Add(new ScriptStep(n, verb, arg, 0));
                    break;
                case "wait" when double.TryParse(arg, NumberStyles.Float, CultureInfo.InvariantCulture, out double s) && s >= 0:
                    steps.Add(new ScriptStep(n, verb, arg, s));
                    break;
                case "scroll" when arg.Split(' ', StringSplitOptions.RemoveEmptyEntries) is [var list, var turn]
                                   && double.TryParse(turn, NumberStyles.Float, CultureInfo.InvariantCulture, out double notches):
                    steps.Add(new ScriptStep(n, verb, list, notches));
                    break;
                case "quit" when arg.Length == 0:
                    steps.Add(new ScriptStep(n, verb, "", 0));
                    break;
                case "click" or "scroll" or "screenshot" or "wait" or "quit":
                    throw new FormatException($"{file} line {n}: bad argument for '{verb}': '{arg}'");
                default:
                    throw new FormatException($"{file} line {n}: unknown step '{verb}' (steps: click NAME, scroll NAME NOTCHES, wait SECONDS, screenshot FILE, quit)");
            }
        }
        return steps;
    }
}
