using System.Text;

namespace App;

/// <summary>
/// Windows writes a console's text in the machine's legacy code page, where every Chinese character of the
/// game's messages becomes "?". The console is switched to UTF-8; where the program has no console of its
/// own (the windowed program, its output piped to a file or another program) its output is written as UTF-8.
/// </summary>
internal static class WindowsConsole
{
    private static readonly UTF8Encoding utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Does it on Windows; elsewhere the terminal's own encoding is kept.</summary>
    public static void UseUtf8()
    {
        if (!OperatingSystem.IsWindows()) return;
        try
        {
            Console.OutputEncoding = utf8;
        }
        catch (IOException)
        {
            // No console to switch: the standard handles, if any, take the bytes as they are.
            Console.SetOut(new StreamWriter(Console.OpenStandardOutput(), utf8) { AutoFlush = true });
            Console.SetError(new StreamWriter(Console.OpenStandardError(), utf8) { AutoFlush = true });
        }
    }
}
