using System.Globalization;

namespace App;

/// <summary>
/// One step of a scripted run; <see cref="Amount"/> holds the seconds of a wait, the notches of a scroll or
/// the number of a click's widget (0: the topmost).
/// </summary>
internal sealed record ScriptStep(int Line, string Verb, string Argument, double Amount);

/// <summary>
/// A scripted run: one step a line — <c>click NAME</c> (the topmost widget of that name), <c>click NAME N</c>
/// (the N-th shown one in reading order, from 1), <c>key NAME</c> (a press and release of one of
/// <see cref="Keys"/>), <c>scroll NAME NOTCHES</c> (the wheel over a
/// list; below 0 turns it towards the player, down the list), <c>wait SECONDS</c>, <c>screenshot FILE</c>,
/// <c>quit</c>; blank lines and lines starting with '#' are skipped.
/// </summary>
internal static class Script
{
    /// <summary>The keys a script can press, by the names it gives them.</summary>
    public static readonly IReadOnlyDictionary<string, Engine.Key> Keys = new Dictionary<string, Engine.Key>
    {
        ["Enter"] = Engine.Key.Enter, ["Escape"] = Engine.Key.Escape, ["Tab"] = Engine.Key.Tab, ["Space"] = Engine.Key.Space,
        ["Up"] = Engine.Key.Up, ["Down"] = Engine.Key.Down, ["PageUp"] = Engine.Key.PageUp, ["PageDown"] = Engine.Key.PageDown,
        ["F11"] = Engine.Key.F11,
    };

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
                case "click" when arg.Split(' ', StringSplitOptions.RemoveEmptyEntries) is [var name, var nth]:
                    if (!int.TryParse(nth, NumberStyles.None, CultureInfo.InvariantCulture, out int number) || number < 1)
                        throw new FormatException($"{file} line {n}: bad argument for 'click': '{nth}' is no widget number (1 for the first shown)");
                    steps.Add(new ScriptStep(n, verb, name, number));
                    break;
                case "key" when Keys.ContainsKey(arg):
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
                case "key":
                    throw new FormatException($"{file} line {n}: unknown key '{arg}' (keys: {string.Join(", ", Keys.Keys)})");
                case "click" or "scroll" or "screenshot" or "wait" or "quit":
                    throw new FormatException($"{file} line {n}: bad argument for '{verb}': '{arg}'");
                default:
                    throw new FormatException($"{file} line {n}: unknown step '{verb}' (steps: click NAME, click NAME N, key NAME, scroll NAME NOTCHES, wait SECONDS, screenshot FILE, quit)");
            }
        }
        return steps;
    }
}
