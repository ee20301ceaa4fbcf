/*
 * Turns the argument array into one record in a single left-to-right pass, throwing at the first
 * argument it cannot use; Main prints that message and exits with code 2.
 */
namespace App;

/// <summary>Command-line options of the game.</summary>
internal sealed record Options(string DataDir, int Frames, string Screenshot, string Script, string Scene)
{
    public const string Usage = "usage: ShrineApp [--data-dir DIR] [--frames N] [--screenshot FILE.png] [--script FILE] [--scene NAME]";

    /// <summary>Reads the arguments; throws <see cref="ArgumentException"/> with a readable message.</summary>
    public static Options Parse(string[] args)
    {
        // An option not given stays null, which Main tests for; a repeated one keeps its last
        // value.
        string dataDir = null, screenshot = null, script = null, scene = null;
        // Zero means --frames was absent, since a typed count must be positive.
        int frames = 0;
        for (int i = 0; i < args.Length; i++)
        {
            // Advances the loop's own i, so the value is not read as an option: with "--scene
            // Launch --frames 5", i goes 0, 1, then 2. A value starting with "--" is accepted.
            string Value()
            {
                if (i + 1 >= args.Length) throw new ArgumentException($"{args[i]} needs a value.");
                return args[++i];
            }
            switch (args[i])
            {
                case "--data-dir": dataDir = Value(); break;
                case "--screenshot": screenshot = Value(); break;
                case "--script": script = Value(); break;
                case "--scene": scene = Value(); break;
                case "--frames":
                    string v = Value();
                    if (!int.TryParse(v, out frames) || frames <= 0) throw new ArgumentException($"--frames needs a positive whole number, not '{v}'.");
                    break;
                case "--help" or "-h":
                    throw new ArgumentException(Usage);
                default:
                    throw new ArgumentException($"unknown option '{args[i]}'. {Usage}");
            }
        }
        return new Options(dataDir, frames, screenshot, script, scene);
    }
}
